using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content.Cosmetics;
using QZCore;
using QZGameplay;

namespace QZUserInterface
{
    /// <summary>What the shop shows for one cosmetic.</summary>
    public enum ShopState
    {
        /// <summary>Owned and worn.</summary>
        Equipped,

        /// <summary>Owned, not worn: it can be put on.</summary>
        Owned,

        /// <summary>Sold, not owned, and the bank holds its price.</summary>
        Affordable,

        /// <summary>Sold, not owned, and the bank holds less than its price.</summary>
        Locked,

        /// <summary>Not owned and never sold: only a prize box gives it.</summary>
        PrizeOnly,
    }

    /// <summary>
    /// The shop over the start screen: a tab per kind of cosmetic, and for the chosen kind every item
    /// with its picture, its price and its state (<see cref="ShopState"/>); a sold item is bought with
    /// the bank's coins (<see cref="SimpleBank.Purchase"/>) and put on at once, an owned one put on. The
    /// rows follow the balance and every equip while the shop is open. Each purchase and equip is
    /// written to the disk at once.
    /// </summary>
    public sealed class PopUpShop : PopUpBase
    {
        /// <summary>One row of the list: filled by <see cref="Show"/>.</summary>
        [Serializable]
        public sealed class Row
        {
            public SceneObject? root;
            public Image? picture;
            public Text? name;
            public Text? state;
            public Button? action;
            public Text? actionLabel;
            public CosmeticItem? item;
        }

        public Row[] m_rows = Array.Empty<Row>();
        public Button[] m_tabs = Array.Empty<Button>();
        public Text? m_balance;
        public RectTransform? m_panel;

        private CosmeticSort m_sort = CosmeticSort.Tip;

        /// <summary>The kind on show.</summary>
        public CosmeticSort Sort => m_sort;

        /// <summary>Opens the shop on the nozzle tips.</summary>
        public static PopUpShop? Open()
        {
            var root = ShopContent.BuildShop();
            var popUp = InitialisePopup<PopUpShop>(root);
            if (popUp == null)
            {
                SceneObject.Destroy(root);
                return null;
            }

            popUp.FitToCanvas();
            popUp.Show(CosmeticSort.Tip);
            return popUp;
        }

        /// <summary>The state of an item for a manager and a bank.</summary>
        public static ShopState StateOf(CosmeticItem item, CosmeticManager manager, SimpleBank bank)
        {
            if (manager.HasUnlockedCosmetic(item.Id))
            {
                var worn = manager.GetKind(CosmeticCatalogue.KindID(item.Sort))?.GetClientIDOfCurrentCosmetic();
                return string.Equals(worn, item.Id, StringComparison.Ordinal) ? ShopState.Equipped : ShopState.Owned;
            }

            if (item.Source != CosmeticSource.Shop)
            {
                return ShopState.PrizeOnly;
            }

            return bank.CanAfford(item.Price) ? ShopState.Affordable : ShopState.Locked;
        }

        /// <summary>
        /// Buys a sold item the bank can pay for and puts it on; false (nothing taken) for an item owned,
        /// not sold or too dear.
        /// </summary>
        public static bool Buy(CosmeticItem item, CosmeticManager manager, SimpleBank bank)
        {
            if (StateOf(item, manager, bank) != ShopState.Affordable || !bank.Purchase(item.Price))
            {
                return false;
            }

            manager.UnlockItemWithClientID(item.Id, true);
            Quazel.Save();
            return true;
        }

        /// <summary>Puts an owned item on; false for one not owned.</summary>
        public static bool Wear(CosmeticItem item, CosmeticManager manager)
        {
            if (!manager.HasUnlockedCosmetic(item.Id))
            {
                return false;
            }

            manager.EquipCosmetic(item.Id);
            Quazel.Save();
            return true;
        }

        /// <summary>Shows the items of a kind.</summary>
        public void Show(CosmeticSort sort)
        {
            m_sort = sort;
            var items = CosmeticCatalogue.OfSort(sort).ToList();
            for (var i = 0; i < m_rows.Length; i++)
            {
                var row = m_rows[i];
                row.item = i < items.Count ? items[i] : null;
                row.root?.SetActive(row.item != null);
            }

            for (var t = 0; t < m_tabs.Length; t++)
            {
                if (m_tabs[t].GetComponent<Image>() is { } face)
                {
                    face.Color = t == (int)sort ? Crumbwick.Game.Content.Palette.Strawberry : Crumbwick.Game.Content.Palette.Cream;
                }

                if (m_tabs[t].SceneObject.GetComponentInChildren<Text>() is { } label)
                {
                    label.Color = t == (int)sort ? Color.White : Crumbwick.Game.Content.Palette.Cocoa;
                }
            }

            Refresh();
        }

        /// <summary>Fills every row's state and button from the bank and the unlocks.</summary>
        public void Refresh()
        {
            var manager = CosmeticManager.Instance;
            var bank = SimpleBank.Instance;
            if (manager == null || bank == null)
            {
                return;
            }

            if (m_balance != null)
            {
                m_balance.Value = bank.Money.ToString("#,##0", System.Globalization.CultureInfo.CurrentCulture) + " coins";
            }

            foreach (var row in m_rows)
            {
                if (row.item is not { } item)
                {
                    continue;
                }

                var state = StateOf(item, manager, bank);
                if (row.picture != null)
                {
                    row.picture.Sprite = item.Data.displayImage;
                }

                if (row.name != null)
                {
                    row.name.Value = item.Name;
                }

                if (row.state != null)
                {
                    row.state.Value = state switch
                    {
                        ShopState.Equipped => "In use",
                        ShopState.Owned => "Owned",
                        ShopState.Affordable => "For sale",
                        ShopState.Locked => "Locked: needs " + Price(item) + " coins",
                        _ => "Prize box only",
                    };
                }

                if (row.actionLabel != null)
                {
                    row.actionLabel.Value = state switch
                    {
                        ShopState.Equipped => "✓",
                        ShopState.Owned => "Use",
                        ShopState.PrizeOnly => "Prize",
                        ShopState.Affordable => "Buy " + Price(item),
                        _ => Price(item),
                    };
                }

                if (row.action != null)
                {
                    row.action.Interactable = state is ShopState.Owned or ShopState.Affordable;
                    if (row.action.GetComponent<Image>() is { } face)
                    {
                        face.Color = state switch
                        {
                            ShopState.Affordable => Crumbwick.Game.Content.Palette.Mint,
                            ShopState.Owned => Crumbwick.Game.Content.Palette.Strawberry,
                            ShopState.Equipped => Crumbwick.Game.Content.Palette.Butter,
                            _ => new Color(0.75f, 0.7f, 0.66f, 1f),
                        };
                    }
                }
            }
        }

        /// <summary>The row's button: buy or put on.</summary>
        public void Press(int rowIndex)
        {
            if (rowIndex < 0 || rowIndex >= m_rows.Length || m_rows[rowIndex].item is not { } item
                || CosmeticManager.Instance is not { } manager || SimpleBank.Instance is not { } bank)
            {
                return;
            }

            if (!Buy(item, manager, bank))
            {
                Wear(item, manager);
            }

            Refresh();
        }

        /// <summary>In a short window the panel shrinks as a whole to fit (again whenever the window changes).</summary>
        public void FitToCanvas() => GetComponent<PanelFitter>()?.Fit();

        public void OnClosePressed() => Close();

        protected override void Awake()
        {
            base.Awake();
            SimpleBank.MoneyValueChanged += OnMoney;
            UnlockManager.CosmeticEquipped += OnEquipped;
        }

        protected override void OnDestroy()
        {
            SimpleBank.MoneyValueChanged -= OnMoney;
            UnlockManager.CosmeticEquipped -= OnEquipped;
            base.OnDestroy();
        }

        private static string Price(CosmeticItem item) => item.Price.ToString("#,##0", System.Globalization.CultureInfo.CurrentCulture);

        private void OnMoney(long money) => Refresh();

        private void OnEquipped(string clientID) => Refresh();
    }
}
