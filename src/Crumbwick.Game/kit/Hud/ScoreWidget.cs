using System.Globalization;
using Crumbwick.Engine.UI;
using QZCore;

namespace QZGameplay
{
    /// <summary>
    /// Score labels of <see cref="ScoreManager"/> for the start, game or game-over screen. On the game
    /// screen the score follows every change. On the game-over screen the widget judges the run that just
    /// ended — a new best score shows the best tag and plays the record sound, a best since start-up that
    /// is not a new best shows the daily tag — and then closes the run.
    /// </summary>
    public class ScoreWidget : Behaviour
    {
        public enum TYPE
        {
            START = 0,
            GAME = 1,
            GAMEOVER = 2,
        }

        public TYPE m_where = TYPE.START;
        public Text? m_score;
        public Text? m_bestScore;
        public Text? m_sessionBestScore;

        /// <summary>Put after every number.</summary>
        public string m_suffix = string.Empty;

        /// <summary>
        /// On the game-over screen: close the run first and show the records as they stand afterwards (the
        /// best and the best since start-up then include this run). Unset, the labels show the records from
        /// before the run. The score label shows the run's score either way.
        /// </summary>
        public bool m_useUpdatedRecords;

        public SceneObject? m_bestTag;
        public SceneObject? m_dailyBestTag;
        public SceneObject[] m_toDisableOnBest = Array.Empty<SceneObject>();
        public SceneObject[] m_toDisableOnSessionBest = Array.Empty<SceneObject>();

        private bool m_started;
        private bool m_listensToScore;

        public bool Started => m_started;

        /// <summary>Fills the labels for the screen the widget sits on.</summary>
        public void InternalInit()
        {
            switch (m_where)
            {
                case TYPE.GAME:
                    StartAsGameScreen();
                    break;
                case TYPE.GAMEOVER:
                    StartAsGameOverScreen();
                    break;
                default:
                    StartAsStartScreen();
                    break;
            }
        }

        public void StartAsStartScreen()
        {
            var manager = ScoreManager.Instance;
            if (manager == null)
            {
                return;
            }

            SetScore(0);
            SetBestScore(manager.BestScore);
            SetSessionScore(manager.BestSessionScore);
        }

        public void StartAsGameScreen() => StartAsStartScreen();

        /// <summary>Judges the run that ended (tags, record sound, objects to hide), fills the labels and closes the run.</summary>
        public void StartAsGameOverScreen()
        {
            var manager = ScoreManager.Instance;
            if (manager == null)
            {
                return;
            }

            var score = manager.Score;
            var best = manager.BestScore;
            var sessionBest = manager.BestSessionScore;
            var newBest = score > best;

            if (m_bestTag != null)
            {
                m_bestTag.SetActive(newBest);
                if (newBest)
                {
                    var audio = Umbrella.Instance.Audio;
                    audio?.PlaySFX(audio.AudioSoundList?.NewRecord, 0, true, false, null, 2, 1.0f);
                }
            }

            m_dailyBestTag?.SetActive(!newBest && score > sessionBest);

            foreach (var obj in m_toDisableOnBest)
            {
                obj?.SetActive(!newBest);
            }

            foreach (var obj in m_toDisableOnSessionBest)
            {
                obj?.SetActive(score <= sessionBest);
            }

            if (m_useUpdatedRecords)
            {
                manager.UpdateScores();
                SetScore(score);
                SetBestScore(manager.BestScore);
                SetSessionScore(manager.BestSessionScore);
                return;
            }

            SetScore(score);
            SetBestScore(best);
            SetSessionScore(sessionBest);
            manager.UpdateScores();
        }

        public void SetScore(int value) => SetLabel(m_score, value);

        public void SetBestScore(int value) => SetLabel(m_bestScore, value);

        public void SetSessionScore(int value) => SetLabel(m_sessionBestScore, value);

        /// <summary>The first time: listen (the score only on the game screen, the placement always) and fill the labels; later enablings refill them.</summary>
        protected override void OnEnable()
        {
            if (m_started)
            {
                InternalInit();
                return;
            }

            if (m_where == TYPE.GAME)
            {
                ScoreManager.ScoreChanged += ScoreManager_ScoreChanged;
                m_listensToScore = true;
            }

            ScoreManager.PlacementChanged += ScoreManager_SendPlacementChangedChangedEvent;
            InternalInit();
            m_started = true;
        }

        protected override void OnDestroy()
        {
            if (!m_started)
            {
                return;
            }

            if (m_listensToScore)
            {
                ScoreManager.ScoreChanged -= ScoreManager_ScoreChanged;
            }

            ScoreManager.PlacementChanged -= ScoreManager_SendPlacementChangedChangedEvent;
        }

        private void ScoreManager_ScoreChanged(int newScore) => SetScore(newScore);

        private void ScoreManager_SendPlacementChangedChangedEvent() => InternalInit();

        private void SetLabel(Text? label, int value)
        {
            if (label != null)
            {
                label.Value = value.ToString(CultureInfo.InvariantCulture) + m_suffix;
            }
        }
    }
}
