using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Crumbwick.Engine.Rendering;
using Crumbwick.Game.Album;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Replays;

namespace Crumbwick.Game.Sharing;

/// <summary>The manifest of a cake file (<c>cake.json</c>): what the card shows before anything is played.</summary>
public sealed class CakeManifest
{
    public int Format { get; set; } = CakeFile.FORMAT_VERSION;

    /// <summary>The level's title as people see it.</summary>
    public string Title { get; set; } = string.Empty;

    /// <summary>Who baked it (the sender's "BakerName" preference); may be empty.</summary>
    public string Maker { get; set; } = string.Empty;

    /// <summary>The game version that wrote the file.</summary>
    public string GameVersion { get; set; } = string.Empty;

    /// <summary>The stars of the replay inside (0 without one).</summary>
    public int Stars { get; set; }

    /// <summary>When the file was written.</summary>
    public DateTimeOffset Date { get; set; }
}

/// <summary>
/// A shared cake: one zip file holding a level, the best replay of it and its album photo, with a small
/// manifest. <see cref="TryRead"/> treats the file as hostile: it refuses a file or member over its cap
/// (counted while inflating, never from the zip's own size fields), any member name but the four below,
/// a member given twice, a link, a level that fails the level checks, a replay that fails its checksum
/// and format checks or is of another level, and a photo that is not a PNG this game decodes within its
/// size. Whatever is wrong comes back as one line; nothing is written.
/// </summary>
public sealed class CakeFile
{
    public const int FORMAT_VERSION = 1;

    public const string EXTENSION = ".cake";

    public const string MANIFEST_MEMBER = "cake.json";
    public const string LEVEL_MEMBER = "level.json";
    public const string REPLAY_MEMBER = "replay.cwreplay";
    public const string PHOTO_MEMBER = "photo.png";

    /// <summary>The largest cake file read.</summary>
    public const long MAX_FILE_BYTES = 20L << 20;

    /// <summary>The most all members may unpack to together.</summary>
    public const long MAX_UNPACKED_BYTES = 18L << 20;

    public const long MAX_MANIFEST_BYTES = 64 * 1024;
    public const long MAX_LEVEL_BYTES = UserLevels.MAX_FILE_BYTES;
    public const long MAX_REPLAY_BYTES = ReplayFile.MAX_FILE_BYTES;
    public const long MAX_PHOTO_BYTES = 4L << 20;

    /// <summary>The largest side of a photo read from a cake (the game's photos are 576 pixels).</summary>
    public const int MAX_PHOTO_SIDE = 2048;

    /// <summary>The photo as the card shows it: decoded to at most this side.</summary>
    public const int CARD_PHOTO_SIDE = 512;

    /// <summary>The most members a cake's zip directory may list.</summary>
    public const int MAX_MEMBERS = 8;

    /// <summary>The size of the zip's end-of-directory record.</summary>
    private const int END_RECORD = 22;

    public const int MAX_TITLE_LENGTH = 120;
    public const int MAX_MAKER_LENGTH = 40;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public CakeManifest Manifest { get; init; } = new();

    /// <summary>The level file's text, as the maker's game read it.</summary>
    public string LevelText { get; init; } = string.Empty;

    /// <summary>The level, checked.</summary>
    public LevelDefinition? Level { get; init; }

    /// <summary>The replay's bytes and the replay read from them; none in a cake without one.</summary>
    public byte[]? ReplayBytes { get; init; }

    public ReplayFile? Replay { get; init; }

    /// <summary>The photo's PNG bytes; none in a cake without one.</summary>
    public byte[]? PhotoBytes { get; init; }

    /// <summary>The photo decoded for the card (RGBA rows from the top, at most <see cref="CARD_PHOTO_SIDE"/>).</summary>
    public byte[]? PhotoRgba { get; init; }

    public int PhotoWidth { get; init; }

    public int PhotoHeight { get; init; }

    /// <summary>The manifest's texts made safe for one line of a card: control characters dropped, length capped.</summary>
    public static string CleanText(string? text, int maxLength)
    {
        var clean = new StringBuilder();
        foreach (var rune in (text ?? string.Empty).EnumerateRunes())
        {
            if (clean.Length >= maxLength)
            {
                break;
            }

            if (!Rune.IsControl(rune) && rune.Value != 0xFFFD)
            {
                clean.Append(rune.ToString());
            }
        }

        return clean.ToString().Trim();
    }

    /// <summary>The zip's bytes: the manifest, the level, and the replay and photo when there are.</summary>
    public static byte[] Write(CakeManifest manifest, string levelText, byte[]? replay, byte[]? photo)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, MANIFEST_MEMBER, JsonSerializer.SerializeToUtf8Bytes(manifest, CakeJsonContext.Default.CakeManifest), CompressionLevel.Optimal);
            Add(zip, LEVEL_MEMBER, StrictUtf8.GetBytes(levelText), CompressionLevel.Optimal);
            if (replay != null)
            {
                // Already gzip inside: stored as it is.
                Add(zip, REPLAY_MEMBER, replay, CompressionLevel.NoCompression);
            }

            if (photo != null)
            {
                Add(zip, PHOTO_MEMBER, photo, CompressionLevel.NoCompression);
            }
        }

        return buffer.ToArray();

        static void Add(ZipArchive zip, string name, byte[] bytes, CompressionLevel level)
        {
            var entry = zip.CreateEntry(name, level);
            entry.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
            using var stream = entry.Open();
            stream.Write(bytes);
        }
    }

    /// <summary>Reads a cake file from the disk (a regular file of at most the cap); none with one line saying what is wrong.</summary>
    public static CakeFile? TryLoad(string path, out string error)
    {
        byte[] bytes;
        try
        {
            bytes = OutsideFile.ReadAllBytes(path, MAX_FILE_BYTES);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"the cake {ErrorText.Escape(path, 200)} cannot be read: {ErrorText.Escape(e is OutsideFileException outside ? outside.Reason : e.Message)}";
            return null;
        }

        var cake = TryRead(bytes, out var why);
        error = cake == null ? $"the cake {ErrorText.Escape(path, 200)} cannot be opened: {why}" : string.Empty;
        return cake;
    }

    /// <summary>Reads a cake from its bytes; none with the reason (one line) when any part of it is wrong.</summary>
    public static CakeFile? TryRead(byte[] bytes, out string error)
    {
        try
        {
            return Read(bytes, out error);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException or ArgumentException or JsonException or DecoderFallbackException)
        {
            error = "it is not a cake file, or it is damaged";
            return null;
        }
    }

    private static CakeFile? Read(byte[] bytes, out string error)
    {
        if (bytes.Length > MAX_FILE_BYTES)
        {
            error = $"it is larger than {MAX_FILE_BYTES >> 20} MB";
            return null;
        }

        if (!DirectoryIsSmall(bytes, out error))
        {
            return null;
        }

        var members = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        long unpacked = 0;
        using (var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read))
        {
            foreach (var entry in zip.Entries)
            {
                var name = entry.FullName;
                var cap = CapOf(name);
                if (cap == 0)
                {
                    error = $"it holds a member {ErrorText.Quote(ErrorText.Escape(name, 80))} that a cake does not have";
                    return null;
                }

                if (members.ContainsKey(name))
                {
                    error = $"it holds {name} twice";
                    return null;
                }

                // The high half of the external attributes is the Unix file mode: only a regular file (or none given).
                var mode = (entry.ExternalAttributes >> 16) & 0xF000;
                if (mode != 0 && mode != 0x8000)
                {
                    error = $"its {name} is a link or a folder, not a file";
                    return null;
                }

                var content = Inflate(entry, Math.Min(cap, MAX_UNPACKED_BYTES - unpacked), out var overCap);
                if (content == null)
                {
                    error = overCap && unpacked + cap > MAX_UNPACKED_BYTES
                        ? $"it unpacks to more than {MAX_UNPACKED_BYTES >> 20} MB"
                        : $"its {name} is larger than {SizeText(cap)}";
                    return null;
                }

                unpacked += content.Length;
                members[name] = content;
            }
        }

        if (!members.TryGetValue(MANIFEST_MEMBER, out var manifestBytes))
        {
            error = $"it has no {MANIFEST_MEMBER}";
            return null;
        }

        if (!members.TryGetValue(LEVEL_MEMBER, out var levelBytes))
        {
            error = $"it has no {LEVEL_MEMBER}";
            return null;
        }

        var manifest = ReadManifest(manifestBytes, out error);
        if (manifest == null)
        {
            return null;
        }

        string levelText;
        try
        {
            var start = levelBytes.Length >= 3 && levelBytes[0] == 0xEF && levelBytes[1] == 0xBB && levelBytes[2] == 0xBF ? 3 : 0;
            levelText = StrictUtf8.GetString(levelBytes, start, levelBytes.Length - start);
        }
        catch (DecoderFallbackException)
        {
            error = $"its {LEVEL_MEMBER} is not UTF-8 text";
            return null;
        }

        var level = LevelParser.TryParse(LEVEL_MEMBER, levelText, out var levelError);
        if (level == null)
        {
            error = $"its level fails a check ({levelError})";
            return null;
        }

        ReplayFile? replay = null;
        if (members.TryGetValue(REPLAY_MEMBER, out var replayBytes))
        {
            replay = ReplayFile.TryRead(replayBytes, out var replayError);
            if (replay == null)
            {
                error = $"its replay cannot be played: {replayError}";
                return null;
            }

            if (replay.LevelHash != level.ContentHash || replay.Scenario != level.Name)
            {
                error = "its replay is of another level";
                return null;
            }

            if (replay.Stars != manifest.Stars)
            {
                error = $"its manifest says {manifest.Stars} stars, its replay has {replay.Stars}";
                return null;
            }
        }

        if (replay == null && manifest.Stars != 0)
        {
            error = $"its manifest says {manifest.Stars} stars, but it holds no replay";
            return null;
        }

        byte[]? rgba = null;
        int width = 0, height = 0;
        if (members.TryGetValue(PHOTO_MEMBER, out var photoBytes))
        {
            if (!Png.TryReadLayout(photoBytes, out var layout, out var pngError))
            {
                error = $"its photo is not a PNG this game reads ({pngError})";
                return null;
            }

            if (layout.Width > MAX_PHOTO_SIDE || layout.Height > MAX_PHOTO_SIDE)
            {
                error = $"its photo is larger than {MAX_PHOTO_SIDE} pixels a side";
                return null;
            }

            if (!PhotoShrinker.TryDecode(photoBytes, CARD_PHOTO_SIDE, out rgba, out width, out height, out pngError))
            {
                error = $"its photo cannot be shown ({pngError})";
                return null;
            }
        }

        error = string.Empty;
        return new CakeFile
        {
            Manifest = manifest,
            LevelText = levelText,
            Level = level,
            ReplayBytes = replayBytes,
            Replay = replay,
            PhotoBytes = photoBytes,
            PhotoRgba = rgba,
            PhotoWidth = width,
            PhotoHeight = height,
        };
    }

    /// <summary>The cap of a member by its name; 0 for a name a cake does not have (any path, any other name).</summary>
    private static long CapOf(string name) => name switch
    {
        MANIFEST_MEMBER => MAX_MANIFEST_BYTES,
        LEVEL_MEMBER => MAX_LEVEL_BYTES,
        REPLAY_MEMBER => MAX_REPLAY_BYTES,
        PHOTO_MEMBER => MAX_PHOTO_BYTES,
        _ => 0,
    };

    private static string SizeText(long bytes) => bytes >= 1 << 20 ? $"{bytes >> 20} MB" : $"{bytes >> 10} KB";

    /// <summary>
    /// Looks at the zip's end record before the zip reader does: a cake has at most a handful of members,
    /// so a directory claiming more (or a 64-bit directory) is refused before thousands of entries are read.
    /// </summary>
    private static bool DirectoryIsSmall(byte[] bytes, out string error)
    {
        error = "it is not a cake file, or it is damaged";
        var earliest = Math.Max(0, bytes.Length - END_RECORD - 0xFFFF);
        for (var at = bytes.Length - END_RECORD; at >= earliest; at--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at)) != 0x06054b50)
            {
                continue;
            }

            var members = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at + 10));
            var directorySize = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 12));
            if (members > MAX_MEMBERS || directorySize > 64 * 1024)
            {
                error = $"it holds more members than a cake has (at most {MAX_MEMBERS})";
                return false;
            }

            return true;
        }

        return false;
    }

    /// <summary>The member unpacked, counting the bytes as they come; none past <paramref name="cap"/>.</summary>
    private static byte[]? Inflate(ZipArchiveEntry entry, long cap, out bool overCap)
    {
        overCap = false;
        using var stream = entry.Open();
        using var buffer = new MemoryStream();
        var chunk = new byte[16384];
        while (true)
        {
            var read = stream.Read(chunk, 0, chunk.Length);
            if (read == 0)
            {
                break;
            }

            if (buffer.Length + read > cap)
            {
                overCap = true;
                return null;
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }

    private static CakeManifest? ReadManifest(byte[] bytes, out string error)
    {
        CakeManifest? manifest;
        try
        {
            manifest = JsonSerializer.Deserialize(StrictUtf8.GetString(bytes), CakeJsonContext.Default.CakeManifest);
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or NotSupportedException or ArgumentException)
        {
            error = $"its {MANIFEST_MEMBER} is not a manifest";
            return null;
        }

        if (manifest == null || manifest.Format <= 0)
        {
            error = $"its {MANIFEST_MEMBER} is not a manifest";
            return null;
        }

        if (manifest.Format > FORMAT_VERSION)
        {
            error = string.Create(CultureInfo.InvariantCulture, $"it is of cake format {manifest.Format}, newer than this game reads ({FORMAT_VERSION})");
            return null;
        }

        if (manifest.Stars is < 0 or > 3)
        {
            error = $"its manifest has stars outside 0…3";
            return null;
        }

        manifest.Title = CleanText(manifest.Title, MAX_TITLE_LENGTH);
        manifest.Maker = CleanText(manifest.Maker, MAX_MAKER_LENGTH);
        manifest.GameVersion = CleanText(manifest.GameVersion, 40);
        error = string.Empty;
        return manifest;
    }
}

/// <summary>The manifest's JSON form, generated at build time: camel-case names, indented; unknown members ignored.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(CakeManifest))]
internal sealed partial class CakeJsonContext : JsonSerializerContext
{
}
