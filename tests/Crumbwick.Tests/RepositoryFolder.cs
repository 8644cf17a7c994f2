namespace Crumbwick.Tests;

/// <summary>The repository's own folder, found upwards from the test's output folder.</summary>
internal static class RepositoryFolder
{
    public static string Root()
    {
        var folder = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(folder, "Crumbwick.sln")))
        {
            folder = Path.GetDirectoryName(folder) ?? throw new DirectoryNotFoundException("the repository (Crumbwick.sln)");
        }

        return folder;
    }
}
