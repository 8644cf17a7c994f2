using System.Numerics;

namespace Crumbwick.Engine.Rendering;

/// <summary>How a material's faces are culled.</summary>
public enum CullMode
{
    /// <summary>Faces seen from behind are not drawn (the default for closed solids).</summary>
    Back,
    Front,

    /// <summary>Both sides are drawn (thin sheets, ribbons).</summary>
    Off,
}

/// <summary>
/// A shader by name (<see cref="Shader"/>, whose <see cref="Kind"/> says what it reads, with defaults) and
/// the named values the game sets for it. The kinds and their properties are the engine's render contract
/// (<see cref="ShaderKind"/>): <c>"Lit"</c>, <c>"Unlit"</c> and <c>"UnlitTransparent"</c>. A host draws the
/// resolved values (<see cref="ResolveFloat"/>, <see cref="ResolveColor"/>): what the material set, else the
/// kind's default. Properties a shader does not know are kept and ignored.
/// </summary>
public sealed class Material
{
    public const string Lit = "Lit";
    public const string Unlit = "Unlit";
    public const string UnlitTransparent = "UnlitTransparent";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public Material(string shader = Lit)
    {
        Shader = shader;
        _colors["_Color"] = Color.White;
    }

    /// <summary>A copy with the same shader and property values (renderers make one for their own use).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        Cull = source.Cull;
        RenderQueueOffset = source.RenderQueueOffset;
        foreach (var (k, v) in source._floats)
        {
            _floats[k] = v;
        }

        foreach (var (k, v) in source._colors)
        {
            _colors[k] = v;
        }

        foreach (var (k, v) in source._vectors)
        {
            _vectors[k] = v;
        }

        foreach (var (k, v) in source._textures)
        {
            _textures[k] = v;
        }
    }

    public string Name { get; set; } = "Material";

    public string Shader { get; set; }

    public CullMode Cull { get; set; } = CullMode.Back;

    /// <summary>What the shader reads and draws: the kind of <see cref="Shader"/> (<see cref="ShaderKind.Lit"/> for a name no kind has).</summary>
    public ShaderKind Kind => ShaderKind.Of(Shader);

    /// <summary>Drawn after opaque geometry, sorted back to front, with alpha blending.</summary>
    public bool IsTransparent => Kind.IsTransparent;

    /// <summary>Among transparent materials, a larger offset draws later (on top) at equal depth order.</summary>
    public int RenderQueueOffset { get; set; }

    /// <summary>Counts property changes (hosts may cache per-material uniforms).</summary>
    public int Version { get; private set; }

    /// <summary>"_Color".</summary>
    public Color Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    /// <summary>"_MainTex".</summary>
    public Texture2D? MainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    public void SetFloat(string name, float value)
    {
        // Setting the value it already has is not a change (the bake sets its fade every frame).
        if (_floats.TryGetValue(name, out var old) && old.Equals(value))
        {
            return;
        }

        _floats[name] = value;
        Version++;
    }

    /// <summary>The float property, or 0 when it was never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetInt(string name, int value) => SetFloat(name, value);

    public int GetInt(string name) => (int)GetFloat(name);

    public void SetColor(string name, Color value)
    {
        if (_colors.TryGetValue(name, out var old) && old.Equals(value))
        {
            return;
        }

        _colors[name] = value;
        Version++;
    }

    /// <summary>The colour property, or clear black when it was never set (white for "_Color").</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var v) ? v : Color.Clear;

    public void SetVector(string name, Vector4 value)
    {
        _vectors[name] = value;
        Version++;
    }

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetTexture(string name, Texture2D? texture)
    {
        _textures[name] = texture;
        Version++;
    }

    public Texture2D? GetTexture(string name) => _textures.TryGetValue(name, out var v) ? v : null;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public bool HasColor(string name) => _colors.ContainsKey(name);

    public bool HasVector(string name) => _vectors.ContainsKey(name);

    public bool HasTexture(string name) => _textures.ContainsKey(name);

    /// <summary>The float the shader draws: the value set, else the default its kind declares (0 for a property it does not declare).</summary>
    public float ResolveFloat(string name)
    {
        if (_floats.TryGetValue(name, out var v))
        {
            return v;
        }

        return Kind.Find(name) is { Type: ShaderPropertyType.Float } p ? p.DefaultFloat : 0f;
    }

    /// <summary>
    /// The colour the shader draws: the value set; else, for a declared colour with a fallback, that
    /// property's resolved colour; else the declared default (clear black for a property the kind does not declare).
    /// </summary>
    public Color ResolveColor(string name)
    {
        var kind = Kind;
        for (var depth = 0; depth < 8; depth++)
        {
            if (_colors.TryGetValue(name, out var v))
            {
                return v;
            }

            if (kind.Find(name) is not { Type: ShaderPropertyType.Color } p)
            {
                return Color.Clear;
            }

            if (p.Fallback == null)
            {
                return p.DefaultColor;
            }

            name = p.Fallback;
        }

        return Color.Clear;
    }

    /// <summary>True when the material has a property of that name of any kind.</summary>
    public bool HasProperty(string name) => HasFloat(name) || HasColor(name) || HasVector(name) || HasTexture(name);

    public override string ToString() => $"{Name} ({Shader})";
}
