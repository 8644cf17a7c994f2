using System.Numerics;

namespace Crumbwick.Engine.Rendering;

/// <summary>The type of a value a shader reads from a material.</summary>
public enum ShaderPropertyType
{
    Float,
    Color,
    Texture,
}

/// <summary>
/// A value a shader reads from a material: its name, type and the value drawn when the material does not
/// set it. A colour with a <see cref="Fallback"/> takes that property's value instead (a second colour
/// that is, unless set, the main one).
/// </summary>
public sealed record ShaderProperty(string Name, ShaderPropertyType Type, Vector4 Default, string? Fallback = null)
{
    public static ShaderProperty Float(string name, float value) => new(name, ShaderPropertyType.Float, new Vector4(value, 0f, 0f, 0f));

    public static ShaderProperty Colour(string name, Color value, string? fallback = null) => new(name, ShaderPropertyType.Color, new Vector4(value.R, value.G, value.B, value.A), fallback);

    public static ShaderProperty Texture(string name) => new(name, ShaderPropertyType.Texture, Vector4.Zero);

    public float DefaultFloat => Default.X;

    public Color DefaultColor => new(Default.X, Default.Y, Default.Z, Default.W);
}

/// <summary>
/// The render contract between the engine and a drawing host: the kinds of shader a material can name
/// (<see cref="Material.Shader"/>), whether they blend, and every property each one reads with its
/// default. A host draws a material with the program of its kind and sets each declared property from
/// <see cref="Material.ResolveFloat"/> / <see cref="Material.ResolveColor"/>; the look of a game lives in
/// the values its materials set, not in the host. A shader name no kind has draws as <see cref="Lit"/>.
/// </summary>
public sealed class ShaderKind
{
    private readonly Dictionary<string, ShaderProperty> _byName;

    private ShaderKind(string name, bool isTransparent, bool isLit, params ShaderProperty[] properties)
    {
        Name = name;
        IsTransparent = isTransparent;
        IsLit = isLit;
        Properties = properties;
        _byName = properties.ToDictionary(p => p.Name, StringComparer.Ordinal);
    }

    /// <summary>
    /// The directional light and the ambient with a soft rim: <c>_Color</c> × <c>_MainTex</c> × vertex
    /// colour, blended towards <c>_Color2</c> (the main colour unless set) by <c>_CrossFade</c> (0…1);
    /// <c>_RimStrength</c>, <c>_Glossiness</c>; a height haze below <c>_FogMaxHeight</c> world units
    /// (0 = none) in <c>_FogColor</c>, whose alpha is its strength (none unless set);
    /// <c>_EmissionColor</c> added unlit.
    /// </summary>
    public static ShaderKind Lit { get; } = new(
        Material.Lit,
        false,
        true,
        ShaderProperty.Colour("_Color", Color.White),
        ShaderProperty.Texture("_MainTex"),
        ShaderProperty.Colour("_Color2", Color.White, fallback: "_Color"),
        ShaderProperty.Float("_CrossFade", 0f),
        ShaderProperty.Float("_RimStrength", 0.35f),
        ShaderProperty.Float("_Glossiness", 0.25f),
        ShaderProperty.Float("_FogMaxHeight", 0f),
        ShaderProperty.Colour("_FogColor", Color.Clear),
        ShaderProperty.Colour("_EmissionColor", Color.Clear));

    /// <summary><c>_Color</c> × <c>_MainTex</c> × vertex colour, opaque.</summary>
    public static ShaderKind Unlit { get; } = new(
        Material.Unlit,
        false,
        false,
        ShaderProperty.Colour("_Color", Color.White),
        ShaderProperty.Texture("_MainTex"));

    /// <summary>The same as <see cref="Unlit"/>, alpha blended, drawn after opaque geometry, back to front.</summary>
    public static ShaderKind UnlitTransparent { get; } = new(
        Material.UnlitTransparent,
        true,
        false,
        ShaderProperty.Colour("_Color", Color.White),
        ShaderProperty.Texture("_MainTex"));

    /// <summary>Every kind a host must be able to draw.</summary>
    public static IReadOnlyList<ShaderKind> All { get; } = new[] { Lit, Unlit, UnlitTransparent };

    /// <summary>The name a material gives in <see cref="Material.Shader"/>.</summary>
    public string Name { get; }

    /// <summary>Drawn after opaque geometry, sorted back to front, with alpha blending.</summary>
    public bool IsTransparent { get; }

    /// <summary>Reads the scene's light and ambient.</summary>
    public bool IsLit { get; }

    /// <summary>The values the shader reads, each with its default.</summary>
    public IReadOnlyList<ShaderProperty> Properties { get; }

    /// <summary>The kind of a shader name; <see cref="Lit"/> for a name no kind has.</summary>
    public static ShaderKind Of(string? shader)
    {
        foreach (var kind in All)
        {
            if (string.Equals(kind.Name, shader, StringComparison.Ordinal))
            {
                return kind;
            }
        }

        return Lit;
    }

    /// <summary>The declared property of that name, or none.</summary>
    public ShaderProperty? Find(string name) => _byName.GetValueOrDefault(name);

    public override string ToString() => Name;
}
