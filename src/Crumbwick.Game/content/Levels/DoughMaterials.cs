using Crumbwick.Engine.Rendering;
using Crumbwick.Game.Content.Piping;

namespace Crumbwick.Game.Content.Levels;

/// <summary>
/// The dough and icing materials that level files name, made with the piping's own recipes (raw to
/// baked colour through "_CrossFade", a faint speckle). Each scenario gets fresh copies: the bake
/// cross-fades a stage's material, and a level must not start with the bake of the previous one still
/// on its dough.
/// </summary>
public static class DoughMaterials
{
    private sealed record Recipe(string Hex, string? BakedHex);

    private static readonly Dictionary<string, Recipe> s_recipes = new(StringComparer.Ordinal)
    {
        // Doughs: raw colour, and the colour the bake cross-fades to.
        ["Shortbread"] = new("#F3D9A4", "#D79A55"),
        ["Sugar"] = new("#F7E6C4", "#E0A862"),
        ["Chocolate"] = new("#8A5A3C", "#5B3A29"),
        ["Gingerbread"] = new("#C98B4A", "#8E5526"),
        ["RedVelvet"] = new("#C9555E", "#8F2F3A"),
        ["Matcha"] = new("#B8D08A", "#8AA35A"),
        ["Choux"] = new("#F5DDA8", "#C98B4A"),

        // Icings: glossy, no bake.
        ["WhiteIcing"] = new("#FFF8EE", null),
        ["PinkIcing"] = new("#F7A1B5", null),
        ["StrawberryIcing"] = new("#F2727F", null),
        ["ChocolateIcing"] = new("#6B3F2A", null),
        ["LemonIcing"] = new("#FFE27A", null),
        ["MintIcing"] = new("#9FE0C8", null),
        ["BlueIcing"] = new("#9CCBF0", null),
        ["GreenIcing"] = new("#6CC070", null),
        ["VioletIcing"] = new("#C4A4E8", null),
    };

    public static IEnumerable<string> Names => s_recipes.Keys;

    public static bool Exists(string name) => s_recipes.ContainsKey(name);

    /// <summary>A new material of that name; the name must exist (level files are checked when loaded).</summary>
    public static Material Create(string name)
    {
        var recipe = s_recipes[name];
        return recipe.BakedHex == null
            ? DoughAssets.IcingMaterial(Color.FromHex(recipe.Hex), name)
            : DoughAssets.DoughMaterial(Color.FromHex(recipe.Hex), Color.FromHex(recipe.BakedHex), name);
    }

    /// <summary>The colour of the material once baked (its own colour for icings).</summary>
    public static Color BakedColour(string name) => Color.FromHex(s_recipes[name].BakedHex ?? s_recipes[name].Hex);

    public static Color RawColour(string name) => Color.FromHex(s_recipes[name].Hex);
}
