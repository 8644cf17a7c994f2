using Crumbwick.Engine.Rendering;

namespace Crumbwick.Game.Content.Levels;

/// <summary>
/// The dough and icing materials that level files name. Each scenario gets fresh copies: the bake
/// cross-fades a stage's material ("_CrossFade" towards "_BakedColor"), and a level must not start
/// with the bake of the previous one still on its dough.
/// </summary>
public static class DoughMaterials
{
    private sealed record Recipe(string Hex, string? BakedHex, float Gloss, float Rim);

    private static readonly Dictionary<string, Recipe> s_recipes = new(StringComparer.Ordinal)
    {
        // Doughs: raw colour, and the colour the bake cross-fades to.
        ["Shortbread"] = new("#F3D9A4", "#D79A55", 0.15f, 0.25f),
        ["Sugar"] = new("#F7E6C4", "#E0A862", 0.15f, 0.25f),
        ["Chocolate"] = new("#8A5A3C", "#5B3A29", 0.2f, 0.2f),
        ["Gingerbread"] = new("#C98B4A", "#8E5526", 0.15f, 0.2f),
        ["RedVelvet"] = new("#C9555E", "#8F2F3A", 0.15f, 0.2f),
        ["Matcha"] = new("#B8D08A", "#8AA35A", 0.15f, 0.2f),
        ["Choux"] = new("#F5DDA8", "#C98B4A", 0.15f, 0.25f),

        // Icings: glossy, no bake.
        ["WhiteIcing"] = new("#FFF8EE", null, 0.7f, 0.35f),
        ["PinkIcing"] = new("#F7A1B5", null, 0.7f, 0.35f),
        ["StrawberryIcing"] = new("#F2727F", null, 0.7f, 0.35f),
        ["ChocolateIcing"] = new("#6B3F2A", null, 0.75f, 0.3f),
        ["LemonIcing"] = new("#FFE27A", null, 0.7f, 0.35f),
        ["MintIcing"] = new("#9FE0C8", null, 0.7f, 0.35f),
        ["BlueIcing"] = new("#9CCBF0", null, 0.7f, 0.35f),
        ["GreenIcing"] = new("#6CC070", null, 0.7f, 0.35f),
        ["VioletIcing"] = new("#C4A4E8", null, 0.7f, 0.35f),
    };

    public static IEnumerable<string> Names => s_recipes.Keys;

    public static bool Exists(string name) => s_recipes.ContainsKey(name);

    /// <summary>A new material of that name; the name must exist (level files are checked when loaded).</summary>
    public static Material Create(string name)
    {
        var recipe = s_recipes[name];
        var material = new Material(Material.Lit) { Name = name, Color = Color.FromHex(recipe.Hex) };
        material.SetColor("_BakedColor", Color.FromHex(recipe.BakedHex ?? recipe.Hex));
        material.SetFloat("_CrossFade", 0f);
        material.SetFloat("_Glossiness", recipe.Gloss);
        material.SetFloat("_RimStrength", recipe.Rim);
        return material;
    }

    /// <summary>The colour of the material once baked (its own colour for icings).</summary>
    public static Color BakedColour(string name) => Color.FromHex(s_recipes[name].BakedHex ?? s_recipes[name].Hex);

    public static Color RawColour(string name) => Color.FromHex(s_recipes[name].Hex);
}
