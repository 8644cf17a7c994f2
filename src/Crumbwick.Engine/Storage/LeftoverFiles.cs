using Crumbwick.Engine.Platform;

namespace Crumbwick.Engine.Storage;

/// <summary>
/// Temporary files of writes that never finished (a full disk, a crash between writing and renaming) are
/// removed at the next start of the game that owns the folder. A file written in the last
/// <see cref="Grace"/> is left alone: a run beside the game (a replay, one level file) may be writing it.
/// </summary>
public static class LeftoverFiles
{
    /// <summary>How old a temporary file must be before it counts as left over.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(10);

    /// <summary>Removes the files of <paramref name="folder"/> (not below it) matching each pattern; returns how many went. Never throws.</summary>
    public static int Remove(string folder, params string[] patterns)
    {
        var removed = 0;
        try
        {
            if (!Directory.Exists(folder))
            {
                return 0;
            }

            var before = DateTime.UtcNow - Grace;
            foreach (var pattern in patterns)
            {
                foreach (var path in Directory.EnumerateFiles(folder, pattern))
                {
                    try
                    {
                        if (File.GetLastWriteTimeUtc(path) <= before)
                        {
                            File.Delete(path);
                            removed++;
                        }
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        // One that cannot be removed is only taking room; the next start tries again.
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Leftover files: {folder} cannot be read ({e.Message}).");
        }

        if (removed > 0)
        {
            Log.Info($"Removed {removed} unfinished temporary file{(removed == 1 ? "" : "s")} from {folder}.");
        }

        return removed;
    }
}
