using System.Buffers.Binary;
using System.Diagnostics;
using Crumbwick.Engine.Platform;
using Crumbwick.Engine.UI;
using Raylib_cs;

namespace Crumbwick.Desktop.Rendering;

/// <summary>
/// The UI font in a mipmapped atlas loaded at a large size (smooth from small labels to big titles):
/// the font the content declares (<see cref="UISystem.Font"/>), built from its file for exactly its
/// letters, whose metrics the engine lays text out with; without one, DejaVu Sans Bold found next to
/// the program, through fontconfig or in the usual folders, whose widths then serve the layout; the
/// window library's built-in font with one warning when neither loads. Font sizes are em sizes, as in
/// the engine's text model.
/// </summary>
internal sealed unsafe class FontAtlas : IFontMetrics, IDisposable
{
    public const int BaseSize = FontFace.DefaultPixelHeight;

    private static readonly string[] KnownPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/local/share/fonts/DejaVuSans-Bold.ttf",
        "/Library/Fonts/DejaVuSans-Bold.ttf",
        "C:\\Windows\\Fonts\\DejaVuSans-Bold.ttf",
    };

    private readonly Dictionary<int, int> _glyphIndex = new();
    private readonly float _unitsPerEm = 1f;
    private readonly float _ascender;
    private readonly float _descender;
    private readonly float _lineGap;
    private Font _font;

    private FontAtlas(Font font, bool isDefault, string? path, float unitsPerEm, float ascender, float descender, float lineGap, FontFace? face = null)
    {
        _font = font;
        Face = face;
        IsBuiltIn = isDefault;
        Path = path;
        _unitsPerEm = unitsPerEm;
        _ascender = ascender;
        _descender = descender;
        _lineGap = lineGap;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            _glyphIndex[font.Glyphs[i].Value] = i;
        }
    }

    public bool IsBuiltIn { get; }

    /// <summary>The declared font this atlas was built from, or none (a font the host found itself).</summary>
    public FontFace? Face { get; }

    public string? Path { get; }

    public Font Font => _font;

    public float LineHeight => (_ascender - _descender + _lineGap) / _unitsPerEm;

    public float Ascent => _ascender / _unitsPerEm;

    /// <summary>Atlas pixels per em at the base size.</summary>
    public float EmPixels => _font.BaseSize * _unitsPerEm / MathF.Max(1f, _ascender - _descender);

    /// <summary>The atlas of a declared font, from its bytes and for its letters; the host's own font when it cannot be loaded.</summary>
    public static FontAtlas Load(FontFace face)
    {
        var codepoints = face.Codepoints.ToArray();
        var font = Raylib.LoadFontFromMemory(".ttf", face.Data.ToArray(), face.PixelHeight, codepoints, codepoints.Length);
        if (font.BaseSize == face.PixelHeight && font.GlyphCount > 0)
        {
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return new FontAtlas(font, false, face.Name, face.UnitsPerEm, face.Ascender, face.Descender, face.LineGap, face);
        }

        Raylib.UnloadFont(font);
        Log.Warning($"The font {face.Name} could not be loaded by the window; text uses the host's own font.");
        return Load();
    }

    /// <summary>
    /// Starts rasterising the font's letters on a worker thread (it needs no window), so that work runs
    /// while the window opens; <see cref="Load(Task{Glyphs?}?)"/> then only uploads the atlas.
    /// </summary>
    public static Task<Glyphs?> Preload(FontFace? face = null) => Task.Run(() =>
    {
        if (face != null)
        {
            return Rasterise(face.Data.ToArray(), face.Name, face.Codepoints.ToArray(), face.PixelHeight, face);
        }

        var path = FindFontFile();
        return path == null ? null : Rasterise(File.ReadAllBytes(path), path, FontFace.DefaultCodepoints(), BaseSize, null);
    });

    public static FontAtlas Load() => Load((Task<Glyphs?>?)null);

    /// <summary>The font from glyphs rasterised by <see cref="Preload"/> (waited for), or loaded here.</summary>
    public static FontAtlas Load(Task<Glyphs?>? preloaded)
    {
        Glyphs? glyphs = null;
        try
        {
            glyphs = preloaded?.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Log.Warning($"The font could not be prepared ahead ({e.Message}); loading it now.");
        }

        if (glyphs != null)
        {
            var g = glyphs;
            var font = new Font
            {
                BaseSize = g.BaseSize,
                GlyphCount = g.Count,
                GlyphPadding = GlyphPadding,
                Glyphs = g.Info,
                Recs = g.Recs,
                Texture = Raylib.LoadTextureFromImage(g.Atlas),
            };
            Raylib.UnloadImage(g.Atlas);
            if (font.Texture.Id != 0 && g.Face is { } face)
            {
                if (font.Texture.Mipmaps <= 1)
                {
                    Raylib.GenTextureMipmaps(ref font.Texture);
                }

                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new FontAtlas(font, false, face.Name, face.UnitsPerEm, face.Ascender, face.Descender, face.LineGap, face);
            }

            if (font.Texture.Id != 0 && g.Face == null && TryReadMetrics(g.Path, out var upm, out var asc, out var desc, out var gap))
            {
                if (font.Texture.Mipmaps <= 1)
                {
                    Raylib.GenTextureMipmaps(ref font.Texture);
                }

                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new FontAtlas(font, false, g.Path, upm, asc, desc, gap);
            }

            Raylib.UnloadFont(font);
        }

        return LoadNow();
    }

    /// <summary>Letters rasterised at the base size and packed into an atlas image (no GPU involved).</summary>
    private static Glyphs? Rasterise(byte[] data, string path, int[] codepoints, int baseSize, FontFace? face)
    {
        GlyphInfo* info;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            info = Raylib.LoadFontData(bytes, data.Length, baseSize, points, codepoints.Length, FontType.Default);
        }

        if (info == null)
        {
            return null;
        }

        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(info, &recs, codepoints.Length, baseSize, GlyphPadding, 0);
        // The smaller copies for small text are made here too: made by the GPU after the upload they cost a
        // software renderer about a tenth of a second of the first frame.
        Raylib.ImageMipmaps(ref atlas);
        return new Glyphs(path, info, recs, codepoints.Length, atlas, baseSize, face);
    }

    /// <summary>Padding round each letter in the atlas (the window library's own for TTF fonts).</summary>
    private const int GlyphPadding = 4;

    /// <summary>Rasterised letters waiting to be uploaded: their metrics, their places in the atlas, and the atlas.</summary>
    internal sealed class Glyphs(string path, GlyphInfo* info, Rectangle* recs, int count, Raylib_cs.Image atlas, int baseSize, FontFace? face)
    {
        /// <summary>The pixel height the letters were rasterised at.</summary>
        public int BaseSize { get; } = baseSize;

        /// <summary>The declared font they came from, or none (the host's own).</summary>
        public FontFace? Face { get; } = face;

        public string Path { get; } = path;

        public GlyphInfo* Info { get; } = info;

        public Rectangle* Recs { get; } = recs;

        public int Count { get; } = count;

        public Raylib_cs.Image Atlas { get; } = atlas;
    }

    private static FontAtlas LoadNow()
    {
        var path = FindFontFile();
        if (path != null)
        {
            var codepoints = FontFace.DefaultCodepoints();
            var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (font.BaseSize == BaseSize && font.GlyphCount > 0 && TryReadMetrics(path, out var upm, out var asc, out var desc, out var gap))
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new FontAtlas(font, false, path, upm, asc, desc, gap);
            }

            Raylib.UnloadFont(font);
        }

        Log.Warning("DejaVu Sans Bold was not found; text uses the built-in font (apt-get install fonts-dejavu-core).");
        var builtIn = Raylib.GetFontDefault();
        return new FontAtlas(builtIn, true, null, builtIn.BaseSize, builtIn.BaseSize, 0f, builtIn.BaseSize * 0.2f);
    }

    public float Advance(int codepoint, bool bold)
    {
        if (Face != null)
        {
            return Face.Advance(codepoint, bold);
        }

        var i = GlyphIndex(codepoint);
        var g = _font.Glyphs[i];
        var advance = g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[i].Width;
        return (advance / EmPixels) + (bold ? BoldExtra : 0f) + (IsBuiltIn ? 0.1f : 0f);
    }

    /// <summary>Extra advance (in em) of letters drawn bolder than the font.</summary>
    public const float BoldExtra = FontFace.BoldExtra;

    public int GlyphIndex(int codepoint)
    {
        if (_glyphIndex.TryGetValue(codepoint, out var i))
        {
            return i;
        }

        return _glyphIndex.TryGetValue('?', out var q) ? q : 0;
    }

    public GlyphInfo Glyph(int index) => _font.Glyphs[index];

    public Rectangle Rec(int index) => _font.Recs[index];

    public void Dispose()
    {
        if (!IsBuiltIn && _font.Texture.Id != 0)
        {
            Raylib.UnloadFont(_font);
        }

        _font = default;
    }

    private static string? FindFontFile()
    {
        // A build made to run without the SDK carries its own copy next to the program.
        var bundled = System.IO.Path.Combine(AppContext.BaseDirectory, "DejaVuSans-Bold.ttf");
        if (File.Exists(bundled))
        {
            return bundled;
        }

        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", "-f %{file} \"DejaVu Sans:bold\"")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process != null)
            {
                var output = process.StandardOutput.ReadToEnd().Trim();
                process.WaitForExit(2000);
                if (output.EndsWith("DejaVuSans-Bold.ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(output))
                {
                    return output;
                }
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig: fall back to the usual folders.
        }

        return KnownPaths.FirstOrDefault(File.Exists);
    }

    /// <summary>Units per em, ascender, descender and line gap from the font's head and hhea tables.</summary>
    private static bool TryReadMetrics(string path, out float unitsPerEm, out float ascender, out float descender, out float lineGap)
    {
        unitsPerEm = ascender = descender = lineGap = 0f;
        try
        {
            var data = File.ReadAllBytes(path);
            var span = data.AsSpan();
            var tables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
            int head = -1, hhea = -1;
            for (var i = 0; i < tables; i++)
            {
                var record = span.Slice(12 + (i * 16), 16);
                var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                if (tag == "head")
                {
                    head = offset;
                }
                else if (tag == "hhea")
                {
                    hhea = offset;
                }
            }

            if (head < 0 || hhea < 0)
            {
                return false;
            }

            unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(span[(head + 18)..]);
            ascender = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 4)..]);
            descender = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 6)..]);
            lineGap = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 8)..]);
            return unitsPerEm > 0 && ascender > descender;
        }
        catch (Exception e) when (e is IOException or ArgumentOutOfRangeException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
