using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Crumbwick.Engine.Storage;
using Crumbwick.Game.Replays;

namespace Crumbwick.Game.Album;

/// <summary>One photo of the album with what it shows.</summary>
public sealed class AlbumEntry
{
    /// <summary>Format of the sidecar file; files of a higher number are skipped.</summary>
    [JsonPropertyName("format")]
    public int Format { get; set; } = AlbumStore.FORMAT_VERSION;

    /// <summary>The photo's file name in the album folder.</summary>
    [JsonPropertyName("photo")]
    public string Photo { get; set; } = string.Empty;

    /// <summary>The level number shown to the player (the first level is 1).</summary>
    [JsonPropertyName("level")]
    public int Level { get; set; }

    [JsonPropertyName("scenario")]
    public string Scenario { get; set; } = string.Empty;

    [JsonPropertyName("levelFile")]
    public string LevelFile { get; set; } = string.Empty;

    [JsonPropertyName("stars")]
    public int Stars { get; set; }

    [JsonPropertyName("good")]
    public int Good { get; set; }

    [JsonPropertyName("goodTotal")]
    public int GoodTotal { get; set; }

    [JsonPropertyName("bad")]
    public int Bad { get; set; }

    /// <summary>When the cake was finished, UTC, ISO 8601.</summary>
    [JsonPropertyName("date")]
    public DateTimeOffset Date { get; set; }

    /// <summary>"relaxed" for a cake made in the Relaxed difficulty; absent (none) for Classic, as in sidecars written before the choice existed.</summary>
    [JsonPropertyName("difficulty")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Difficulty { get; set; }

    /// <summary>The difficulty of the cake: Relaxed when the sidecar says "relaxed", otherwise Classic.</summary>
    [JsonIgnore]
    public DifficultyMode Mode => Difficulty == RELAXED ? DifficultyMode.Relaxed : DifficultyMode.Classic;

    public const string RELAXED = "relaxed";

    /// <summary>
    /// What the photo is called: "Daily cake" for a cake of the daily folder's levels (its level number is
    /// only the one the game stood at), otherwise "Level N".
    /// </summary>
    [JsonIgnore]
    public string Name => LevelFile.Replace('\\', '/').StartsWith(Crumbwick.Game.Daily.DailyCake.FOLDER + "/", StringComparison.Ordinal)
        ? Crumbwick.Game.Daily.DailyCake.LABEL
        : "Level " + Level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The replay's file name in the replays folder; it may have been pruned since.</summary>
    [JsonPropertyName("replay")]
    public string? Replay { get; set; }

    /// <summary>
    /// Where the judging's spots lie in the photo and what dough did to them; none in sidecars written
    /// before the game kept them.
    /// </summary>
    [JsonPropertyName("spots")]
    public List<AlbumSpot>? Spots { get; set; }

    /// <summary>The sidecar's own path (not stored).</summary>
    [JsonIgnore]
    public string SidecarPath { get; set; } = string.Empty;
}

/// <summary>One judging spot in an album photo: its place as fractions of the photo from the top-left corner, and the result.</summary>
public sealed class AlbumSpot
{
    [JsonPropertyName("x")]
    public float X { get; set; }

    [JsonPropertyName("y")]
    public float Y { get; set; }

    /// <summary>"reached" or "missed" (a good spot), "touched" (a bad spot).</summary>
    [JsonPropertyName("result")]
    public string Result { get; set; } = string.Empty;

    /// <summary>The result, or none when the sidecar names one this game does not know (not stored).</summary>
    [JsonIgnore]
    public SpotResult? Kind => Result switch
    {
        "reached" => SpotResult.Reached,
        "missed" => SpotResult.Missed,
        "touched" => SpotResult.Touched,
        _ => null,
    };

    public static string NameOf(SpotResult result) => result switch
    {
        SpotResult.Reached => "reached",
        SpotResult.Missed => "missed",
        _ => "touched",
    };
}

/// <summary>
/// The album folder of the data folder: one PNG per finished cake and beside it a JSON sidecar of the
/// same name with its level, stars and date (docs/album.md). Reading skips, with one error line each,
/// sidecars that are damaged, of a newer format or whose photo is missing.
/// </summary>
public static class AlbumStore
{
    public const string FOLDER_NAME = "album";
    public const int FORMAT_VERSION = 1;

    public static string FolderIn(string dataFolder) => Path.Combine(dataFolder, FOLDER_NAME);

    /// <summary>A new file stem for a cake finished at <paramref name="date"/>: "20261224-193012-345_circle", unique in the folder.</summary>
    public static string NewStem(string folder, DateTimeOffset date, string scenario)
    {
        var stem = date.UtcDateTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "_" + ReplayLibrary.SafeName(scenario);
        var candidate = stem;
        for (var n = 2; File.Exists(Path.Combine(folder, candidate + ".png")) || File.Exists(Path.Combine(folder, candidate + ".json")); n++)
        {
            candidate = $"{stem}-{n}";
        }

        return candidate;
    }

    /// <summary>Writes the entry's sidecar beside its photo (atomically).</summary>
    public static void WriteSidecar(string folder, AlbumEntry entry)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, Path.GetFileNameWithoutExtension(entry.Photo) + ".json");
        var temp = path + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(entry, AlbumJsonContext.Default.AlbumEntry));
        File.Move(temp, path, overwrite: true);
        entry.SidecarPath = path;
    }

    /// <summary>Largest sidecar read (one is a few hundred bytes).</summary>
    public const long MAX_SIDECAR_BYTES = 64 * 1024;

    /// <summary>The album's entries, newest first; a line is logged for each sidecar left out.</summary>
    public static List<AlbumEntry> Read(string folder)
    {
        var problems = new List<string>();
        var entries = Read(folder, problems);
        foreach (var line in problems)
        {
            Log.Error(line);
        }

        return entries;
    }

    /// <summary>The album's entries, newest first; a line for each sidecar left out is added to <paramref name="problems"/>.</summary>
    public static List<AlbumEntry> Read(string folder, List<string> problems)
    {
        var entries = new List<AlbumEntry>();
        if (!Directory.Exists(folder))
        {
            return entries;
        }

        foreach (var path in Directory.EnumerateFiles(folder, "*.json"))
        {
            if (TryReadSidecar(path, out var entry, out var error))
            {
                entries.Add(entry!);
            }
            else
            {
                problems.Add(WellFormedText.Printable($"Album: {Path.GetFileName(path)} is left out: {error}."));
            }
        }

        entries.Sort((a, b) =>
        {
            var c = b.Date.CompareTo(a.Date);
            return c != 0 ? c : string.CompareOrdinal(b.Photo, a.Photo);
        });
        return entries;
    }

    public static bool TryReadSidecar(string path, out AlbumEntry? entry, out string error)
    {
        entry = null;
        try
        {
            entry = JsonSerializer.Deserialize(OutsideFile.ReadAllText(path, MAX_SIDECAR_BYTES), AlbumJsonContext.Default.AlbumEntry);
        }
        catch (OutsideFileException e)
        {
            error = e.Message;
            return false;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = "it is damaged";
            return false;
        }

        if (entry == null || string.IsNullOrEmpty(entry.Photo) || entry.Photo != Path.GetFileName(entry.Photo) || entry.Stars is < 0 or > 3)
        {
            entry = null;
            error = "it is damaged";
            return false;
        }

        if (entry.Format > FORMAT_VERSION || entry.Format <= 0)
        {
            error = entry.Format > FORMAT_VERSION ? $"it is of album format {entry.Format}, newer than this game reads ({FORMAT_VERSION})" : "it is damaged";
            entry = null;
            return false;
        }

        var folder = Path.GetDirectoryName(path) ?? ".";
        if (!File.Exists(Path.Combine(folder, entry.Photo)))
        {
            entry = null;
            error = "its photo is missing";
            return false;
        }

        if (entry.Replay != null && entry.Replay != Path.GetFileName(entry.Replay))
        {
            entry.Replay = null;
        }

        entry.SidecarPath = path;
        error = string.Empty;
        return true;
    }

    /// <summary>The entry's photo path.</summary>
    public static string PhotoPath(AlbumEntry entry) => Path.Combine(Path.GetDirectoryName(entry.SidecarPath) ?? ".", entry.Photo);
}

/// <summary>
/// The sidecar's JSON form, generated at build time: the members under their own names, indented when
/// written; read with the default rules (names as written, no comments).
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(AlbumEntry))]
internal sealed partial class AlbumJsonContext : JsonSerializerContext
{
}
