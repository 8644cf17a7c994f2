using System.Globalization;
using Crumbwick.Engine.UI;
using QZCore;

namespace QZGameplay
{
    /// <summary>Currency a shop button charges in.</summary>
    public enum CostType
    {
        MONEY = 0,
    }

    /// <summary>
    /// The shop button of one upgrade: shows its name, level, price and effect, buys the next level with
    /// money from <see cref="SimpleBank"/>, and shows a hint arrow to first-time buyers (and, after a
    /// purchase, again once the button has started affordable often enough). It refreshes at every
    /// balance change and at every level-up of its upgrade, wherever that comes from (a rewarded video
    /// grants levels without this button), so it always shows and charges the current price. The
    /// upgrade must be registered before the button is created.
    /// </summary>
    public class UpgradeButton : BaseBehaviour
    {
        public const string ANIM_DEFAULT = "Default";
        public const string ANIM_VIDEOREWARD = "VideoReward";
        public const string ANIM_DISABLED = "Disabled";
        public const string ANIM_MAX = "Max";
        public const string ANIM_PRESS = "Press";

        /// <summary>Seconds the press effect lives.</summary>
        public const float VFX_PRESS_SPAWN_TIME = 1.0f;

        public string m_levelString = "Level {0}";
        public Text? m_level;
        public Text? m_cost;
        public Text? m_name;
        public Text? m_value;
        public Button? m_button;

        /// <summary>The name the upgrade was registered under.</summary>
        public string m_type = string.Empty;

        public SceneObject? m_FTUEUpgradeArrow;
        public UIAnimator? m_uiAnimator;
        public Template? m_onPressVFX;

        /// <summary>Numeric format of the price; empty means "#,##0".</summary>
        public string m_costValueFormat = string.Empty;

        public CostType m_costType = CostType.MONEY;

        private long m_upgradeCost;
        private bool m_enabledOnce;

        /// <summary>The price computed at the last refresh.</summary>
        public long UpgradeCost => m_upgradeCost;

        private static UpgradeManager Manager => UpgradeManager.Instance!;

        private static SimpleBank Bank => SimpleBank.Instance!;

        /// <summary>Bound to the button: buys the next level.</summary>
        public void OnPressed() => CoinPurchase();

        /// <summary>Refreshes the button; for scenes to call when it is shown again.</summary>
        public void OnReEnable() => UpdateUI();

        /// <summary>Plays "Press", then returns to the state the balance calls for.</summary>
        public void PlayPressAnim()
        {
            if (HasAnimations())
            {
                m_uiAnimator!.PlayAnimation(ANIM_PRESS, SetToDefaultState);
            }
        }

        /// <summary>
        /// Refreshes labels, hint arrow and state, in this order: price (kept for the purchase), price
        /// label, value label, level label (the shown level counts from 1), arrow, then the cap state or
        /// the affordable / unaffordable state.
        /// </summary>
        public void UpdateUI()
        {
            var manager = Manager;
            var shownLevel = manager.GetLevel(m_type) + 1;
            m_upgradeCost = manager.GetCost(m_type);
            if (m_cost != null)
            {
                var format = string.IsNullOrEmpty(m_costValueFormat) ? UpgradeData.DEFAULT_COST_NUMBER_FORMAT : m_costValueFormat;
                m_cost.Value = manager.GetCostFormatted(m_type, -1, format);
            }

            if (m_value != null)
            {
                m_value.Value = manager.GetValueFormatted(m_type);
            }

            if (m_level != null)
            {
                m_level.Value = string.Format(CultureInfo.CurrentCulture, m_levelString, shownLevel);
            }

            var money = Bank.Money;
            if (m_FTUEUpgradeArrow != null)
            {
                m_FTUEUpgradeArrow.SetActive(ShowHintArrow(manager, money));
            }

            if (IsAtLevelCap())
            {
                SetMaxLevelVisual();
                return;
            }

            if (m_costType == CostType.MONEY)
            {
                var affordable = money >= m_upgradeCost;
                if (m_button != null)
                {
                    m_button.Interactable = affordable;
                }

                if (HasAnimations())
                {
                    m_uiAnimator!.PlayAnimation(affordable ? ANIM_DEFAULT : ANIM_DISABLED);
                }
            }
        }

        public bool IsAtLevelCap() => Manager.IsAtLevelCap(m_type);

        public bool HasAnimations() => m_uiAnimator != null;

        /// <summary>The button can no longer be pressed and shows "Max".</summary>
        public void SetMaxLevelVisual()
        {
            if (m_button != null)
            {
                m_button.Interactable = false;
            }

            if (HasAnimations())
            {
                m_uiAnimator!.PlayAnimation(ANIM_MAX);
            }
        }

        /// <summary>Plays "Disabled" when the balance is below the price, else "Default".</summary>
        public void SetToDefaultState()
        {
            if (HasAnimations())
            {
                m_uiAnimator!.PlayAnimation(Bank.Money < m_upgradeCost ? ANIM_DISABLED : ANIM_DEFAULT);
            }
        }

        /// <summary>A copy of the press effect under the button, switched on, gone after <see cref="VFX_PRESS_SPAWN_TIME"/> seconds.</summary>
        public void SpawnPressVFX()
        {
            if (m_onPressVFX == null)
            {
                return;
            }

            var effect = m_onPressVFX.Instantiate(Transform);
            effect.SetActive(true);
            World.GetSystem<TimedDestruction>().DestroyLater(effect, VFX_PRESS_SPAWN_TIME);
        }

        protected override void Awake()
        {
            SimpleBank.MoneyValueChanged += HandleMoneyValueChanged;
            UpgradeManager.UpgradeUpgraded += HandleUpgradeUpgraded;
            GameplayEvents.GameStarted += GameplayEvent_GameStarted;
            if (m_name != null)
            {
                m_name.Value = Manager.GetName(m_type);
            }
        }

        /// <summary>
        /// The first time only: a button that starts while its price (as last refreshed) is affordable
        /// counts one more affordable start, then refreshes.
        /// </summary>
        protected override void OnEnable()
        {
            if (m_enabledOnce)
            {
                return;
            }

            m_enabledOnce = true;
            if (Bank.Money >= m_upgradeCost)
            {
                Quazel.IncrementAndSetInt(BucketGameplaySubmodule.UPGRADE_AFFORD_COST, m_type);
            }

            UpdateUI();
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            SimpleBank.MoneyValueChanged -= HandleMoneyValueChanged;
            UpgradeManager.UpgradeUpgraded -= HandleUpgradeUpgraded;
            GameplayEvents.GameStarted -= GameplayEvent_GameStarted;
        }

        /// <summary>
        /// Buys the next level: the cap is tested before any money is taken; a refused purchase only
        /// makes the button non-interactive. Otherwise: sound, counters, effect, level-up, the
        /// bought flag, refresh and the state.
        /// </summary>
        private void CoinPurchase()
        {
            if (IsAtLevelCap() || !Bank.Purchase(m_upgradeCost))
            {
                if (m_button != null)
                {
                    m_button.Interactable = false;
                }

                return;
            }

            var audio = Umbrella.Instance.Audio;
            audio?.PlayOneShotSFX(audio.AudioSoundList?.UpgradeButton, 1.0f, 2, 1.0f);
            Quazel.SetInt(BucketGameplaySubmodule.UPGRADE_AFFORD_COST, 0, m_type);
            SpawnPressVFX();
            Manager.Upgrade(m_type, false);
            Quazel.SetInt(BucketGameplaySubmodule.UPGRADE_UNAFFORD_COST, 0, m_type);
            if (!Quazel.GetBool(BucketGameplaySubmodule.UPGRADE_PURCHASED, false, m_type))
            {
                Quazel.SetBool(BucketGameplaySubmodule.UPGRADE_PURCHASED, true, m_type);
            }

            UpdateUI();
            if (HasAnimations())
            {
                if (IsAtLevelCap())
                {
                    SetMaxLevelVisual();
                }
                else
                {
                    SetToDefaultState();
                }
            }
        }

        /// <summary>
        /// The arrow shows for an affordable upgrade below its cap that was never bought, or that has
        /// started affordable at least as often as its hint threshold since the last purchase (never with
        /// threshold −1).
        /// </summary>
        private bool ShowHintArrow(UpgradeManager manager, long money)
        {
            if (IsAtLevelCap() || money < m_upgradeCost)
            {
                return false;
            }

            if (!Quazel.GetBool(BucketGameplaySubmodule.UPGRADE_PURCHASED, false, m_type))
            {
                return true;
            }

            var threshold = manager.GetAttemptsWhilstAvailableBeforeUpgradeHint(m_type);
            return threshold != -1 && Quazel.GetInt(BucketGameplaySubmodule.UPGRADE_AFFORD_COST, 0, m_type) >= threshold;
        }

        private void HandleMoneyValueChanged(long newValue) => UpdateUI();

        private void HandleUpgradeUpgraded(string name)
        {
            if (string.Equals(name, m_type, StringComparison.Ordinal))
            {
                UpdateUI();
            }
        }

        /// <summary>Listens for a new game; nothing to do.</summary>
        private void GameplayEvent_GameStarted()
        {
        }
    }
}
