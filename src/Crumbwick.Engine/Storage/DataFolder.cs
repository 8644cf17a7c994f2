using Crumbwick.Engine.Platform;

namespace Crumbwick.Engine.Storage;

/// <summary>
/// Finds the folder that holds the player's data (the preferences file). The first usable choice wins:
/// <list type="number">
/// <item>the folder given on the command line (<c>--data-dir DIR</c>, handed in by the program);</item>
/// <item>the environment variable <c>CRUMBWICK_DATA_DIR</c>;</item>
/// <item><c>$XDG_DATA_HOME/crumbwick</c> (only an absolute <c>XDG_DATA_HOME</c> counts, as the XDG rules say);</item>
/// <item><c>~/.local/share/crumbwick</c>.</item>
/// </list>
/// A value is only ever used as a folder path: it is checked, made absolute and passed to file APIs,
/// never to a shell or a program. An unusable value is logged and the next choice is tried.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "CRUMBWICK_DATA_DIR";

    public const string AppFolderName = "crumbwick";

    /// <summary>
    /// The data folder. <paramref name="commandLineFolder"/> is the value of <c>--data-dir</c> (or none);
    /// <paramref name="environment"/> and <paramref name="homeFolder"/> replace the process environment
    /// and the user's home folder (tests).
    /// </summary>
    public static string Resolve(string? commandLineFolder, Func<string, string?>? environment = null, string? homeFolder = null)
    {
        environment ??= Environment.GetEnvironmentVariable;

        if (Accept(commandLineFolder, "--data-dir", mustBeAbsolute: false) is { } fromOption)
        {
            return fromOption;
        }

        if (Accept(environment(EnvironmentVariable), EnvironmentVariable, mustBeAbsolute: false) is { } fromVariable)
        {
            return fromVariable;
        }

        if (Accept(environment("XDG_DATA_HOME"), "XDG_DATA_HOME", mustBeAbsolute: true) is { } xdg)
        {
            return Path.Combine(xdg, AppFolderName);
        }

        var home = homeFolder ?? environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        if (Accept(home, "the home folder", mustBeAbsolute: true) is { } homePath)
        {
            return Path.Combine(homePath, ".local", "share", AppFolderName);
        }

        // No home folder at all: keep the data next to where the program runs.
        return Path.GetFullPath(AppFolderName);
    }

    /// <summary>The preferences file inside a data folder.</summary>
    public static string PreferencesFile(string folder) => Path.Combine(folder, FilePreferenceStore.FileName);

    /// <summary>
    /// Checks a folder path and makes it absolute (relative to the current folder). A path is refused
    /// when it is empty or blank, holds control characters (NUL included) or is not a valid path.
    /// </summary>
    public static bool TryNormalize(string? path, out string fullPath, out string problem)
    {
        fullPath = string.Empty;
        if (string.IsNullOrWhiteSpace(path))
        {
            problem = "it is empty";
            return false;
        }

        foreach (var c in path)
        {
            if (char.IsControl(c))
            {
                problem = "it contains a control character";
                return false;
            }
        }

        try
        {
            fullPath = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = e.Message;
            return false;
        }

        problem = string.Empty;
        return true;
    }

    private static string? Accept(string? value, string source, bool mustBeAbsolute)
    {
        if (string.IsNullOrEmpty(value))
        {
            // Unset (or set to nothing): not a choice.
            return null;
        }

        if (mustBeAbsolute && !Path.IsPathFullyQualified(value))
        {
            Log.Error($"Data folder: {source} \"{WellFormedText.Printable(value)}\" is not an absolute path; ignoring it.");
            return null;
        }

        if (!TryNormalize(value, out var full, out var problem))
        {
            Log.Error($"Data folder: {source} \"{WellFormedText.Printable(value)}\" is not a usable folder path ({problem}); ignoring it.");
            return null;
        }

        return full;
    }

}
