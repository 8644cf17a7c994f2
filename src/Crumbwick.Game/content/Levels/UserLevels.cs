namespace Crumbwick.Game.Content.Levels;

/// <summary>
/// Levels a player adds: every <c>*.json</c> in <c>levels/</c> of the data folder (beside the
/// preferences file), in file name order, checked exactly like the shipped levels. A level may not take
/// the name of a shipped level or of a scene the engine already has ("Main", "Editor"): its scenario
/// scene would replace that scene. A file that is refused gets one error line and is left out.
/// </summary>
public static class UserLevels
{
    /// <summary>The folder in the data folder that holds user levels.</summary>
    public const string FOLDER_NAME = "levels";

    /// <summary>Larger files are refused unread; a level is a few kilobytes.</summary>
    public const long MAX_FILE_BYTES = 1 << 20;

    public static string FolderIn(string dataFolder) => Path.Combine(dataFolder, FOLDER_NAME);

    /// <summary>
    /// Reads and checks the user levels in <paramref name="folder"/>. <paramref name="takenNames"/> are
    /// the names a level may not use (shipped levels and registered scenes). A missing folder is no
    /// level and no error. Nothing is logged.
    /// </summary>
    public static (IReadOnlyList<LevelDefinition> Levels, IReadOnlyList<string> Errors) Load(string folder, IReadOnlyCollection<string> takenNames)
    {
        var levels = new List<LevelDefinition>();
        var errors = new List<string>();
        string[] files;
        try
        {
            files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : Array.Empty<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add($"{folder}: cannot list the level files ({e.Message})");
            return (levels, errors);
        }

        // Directory.GetFiles also matches "*.jsonx" on some platforms; keep exactly the .json files.
        foreach (var file in files.Where(f => f.EndsWith(".json", StringComparison.OrdinalIgnoreCase)).OrderBy(Path.GetFileName, StringComparer.Ordinal))
        {
            var level = LoadFile(file, takenNames.Concat(levels.Select(l => l.Name)).ToArray(), out var error);
            if (level == null)
            {
                errors.Add(error);
                continue;
            }

            levels.Add(level);
        }

        return (levels, errors);
    }

    /// <summary>
    /// Reads and checks one level file; on failure the result is none and <paramref name="error"/> is the
    /// one-line reason, starting with the file's path.
    /// </summary>
    public static LevelDefinition? LoadFile(string path, IReadOnlyCollection<string> takenNames, out string error)
    {
        string json;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                error = $"{path}: (file): not found";
                return null;
            }

            if (info.Length > MAX_FILE_BYTES)
            {
                error = $"{path}: (file): too large for a level ({info.Length} bytes; the limit is {MAX_FILE_BYTES})";
                return null;
            }

            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"{path}: (file): cannot be read ({e.Message})";
            return null;
        }

        var level = LevelParser.TryParse(path, json, out error);
        if (level == null)
        {
            return null;
        }

        var problem = NameProblem(level.Name, takenNames);
        if (problem != null)
        {
            error = $"{path}: name: {problem}";
            return null;
        }

        return level;
    }

    /// <summary>Why <paramref name="name"/> cannot be a user level's name, or none when it can.</summary>
    public static string? NameProblem(string name, IReadOnlyCollection<string> takenNames) =>
        takenNames.Contains(name, StringComparer.OrdinalIgnoreCase)
            ? $"\"{name}\" is already taken by a level or scene of the game; choose another name"
            : null;
}
