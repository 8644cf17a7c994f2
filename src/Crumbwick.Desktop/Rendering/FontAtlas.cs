/*
 * Finds a TrueType file, has raylib rasterise it into a texture, and reads the file's own metrics
 * so that sizes can be given in ems. Instances come from Load, which tries FindFontFile,
 * LoadFontEx and TryReadMetrics in turn and settles for raylib's default font if one of them
 * fails. The constructor maps codepoints to glyph indices; Advance looks its glyph up through
 * GlyphIndex, and Glyph and Rec take the same index. Load creates GPU textures, so the raylib
 * window must be open first.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Crumbwick.Engine.Platform;
using Crumbwick.Engine.UI;
using Raylib_cs;

namespace Crumbwick.Desktop.Rendering;

/// <summary>
/// The UI font: DejaVu Sans Bold loaded at a large size into a mipmapped atlas (smooth from small
/// labels to big titles), found through fontconfig or the usual folders; the window library's built-in
/// font with one information line when none is found. Also the letter widths the engine lays text out
/// with. Font sizes are em sizes, as in the engine's text model.
/// </summary>
internal sealed unsafe class FontAtlas : IFontMetrics, IDisposable
{
    /// <summary>
    /// Pixels from ascender to descender, not per em, which is why EmPixels rescales it: with 2048
    /// units per em, ascender 1901 and descender -483, an em is 96 * 2048 / 2384, about 82.5
    /// pixels.
    /// </summary>
    public const int BaseSize = 96;

    /// <summary>
    /// Tried in this order, after the bundled copy and fontconfig.
    /// </summary>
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
    /// <summary>
    /// This and the next two are in font units; the descender is normally negative, so subtracting
    /// it adds the depth below the baseline.
    /// </summary>
    private readonly float _ascender;
    private readonly float _descender;
    private readonly float _lineGap;
    private Font _font;

    private FontAtlas(Font font, bool isDefault, string? path, float unitsPerEm, float ascender, float descender, float lineGap)
    {
        _font = font;
        IsBuiltIn = isDefault;
        Path = path;
        _unitsPerEm = unitsPerEm;
        _ascender = ascender;
        _descender = descender;
        _lineGap = lineGap;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            // The index is valid for both Glyphs and Recs, which run in parallel.
            _glyphIndex[font.Glyphs[i].Value] = i;
        }
    }

    public bool IsBuiltIn { get; }

    public string? Path { get; }

    public Font Font => _font;

    public float LineHeight => (_ascender - _descender + _lineGap) / _unitsPerEm;

    public float Ascent => _ascender / _unitsPerEm;

    /// <summary>Atlas pixels per em at the base size.</summary>
    public float EmPixels => _font.BaseSize * _unitsPerEm / MathF.Max(1f, _ascender - _descender);

    /// <summary>Letters besides ASCII that the game may show.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        // The cast takes single UTF-16 units, so a character above U+FFFF would be added as two
        // surrogates.
        list.AddRange("★☆♥✓✔✕✗•…–—‘’“”€←→↑↓⟲⟳×÷°·".Select(ch => (int)ch));
        // Some symbols, such as × and °, are already in the 160 to 255 range, so duplicates are
        // dropped.
        return list.Distinct().ToArray();
    }

    public static FontAtlas Load()
    {
        var path = FindFontFile();
        if (path != null)
        {
            var codepoints = Codepoints();
            var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (font.BaseSize == BaseSize && font.GlyphCount > 0 && TryReadMetrics(path, out var upm, out var asc, out var desc, out var gap))
            {
                // Mipmaps must exist before the trilinear filter is set, and the ref call updates
                // the mipmap count in the struct that the constructor copies.
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new FontAtlas(font, false, path, upm, asc, desc, gap);
            }

            Raylib.UnloadFont(font);
        }

        Log.Warning("DejaVu Sans Bold was not found; text uses the built-in font (apt-get install fonts-dejavu-core).");
        var builtIn = Raylib.GetFontDefault();
        // The base size doubles as units per em and ascender: at 10, the line height is (10 - 0 +
        // 2) / 10 = 1.2 em and the ascent 1 em.
        return new FontAtlas(builtIn, true, null, builtIn.BaseSize, builtIn.BaseSize, 0f, builtIn.BaseSize * 0.2f);
    }

    public float Advance(int codepoint, bool bold)
    {
        var i = GlyphIndex(codepoint);
        var g = _font.Glyphs[i];
        // Raylib's default font leaves AdvanceX at zero, so the glyph's width in the atlas stands
        // in.
        var advance = g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[i].Width;
        return (advance / EmPixels) + (bold ? BoldExtra : 0f) + (IsBuiltIn ? 0.1f : 0f);
    }

    /// <summary>Extra advance (in em) of letters drawn bolder than the font.</summary>
    public const float BoldExtra = 0.05f;

    public int GlyphIndex(int codepoint)
    {
        if (_glyphIndex.TryGetValue(codepoint, out var i))
        {
            return i;
        }

        // Index 0 is the last resort.
        return _glyphIndex.TryGetValue('?', out var q) ? q : 0;
    }

    /// <summary>
    /// Glyphs is a raw pointer without bounds checks, so pass an index from GlyphIndex.
    /// </summary>
    public GlyphInfo Glyph(int index) => _font.Glyphs[index];

    public Rectangle Rec(int index) => _font.Recs[index];

    public void Dispose()
    {
        // The built-in font belongs to raylib, which frees it itself.
        if (!IsBuiltIn && _font.Texture.Id != 0)
        {
            Raylib.UnloadFont(_font);
        }

        // Clearing the struct makes a second call do nothing; its glyph pointers are then null, so
        // lookups must have ended.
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
                // fc-match names the closest font even when the wanted one is missing, so the file
                // name is checked.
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
                // Table records follow a 12-byte header, 16 bytes each, so the third starts at
                // byte 44.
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
            // Rejects values that would divide by zero in LineHeight or leave the font without
            // height.
            return unitsPerEm > 0 && ascender > descender;
        }
        catch (Exception e) when (e is IOException or ArgumentOutOfRangeException or UnauthorizedAccessException)
        {
            // A truncated file ends up here, since slicing past the data throws.
            return false;
        }
    }
}
