using System.Collections;
using System.Globalization;
using Crumbwick.Engine.UI;

namespace QZGameplay
{
    /// <summary>
    /// Shows the bank's balance and counts toward every new balance in timed steps, each a quarter (by
    /// default) of the remaining distance and at least one coin. The number has no digit grouping.
    /// </summary>
    public class CoinWidget : Behaviour
    {
        public Text? m_currentMoney;
        public string? m_currencySuffix;
        public string? m_currencyPrefix;

        /// <summary>Divisor of each counting step; raised to at least 1 when the widget starts.</summary>
        public int m_valueInterpSpeed = 4;

        /// <summary>Seconds between counting steps.</summary>
        public float m_valueDelay = 0.03f;

        public long m_value;
        public long m_followValue;

        private bool m_started;
        private Routine? m_loop;

        /// <summary>The value being counted toward.</summary>
        public long TargetValue => m_value;

        /// <summary>The value on the label now.</summary>
        public long ShownValue => m_followValue;

        /// <summary>Shows the bank's balance at once (nothing changes while the application quits and there is no bank).</summary>
        public void SetMoneyText()
        {
            var bank = SimpleBank.Instance;
            if (bank != null)
            {
                SetValue(bank.Money, false);
            }
        }

        public void HandleMoneyEarned(long newAmmount) => SetValue(newAmmount, true);

        /// <summary>
        /// Sets the target. Without animation it is shown at once; an animated change restarts the count
        /// from the previous target; the same target again leaves the count running.
        /// </summary>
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

        /// <summary>
        /// The first time: listen to the bank, show its balance and start counting. The counting loop ends
        /// whenever the object is switched off, so every later enabling starts it again.
        /// </summary>
        protected override void OnEnable()
        {
            if (!m_started)
            {
                m_started = true;
                SimpleBank.MoneyValueChanged += HandleMoneyEarned;
                SetMoneyText();
                StartLoop();
                m_valueInterpSpeed = Math.Max(1, m_valueInterpSpeed);
                return;
            }

            StartLoop();
        }

        protected override void OnDestroy()
        {
            if (m_started)
            {
                SimpleBank.MoneyValueChanged -= HandleMoneyEarned;
            }
        }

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
            if (m_currentMoney != null)
            {
                m_currentMoney.Value = (m_currencyPrefix ?? string.Empty) + m_followValue.ToString(CultureInfo.InvariantCulture) + (m_currencySuffix ?? string.Empty);
            }
        }
    }
}
