using Crumbwick.Game.Album;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Replays;

namespace Crumbwick.Game.Sharing;

/// <summary>
/// Writes cake files: a level's text with the best replay of it in the replays folder and a photo, from
/// the album's large photo or the editor. The file goes into a folder the player names, or the data
/// folder's <c>shared/</c>, under the level's title (<c>Sweetheart.cake</c>, <c>-2</c> … when taken).
/// </summary>
public static class CakeExport
{
    public const string FOLDER_NAME = "shared";

    /// <summary>The preference holding the maker's name written into every cake.</summary>
    public const string MAKER_KEY = "BakerName";

    public static string FolderIn(string dataFolder) => Path.Combine(dataFolder, FOLDER_NAME);

    /// <summary>The maker's name as the preferences keep it (cleaned; empty when unset).</summary>
    public static string MakerName(IPreferenceStore preferences) => CakeFile.CleanText(preferences.GetString(MAKER_KEY, string.Empty), CakeFile.MAX_MAKER_LENGTH);

    /// <summary>
    /// The best replay of the level among <paramref name="replaysFolder"/>'s files (most stars, then most
    /// good contacts, then fewest bad, the newest among equals), with its bytes; none when there is none.
    /// </summary>
    public static (ReplayFile Replay, byte[] Bytes, string Path)? BestReplay(string replaysFolder, LevelDefinition level)
    {
        (ReplayFile Replay, byte[] Bytes, string Path)? best = null;
        if (!Directory.Exists(replaysFolder))
        {
            return null;
        }

        foreach (var path in Directory.EnumerateFiles(replaysFolder, "*" + ReplayFile.EXTENSION).Order(StringComparer.Ordinal))
        {
            byte[] bytes;
            try
            {
                bytes = OutsideFile.ReadAllBytes(path, ReplayFile.MAX_FILE_BYTES);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }

            var replay = ReplayFile.TryRead(bytes, out _);
            if (replay == null || replay.LevelHash != level.ContentHash || replay.Scenario != level.Name)
            {
                continue;
            }

            if (best == null || ReplayFile.CompareResults(replay, best.Value.Replay) >= 0)
            {
                best = (replay, bytes, path);
            }
        }

        return best;
    }

    /// <summary>
    /// The text of the level a replay was played on (a shipped level, or a player's found by its content as
    /// playback finds it); none when it is not in the game any more.
    /// </summary>
    public static string? LevelTextOf(ReplayFile replay, string dataFolder)
    {
        foreach (var (source, json) in LevelSet.ShippedFiles())
        {
            var level = LevelParser.TryParse(source, json, out _);
            if (level != null && level.ContentHash == replay.LevelHash && level.Name == replay.Scenario)
            {
                return json;
            }
        }

        if (!ReplayPlayer.FindLevel(replay, new ReplayLevelPlaces { DataFolder = dataFolder }, out var file, out _) || file == null)
        {
            return null;
        }

        try
        {
            return OutsideFile.ReadAllText(file, UserLevels.MAX_FILE_BYTES);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// A cake of an album entry: its level (found through the entry's replay, or by its scenario name
    /// among the shipped and the player's levels), the best replay of that level and the entry's photo.
    /// Returns the file written, or none with one line.
    /// </summary>
    public static string? FromAlbum(AlbumEntry entry, string dataFolder, string? targetFolder, string maker, out string error)
    {
        string? levelText = null;
        var replaysFolder = ReplayLibrary.FolderIn(dataFolder);
        if (entry.Replay != null && ReplayFile.TryLoad(Path.Combine(replaysFolder, entry.Replay), out _) is { } own)
        {
            levelText = LevelTextOf(own, dataFolder);
        }

        levelText ??= LevelTextByName(entry.Scenario, dataFolder);
        if (levelText == null)
        {
            error = $"the level {ErrorText.Escape(entry.Scenario, 80)} of this photo is not in the game any more";
            return null;
        }

        byte[]? photo = null;
        try
        {
            photo = OutsideFile.ReadAllBytes(AlbumStore.PhotoPath(entry), CakeFile.MAX_PHOTO_BYTES);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Sharing: the photo {entry.Photo} is left out of the cake ({e.Message})");
        }

        return Write(levelText, photo, dataFolder, targetFolder, maker, out error);
    }

    /// <summary>
    /// Writes a cake of <paramref name="levelText"/> with the best replay of it found in the data folder's
    /// replays and <paramref name="photo"/> (none for no photo). Returns the file written, or none with one line.
    /// </summary>
    public static string? Write(string levelText, byte[]? photo, string dataFolder, string? targetFolder, string maker, out string error)
    {
        var level = LevelParser.TryParse(CakeFile.LEVEL_MEMBER, levelText, out var levelError);
        if (level == null)
        {
            error = $"the level fails a check ({levelError})";
            return null;
        }

        var best = BestReplay(ReplayLibrary.FolderIn(dataFolder), level);
        photo ??= best == null ? null : PhotoOf(Path.GetFileName(best.Value.Path), dataFolder);
        // A photo the reader would refuse stays out, so the cake still opens.
        if (photo != null && (!Crumbwick.Engine.Rendering.Png.TryReadLayout(photo, out var layout, out _) || layout.Width > CakeFile.MAX_PHOTO_SIDE || layout.Height > CakeFile.MAX_PHOTO_SIDE))
        {
            photo = null;
        }

        var manifest = new CakeManifest
        {
            Title = CakeFile.CleanText(level.Title.Length > 0 ? level.Title : level.Name, CakeFile.MAX_TITLE_LENGTH),
            Maker = CakeFile.CleanText(maker, CakeFile.MAX_MAKER_LENGTH),
            GameVersion = QZCore.EmbededVersion.Version,
            Stars = best?.Replay.Stars ?? 0,
            Date = DateTimeOffset.UtcNow,
        };
        var folder = string.IsNullOrWhiteSpace(targetFolder) ? FolderIn(dataFolder) : targetFolder;
        try
        {
            folder = Path.GetFullPath(folder);
            Directory.CreateDirectory(folder);
            var bytes = CakeFile.Write(manifest, levelText, best?.Bytes, photo);
            var stem = ReplayLibrary.SafeName(manifest.Title.Length > 0 ? manifest.Title : level.Name);
            var path = Path.Combine(folder, stem + CakeFile.EXTENSION);
            for (var n = 2; File.Exists(path) || File.Exists(path + ".tmp"); n++)
            {
                path = Path.Combine(folder, $"{stem}-{n}{CakeFile.EXTENSION}");
            }

            var temp = path + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: false);
            Log.Info($"Sharing: wrote the cake {path}");
            error = string.Empty;
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"the cake cannot be written to {ErrorText.Escape(folder, 200)}: {ErrorText.Escape(e.Message)}";
            return null;
        }
    }

    /// <summary>The album photo taken in the run of <paramref name="replayName"/>, when the album keeps one.</summary>
    public static byte[]? PhotoOf(string replayName, string dataFolder)
    {
        foreach (var entry in AlbumStore.Read(AlbumStore.FolderIn(dataFolder), new List<string>()))
        {
            if (entry.Replay == replayName)
            {
                try
                {
                    return OutsideFile.ReadAllBytes(AlbumStore.PhotoPath(entry), CakeFile.MAX_PHOTO_BYTES);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return null;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// The maker's name as the preferences file of <paramref name="dataFolder"/> keeps it, read without
    /// taking or changing the file (for a tool that runs beside the game with its saves in memory).
    /// </summary>
    public static string MakerNameIn(string dataFolder)
    {
        try
        {
            var text = OutsideFile.ReadAllText(Path.Combine(dataFolder, "prefs.json"), 16L << 20);
            using var document = System.Text.Json.JsonDocument.Parse(text);
            return document.RootElement.TryGetProperty("string", out var strings) && strings.ValueKind == System.Text.Json.JsonValueKind.Object
                && strings.TryGetProperty(MAKER_KEY, out var name) && name.ValueKind == System.Text.Json.JsonValueKind.String
                ? CakeFile.CleanText(name.GetString(), CakeFile.MAX_MAKER_LENGTH)
                : string.Empty;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            return string.Empty;
        }
    }

    private static string? LevelTextByName(string scenario, string dataFolder)
    {
        foreach (var (source, json) in LevelSet.ShippedFiles())
        {
            if (LevelParser.TryParse(source, json, out _)?.Name == scenario)
            {
                return json;
            }
        }

        var folder = UserLevels.FolderIn(dataFolder);
        foreach (var level in UserLevels.Load(folder, Array.Empty<string>()).Levels)
        {
            if (level.Name == scenario)
            {
                try
                {
                    return OutsideFile.ReadAllText(level.Source, UserLevels.MAX_FILE_BYTES);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return null;
                }
            }
        }

        return null;
    }
}
