using Crumbwick.Engine.Storage;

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
            errors.Add($"{ErrorText.Escape(folder)}: cannot list the level files ({ErrorText.Escape(e.Message)})");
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
            // Only a regular file, and never more than the limit: a FIFO, a device or a link to one is
            // refused without blocking or reading it.
            json = OutsideFile.ReadAllText(path, MAX_FILE_BYTES);
        }
        catch (IOException e)
        {
            error = $"{ErrorText.Escape(path)}: (file): {ErrorText.Escape(ReasonOf(e))}";
            return null;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"{ErrorText.Escape(path)}: (file): cannot be read ({ErrorText.Escape(e.Message)})";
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
            error = $"{ErrorText.Escape(path)}: name: {ErrorText.Escape(problem)}";
            return null;
        }

        return level;
    }

    /// <summary>The reader's reason without the path it starts with.</summary>
    private static string ReasonOf(IOException e) => e is OutsideFileException outside ? outside.Reason : $"cannot be read ({e.Message})";

    /// <summary>Why <paramref name="name"/> cannot be a user level's name, or none when it can.</summary>
    public static string? NameProblem(string name, IReadOnlyCollection<string> takenNames) =>
        takenNames.Contains(name, StringComparer.OrdinalIgnoreCase)
            ? $"{ErrorText.Quote(name)} is already taken by a level or scene of the game; choose another name"
            : null;
}
