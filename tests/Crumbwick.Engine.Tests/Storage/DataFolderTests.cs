/*
 * Checks how the data folder is chosen: command line option, environment variable, XDG_DATA_HOME,
 * then a default under the home folder. Unusable values are passed over in favour of the next
 * source. The lookup function and home folder are passed in, so the results do not depend on the
 * real environment.
 */
using Crumbwick.Engine.Platform;
using Crumbwick.Engine.Storage;

namespace Crumbwick.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    /// <summary>
    /// The option and variable name the folder itself, while XDG and home get an application
    /// subfolder appended. A relative option is resolved against the current directory, but a
    /// relative XDG value is skipped. Resolving dot segments keeps a trailing slash.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string> Choices => new()
    {
        // case, --data-dir, CRUMBWICK_DATA_DIR, XDG_DATA_HOME, expected (home is /home/baker)
        { "option first", "/srv/crumb", "/env/dir", "/xdg", "/srv/crumb" },
        { "then the variable", null, "/env/dir", "/xdg", "/env/dir" },
        { "then XDG", null, null, "/xdg", "/xdg/crumbwick" },
        { "then home", null, null, null, "/home/baker/.local/share/crumbwick" },
        { "empty values count as unset", "", "", "", "/home/baker/.local/share/crumbwick" },
        { "a relative option is made absolute", "saves", null, null, Path.GetFullPath("saves") },
        { "relative XDG is ignored", null, null, "relative/xdg", "/home/baker/.local/share/crumbwick" },
        { "a NUL in the option is refused", "/srv/\0/x", "/env/dir", null, "/env/dir" },
        { "a blank option is refused", "   ", null, "/xdg", "/xdg/crumbwick" },
        { "a newline in the variable is refused", null, "/env\n/dir", "/xdg", "/xdg/crumbwick" },
        { "shell syntax is just a folder name", "/tmp/$(touch pwned); rm -rf ~", null, null, "/tmp/$(touch pwned); rm -rf ~" },
        { "dot segments are resolved", "/srv/a/../b/", null, null, "/srv/b/" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void TheFirstUsableChoiceWins(string what, string? option, string? variable, string? xdg, string expected)
    {
        // Null entries stand for unset variables, and names not in the dictionary also come back
        // as null.
        var environment = new Dictionary<string, string?> { [DataFolder.EnvironmentVariable] = variable, ["XDG_DATA_HOME"] = xdg };

        var folder = DataFolder.Resolve(option, name => environment.GetValueOrDefault(name), homeFolder: "/home/baker");

        Assert.True(expected == folder, $"{what}: expected {expected}, got {folder}");
    }

    [Fact]
    public void ARefusedValueIsLoggedOnceAndTheNextChoiceUsed()
    {
        using var log = new LogCapture();

        var folder = DataFolder.Resolve("bad\0dir", _ => null, homeFolder: "/home/baker");

        Assert.Equal("/home/baker/.local/share/crumbwick", folder);
        // Exactly one line is logged, and it names the source that was refused so that the user
        // can tell which setting to change.
        Assert.Contains("--data-dir", Assert.Single(log.Errors));
        Assert.Equal("/home/baker/.local/share/crumbwick/prefs.json", DataFolder.PreferencesFile(folder));
    }
}
