using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Levels;

namespace Crumbwick.Tools.Editor;

/// <summary>
/// What saving may not do: replace another level's file without being asked, or write a level the game
/// would refuse at its next start (a name another user level has in other letter case: the game takes
/// only the first of them) or a file Windows cannot open (CON, NUL, COM1 … are devices there).
/// </summary>
public sealed partial class LevelEditor
{
    private static readonly HashSet<string> WindowsDevices = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$",
        "COM0", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT0", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    private string m_savedText = string.Empty;

    /// <summary>The file the level came from or was last saved to: saving there again replaces it without asking.</summary>
    public string? OwnFile { get; set; }

    /// <summary>Whether the level differs from what was last saved or opened (undoing back to it counts as no change).</summary>
    public bool HasUnsavedChanges => Text() != m_savedText;

    /// <summary>Why a level name cannot be a file name on every system the game runs on, or none.</summary>
    public static string? ReservedNameProblem(string name) =>
        WindowsDevices.Contains(name)
            ? $"\"{name}\" cannot be a file name on Windows (it names a device there); choose another name"
            : null;

    /// <summary>Marks the level as it is now as saved (after opening or saving a file).</summary>
    private void MarkSaved() => m_savedText = Text();

    /// <summary>
    /// Another level in the folder that stands in the way of saving to <paramref name="path"/>: a file of
    /// that name (<paramref name="replace"/> lets it be replaced), or one whose level has the same name in
    /// other letter case. None when the way is clear.
    /// </summary>
    private EditorSaveResult? OtherLevelInTheWay(string path, bool replace)
    {
        if (LevelsFolder == null || !Directory.Exists(LevelsFolder))
        {
            return null;
        }

        var own = OwnFile != null ? Path.GetFullPath(OwnFile) : null;
        string[] files;
        try
        {
            files = Directory.GetFiles(LevelsFolder, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        foreach (var file in files.Where(f => f.EndsWith(".json", StringComparison.OrdinalIgnoreCase)))
        {
            var full = Path.GetFullPath(file);
            if (string.Equals(full, own, StringComparison.Ordinal))
            {
                continue;
            }

            var sameFile = string.Equals(Path.GetFileName(file), Path.GetFileName(path), StringComparison.OrdinalIgnoreCase);
            if (sameFile && string.Equals(Path.GetFileName(file), Path.GetFileName(path), StringComparison.Ordinal))
            {
                if (replace)
                {
                    continue;
                }

                var title = UserLevels.LoadFile(file, Array.Empty<string>(), out _)?.Title;
                var what = title != null ? $"the level \"{title}\"" : "another level";
                return new EditorSaveResult(false, null, null, $"levels/{Path.GetFileName(file)} already holds {what}. Replace it?");
            }

            // The same file name in other letter case, or another file whose level has this name: the
            // game would take only one of them.
            var other = UserLevels.LoadFile(file, Array.Empty<string>(), out _)?.Name ?? (sameFile ? Path.GetFileNameWithoutExtension(file) : null);
            if (sameFile || (other != null && string.Equals(other, Level.Name, StringComparison.OrdinalIgnoreCase)))
            {
                var problem = new EditorProblem($"levels/{Path.GetFileName(file)} already has a level named \"{other}\", and the game takes only one of them; choose another name", "name", null, null, null);
                return new EditorSaveResult(false, null, problem);
            }
        }

        return null;
    }
}
