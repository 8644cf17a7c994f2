using System.Globalization;

namespace QZGameplay
{
    /// <summary>Price curve of an upgrade. With a non-empty <see cref="manualEntry"/> the table replaces the curve.</summary>
    [Serializable]
    public class UpgradeCost
    {
        public bool exponential;
        public bool quadratic;

        /// <summary>Price at level 0, the base of every curve.</summary>
        public long initialValue;

        /// <summary>Growth: the factor per level (exponential), the factor of the squared level (quadratic) or the step per level (linear, rounded to an integer).</summary>
        public float increaseValue;

        /// <summary>Games to play since start-up before a rewarded-video offer of this upgrade; only handed to callers.</summary>
        public int gamesPlayedThisBootBeforeAdsOffered;

        /// <summary>How often the button must have started affordable before the hint arrow returns for a bought upgrade; −1 switches that off.</summary>
        public int attemptsWhilstAvailableBeforeUpgradeHint;

        /// <summary>Explicit price per level; levels past the end take the last entry.</summary>
        public float[]? manualEntry;
    }

    /// <summary>Effect curve of an upgrade: the same rules as the price, in floating point and without rounding.</summary>
    [Serializable]
    public class UpgradeValue
    {
        public bool exponential;
        public bool quadratic;
        public float initialValue;
        public float increaseValue;
        public float[]? manualEntry;
    }

    /// <summary>
    /// Level cap. With <see cref="isCapped"/> alone the upgrade cannot be bought past <see cref="maxLevel"/>;
    /// with <see cref="cappedInternal"/> as well it keeps levelling and costing, but the effect value the
    /// game uses stops growing at <see cref="maxLevel"/>.
    /// </summary>
    [Serializable]
    public class UpgradeLevelCap
    {
        public bool isCapped;
        public bool cappedInternal;
        public int maxLevel;
    }

    /// <summary>
    /// The authored data of one upgrade kind: display name, price and effect curves, cap and formats.
    /// Prices and values are computed in 32-bit floats, and every float-to-integer conversion truncates
    /// toward zero, so the results match the curve tables the upgrades were designed with. A price stays
    /// between 0 and the largest 64-bit value: a curve that runs past the top stops there, and one that
    /// falls below zero costs nothing, so buying never adds money.
    /// </summary>
    public class UpgradeData
    {
        public const string DEFAULT_COST_NUMBER_FORMAT = "#,##0";

        /// <summary>Composite format of the price; its placeholder receives the formatted number.</summary>
        public string m_costFormat = "${0}";

        /// <summary>Composite format of the effect value.</summary>
        public string m_benefitFormat = "{0}s";

        public string m_name = "override me";
        public UpgradeCost m_cost = new();
        public UpgradeValue m_value = new();
        public UpgradeLevelCap m_levelCap = new();
        public bool m_freeUpgradeAfterUpgrading;

        /// <summary>The price of <paramref name="level"/>, never below 0.</summary>
        public long GetCost(int level) => Math.Max(0L, RawCost(level));

        /// <summary>
        /// The effect value of <paramref name="level"/>. With <paramref name="capped"/> and an internal cap,
        /// levels past <see cref="UpgradeLevelCap.maxLevel"/> give the value at the cap.
        /// </summary>
        public float GetValue(int level, bool capped)
        {
            var cap = m_levelCap;
            if (capped && cap.isCapped && cap.cappedInternal && level > cap.maxLevel)
            {
                level = cap.maxLevel;
            }

            var value = m_value;
            if (value.manualEntry is { Length: > 0 } table)
            {
                return table[Math.Min(level, table.Length - 1)];
            }

            if (value.exponential)
            {
                return (float)(value.initialValue * MathF.Pow(value.increaseValue, level));
            }

            if (value.quadratic)
            {
                var squared = (long)(float)((float)level * (float)level);
                return (float)(value.initialValue + (float)(value.increaseValue * (float)squared));
            }

            return (float)(value.initialValue + (float)(value.increaseValue * (float)level));
        }

        /// <summary>True when a hard cap stops buying at <paramref name="level"/> (an internal cap never does).</summary>
        public bool IsAtLevelCap(int level) => m_levelCap.isCapped && level >= m_levelCap.maxLevel && !m_levelCap.cappedInternal;

        /// <summary>
        /// The price in <see cref="m_costFormat"/>, the number formatted with <paramref name="formatOption"/>
        /// in the current culture ("#,##0": digit groups, no decimals; $12,345 with the defaults in English).
        /// </summary>
        public string GetCostFormatted(int level, string formatOption = DEFAULT_COST_NUMBER_FORMAT)
        {
            var culture = CultureInfo.CurrentCulture;
            return string.Format(culture, m_costFormat, GetCost(level).ToString(formatOption, culture));
        }

        /// <summary>The uncapped effect value in <see cref="m_benefitFormat"/>, in the general float format of the current culture.</summary>
        public string GetValueFormatted(int level) => string.Format(CultureInfo.CurrentCulture, m_benefitFormat, GetValue(level, false));

        public string GetName() => m_name;

        public int GetGamesPlayedThisBootForVideoReward() => m_cost.gamesPlayedThisBootBeforeAdsOffered;

        public int GetAttemptsWhilstAvailableBeforeUpgradeHint() => m_cost.attemptsWhilstAvailableBeforeUpgradeHint;

        public bool GetFreeUpgradeAfterUpgrading() => m_freeUpgradeAfterUpgrading;

        public void SetUpgradeCostObject(UpgradeCost cost) => m_cost = cost;

        public void SetUpgradeLevelCapObject(UpgradeLevelCap levelCap) => m_levelCap = levelCap;

        public void SetUpgradeValueObject(UpgradeValue value) => m_value = value;

        public void SetCostFormatString(string format) => m_costFormat = format;

        public void SetBenefitFormatString(string format) => m_benefitFormat = format;

        public void SetName(string name) => m_name = name;

        public void SetFreeUpgradeAfterUpgrading(bool free) => m_freeUpgradeAfterUpgrading = free;

        /// <summary>The curve's price, saturated at the ends of the 64-bit range.</summary>
        private long RawCost(int level)
        {
            var cost = m_cost;
            if (cost.manualEntry is { Length: > 0 } table)
            {
                return Saturating.ToLong(level < table.Length ? table[level] : table[^1]);
            }

            if (cost.exponential)
            {
                var price = (float)(MathF.Pow(cost.increaseValue, level) * (float)cost.initialValue);
                return Saturating.ToLong(price);
            }

            if (cost.quadratic)
            {
                var squared = (long)(float)((float)level * (float)level);
                var price = (float)((float)(cost.increaseValue * (float)squared) + (float)cost.initialValue);
                return Saturating.ToLong(price);
            }

            // Linear prices step by whole amounts: the increase is rounded, halves to even.
            var step = Saturating.ToLong(MathF.Round(cost.increaseValue, MidpointRounding.ToEven));
            return Saturating.Add(cost.initialValue, Saturating.Multiply(step, level));
        }
    }
}
