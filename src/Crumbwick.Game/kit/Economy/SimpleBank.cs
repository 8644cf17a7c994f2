using QZCore;

namespace QZGameplay
{
    /// <summary>
    /// The single soft currency, money: a signed 64-bit balance kept in the save store under
    /// "simple_bank_money" and written after every change. Amounts are not validated; the balance may go
    /// negative through <see cref="AddMoney"/> or <see cref="OverrideMoney"/>, never through <see cref="Purchase"/>.
    /// Sums stop at the ends of the 64-bit range instead of wrapping, and a price below zero is refused,
    /// so no operation turns a fortune into a debt or a purchase into income.
    /// </summary>
    public class SimpleBank : MonoSingleton<SimpleBank>
    {
        /// <summary>Raised with the new balance after it has been stored; subscribers add and remove handlers directly.</summary>
        public static Action<long>? MoneyValueChanged;

        private long m_money;

        static SimpleBank()
        {
            StaticState.Register(() => MoneyValueChanged = null);
        }

        public long Money => m_money;

        /// <summary>Loads the balance and announces it, so a widget that subscribed earlier shows it at once.</summary>
        public override void Init()
        {
            m_money = Quazel.GetLong(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, 0);
            SendMoneyValueChanged(m_money);
        }

        public void AddMoney(long money) => Store(Saturating.Add(m_money, money));

        public void OverrideMoney(long money) => Store(money);

        /// <summary>
        /// Takes <paramref name="cost"/> from the balance; false, with nothing changed and nothing raised,
        /// when the balance is below it or the cost is negative.
        /// </summary>
        public bool Purchase(long cost)
        {
            if (cost < 0 || m_money < cost)
            {
                return false;
            }

            Store(m_money - cost);
            return true;
        }

        /// <summary>Whether <see cref="Purchase"/> would take <paramref name="cost"/>: never for a negative cost.</summary>
        public bool CanAfford(long cost) => cost >= 0 && m_money >= cost;

        public static void SendMoneyValueChanged(long newValue) => MoneyValueChanged?.Invoke(newValue);

        private void Store(long money)
        {
            m_money = money;
            Quazel.SetLong(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, m_money);
            SendMoneyValueChanged(m_money);
        }
    }
}
