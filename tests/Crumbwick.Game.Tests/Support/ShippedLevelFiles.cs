namespace Crumbwick.Game.Tests.Support;

/// <summary>Where the shipped level files sit in the source tree, found upwards from the test's output folder.</summary>
internal static class ShippedLevelFiles
{
    public static string Folder()
    {
        var dir = AppContext.BaseDirectory;
        while (!Directory.Exists(Path.Combine(dir, "src", "Crumbwick.Game", "content", "LevelFiles")))
        {
            dir = Path.GetDirectoryName(dir)!;
        }

        return Path.Combine(dir, "src", "Crumbwick.Game", "content", "LevelFiles");
    }
}
