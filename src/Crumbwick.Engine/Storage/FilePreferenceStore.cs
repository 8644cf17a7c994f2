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
/// A file that is not a preferences file at all is moved aside and the store starts empty; single
/// entries that cannot be read are left out (a copy of the file as it was is kept aside) and every other
/// entry loads. A file the user may not read is left untouched and the store works in memory; so does a
/// folder that cannot be created. A symbolic link named like the file is written through to its target.
/// None of this throws: each trouble is one error line in the log, and <see cref="SaveFailed"/> tells
/// the program when changes did not reach the disk.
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

    /// <summary>Most copies of damaged files kept beside the preferences file; the oldest are removed first.</summary>
    public const int MaxDamagedCopies = 10;

    private const string TempMarker = ".tmp-";
    private const string CorruptMarker = ".corrupt-";

    private static readonly byte[] s_byteOrderMark = [0xEF, 0xBB, 0xBF];

    private readonly Func<string, byte[]> _readFile;

    private long _savedChangeCount;
    private double? _dirtySince;
    private bool _writeFailing;

    /// <summary>Opens (or starts) the preferences file at <paramref name="filePath"/>; its folder is created when missing.</summary>
    public FilePreferenceStore(string filePath)
        : this(filePath, File.ReadAllBytes)
    {
    }

    /// <summary>The same, reading the file through <paramref name="readFile"/> (tests stand in for a file that cannot be read).</summary>
    internal FilePreferenceStore(string filePath, Func<string, byte[]> readFile)
    {
        _readFile = readFile;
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

    /// <summary>
    /// True when the last write did not put the changes on the disk: it failed (the values stay in memory
    /// and are tried again), or the store keeps its entries in memory only and had changes to save.
    /// A later successful write clears it.
    /// </summary>
    public bool SaveFailed { get; private set; }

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

    /// <summary>Reads the text of a preferences file; throws <see cref="FormatException"/> when it is not one or any entry is unreadable.</summary>
    internal static List<KeyValuePair<string, object>> Parse(byte[] bytes) => Parse(bytes, rejected: null);

    /// <summary>
    /// Reads the text of a preferences file; throws <see cref="FormatException"/> when it is not one. With
    /// a <paramref name="rejected"/> list, an entry that cannot be read on its own (a value of the wrong
    /// kind, out of range, text that is not valid UTF-8 or UTF-16) is left out and described there instead.
    /// A leading UTF-8 byte-order mark is accepted.
    /// </summary>
    internal static List<KeyValuePair<string, object>> Parse(byte[] bytes, List<string>? rejected)
    {
        ReadOnlyMemory<byte> text = bytes;
        if (bytes.AsSpan().StartsWith(s_byteOrderMark))
        {
            text = text[s_byteOrderMark.Length..];
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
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

            // The version is a number: 1 written as 1.0 or 1e0 is still version 1.
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetDouble(out var v) || v != FormatVersion)
            {
                throw new FormatException($"missing or unknown \"version\" (this build reads version {FormatVersion})");
            }

            var result = new List<KeyValuePair<string, object>>();
            foreach (var (member, element) in Sections(root))
            {
                foreach (var property in element.EnumerateObject())
                {
                    if (TryReadEntry(member, property, out var name, out var value, out var problem))
                    {
                        result.Add(new(name, value));
                    }
                    else if (rejected != null)
                    {
                        rejected.Add(problem);
                    }
                    else
                    {
                        throw new FormatException(problem);
                    }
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

    private static bool TryReadEntry(string section, JsonProperty property, out string name, out object value, out string problem)
    {
        value = 0;
        problem = string.Empty;
        try
        {
            // A name or a text that is not valid UTF-8, or holds an escaped lone surrogate, cannot become a string.
            name = property.Name;
        }
        catch (InvalidOperationException)
        {
            name = string.Empty;
            problem = $"an entry of \"{section}\" whose name is not valid text";
            return false;
        }

        var element = property.Value;
        switch (section)
        {
            case "int" when element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var i):
                value = i;
                return true;
            case "float" when element.ValueKind == JsonValueKind.Number
                && float.TryParse(element.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f):
                value = f;
                return true;
            case "float" when element.ValueKind == JsonValueKind.String && element.ValueEquals("NaN"):
                value = float.NaN;
                return true;
            case "float" when element.ValueKind == JsonValueKind.String && element.ValueEquals("Infinity"):
                value = float.PositiveInfinity;
                return true;
            case "float" when element.ValueKind == JsonValueKind.String && element.ValueEquals("-Infinity"):
                value = float.NegativeInfinity;
                return true;
            case "string" when element.ValueKind == JsonValueKind.String:
                try
                {
                    value = element.GetString()!;
                    return true;
                }
                catch (InvalidOperationException)
                {
                    problem = $"\"{section}\" entry \"{WellFormedText.Printable(name)}\" holds text that is not valid UTF-8 or UTF-16";
                    return false;
                }
        }

        var what = element.ValueKind == JsonValueKind.Number ? $"the number {element.GetRawText()}" : element.ValueKind.ToString();
        problem = $"\"{section}\" entry \"{WellFormedText.Printable(name)}\" holds {what}, not a valid {section}";
        return false;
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
        if (Directory.Exists(FilePath))
        {
            // Nothing to lose in it and nothing can be renamed over it: every write reports its failure.
            Log.Error($"Preferences: {FilePath} is a folder, not a file; starting with empty preferences, and nothing can be saved until it is removed.");
            return;
        }

        if (!File.Exists(FilePath))
        {
            ProbeWritable();
            return;
        }

        byte[] bytes;
        try
        {
            bytes = _readFile(FilePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // A symbolic link to a file not made yet: nothing saved so far, and the first write makes it.
            ProbeWritable();
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not damaged, only out of reach: it is neither moved nor overwritten.
            IsPersistent = false;
            Log.Error($"Preferences: cannot read {FilePath} ({e.Message}); it is left as it is, and this run keeps its preferences in memory only.");
            return;
        }

        var rejected = new List<string>();
        try
        {
            Load(Parse(bytes, rejected));
        }
        catch (FormatException e)
        {
            MoveAside(e.Message);
            return;
        }

        if (rejected.Count > 0)
        {
            KeepCopyOfRejected(bytes, rejected);
        }

        ProbeWritable();
    }

    /// <summary>
    /// Some entries could not be read: the file as it was is kept aside (it holds each of them under its
    /// own name), and a write of the readable entries is scheduled so the next start reads a clean file.
    /// </summary>
    private void KeepCopyOfRejected(byte[] bytes, List<string> rejected)
    {
        var target = AsideName();
        var entries = string.Join("; ", rejected);
        try
        {
            using (var stream = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
            }

            PruneDamagedCopies();
            Log.Error($"Preferences: {FilePath} has {rejected.Count} unreadable {(rejected.Count == 1 ? "entry" : "entries")}, left out: {entries}. The file as it was is kept as {target}; every other entry is loaded.");
            Changed();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a copy the file is not rewritten, so the unreadable entries stay in it.
            IsPersistent = false;
            Log.Error($"Preferences: {FilePath} has {rejected.Count} unreadable {(rejected.Count == 1 ? "entry" : "entries")}, left out: {entries}. No copy could be kept ({e.Message}), so the file is left as it is and this run keeps its preferences in memory only.");
        }
    }

    /// <summary>
    /// Says at start when the folder takes no files, rather than only at the first save: a test file of
    /// real data (a block, or as much as the preferences file holds now) is written and flushed to the
    /// disk, since an empty file still fits on a full one.
    /// </summary>
    private void ProbeWritable()
    {
        var probe = WriteTarget() + TempMarker + Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(probe) ?? Folder);
            long current = 0;
            try
            {
                current = File.Exists(FilePath) ? new FileInfo(FilePath).Length : 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Its size only makes the test write larger.
            }

            try
            {
                using var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                stream.Write(new byte[(int)Math.Clamp(current, ProbeBytes, 1024 * 1024)]);
                stream.Flush(flushToDisk: true);
            }
            finally
            {
                TryDelete(probe);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences: cannot write in the folder of {FilePath} ({e.Message}); changes of this run cannot be saved until it can be written.");
        }
    }

    /// <summary>The least the start-up test write puts on the disk: one block of a usual file system.</summary>
    internal const int ProbeBytes = 4096;

    /// <summary>The file a write replaces: the final target when the preferences file is a symbolic link.</summary>
    private string WriteTarget()
    {
        try
        {
            var info = new FileInfo(FilePath);
            if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is { } target)
            {
                return target.FullName;
            }
        }
        catch (IOException)
        {
            // A loop of links: written in place like a plain file.
        }

        return FilePath;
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
        var target = AsideName();
        try
        {
            File.Move(FilePath, target);
            PruneDamagedCopies();
            Log.Error($"Preferences: {FilePath} is unreadable: {problem}. Moved it to {target}; starting with empty preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leave the damaged file untouched so nothing in it is destroyed by the next write.
            IsPersistent = false;
            Log.Error($"Preferences: {FilePath} is unreadable: {problem}, and it could not be moved aside ({e.Message}); starting with empty preferences kept in memory only this run.");
        }
    }

    /// <summary>A free name for a damaged copy: the file name, ".corrupt-", the UTC time, and "-2", "-3", … when taken.</summary>
    private string AsideName()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = FilePath + CorruptMarker + stamp;

        // Numbered after the highest copy of that second (even when pruning removed the first one), so the
        // names keep the order in which the copies were made.
        var prefix = Path.GetFileName(FilePath) + CorruptMarker;
        var highest = 0;
        foreach (var path in Directory.EnumerateFiles(Folder, prefix + stamp + "*"))
        {
            var order = CopyOrder(Path.GetFileName(path)[prefix.Length..]);
            if (order.Stamp == stamp)
            {
                highest = Math.Max(highest, order.Number);
            }
        }

        if (highest > 0)
        {
            target += "-" + (highest + 1).ToString(CultureInfo.InvariantCulture);
        }

        return target;
    }

    /// <summary>Keeps the newest <see cref="MaxDamagedCopies"/> damaged copies (by the time in their names).</summary>
    private void PruneDamagedCopies()
    {
        try
        {
            var prefix = Path.GetFileName(FilePath) + CorruptMarker;
            var copies = Directory.EnumerateFiles(Folder, prefix + "*")
                .Select(path => (Path: path, Order: CopyOrder(Path.GetFileName(path)[prefix.Length..])))
                .OrderByDescending(c => c.Order.Stamp, StringComparer.Ordinal)
                .ThenByDescending(c => c.Order.Number)
                .Skip(MaxDamagedCopies);
            foreach (var (path, _) in copies)
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Old copies that cannot be removed only take room.
        }
    }

    private static (string Stamp, int Number) CopyOrder(string suffix)
    {
        // "yyyyMMdd-HHmmss" is 15 characters; "-n" follows for a second copy in the same second.
        if (suffix.Length > 16 && int.TryParse(suffix.AsSpan(16), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            return (suffix[..15], n);
        }

        return (suffix, 1);
    }

    private void Write()
    {
        if (!IsPersistent)
        {
            // Memory only: the problem was logged once at start.
            SaveFailed |= HasUnsavedChanges;
            _savedChangeCount = ChangeCount;
            return;
        }

        var changeCount = ChangeCount;
        var bytes = Serialize(Entries);
        var target = WriteTarget();
        var temp = target + TempMarker + Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target) ?? Folder);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, target, overwrite: true);
            _savedChangeCount = changeCount;
            SaveFailed = false;
            if (_writeFailing)
            {
                _writeFailing = false;
                Log.Info($"Preferences: writing {FilePath} works again.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            SaveFailed = true;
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
