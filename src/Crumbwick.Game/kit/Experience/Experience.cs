namespace QZGameplay
{
    /// <summary>
    /// Counts experience points into levels of an <see cref="ExpData"/> table. One call of
    /// <see cref="GiveXP"/> raises the level by at most one, however much XP it brings. The highest level
    /// (the table's last entry) fills up to its target and then ignores further XP; it never levels up.
    /// </summary>
    public class Experience : Behaviour
    {
        public ExpData? m_xpData;

        /// <summary>XP is a running total over all levels (true) or restarts at 0 in every level (false).</summary>
        public bool m_accumulativeXP = true;

        private bool m_initialized;
        private int m_level;
        private int m_currentXP;
        private int m_currentXPTarget;
        private int m_lastXPTarget;
        private int m_maxLevel;

        public int Level => m_level;

        public int CurrentXP => m_currentXP;

        /// <summary>Number of entries in the table.</summary>
        public int MaxLevel => m_maxLevel;

        public bool Initialized => m_initialized;

        /// <summary>Progress within the current level: accumulative (XP − previous target) / (target − previous target), otherwise XP / target.</summary>
        public float CurrentXPNormalized => m_accumulativeXP
            ? (float)(m_currentXP - m_lastXPTarget) / (float)(m_currentXPTarget - m_lastXPTarget)
            : (float)m_currentXP / (float)m_currentXPTarget;

        /// <summary>
        /// Starts at <paramref name="level"/> (an index of the table) with <paramref name="currentXP"/>. A level
        /// the table does not hold (a stored one from a longer table, or a damaged one) is clamped to the
        /// nearest entry and the XP is kept where it fits that level (otherwise brought to the nearest end
        /// of its range), with one error line, so a stored value never stops the start. XP below where a
        /// level in the table starts is raised to that start, also with one error line.
        /// </summary>
        public void Init(int level, int currentXP)
        {
            var table = Table;
            m_maxLevel = table.Length;
            if (table.Length == 0)
            {
                if (level != 0)
                {
                    Log.Error($"Experience: the level table is empty; the stored level {level} is ignored and no experience is counted");
                }

                m_level = 0;
                m_currentXP = 0;
                m_currentXPTarget = 0;
                m_lastXPTarget = 0;
                m_initialized = true;
                return;
            }

            var clamped = Math.Clamp(level, 0, table.Length - 1);
            var target = table[clamped].nextLevelXP;
            var lastTarget = clamped == 0 ? 0 : table[clamped - 1].nextLevelXP;
            var xp = currentXP;
            if (clamped != level)
            {
                var lowest = m_accumulativeXP ? lastTarget : 0;
                xp = Math.Clamp(currentXP, Math.Min(lowest, target), Math.Max(lowest, target));
                Log.Error($"Experience: the stored level {level} is not in the table of {table.Length} levels; starting at level {clamped} with {xp} XP (stored {currentXP})");
            }
            else if (xp < (m_accumulativeXP ? lastTarget : 0))
            {
                // Below where the level starts (an entry left out of a damaged file reads 0): the level
                // stands, its bar starts empty instead of below empty.
                xp = m_accumulativeXP ? lastTarget : 0;
                Log.Error($"Experience: the stored XP {currentXP} is below the start of level {clamped} ({xp}); starting there");
            }

            m_level = clamped;
            m_currentXP = xp;
            m_currentXPTarget = target;
            m_lastXPTarget = lastTarget;
            m_initialized = true;
        }

        /// <summary>
        /// Adds XP; true when it completed the current level and the next one began. At the highest
        /// level the XP only fills up to that level's target and the result is always false. XP is only
        /// ever given: a negative amount changes nothing, and sums stop at the largest value.
        /// </summary>
        public bool GiveXP(int xp)
        {
            if (xp < 0 || m_level >= m_maxLevel)
            {
                return false;
            }

            if (m_level == m_maxLevel - 1)
            {
                // No level follows the last entry: its bar fills to the target and stays there.
                m_currentXP = Math.Min(Saturating.Add(m_currentXP, xp), m_currentXPTarget);
                return false;
            }

            m_currentXP = Saturating.Add(m_currentXP, xp);
            if (m_currentXP < m_currentXPTarget)
            {
                return false;
            }

            if (!m_accumulativeXP)
            {
                m_currentXP -= m_currentXPTarget;
            }

            m_level = Math.Min(m_level + 1, m_maxLevel - 1);
            m_lastXPTarget = m_currentXPTarget;
            m_currentXPTarget = Table[m_level].nextLevelXP;
            return true;
        }

        /// <summary>The reward of the current level's entry (the argument does not select the entry).</summary>
        public int GetReward(int level) => Table[m_level].reward;

        protected override void Awake()
        {
            if (!m_initialized)
            {
                Init(0, 0);
            }
        }

        private LevelData[] Table => m_xpData?.levelData ?? Array.Empty<LevelData>();
    }
}
