using System.Buffers.Binary;

namespace Crumbwick.Engine.UI;

/// <summary>
/// A TrueType font file and the real letter metrics read from it (the <c>head</c>, <c>hhea</c>,
/// <c>hmtx</c> and <c>cmap</c> tables), so text is laid out the same with and without a window: the
/// content declares the face on <see cref="UISystem.Font"/>, layout uses its advances everywhere, and a
/// drawing host builds its glyph atlas from <see cref="Data"/> for exactly the <see cref="Codepoints"/>.
/// A letter outside that set, or missing from the font, takes the place of <c>'?'</c>, as it is drawn.
/// Advances are those of the font rendered at <see cref="PixelHeight"/> (ascender to descender), in
/// whole pixels as a glyph atlas of that size keeps them, so a host drawing from such an atlas and the
/// layout agree to the pixel. Kerning is not applied (letters are drawn at their advances).
/// </summary>
public sealed class FontFace : IFontMetrics
{
    /// <summary>Extra advance, in em, of a letter drawn bold: a host draws bold by repeating the letter across this width.</summary>
    public const float BoldExtra = 0.05f;

    /// <summary>The pixel height a host renders its glyph atlas at, and the advances are measured at.</summary>
    public const int DefaultPixelHeight = 96;

    private readonly Dictionary<int, float> _advances = new();
    private readonly Func<int, int> _glyphOf;
    private readonly float _fallbackAdvance;

    private FontFace(byte[] data, string name, int unitsPerEm, int ascender, int descender, int lineGap, IReadOnlyList<int> codepoints, Func<int, int> glyphOf, ushort[] advanceWidths, int pixelHeight)
    {
        PixelHeight = pixelHeight;
        _glyphOf = glyphOf;
        Data = data;
        Name = name;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        Codepoints = codepoints;
        // Font units to atlas pixels, as a rasteriser scales a font to a pixel height; whole pixels, cut down.
        var pixelsPerUnit = pixelHeight / (float)(ascender - descender);
        var emPixels = pixelsPerUnit * unitsPerEm;
        float AdvanceOf(int glyph) => MathF.Floor(advanceWidths[Math.Min(glyph, advanceWidths.Length - 1)] * pixelsPerUnit) / emPixels;
        foreach (var c in codepoints)
        {
            var glyph = glyphOf(c);
            if (glyph != 0)
            {
                _advances[c] = AdvanceOf(glyph);
            }
        }

        _fallbackAdvance = _advances.TryGetValue('?', out var q) ? q : AdvanceOf(0);
    }

    /// <summary>The font file as read.</summary>
    public ReadOnlyMemory<byte> Data { get; }

    /// <summary>What the font was read from (a file or resource name), for messages.</summary>
    public string Name { get; }

    public int UnitsPerEm { get; }

    /// <summary>The ascender line above the baseline, in font units (<c>hhea</c>).</summary>
    public int Ascender { get; }

    /// <summary>The descender line, in font units: negative below the baseline (<c>hhea</c>).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    /// <summary>The pixel height (ascender to descender) the advances are measured at and a host's atlas is rendered at.</summary>
    public int PixelHeight { get; }

    /// <summary>The letters this face lays out with their own advances (and a host puts in its atlas).</summary>
    public IReadOnlyList<int> Codepoints { get; }

    /// <inheritdoc/>
    public float LineHeight => (Ascender - Descender + LineGap) / (float)UnitsPerEm;

    /// <inheritdoc/>
    public float Ascent => Ascender / (float)UnitsPerEm;

    /// <summary>
    /// The letters a UI shows: printable ASCII, Latin-1 and the symbols of labels and buttons
    /// (stars, hearts, ticks, arrows, quotes, dashes).
    /// </summary>
    public static int[] DefaultCodepoints()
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

        list.AddRange("★☆♥✓✔✕✗•…–—‘’“”€←→↑↓⟲⟳×÷°·".Select(ch => (int)ch));
        return list.Distinct().ToArray();
    }

    /// <summary>The advance of the letter at font size 1, with the bold extra when bold.</summary>
    public float Advance(int codepoint, bool bold)
    {
        var advance = _advances.TryGetValue(codepoint, out var a) ? a : _fallbackAdvance;
        return advance + (bold ? BoldExtra : 0f);
    }

    /// <summary>Whether the face has a glyph of its own for the letter (otherwise it stands in as <c>'?'</c>).</summary>
    public bool Covers(int codepoint) => _advances.ContainsKey(codepoint);

    /// <summary>The font's glyph index for a codepoint (any codepoint, not only those measured); 0, the missing glyph, when the font has none.</summary>
    public int GlyphIndex(int codepoint) => _glyphOf(codepoint);

    /// <summary>Reads a font from a stream (an embedded resource, a file).</summary>
    /// <exception cref="InvalidDataException">The data is not a TrueType font with the tables needed.</exception>
    public static FontFace Read(Stream stream, string name, IReadOnlyList<int>? codepoints = null, int pixelHeight = DefaultPixelHeight)
    {
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return Parse(copy.ToArray(), name, codepoints, pixelHeight);
    }

    /// <summary>Reads a font from its bytes, for <paramref name="codepoints"/> (the <see cref="DefaultCodepoints"/> when none are given), its advances measured at <paramref name="pixelHeight"/>.</summary>
    /// <exception cref="InvalidDataException">The data is not a TrueType font with the tables needed.</exception>
    public static FontFace Parse(byte[] data, string name, IReadOnlyList<int>? codepoints = null, int pixelHeight = DefaultPixelHeight)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfLessThan(pixelHeight, 1);
        try
        {
            var span = (ReadOnlySpan<byte>)data;
            var tables = ReadTables(span);
            var head = Table(span, tables, "head", 54);
            var hhea = Table(span, tables, "hhea", 36);
            var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
            var ascender = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
            var descender = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
            var lineGap = BinaryPrimitives.ReadInt16BigEndian(hhea[8..]);
            var metricCount = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
            if (unitsPerEm == 0 || ascender <= descender || metricCount == 0)
            {
                throw new InvalidDataException($"{name}: implausible font metrics");
            }

            var hmtx = Table(span, tables, "hmtx", metricCount * 4);
            var advances = new ushort[metricCount];
            for (var i = 0; i < metricCount; i++)
            {
                advances[i] = BinaryPrimitives.ReadUInt16BigEndian(hmtx[(i * 4)..]);
            }

            var map = ReadCharacterMap(Table(span, tables, "cmap", 4), name);
            return new FontFace(data, name, unitsPerEm, ascender, descender, lineGap, codepoints ?? DefaultCodepoints(), c => map.TryGetValue(c, out var g) ? g : 0, advances, pixelHeight);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new InvalidDataException($"{name}: a table of the font is cut short");
        }
    }

    private static Dictionary<string, (int Offset, int Length)> ReadTables(ReadOnlySpan<byte> span)
    {
        var version = BinaryPrimitives.ReadUInt32BigEndian(span);
        if (version != 0x00010000 && version != 0x74727565)
        {
            throw new InvalidDataException("not a TrueType font");
        }

        var count = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        var tables = new Dictionary<string, (int, int)>();
        for (var i = 0; i < count; i++)
        {
            var record = span.Slice(12 + (i * 16), 16);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset > int.MaxValue || length > int.MaxValue || offset + length > (uint)span.Length)
            {
                throw new InvalidDataException($"the {tag} table lies outside the file");
            }

            tables[tag] = ((int)offset, (int)length);
        }

        return tables;
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> span, Dictionary<string, (int Offset, int Length)> tables, string tag, int minimumLength)
    {
        if (!tables.TryGetValue(tag, out var table))
        {
            throw new InvalidDataException($"the font has no {tag} table");
        }

        if (table.Length < minimumLength)
        {
            throw new InvalidDataException($"the {tag} table is cut short");
        }

        return span.Slice(table.Offset, table.Length);
    }

    /// <summary>Codepoint to glyph index from the Unicode subtable: format 12 (full range) when present, else format 4 (the basic plane).</summary>
    private static Dictionary<int, int> ReadCharacterMap(ReadOnlySpan<byte> cmap, string name)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int format4 = -1, format12 = -1;
        for (var i = 0; i < count; i++)
        {
            var record = cmap.Slice(4 + (i * 8), 8);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode || offset + 2 > cmap.Length)
            {
                continue;
            }

            var format = BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]);
            if (format == 12 && format12 < 0)
            {
                format12 = offset;
            }
            else if (format == 4 && format4 < 0)
            {
                format4 = offset;
            }
        }

        var map = new Dictionary<int, int>();
        if (format12 >= 0)
        {
            var sub = cmap[format12..];
            var groups = BinaryPrimitives.ReadUInt32BigEndian(sub[12..]);
            for (var g = 0; g < groups; g++)
            {
                var group = sub.Slice(16 + (g * 12), 12);
                var start = BinaryPrimitives.ReadUInt32BigEndian(group);
                var end = BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
                var glyph = BinaryPrimitives.ReadUInt32BigEndian(group[8..]);
                for (var c = start; c <= end && c <= 0x10FFFF; c++)
                {
                    map.TryAdd((int)c, (int)(glyph + (c - start)));
                }
            }
        }
        else if (format4 >= 0)
        {
            var sub = cmap[format4..];
            var segments = BinaryPrimitives.ReadUInt16BigEndian(sub[6..]) / 2;
            var ends = sub[14..];
            var starts = sub[(16 + (segments * 2))..];
            var deltas = sub[(16 + (segments * 4))..];
            var rangeOffsets = sub[(16 + (segments * 6))..];
            for (var s = 0; s < segments; s++)
            {
                var end = BinaryPrimitives.ReadUInt16BigEndian(ends[(s * 2)..]);
                var start = BinaryPrimitives.ReadUInt16BigEndian(starts[(s * 2)..]);
                var delta = BinaryPrimitives.ReadInt16BigEndian(deltas[(s * 2)..]);
                var rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(rangeOffsets[(s * 2)..]);
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    if (rangeOffset == 0)
                    {
                        glyph = (c + delta) & 0xFFFF;
                    }
                    else
                    {
                        // The offset counts from the range offset's own place in the table.
                        var at = (s * 2) + rangeOffset + ((c - start) * 2);
                        glyph = BinaryPrimitives.ReadUInt16BigEndian(rangeOffsets[at..]);
                        if (glyph != 0)
                        {
                            glyph = (glyph + delta) & 0xFFFF;
                        }
                    }

                    if (glyph != 0)
                    {
                        map.TryAdd(c, glyph);
                    }
                }
            }
        }
        else
        {
            throw new InvalidDataException($"{name}: the font has no Unicode character map");
        }

        return map;
    }
}
