using System.Globalization;
using System.Text;
using System.Text.Json;
using Crumbwick.Engine.Platform;

namespace Crumbwick.Engine.Storage;

/// <summary>
/// Preferences kept in one JSON file (format: docs/preferences.md). The entries live in memory;
/// changes reach the file on <see cref="Flush"/> (pause and quit) and from <see cref="Tick"/> about one
/// second after the first unsaved change, so a crash loses at most the last second.
/// <para>
/// Every write goes to a temporary file in the same folder, is flushed to the disk and then renamed over
/// the real file, so the file on disk is always either the old or the new version, never a torn one.
/// A file that cannot be read at start is moved aside and the store starts empty; a folder that cannot
/// be created or written leaves the store working in memory. None of this throws: each trouble is one
/// error line in the log.
/// </para>
/// </summary>
public class FilePreferenceStore : MemoryPreferenceStore
{
    /// <summary>Name of the preferences file inside the data folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>The version this store writes and reads.</summary>
    public const int FormatVersion = 1;

    /// <summary>Seconds between the first unsaved change and the write that <see cref="Tick"/> makes.</summary>
    public const double WriteBehindSeconds = 1.0;

    private const string TempMarker = ".tmp-";
    private const string CorruptMarker = ".corrupt-";

    private long _savedChangeCount;
    private double? _dirtySince;
    private bool _writeFailing;

    /// <summary>Opens (or starts) the preferences file at <paramref name="filePath"/>; its folder is created when missing.</summary>
    public FilePreferenceStore(string filePath)
    {
        try
        {
            FilePath = Path.GetFullPath(filePath);
            Folder = Path.GetDirectoryName(FilePath) ?? FilePath;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            FilePath = filePath ?? string.Empty;
            Folder = string.Empty;
            IsPersistent = false;
            Log.Error($"Preferences: \"{FilePath}\" is not a usable file path ({e.Message}); preferences are kept in memory only this run.");
            return;
        }

        Open();
    }

    /// <summary>The store of <see cref="FileName"/> inside <paramref name="folder"/>.</summary>
    public static FilePreferenceStore InFolder(string folder) => new(Path.Combine(folder, FileName));

    public string FilePath { get; }

    public string Folder { get; }

    /// <summary>
    /// False when the store keeps its entries in memory only: the folder could not be created, or a
    /// damaged file could not be moved aside (it is left untouched rather than overwritten).
    /// </summary>
    public bool IsPersistent { get; private set; } = true;

    /// <summary>Changes made since the last successful write.</summary>
    public bool HasUnsavedChanges => ChangeCount != _savedChangeCount;

    /// <summary>Writes pending changes now. Called by the engine on pause and on quit.</summary>
    public override void Flush()
    {
        if (HasUnsavedChanges)
        {
            Write();
        }
    }

    /// <summary>
    /// Called every frame with the real time: writes pending changes once they are
    /// <see cref="WriteBehindSeconds"/> old. Does nothing when nothing changed.
    /// </summary>
    public override void Tick(double realTimeSeconds)
    {
        if (!HasUnsavedChanges)
        {
            _dirtySince = null;
            return;
        }

        if (_dirtySince is not { } since || realTimeSeconds < since)
        {
            // The first frame that sees this batch of changes (or the clock started over) starts its second.
            _dirtySince = realTimeSeconds;
            return;
        }

        if (realTimeSeconds - since >= WriteBehindSeconds)
        {
            Write();

            // After a failed write, try again a second later rather than every frame.
            _dirtySince = HasUnsavedChanges ? realTimeSeconds : null;
        }
    }

    /// <summary>The text the store writes for the given entries (sorted, indented JSON).</summary>
    internal static byte[] Serialize(IEnumerable<KeyValuePair<string, object>> entries)
    {
        var ints = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var floats = new SortedDictionary<string, float>(StringComparer.Ordinal);
        var strings = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in entries)
        {
            switch (value)
            {
                case int i:
                    ints[key] = i;
                    break;
                case float f:
                    floats[key] = f;
                    break;
                case string s:
                    strings[key] = s;
                    break;
            }
        }

        // The file is never embedded in HTML, so quotes and '<' stay readable instead of \u escapes.
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("int");
            foreach (var (key, value) in ints)
            {
                writer.WriteNumber(key, value);
            }

            writer.WriteEndObject();
            writer.WriteStartObject("float");
            foreach (var (key, value) in floats)
            {
                writer.WritePropertyName(key);
                if (float.IsFinite(value))
                {
                    // Shortest text that reads back to the same float.
                    writer.WriteRawValue(value.ToString("R", CultureInfo.InvariantCulture));
                }
                else
                {
                    // JSON has no number for these; they are kept as the strings "NaN", "Infinity", "-Infinity".
                    writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
                }
            }

            writer.WriteEndObject();
            writer.WriteStartObject("string");
            foreach (var (key, value) in strings)
            {
                writer.WriteString(key, value);
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Reads the text of a preferences file; throws <see cref="FormatException"/> when it is not one.</summary>
    internal static List<KeyValuePair<string, object>> Parse(byte[] bytes)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            throw new FormatException($"not valid JSON ({e.Message})", e);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the top level is not a JSON object");
            }

            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out var v) || v != FormatVersion)
            {
                throw new FormatException($"missing or unknown \"version\" (this build reads version {FormatVersion})");
            }

            var result = new List<KeyValuePair<string, object>>();
            foreach (var (member, element) in Sections(root))
            {
                foreach (var property in element.EnumerateObject())
                {
                    result.Add(new(property.Name, ReadValue(member, property)));
                }
            }

            return result;
        }
    }

    private static IEnumerable<(string Member, JsonElement Element)> Sections(JsonElement root)
    {
        foreach (var member in new[] { "int", "float", "string" })
        {
            if (!root.TryGetProperty(member, out var section))
            {
                continue;
            }

            if (section.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"\"{member}\" is not a JSON object");
            }

            yield return (member, section);
        }
    }

    private static object ReadValue(string section, JsonProperty property)
    {
        var value = property.Value;
        switch (section)
        {
            case "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i):
                return i;
            case "float" when value.ValueKind == JsonValueKind.Number
                && float.TryParse(value.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f):
                return f;
            case "float" when value.ValueKind == JsonValueKind.String && value.GetString() is "NaN" or "Infinity" or "-Infinity":
                return float.Parse(value.GetString()!, CultureInfo.InvariantCulture);
            case "string" when value.ValueKind == JsonValueKind.String:
                return value.GetString()!;
            default:
                throw new FormatException($"\"{section}\" entry \"{property.Name}\" holds {value.ValueKind}, not a valid {section}");
        }
    }

    private void Open()
    {
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Preferences: cannot create the folder {Folder} ({e.Message}); preferences are kept in memory only this run.");
            IsPersistent = false;
            return;
        }

        RemoveLeftoverTempFiles();
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
            {
                return;
            }

            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside($"cannot read it ({e.Message})");
            return;
        }

        try
        {
            Load(Parse(bytes));
        }
        catch (FormatException e)
        {
            MoveAside(e.Message);
        }
    }

    /// <summary>Temporary files of a write that never finished (the program died between writing and renaming).</summary>
    private void RemoveLeftoverTempFiles()
    {
        try
        {
            foreach (var leftover in Directory.EnumerateFiles(Folder, Path.GetFileName(FilePath) + TempMarker + "*"))
            {
                File.Delete(leftover);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover that cannot be removed is harmless: it is never read.
        }
    }

    private void MoveAside(string problem)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = FilePath + CorruptMarker + stamp;
        for (var n = 2; File.Exists(target); n++)
        {
            target = FilePath + CorruptMarker + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            File.Move(FilePath, target);
            Log.Error($"Preferences: {FilePath} is unreadable: {problem}. Moved it to {target}; starting with empty preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leave the damaged file untouched so nothing in it is destroyed by the next write.
            IsPersistent = false;
            Log.Error($"Preferences: {FilePath} is unreadable: {problem}, and it could not be moved aside ({e.Message}); starting with empty preferences kept in memory only this run.");
        }
    }

    private void Write()
    {
        if (!IsPersistent)
        {
            // Memory only: the problem was logged once at start.
            _savedChangeCount = ChangeCount;
            return;
        }

        var changeCount = ChangeCount;
        var bytes = Serialize(Entries);
        var temp = FilePath + TempMarker + Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
            _savedChangeCount = changeCount;
            if (_writeFailing)
            {
                _writeFailing = false;
                Log.Info($"Preferences: writing {FilePath} works again.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            if (!_writeFailing)
            {
                // One line per run of failures; the store keeps the values and tries again later.
                _writeFailing = true;
                Log.Error($"Preferences: cannot write {FilePath} ({e.Message}); keeping the values in memory and trying again.");
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Cleaned at the next start.
        }
    }
}
