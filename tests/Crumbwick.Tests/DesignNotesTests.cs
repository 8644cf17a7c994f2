using System.Text.RegularExpressions;

namespace Crumbwick.Tests;

/// <summary>
/// docs/DESIGN.md is the map of the code; a map that names a folder, file or type that is gone misleads
/// the next reader. Every code-looking name in backticks must still be found in the repository.
/// </summary>
public sealed partial class DesignNotesTests
{
    [Fact]
    public void EveryFolderFileAndTypeTheDesignNotesNameExists()
    {
        var root = RepositoryRoot();
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith(".git/") && !f.Contains("/bin/") && !f.Contains("/obj/"))
            .ToList();
        var folders = files.SelectMany(ParentFolders).ToHashSet();
        // Code and build files: a name may be a type, a member, a constant or a build property.
        var source = string.Join('\n', files.Where(f => CodeFile().IsMatch(f)).Select(f => File.ReadAllText(Path.Combine(root, f))));
        var words = WordPattern().Matches(source).Select(m => m.Value).ToHashSet();

        var missing = new List<string>();
        foreach (var name in NamesIn(File.ReadAllText(Path.Combine(root, "docs", "DESIGN.md"))))
        {
            if (s_notInTheRepository.Contains(name))
                continue;
            var found = name.Contains('/')
                ? PathExists(name.TrimEnd('/'), files, folders)
                : name.Split('.').All(words.Contains);
            if (!found)
                missing.Add(name);
        }

        Assert.True(missing.Count == 0, "docs/DESIGN.md names what the repository no longer has: " + string.Join(", ", missing));
    }

    /// <summary>Paths the notes name that the running program makes, not files of the repository.</summary>
    private static readonly HashSet<string> s_notInTheRepository = ["native/libraylib.so"];

    /// <summary>The backticked names that look like code: identifiers (optionally Type.Member) and paths.</summary>
    private static IEnumerable<string> NamesIn(string text) =>
        BacktickPattern().Matches(text).Select(m => m.Groups[1].Value)
            .Where(n => IdentifierPattern().IsMatch(n) || PathPattern().IsMatch(n))
            .Distinct();

    /// <summary>A folder or file, found from the root or as the tail of a path; `Rendering/Png` may name `Png.cs`.</summary>
    private static bool PathExists(string name, List<string> files, HashSet<string> folders) =>
        files.Any(f => Ends(f, name) || Ends(f, name + ".cs")) || folders.Any(d => Ends(d, name));

    private static bool Ends(string path, string tail) => path == tail || path.EndsWith("/" + tail);

    private static IEnumerable<string> ParentFolders(string file)
    {
        for (var slash = file.LastIndexOf('/'); slash > 0; slash = file.LastIndexOf('/', slash - 1))
            yield return file[..slash];
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Crumbwick.sln")))
                return dir.FullName;
        throw new InvalidOperationException("the repository root (Crumbwick.sln) is not above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex("`([^`\n]+)`")]
    private static partial Regex BacktickPattern();

    /// <summary>A type, member or constant, or Type.Member: `EngineTime`, `Button.Press`, `DOUGH_GRAVITY`.</summary>
    [GeneratedRegex(@"^[A-Z][A-Za-z0-9_]*(\.[A-Z][A-Za-z0-9_]*)?$")]
    private static partial Regex IdentifierPattern();

    /// <summary>A path of the repository, with at least one slash: `content/Levels/`, `src/Crumbwick.Game/BannedSymbols.txt`, `Album/`.</summary>
    [GeneratedRegex(@"^[A-Za-z0-9][A-Za-z0-9_.\-]*(/[A-Za-z0-9_.\-]+)*/[A-Za-z0-9_.\-]*$")]
    private static partial Regex PathPattern();

    [GeneratedRegex(@"\.(cs|csproj|props|targets|sh)$|(^|/)run$")]
    private static partial Regex CodeFile();

    [GeneratedRegex(@"[A-Za-z_][A-Za-z0-9_]*")]
    private static partial Regex WordPattern();
}
