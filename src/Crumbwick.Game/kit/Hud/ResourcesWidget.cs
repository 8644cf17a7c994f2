using System.Collections;
using System.Globalization;
using Crumbwick.Engine.UI;

namespace QZGameplay
{
    /// <summary>
    /// Shows one resource of <see cref="ResourcesManager"/> with the current culture's digit grouping and
    /// counts toward every new amount like <see cref="CoinWidget"/>. The resource is meant to be
    /// registered before the widget is created; until it is, the label stays blank (with one error line)
    /// and the registration's announcement then shows the amount.
    /// </summary>
    public class ResourcesWidget : Behaviour
    {
        public Text? m_currentValue;
        public string m_resource = string.Empty;
        public string? m_resourceSuffix;
        public string? m_resourcePrefix;

        /// <summary>Divisor of each counting step (0 gives unit steps).</summary>
        public int m_valueInterpSpeed = 4;

        public float m_valueDelay = 0.03f;

        public long m_value;
        public long m_followValue;

        private Routine? m_loop;
        private bool m_blank;

        public long TargetValue => m_value;

        public long ShownValue => m_followValue;

        /// <summary>Shows the resource's amount at once, or a blank label while it is not registered.</summary>
        public void Init()
        {
            var manager = ResourcesManager.Instance;
            if (manager == null || !manager.TryGetResource(m_resource, out var amount))
            {
                if (!m_blank)
                {
                    m_blank = true;
                    Log.Error($"ResourcesWidget: the resource \"{m_resource}\" is not registered; the widget stays blank until it is");
                }

                if (m_currentValue != null)
                {
                    m_currentValue.Value = string.Empty;
                }

                return;
            }

            m_blank = false;
            SetValue(amount, false);
        }

        public void HandleResourceChanged(string resource, long newAmmount)
        {
            if (resource != m_resource)
            {
                return;
            }

            if (m_blank)
            {
                // Registered at last: show the amount at once rather than counting up from a blank.
                m_blank = false;
                SetValue(newAmmount, false);
                return;
            }

            SetValue(newAmmount, true);
        }

        /// <summary>As <see cref="CoinWidget.SetValue"/>.</summary>
        public void SetValue(long newValue, bool animate = true)
        {
            if (!animate)
            {
                m_followValue = newValue;
            }
            else if (newValue != m_value)
            {
                m_followValue = m_value;
            }

            m_value = newValue;
            Redraw();
        }

        protected override void Awake()
        {
            ResourcesManager.ResourceValueChanged += HandleResourceChanged;
            Init();
            StartLoop();
        }

        /// <summary>The counting loop ends when the object is switched off; enabling it again restarts it.</summary>
        protected override void OnEnable() => StartLoop();

        protected override void OnDestroy() => ResourcesManager.ResourceValueChanged -= HandleResourceChanged;

        private void StartLoop()
        {
            if (m_loop == null || m_loop.IsFinished)
            {
                m_loop = StartRoutine(CountLoop());
            }
        }

        private IEnumerator CountLoop()
        {
            while (true)
            {
                if (m_followValue != m_value)
                {
                    m_followValue = CountingValue.Step(m_followValue, m_value, m_valueInterpSpeed);
                    Redraw();
                }

                yield return new WaitForSeconds(m_valueDelay);
            }
        }

        private void Redraw()
        {
            if (m_currentValue != null && !m_blank)
            {
                m_currentValue.Value = (m_resourcePrefix ?? string.Empty) + string.Format(CultureInfo.CurrentCulture, "{0:n0}", m_followValue) + (m_resourceSuffix ?? string.Empty);
            }
        }
    }
}
