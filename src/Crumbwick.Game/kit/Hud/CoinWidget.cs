using System.Globalization;
using Crumbwick.Engine.UI;

namespace QZGameplay
{
    /// <summary>
    /// Shows the bank's balance and counts toward every new balance in timed steps, each a quarter (by
    /// default) of the remaining distance and at least one coin. The number has no digit grouping.
    /// </summary>
    public class CoinWidget : CountingLabel
    {
        public Text? m_currentMoney;
        public string? m_currencySuffix;
        public string? m_currencyPrefix;

        private bool m_started;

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

        protected override void Redraw()
        {
            if (m_currentMoney != null)
            {
                m_currentMoney.Value = (m_currencyPrefix ?? string.Empty) + m_followValue.ToString(CultureInfo.InvariantCulture) + (m_currencySuffix ?? string.Empty);
            }
        }
    }
}
