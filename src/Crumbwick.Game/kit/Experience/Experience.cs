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

        /// <summary>Starts at <paramref name="level"/> (an index of the table) with <paramref name="currentXP"/>.</summary>
        public void Init(int level, int currentXP)
        {
            var table = Table;
            m_level = level;
            m_currentXP = currentXP;
            m_maxLevel = table.Length;
            m_currentXPTarget = table[level].nextLevelXP;
            m_lastXPTarget = level == 0 ? 0 : table[level - 1].nextLevelXP;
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
