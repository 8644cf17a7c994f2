using QZCore;

namespace QZGameplay
{
    /// <summary>
    /// The score of the current run, the best score of the run's placement (a label that keeps score
    /// tables apart, such as one per game mode) across runs, and the best score of each placement since
    /// the application started. Best scores are integer preference entries "bestScore" + placement,
    /// written directly; the session bests live in memory only.
    /// </summary>
    public class ScoreManager : MonoSingleton<ScoreManager>
    {
        /// <summary>The placement a new instance starts with (the stored keys depend on this exact text).</summary>
        public const string DEFAULT = "Detaulf";

        public const string BEST_SCORE = "bestScore";

        /// <summary>Raised with the new score.</summary>
        public static Action<int>? ScoreChanged;

        /// <summary>Raised after the placement changed and the scores of the new one were loaded.</summary>
        public static Action? PlacementChanged;

        private readonly Dictionary<string, int> m_sessionScoreSave = new();
        private int m_score;
        private int m_bestScore;
        private int m_bestSessionScore;
        private string m_scorePlacement = DEFAULT;

        static ScoreManager()
        {
            StaticState.Register(() =>
            {
                ScoreChanged = null;
                PlacementChanged = null;
            });
        }

        public int Score => m_score;

        public int BestScore => m_bestScore;

        public int BestSessionScore => m_bestSessionScore;

        /// <summary>The current placement.</summary>
        public string Placement => m_scorePlacement;

        public override void Init() => InternalInit();

        /// <summary>Starts a run of the current placement: score 0 (nothing raised), its session best and its stored best.</summary>
        public void InternalInit()
        {
            m_score = 0;
            m_bestSessionScore = m_sessionScoreSave.TryGetValue(m_scorePlacement, out var session) ? session : 0;
            m_bestScore = Preferences.GetInt(BEST_SCORE + m_scorePlacement, 0);
        }

        /// <summary>
        /// Switches to another placement (ordinal comparison) and starts a run of it; the same placement
        /// changes nothing, and so does none (as for <see cref="GetBestScore"/>, none means the current one).
        /// </summary>
        public void ChangePlacement(string? newPlacement)
        {
            if (newPlacement == null || string.Equals(newPlacement, m_scorePlacement, StringComparison.Ordinal))
            {
                return;
            }

            m_scorePlacement = newPlacement;
            InternalInit();
            SendPlacementChangedChangedEvent();
        }

        /// <summary>Adds to the score and raises <see cref="ScoreChanged"/>, also for 0.</summary>
        public void AddScore(int addScore)
        {
            m_score = Saturating.Add(m_score, addScore);
            SendScoreChangedEvent(m_score);
        }

        /// <summary>Sets the score and raises <see cref="ScoreChanged"/> when it differs.</summary>
        public void SetScore(int newScore)
        {
            if (newScore == m_score)
            {
                return;
            }

            m_score = newScore;
            SendScoreChangedEvent(newScore);
        }

        /// <summary>
        /// Closes a run: a score above the best (strictly) becomes the stored best, a score above the
        /// session best becomes the session best, and the score returns to 0 without a callback.
        /// </summary>
        public void UpdateScores()
        {
            if (m_score > m_bestScore)
            {
                m_bestScore = m_score;
                Preferences.SetInt(BEST_SCORE + m_scorePlacement, m_bestScore);
            }

            if (m_score > m_bestSessionScore)
            {
                m_bestSessionScore = m_score;
                m_sessionScoreSave[m_scorePlacement] = m_score;
            }

            m_score = 0;
        }

        /// <summary>The best of the current placement (also for none), or the stored best of another one, read at every call.</summary>
        public int GetBestScore(string? placement = null)
        {
            if (placement == null || string.Equals(placement, m_scorePlacement, StringComparison.Ordinal))
            {
                return m_bestScore;
            }

            return Preferences.GetInt(BEST_SCORE + placement, 0);
        }

        public static void SendScoreChangedEvent(int newValue) => ScoreChanged?.Invoke(newValue);

        public static void SendPlacementChangedChangedEvent() => PlacementChanged?.Invoke();
    }
}
