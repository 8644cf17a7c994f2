using System.Globalization;
using System.Text;

namespace Crumbwick.Game.Replays;

/// <summary>
/// The replays folder of the data folder: one file per completed level, named by the time it was
/// recorded and the level ("20261224-193012-345_circle.cwreplay"). After each new replay the folder
/// keeps the newest <see cref="KEEP_NEWEST"/> and, for every level, its best replay; the rest are deleted.
/// </summary>
public static class ReplayLibrary
{
    public const string FOLDER_NAME = "replays";
    public const int KEEP_NEWEST = 100;

    /// <summary>The replays folder inside a data folder.</summary>
    public static string FolderIn(string dataFolder) => Path.Combine(dataFolder, FOLDER_NAME);

    /// <summary>Writes the replay into the folder under a new name, prunes the folder and returns the path.</summary>
    public static string Add(string folder, ReplayFile replay)
    {
        Directory.CreateDirectory(folder);
        var stem = replay.RecordedAt.UtcDateTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "_" + SafeName(replay.Scenario);
        var path = Path.Combine(folder, stem + ReplayFile.EXTENSION);
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"{stem}-{n}{ReplayFile.EXTENSION}");
        }

        replay.Save(path);
        Prune(folder);
        return path;
    }

    /// <summary>Deletes every replay that is neither among the newest <see cref="KEEP_NEWEST"/> nor the best of its level. Unreadable files are left alone.</summary>
    public static void Prune(string folder)
    {
        var entries = new List<(string Path, ReplayFile Replay)>();
        foreach (var path in Directory.EnumerateFiles(folder, "*" + ReplayFile.EXTENSION))
        {
            if (ReplayFile.TryLoad(path, out _) is { } replay)
            {
                entries.Add((path, replay));
            }
        }

        // Newest first: by the recording time, then by name (names start with the time).
        entries.Sort((a, b) =>
        {
            var c = b.Replay.RecordedAt.CompareTo(a.Replay.RecordedAt);
            return c != 0 ? c : string.CompareOrdinal(b.Path, a.Path);
        });
        var keep = new HashSet<string>(entries.Take(KEEP_NEWEST).Select(e => e.Path), StringComparer.Ordinal);
        foreach (var group in entries.GroupBy(e => e.Replay.LevelSource, StringComparer.Ordinal))
        {
            // The best; among equals the newest (the list is newest first and the sort is stable).
            var best = group.OrderByDescending(e => e.Replay, Comparer<ReplayFile>.Create(ReplayFile.CompareResults)).First();
            keep.Add(best.Path);
        }

        foreach (var (path, _) in entries)
        {
            if (!keep.Contains(path))
            {
                try
                {
                    File.Delete(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"The old replay {path} could not be deleted: {e.Message}");
                }
            }
        }
    }

    /// <summary>A file-name-safe form of a level name: letters, digits, '-' and '_' only.</summary>
    public static string SafeName(string name)
    {
        var b = new StringBuilder();
        foreach (var c in name)
        {
            b.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        }

        return b.Length == 0 ? "level" : b.ToString(0, Math.Min(b.Length, 48));
    }
}
