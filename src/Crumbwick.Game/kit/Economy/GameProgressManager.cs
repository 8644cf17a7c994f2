using QZCore;

namespace QZGameplay
{
    /// <summary>
    /// Counts completed levels and the stages completed inside the current level, both kept in the save
    /// store ("progress_manager_level", "progress_manager_stage").
    /// </summary>
    public class GameProgressManager : MonoSingleton<GameProgressManager>
    {
        private int m_currentLevel;
        private int m_currentStage;

        static GameProgressManager()
        {
            StaticState.Register(() => LevelCompleted = null);
        }

        /// <summary>Raised when a level is completed. A field-like event: adding and removing swap the handler list atomically.</summary>
        public static event Action? LevelCompleted;

        /// <summary>Completed levels, from 0 (0 while the application quits and no instance exists).</summary>
        public static int CurrentLevel => Instance?.m_currentLevel ?? 0;

        /// <summary>Stages completed in the current level, from 0.</summary>
        public static int CurrentStage => Instance?.m_currentStage ?? 0;

        public override void Init()
        {
            m_currentLevel = Quazel.GetInt(BucketGameplaySubmodule.PROGRESS_MANAGER_LEVEL, 0);
            m_currentStage = Quazel.GetInt(BucketGameplaySubmodule.PROGRESS_MANAGER_STAGE, 0);
        }

        /// <summary>
        /// Counts one stage; when <paramref name="levelSize"/> ≥ 1 stages are done, the stage count
        /// returns to 0, the level count grows and <see cref="LevelCompleted"/> is raised, and the result
        /// is true. With <paramref name="levelSize"/> ≤ 0 a level never completes. <paramref name="score"/> is ignored.
        /// </summary>
        public bool CompleteStage(int levelSize = 1, int score = -1)
        {
            // Counts stop at the largest value instead of wrapping to a negative one.
            m_currentStage = Saturating.Add(m_currentStage, 1);
            Quazel.SetInt(BucketGameplaySubmodule.PROGRESS_MANAGER_STAGE, m_currentStage);
            if (levelSize < 1 || m_currentStage < levelSize)
            {
                return false;
            }

            OverrideStage(0);
            m_currentLevel = Saturating.Add(m_currentLevel, 1);
            Quazel.SetInt(BucketGameplaySubmodule.PROGRESS_MANAGER_LEVEL, m_currentLevel);
            SendLevelCompletedEvent();
            return true;
        }

        /// <summary>A hook for callers; it changes nothing.</summary>
        public void StartStage()
        {
        }

        /// <summary>A hook for callers; it changes nothing.</summary>
        public void FailStage()
        {
        }

        /// <summary>Sets and stores the level count; raises nothing.</summary>
        public void OverrideLevel(int level)
        {
            m_currentLevel = level;
            Quazel.SetInt(BucketGameplaySubmodule.PROGRESS_MANAGER_LEVEL, m_currentLevel);
        }

        /// <summary>Sets and stores the stage count; raises nothing.</summary>
        public void OverrideStage(int stage)
        {
            m_currentStage = stage;
            Quazel.SetInt(BucketGameplaySubmodule.PROGRESS_MANAGER_STAGE, m_currentStage);
        }

        public static void SendLevelCompletedEvent() => LevelCompleted?.Invoke();
    }
}
