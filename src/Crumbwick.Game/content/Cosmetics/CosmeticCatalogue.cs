using System.Globalization;
using System.Text;
using Crumbwick.Engine.Extrusion;
using Crumbwick.Engine.Rendering;
using Crumbwick.Game.Content.Piping;
using QZGameplay;

namespace Crumbwick.Game.Content.Cosmetics;

/// <summary>The kinds of cosmetic that change what is baked.</summary>
public enum CosmeticSort
{
    /// <summary>The piping tip: the tube's cross-section (the cosmetic manager's own catalogue).</summary>
    Tip,

    /// <summary>The colour of every icing stage.</summary>
    Icing,

    /// <summary>The colours of the sprinkles scattered (cherries stay cherries).</summary>
    Sprinkles,

    /// <summary>The plate (the paper) the cake is piped on.</summary>
    Plate,
}

/// <summary>How a cosmetic is obtained.</summary>
public enum CosmeticSource
{
    /// <summary>Owned from the start.</summary>
    Default,

    /// <summary>Bought in the shop for its price.</summary>
    Shop,

    /// <summary>Won from a prize box (never sold).</summary>
    PrizeBox,
}

/// <summary>One cosmetic of the game with its price, where it comes from and what it changes.</summary>
public sealed class CosmeticItem
{
    public required CosmeticSort Sort { get; init; }
    public required CosmeticData Data { get; init; }
    public required CosmeticSource Source { get; init; }

    /// <summary>The shop price (the kit's price rule of its kind at <see cref="Tier"/>); 0 for the default.</summary>
    public long Price { get; init; }

    /// <summary>Position among the kind's items that are not the default, from 0: the level fed to the kind's price curve.</summary>
    public int Tier { get; init; }

    /// <summary>A tip's cross-section (tips only).</summary>
    public CrossSection? Tip { get; init; }

    /// <summary>An icing or plate colour; none for a default that keeps the recipe's own.</summary>
    public Color? Colour { get; init; }

    /// <summary>A sprinkle set's colours; none for the recipe's own.</summary>
    public IReadOnlyList<Color>? Colours { get; init; }

    public string Id => Data.clientID;
    public string Name => Data.localKey;
}

/// <summary>
/// Every cosmetic of the game: four kinds (nozzle tips, icing colours, sprinkle sets, plates), each with
/// a default every player owns and several to buy in the shop or win from a prize box. Prices follow
/// the kit's upgrade price rule (<see cref="UpgradeData.GetCost"/>): each kind has one exponential curve
/// and its n-th item (not counting the default) costs the curve's level n, prize-box items included (their
/// price is what the box saves). <see cref="Configure"/> gives a <see cref="CosmeticManager"/> the
/// catalogue: the tips as its own catalogue (saved under the plain keys), the other kinds as
/// <see cref="CosmeticKind"/>s with their sub-keys.
/// </summary>
public static class CosmeticCatalogue
{
    /// <summary>The sub-keys of the kinds' saved values (the tips use the plain keys).</summary>
    public const string ICING_KIND = "icing";
    public const string SPRINKLES_KIND = "sprinkles";
    public const string PLATE_KIND = "plate";

    /// <summary>The recipe's own paper: the colour of a plate when none is worn.</summary>
    public static readonly Color PaperColour = Color.FromHex("#FCEBCD");

    private static IReadOnlyList<CosmeticItem>? s_items;

    // The items carry pictures, which belong to one engine run.
    static CosmeticCatalogue() => StaticState.Register(() => s_items = null);

    /// <summary>Every item, kind by kind, each kind's default first.</summary>
    public static IReadOnlyList<CosmeticItem> Items => s_items ??= BuildItems();

    /// <summary>The price curve of a kind (exponential: initial × increase^tier).</summary>
    public static UpgradeData PriceRule(CosmeticSort sort) => sort switch
    {
        CosmeticSort.Tip => Curve("Nozzle tips", 900, 1.3f),
        CosmeticSort.Icing => Curve("Icing colours", 500, 1.3f),
        CosmeticSort.Sprinkles => Curve("Sprinkle sets", 600, 1.3f),
        _ => Curve("Plates", 700, 1.3f),
    };

    /// <summary>The kind id a sort is saved under (empty for the tips: the manager's own catalogue).</summary>
    public static string KindID(CosmeticSort sort) => sort switch
    {
        CosmeticSort.Icing => ICING_KIND,
        CosmeticSort.Sprinkles => SPRINKLES_KIND,
        CosmeticSort.Plate => PLATE_KIND,
        _ => string.Empty,
    };

    /// <summary>The name of a kind for people.</summary>
    public static string SortName(CosmeticSort sort) => sort switch
    {
        CosmeticSort.Tip => "Nozzle tips",
        CosmeticSort.Icing => "Icing colours",
        CosmeticSort.Sprinkles => "Sprinkle sets",
        _ => "Plates",
    };

    /// <summary>The shop's tab of a kind.</summary>
    public static string TabName(CosmeticSort sort) => sort switch
    {
        CosmeticSort.Tip => "Tips",
        CosmeticSort.Icing => "Icing",
        CosmeticSort.Sprinkles => "Sprinkles",
        _ => "Plates",
    };

    public static IEnumerable<CosmeticItem> OfSort(CosmeticSort sort) => Items.Where(i => i.Sort == sort);

    public static CosmeticItem Default(CosmeticSort sort) => Items.First(i => i.Sort == sort && i.Source == CosmeticSource.Default);

    /// <summary>The item with the id, or none.</summary>
    public static CosmeticItem? Find(string clientID) => Items.FirstOrDefault(i => string.Equals(i.Id, clientID, StringComparison.Ordinal));

    /// <summary>
    /// The order prize boxes give their items in: the prize-box items, taking the kinds in turn. Once all
    /// of them are owned a box gives the cheapest shop item not owned yet.
    /// </summary>
    public static IReadOnlyList<CosmeticItem> PrizeOrder()
    {
        var perSort = Enum.GetValues<CosmeticSort>().Select(s => OfSort(s).Where(i => i.Source == CosmeticSource.PrizeBox).ToList()).ToList();
        var order = new List<CosmeticItem>();
        for (var round = 0; perSort.Any(l => round < l.Count); round++)
        {
            order.AddRange(perSort.Where(l => round < l.Count).Select(l => l[round]));
        }

        return order;
    }

    /// <summary>Gives the manager the catalogue: the tips as its own, the other kinds as its kinds.</summary>
    public static void Configure(CosmeticManager manager)
    {
        manager.m_cosmetics = OfSort(CosmeticSort.Tip).Select(i => i.Data).ToList();
        manager.m_defaultCosmetic = Default(CosmeticSort.Tip).Data;
        manager.m_kinds = new[] { CosmeticSort.Icing, CosmeticSort.Sprinkles, CosmeticSort.Plate }
            .Select(s => new CosmeticKind { m_kindID = KindID(s), m_cosmetics = OfSort(s).Select(i => i.Data).ToList(), m_defaultCosmetic = Default(s).Data })
            .ToList();
    }

    private static UpgradeData Curve(string name, long initial, float increase) =>
        new() { m_name = name, m_costFormat = "{0}", m_cost = new UpgradeCost { exponential = true, initialValue = initial, increaseValue = increase } };

    private static IReadOnlyList<CosmeticItem> BuildItems()
    {
        var r = DynamicDoughSection.DOUGH_RADIUS;
        var list = new List<CosmeticItem>();
        var tiers = new Dictionary<CosmeticSort, int>();

        void Add(CosmeticSort sort, string id, string name, CosmeticSource source, CrossSection? tip = null, Color? colour = null, IReadOnlyList<Color>? colours = null)
        {
            var tier = -1;
            if (source != CosmeticSource.Default)
            {
                tier = tiers.GetValueOrDefault(sort);
                tiers[sort] = tier + 1;
            }

            var data = new CosmeticData { clientID = id, localKey = name };
            var item = new CosmeticItem
            {
                Sort = sort,
                Data = data,
                Source = source,
                Tier = Math.Max(0, tier),
                Price = tier < 0 ? 0 : PriceRule(sort).GetCost(tier),
                Tip = tip,
                Colour = colour,
                Colours = colours,
            };
            data.displayImage = CosmeticSwatches.For(item);
            list.Add(item);
        }

        Add(CosmeticSort.Tip, "tip_classic", "Classic tip", CosmeticSource.Default, tip: DoughAssets.StarTip());
        Add(CosmeticSort.Tip, "tip_round", "Round tip", CosmeticSource.Shop, tip: CrossSection.Circle(r, 16));
        Add(CosmeticSort.Tip, "tip_star", "Open star tip", CosmeticSource.Shop, tip: CrossSection.StarTip(6, r * 1.18f, r * 0.62f, 3, 0.6f, 0.55f));
        Add(CosmeticSort.Tip, "tip_petal", "Petal tip", CosmeticSource.PrizeBox, tip: CrossSection.StarTip(12, r * 1.08f, r * 0.84f, 2, 0.3f, 0.72f));
        Add(CosmeticSort.Tip, "tip_french", "French star tip", CosmeticSource.Shop, tip: CrossSection.StarTip(10, r * 1.14f, r * 0.7f, 2, 0.75f, 0.6f));
        Add(CosmeticSort.Tip, "tip_ribbon", "Ribbon tip", CosmeticSource.PrizeBox, tip: CrossSection.StarTip(4, r * 1.2f, r * 0.55f, 4, 0.5f, 0.6f));
        Add(CosmeticSort.Tip, "tip_closed", "Closed star tip", CosmeticSource.Shop, tip: CrossSection.StarTip(8, r * 1.1f, r * 0.78f, 2, 0.5f, 0.6f));
        Add(CosmeticSort.Tip, "tip_leaf", "Leaf tip", CosmeticSource.Shop, tip: CrossSection.StarTip(3, r * 1.25f, r * 0.6f, 4, 0.4f, 0.5f));

        Add(CosmeticSort.Icing, "icing_recipe", "Recipe icing", CosmeticSource.Default);
        Add(CosmeticSort.Icing, "icing_strawberry", "Strawberry icing", CosmeticSource.Shop, colour: Color.FromHex("#FF7FA8"));
        Add(CosmeticSort.Icing, "icing_mint", "Mint icing", CosmeticSource.Shop, colour: Color.FromHex("#8FE3C0"));
        Add(CosmeticSort.Icing, "icing_lemon", "Lemon icing", CosmeticSource.PrizeBox, colour: Color.FromHex("#FFE27A"));
        Add(CosmeticSort.Icing, "icing_chocolate", "Chocolate icing", CosmeticSource.Shop, colour: Color.FromHex("#6B3E26"));
        Add(CosmeticSort.Icing, "icing_lavender", "Lavender icing", CosmeticSource.PrizeBox, colour: Color.FromHex("#B98AF0"));
        Add(CosmeticSort.Icing, "icing_blueberry", "Blueberry icing", CosmeticSource.Shop, colour: Color.FromHex("#7FA3F0"));
        Add(CosmeticSort.Icing, "icing_caramel", "Caramel icing", CosmeticSource.Shop, colour: Color.FromHex("#D99450"));

        Add(CosmeticSort.Sprinkles, "sprinkles_recipe", "Recipe sprinkles", CosmeticSource.Default);
        Add(CosmeticSort.Sprinkles, "sprinkles_rainbow", "Rainbow sprinkles", CosmeticSource.Shop,
            colours: new[] { "#FF7FA8", "#6EC6FF", "#FFE066", "#7DDB8A", "#FFA64D", "#B98AF0" }.Select(Color.FromHex).ToArray());
        Add(CosmeticSort.Sprinkles, "sprinkles_gold", "Gold sprinkles", CosmeticSource.PrizeBox,
            colours: new[] { "#FFC83D", "#FFE9A8", "#E0A526" }.Select(Color.FromHex).ToArray());
        Add(CosmeticSort.Sprinkles, "sprinkles_pastel", "Pastel sprinkles", CosmeticSource.Shop,
            colours: new[] { "#FFD1E0", "#CDEBFF", "#FFF3B8", "#D4F5DA" }.Select(Color.FromHex).ToArray());
        Add(CosmeticSort.Sprinkles, "sprinkles_chocolate", "Cocoa sprinkles", CosmeticSource.PrizeBox,
            colours: new[] { "#6B3E26", "#8B5A3C", "#FFF8F0" }.Select(Color.FromHex).ToArray());
        Add(CosmeticSort.Sprinkles, "sprinkles_festive", "Festive sprinkles", CosmeticSource.Shop,
            colours: new[] { "#E0403A", "#3FA35A", "#FFFFFF" }.Select(Color.FromHex).ToArray());
        Add(CosmeticSort.Sprinkles, "sprinkles_ocean", "Ocean sprinkles", CosmeticSource.Shop,
            colours: new[] { "#4FC3F7", "#1E88C8", "#B3E5FC" }.Select(Color.FromHex).ToArray());

        Add(CosmeticSort.Plate, "plate_paper", "Baking paper", CosmeticSource.Default, colour: PaperColour);
        Add(CosmeticSort.Plate, "plate_blue", "Blue plate", CosmeticSource.Shop, colour: Color.FromHex("#BFD9F2"));
        Add(CosmeticSort.Plate, "plate_mint", "Mint plate", CosmeticSource.Shop, colour: Color.FromHex("#CFEFDF"));
        Add(CosmeticSort.Plate, "plate_rose", "Rose plate", CosmeticSource.PrizeBox, colour: Color.FromHex("#F9C8D5"));
        Add(CosmeticSort.Plate, "plate_slate", "Slate plate", CosmeticSource.Shop, colour: Color.FromHex("#5E6670"));
        Add(CosmeticSort.Plate, "plate_gold", "Gold plate", CosmeticSource.PrizeBox, colour: Color.FromHex("#F2D27A"));
        Add(CosmeticSort.Plate, "plate_cherry", "Cherry plate", CosmeticSource.Shop, colour: Color.FromHex("#C9505E"));
        Add(CosmeticSort.Plate, "plate_cream", "Cream plate", CosmeticSource.Shop, colour: Color.FromHex("#FFF6E2"));
        return list;
    }
}
