using Crumbwick.Engine.Extrusion;
using Crumbwick.Engine.Rendering;
using QZGameplay;

namespace Crumbwick.Game.Content.Cosmetics;

/// <summary>
/// What the worn cosmetics change in the bake, read where the bake is made: the tip's cross-section when
/// a stroke starts, the icing colour when a stage is set up, the sprinkle colours when one is scattered,
/// the plate's colour on the tray (<see cref="PlateDressing"/>). Without a cosmetic manager in the scene
/// (tools, most tests) everything is the recipe's own. Cosmetics never touch the judging: the colliders
/// keep the stage's radius whatever the tip.
/// </summary>
public static class CosmeticLooks
{
    private static CosmeticManager? s_manager;
    private static Dictionary<Color, Material> s_sprinkleMaterials = new();

    static CosmeticLooks() => StaticState.Register(() =>
    {
        s_manager = null;
        s_sprinkleMaterials = new Dictionary<Color, Material>();
    });

    /// <summary>The scene's cosmetic manager, without making one.</summary>
    private static CosmeticManager? Manager
    {
        get
        {
            if (!s_manager.IsAlive())
            {
                s_manager = World.Current.FindObjectOfType<CosmeticManager>();
            }

            return s_manager;
        }
    }

    /// <summary>The worn item of a kind; its default when nothing (or an unknown id) is worn.</summary>
    public static CosmeticItem Worn(CosmeticSort sort)
    {
        var id = Manager?.GetKind(CosmeticCatalogue.KindID(sort))?.GetClientIDOfCurrentCosmetic();
        var item = id == null ? null : CosmeticCatalogue.Find(id);
        return item != null && item.Sort == sort ? item : CosmeticCatalogue.Default(sort);
    }

    /// <summary>The cross-section of the worn tip; none keeps the dough template's own.</summary>
    public static CrossSection? TipShape() => Manager == null ? null : Worn(CosmeticSort.Tip).Tip;

    /// <summary>The material an icing stage pipes with: the recipe's, or a copy in the worn icing colour.</summary>
    public static Material? IcingMaterial(Material? recipe)
    {
        if (recipe == null || Manager == null || Worn(CosmeticSort.Icing).Colour is not { } colour)
        {
            return recipe;
        }

        var dressed = new Material(recipe) { Name = recipe.Name + " (" + Worn(CosmeticSort.Icing).Id + ")", Color = colour };
        dressed.SetColor("_Color2", colour);
        return dressed;
    }

    /// <summary>Gives a scattered sprinkle (not a cherry) one of the worn set's colours, picked by its place in the scatter.</summary>
    public static void DressSprinkle(SceneObject sprinkle, int index)
    {
        if (Manager == null || Worn(CosmeticSort.Sprinkles).Colours is not { Count: > 0 } colours
            || sprinkle.GetComponent<Sprinkle>() is not { } piece || piece.IsACherry()
            || sprinkle.GetComponent<MeshRenderer>() is not { } renderer)
        {
            return;
        }

        var colour = colours[Math.Abs(index) % colours.Count];
        if (!s_sprinkleMaterials.TryGetValue(colour, out var material))
        {
            material = new Material(renderer.SharedMaterial ?? new Material(Material.Lit)) { Name = "Sprinkle " + colour, Color = colour };
            s_sprinkleMaterials[colour] = material;
        }

        renderer.SharedMaterial = material;
    }

    /// <summary>The colour of the worn plate.</summary>
    public static Color PlateColour() => Worn(CosmeticSort.Plate).Colour ?? CosmeticCatalogue.PaperColour;
}

/// <summary>
/// On a level's tray: colours its paper with the worn plate when the level is built and again whenever a
/// cosmetic is equipped (the shop on the start screen changes the tray in view).
/// </summary>
public sealed class PlateDressing : Behaviour
{
    public MeshRenderer? m_paper;

    /// <summary>The level's first dough, which the high-contrast paper is chosen against.</summary>
    public Color m_dough = Color.White;

    protected override void Awake() => UnlockManager.CosmeticEquipped += OnEquipped;

    protected override void OnDestroy() => UnlockManager.CosmeticEquipped -= OnEquipped;

    protected override void Start() => Dress();

    /// <summary>Paints the paper in the worn plate's colour (or, with the high-contrast outline on, the paper that goes with it).</summary>
    public void Dress()
    {
        if (m_paper?.SharedMaterial is { } material)
        {
            material.Color = Crumbwick.Game.Content.Levels.OutlineLook.PaperFor(m_dough);
        }
    }

    private void OnEquipped(string clientID) => Dress();
}
