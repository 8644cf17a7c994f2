using System.Collections;
using System.Globalization;
using Crumbwick.Engine.UI;

namespace QZGameplay
{
    /// <summary>
    /// Shows the current and next level numbers and a progress bar that climbs towards the progress in
    /// small timed steps (a falling bar snaps at once). A level-up redraws the labels and snaps the bar
    /// to the new level's progress before the progress callback arrives.
    /// </summary>
    public class ExperienceWidget : Behaviour
    {
        public Text? m_levelText;
        public Text? m_nextLevelText;
        public Image? m_progressImage;
        public string m_suffix = string.Empty;
        public string m_prefix = string.Empty;

        /// <summary>Divisor of the bar's movement per tick.</summary>
        public int m_valueInterpSpeed = 4;

        /// <summary>Seconds between ticks.</summary>
        public float m_valueDelay = 0.03f;

        /// <summary>Smallest movement per tick, and the distance at which the bar snaps.</summary>
        public float m_stepValue = 0.02f;

        private float m_value;
        private float m_followValue;
        private Routine? m_loop;

        /// <summary>The fill the bar is heading for.</summary>
        public float TargetValue => m_value;

        /// <summary>The fill shown now.</summary>
        public float ShownValue => m_followValue;

        /// <summary>Unity-style closeness: within a millionth of the larger magnitude, or a few smallest floats near 0.</summary>
        public static bool Approximately(float a, float b) =>
            MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

        /// <summary>
        /// Redraws the labels from the manager's level and snaps the bar to its progress. Without
        /// experience to show (no manager, or one without its <see cref="Experience"/>, which says so once)
        /// the labels are empty and the bar is at 0.
        /// </summary>
        public void Init()
        {
            var manager = ExperienceManager.Instance;
            if (manager == null || !manager.HasExperience)
            {
                SetBlank();
                return;
            }

            var level = manager.Level;
            if (m_levelText != null)
            {
                m_levelText.Value = Label(level + 1);
            }

            if (m_nextLevelText != null)
            {
                m_nextLevelText.Value = Label(level + 2);
            }

            var progress = manager.CurrentXPNormalized;
            m_value = progress;
            SetValue(progress, false);
        }

        /// <summary>
        /// Sets the bar's target. Without animation the bar shows it at once; with animation the motion
        /// starts from the previous target (or carries on unchanged when the target is the same).
        /// </summary>
        public void SetValue(float newValue, bool animate = true)
        {
            float shown;
            if (animate && Approximately(newValue, m_value))
            {
                shown = m_followValue;
            }
            else
            {
                shown = animate ? m_value : newValue;
                m_followValue = shown;
            }

            m_value = newValue;
            SetFill(shown);
        }

        public void HandleXPChanged(float value) => SetValue(value, true);

        public void HandleLevelUp(int level, int reward) => Init();

        protected override void Awake()
        {
            ExperienceManager.XPChanged += HandleXPChanged;
            ExperienceManager.LevelUp += HandleLevelUp;
            Init();
        }

        /// <summary>The bar loop lives while the widget's object is on (routines end when it is switched off).</summary>
        protected override void OnEnable()
        {
            if (m_loop == null || m_loop.IsFinished)
            {
                m_loop = StartRoutine(BarLoop());
            }
        }

        protected override void OnDestroy()
        {
            ExperienceManager.XPChanged -= HandleXPChanged;
            ExperienceManager.LevelUp -= HandleLevelUp;
        }

        private IEnumerator BarLoop()
        {
            while (true)
            {
                var diff = m_value - m_followValue;
                if (Approximately(m_value, m_followValue) || diff < m_stepValue)
                {
                    m_followValue = m_value;
                }
                else
                {
                    var step = diff / m_valueInterpSpeed;
                    if (step < m_stepValue)
                    {
                        step = m_stepValue;
                    }

                    m_followValue += step;
                }

                SetFill(m_followValue);
                yield return new WaitForSeconds(m_valueDelay);
            }
        }

        private void SetBlank()
        {
            if (m_levelText != null)
            {
                m_levelText.Value = string.Empty;
            }

            if (m_nextLevelText != null)
            {
                m_nextLevelText.Value = string.Empty;
            }

            m_value = 0f;
            SetValue(0f, false);
        }

        private string Label(int number) => m_prefix + " " + number.ToString(CultureInfo.InvariantCulture) + " " + m_suffix;

        private void SetFill(float fill)
        {
            if (m_progressImage != null)
            {
                m_progressImage.FillAmount = fill;
            }
        }
    }
}
