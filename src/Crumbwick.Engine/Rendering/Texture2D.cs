using System.Numerics;

namespace Crumbwick.Engine.Rendering;

public enum FilterMode
{
    Point,
    Bilinear,

    /// <summary>Bilinear with mipmaps: stays smooth when drawn much smaller than its size.</summary>
    Trilinear,
}

public enum TextureWrapMode
{
    Clamp,
    Repeat,
}

/// <summary>
/// An RGBA image made in code. Pixels are set on the CPU and reach the GPU at the next frame after
/// <see cref="Apply"/>. Row 0 is the bottom row, as texture coordinate v = 0 is the bottom.
/// </summary>
public sealed class Texture2D
{
    private static Texture2D? s_white;
    private readonly byte[] _pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 16_777_216)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture is 1 to 4096 × 4096 pixels, not {width} × {height}.");
        }

        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>A shared 1 × 1 white texture (the default of textured shaders).</summary>
    public static Texture2D White
    {
        get
        {
            if (s_white == null)
            {
                var t = new Texture2D(1, 1) { Name = "White" };
                t.Fill(Color.White);
                t.Apply();
                s_white = t;
            }

            return s_white;
        }
    }

    public string Name { get; set; } = "Texture";

    public int Width { get; }

    public int Height { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Counts <see cref="Apply"/> calls and setting changes; the host re-uploads when it changes.</summary>
    public int Version { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>The pixels as bytes R, G, B, A, row by row from the bottom.</summary>
    public ReadOnlySpan<byte> PixelData => _pixels;

    /// <summary>Writable pixel bytes; call <see cref="Apply"/> after changing them.</summary>
    public Span<byte> RawPixels => _pixels;

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }

        var i = ((y * Width) + x) * 4;
        var (r, g, b, a) = color.ToBytes();
        _pixels[i] = r;
        _pixels[i + 1] = g;
        _pixels[i + 2] = b;
        _pixels[i + 3] = a;
    }

    /// <summary>The pixel's colour; coordinates outside the texture are clamped to its edge.</summary>
    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = ((y * Width) + x) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Sets all pixels, row by row from the bottom; the span must hold Width × Height colours.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != Width * Height)
        {
            throw new ArgumentException($"Expected {Width * Height} colours, got {colors.Length}.", nameof(colors));
        }

        for (var i = 0; i < colors.Length; i++)
        {
            var (r, g, b, a) = colors[i].ToBytes();
            _pixels[i * 4] = r;
            _pixels[(i * 4) + 1] = g;
            _pixels[(i * 4) + 2] = b;
            _pixels[(i * 4) + 3] = a;
        }
    }

    public void Fill(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        for (var i = 0; i < _pixels.Length; i += 4)
        {
            _pixels[i] = r;
            _pixels[i + 1] = g;
            _pixels[i + 2] = b;
            _pixels[i + 3] = a;
        }
    }

    /// <summary>Marks the pixels and settings as changed, so the host uploads them before the next draw.</summary>
    public void Apply() => Version++;

    /// <summary>Frees the GPU copy at the end of the frame; the texture is not drawn afterwards.</summary>
    public void Destroy()
    {
        if (IsDestroyed || this == s_white)
        {
            return;
        }

        IsDestroyed = true;
        if (World.HasCurrent)
        {
            World.Current.GetSystem<RenderingSystem>().ReleaseTexture(this);
        }
    }
}

/// <summary>
/// A rectangle of a texture drawn as a picture: in the UI, by sprite renderers and as a reference
/// image. <see cref="Border"/> (left, bottom, right, top in pixels) marks the edges that a sliced image keeps unstretched.
/// </summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public string Name { get; set; } = "Sprite";

    public Texture2D Texture { get; }

    /// <summary>The part of the texture, in pixels, bottom-left origin.</summary>
    public Rect Rect { get; }

    /// <summary>Normalised point of the rectangle that sits on the renderer's position (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public Vector4 Border { get; }

    /// <summary>Size in world units when drawn by a sprite renderer at scale 1.</summary>
    public Vector2 Size => Rect.Size / PixelsPerUnit;

    /// <summary>Texture coordinates of the rectangle: (u min, v min, u max, v max).</summary>
    public Vector4 UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);

    public static Sprite Create(Texture2D texture, Rect? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var r = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        if (pixelsPerUnit <= 0f || float.IsNaN(pixelsPerUnit))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        }

        return new Sprite(texture, r, pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, border) { Name = texture.Name };
    }
}
