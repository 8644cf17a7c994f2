using QZCore;

namespace QZGameplay
{
    /// <summary>
    /// Owns the <see cref="Experience"/> on its own scene object, raises the level-up and progress
    /// callbacks, and with <see cref="m_saveBetweenBoots"/> keeps level and XP in the preference
    /// entries "current_level" and "current_xp" (directly, not in the save store).
    /// </summary>
    public class ExperienceManager : MonoSingleton<ExperienceManager>
    {
        public const string CURRENT_XP = "current_xp";
        public const string CURRENT_LEVEL = "current_level";

        /// <summary>Raised with the normalised progress within the current level after every <see cref="GiveXP"/>.</summary>
        public static Action<float>? XPChanged;

        /// <summary>Raised with the new level index and its reward when a level is reached (before <see cref="XPChanged"/>).</summary>
        public static Action<int, int>? LevelUp;

        /// <summary>Keep level and XP between runs.</summary>
        public bool m_saveBetweenBoots;

        private Experience? m_xp;

        static ExperienceManager()
        {
            StaticState.Register(() =>
            {
                XPChanged = null;
                LevelUp = null;
            });
        }

        public int Level => m_xp?.Level ?? 0;

        public int CurrentXP => m_xp?.CurrentXP ?? 0;

        public int MaxLevel => m_xp?.MaxLevel ?? 0;

        public float CurrentXPNormalized => m_xp?.CurrentXPNormalized ?? 0f;

        /// <summary>The experience component this manager owns; none when its object carries none.</summary>
        public Experience? Xp => m_xp;

        /// <summary>
        /// Whether there is experience to count: false for a manager established without an
        /// <see cref="Experience"/> on its object (one made on demand, for instance); it then counts
        /// nothing and its widgets stay blank.
        /// </summary>
        public bool HasExperience => m_xp != null;

        /// <summary>
        /// Takes the experience component of its own object and, when persisting, starts it at the stored
        /// level and XP. Otherwise the component starts at level 0 — here already, when it has not woken
        /// yet, so the manager never reads an unstarted table.
        /// </summary>
        public override void Init()
        {
            m_xp = GetComponent<Experience>();
            if (m_xp == null)
            {
                Log.Error("ExperienceManager: no Experience component on \"" + SceneObject.Name + "\"; no experience is counted and the experience widgets stay blank");
                return;
            }

            if (m_saveBetweenBoots)
            {
                m_xp.Init(Preferences.GetInt(CURRENT_LEVEL, 0), Preferences.GetInt(CURRENT_XP, 0));
            }
            else if (!m_xp.Initialized)
            {
                m_xp.Init(0, 0);
            }
        }

        /// <summary>
        /// Gives XP: on a level-up raises <see cref="LevelUp"/> and stores the level; always raises
        /// <see cref="XPChanged"/> and stores the XP (storing only when persisting).
        /// </summary>
        public void GiveXP(int xp)
        {
            var xpComponent = m_xp;
            if (xpComponent == null)
            {
                return;
            }

            if (xpComponent.GiveXP(xp))
            {
                SendLevelUpEvent(xpComponent.Level, xpComponent.GetReward(xpComponent.Level));
                if (m_saveBetweenBoots)
                {
                    Preferences.SetInt(CURRENT_LEVEL, xpComponent.Level);
                }
            }

            SendXPChangedEvent(xpComponent.CurrentXPNormalized);
            if (m_saveBetweenBoots)
            {
                Preferences.SetInt(CURRENT_XP, xpComponent.CurrentXP);
            }
        }

        /// <summary>
        /// Gives XP like <see cref="GiveXP"/>, then gives 0 again after every level-up until no further
        /// level is reached, so an amount that covers two levels' targets reaches both (a single
        /// <see cref="GiveXP"/> raises the level by one at most). Every level reached raises its own
        /// <see cref="LevelUp"/>. Returns how many levels were reached.
        /// </summary>
        public int GiveXPAndCatchUp(int xp)
        {
            if (m_xp == null)
            {
                return 0;
            }

            var before = m_xp.Level;
            GiveXP(xp);
            var reached = before;
            while (m_xp.Level > reached)
            {
                reached = m_xp.Level;
                GiveXP(0);
            }

            return m_xp.Level - before;
        }

        public static void SendXPChangedEvent(float normalizedValue) => XPChanged?.Invoke(normalizedValue);

        public static void SendLevelUpEvent(int newValue, int reward) => LevelUp?.Invoke(newValue, reward);
    }
}
