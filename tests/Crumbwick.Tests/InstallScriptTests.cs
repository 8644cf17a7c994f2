/*
 * Runs the real `install.sh` with bash against a made-up build folder, then checks the link, the
 * desktop entry, the icons and the file type it leaves behind. The same case then runs the script
 * again with `--remove` and checks that those it looks for are gone. Home, working folder, build
 * and data folder all lie under one temporary root, which each test case creates for itself and
 * deletes in `Dispose`. `Install` points the script there through environment variables, so the
 * checks look only below that root.
 */
using System.Diagnostics;

namespace Crumbwick.Tests;

/// <summary>The Linux build's install script, run on a copy of a build folder in a home folder of its own.</summary>
public sealed class InstallScriptTests : IDisposable
{
    /// <summary>
    /// Used both to make the build folder's icons and to check the installed ones, so a size added
    /// here is tested at both ends.
    /// </summary>
    private static readonly int[] Sizes = [16, 22, 24, 32, 48, 64, 128, 256];

    private readonly string _root = Directory.CreateTempSubdirectory("crumbwick-install-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    // A relative XDG_DATA_HOME is ignored (the XDG rules), and the entry's Exec holds the program's path
    // as one quoted argument whatever the home folder's name.
    [Theory]
    [InlineData("home", "relative/share", "")]
    [InlineData("home with space", "", "")]
    [InlineData("my \"$HOME\" 100%", "relative", "")]
    [InlineData("home", "", "data")]
    public void TheEntryTheLinkAndTheIconsPointAtTheInstalledProgram(string homeName, string relativeXdg, string absoluteXdg)
    {
        var home = Directory.CreateDirectory(Path.Combine(_root, homeName)).FullName;
        var work = Directory.CreateDirectory(Path.Combine(_root, "work")).FullName;
        var build = MakeBuildFolder();
        // Where the files are expected. With `relative/share` the script must fall back to
        // `.local/share` in the home folder; with `data` it must use that folder under the root,
        // passed as a full path.
        var data = absoluteXdg.Length > 0 ? Path.Combine(_root, absoluteXdg) : Path.Combine(home, ".local", "share");
        var xdg = absoluteXdg.Length > 0 ? data : relativeXdg;

        var (code, output) = Install(build, home, xdg, work);
        Assert.True(code == 0, output);

        var program = Path.Combine(data, "crumbwick-app", "Crumbwick");
        // The link belongs in the home folder's `.local/bin` even when the data folder lies
        // elsewhere. `LinkTarget` reads the link's own text, while `File.Exists` follows it and so
        // proves that the program is there.
        var link = new FileInfo(Path.Combine(home, ".local", "bin", "Crumbwick"));
        Assert.Equal(program, link.LinkTarget);
        Assert.True(File.Exists(link.FullName), "the link is broken");
        // A relative data folder wrongly obeyed would show up here, since the script runs in this
        // folder.
        Assert.Empty(Directory.GetFileSystemEntries(work));

        var entry = File.ReadAllLines(Path.Combine(data, "applications", "crumbwick.desktop"));
        // Exactly one `Exec` line may exist. In the name `my "$HOME" 100%`, each quote and the
        // dollar sign gain two backslashes in the file and the percent sign is doubled, giving `my
        // \\"\\$HOME\\" 100%%`.
        var exec = Assert.Single(entry, line => line.StartsWith("Exec=", StringComparison.Ordinal));
        // The file a double-click opens follows the program's path as one more argument.
        Assert.Equal("Exec=\"" + ExecEscaped(program) + "\" %f", exec);
        Assert.Contains("Icon=crumbwick", entry);
        Assert.Contains("MimeType=application/x-crumbwick-cake;", entry);
        foreach (var size in Sizes)
        {
            Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "apps", "crumbwick.png")), $"no {size} px icon");
            // The build folder holds no `mimetypes` icons, so the script itself has to provide
            // these.
            Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "mimetypes", "application-x-crumbwick-cake.png")), $"no {size} px cake icon");
        }

        var type = System.Xml.Linq.XDocument.Load(Path.Combine(data, "mime", "packages", "crumbwick-cake.xml"));
        // The elements are in this namespace, and a lookup by bare name would find none of them.
        System.Xml.Linq.XNamespace ns = "http://www.freedesktop.org/standards/shared-mime-info";
        var cake = Assert.Single(type.Root!.Elements(ns + "mime-type"));
        Assert.Equal("application/x-crumbwick-cake", (string?)cake.Attribute("type"));
        Assert.Equal("*.cake", (string?)cake.Element(ns + "glob")?.Attribute("pattern"));
        Assert.Equal("application-x-crumbwick-cake", (string?)cake.Element(ns + "icon")?.Attribute("name"));

        (code, output) = Install(build, home, xdg, work, "--remove");
        Assert.True(code == 0, output);
        Assert.False(File.Exists(program));
        // `File.Exists` is also false for a link whose target is gone, so the link itself is read,
        // through a new `FileInfo` because the earlier one caches what it saw.
        Assert.Null(new FileInfo(link.FullName).LinkTarget);
        // Empty icon folders may remain, but `icons` itself must, as `GetFiles` throws when its
        // folder is missing.
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "icons"), "*.png", SearchOption.AllDirectories));
        Assert.False(File.Exists(Path.Combine(data, "mime", "packages", "crumbwick-cake.xml")));
    }

    // The desktop entry rules: \ " ` $ take a backslash inside the quotes, backslashes are then doubled, % is doubled.
    private static string ExecEscaped(string path) =>
        path.Replace("\\", "\\\\\\\\").Replace("\"", "\\\\\"").Replace("`", "\\\\`").Replace("$", "\\\\$").Replace("%", "%%");

    private string MakeBuildFolder()
    {
        var build = Directory.CreateDirectory(Path.Combine(_root, "dist")).FullName;
        var linux = Path.Combine(RepositoryFolder.Root(), "build", "linux");
        File.Copy(Path.Combine(linux, "install.sh"), Path.Combine(build, "install.sh"));
        File.Copy(Path.Combine(linux, "crumbwick.desktop"), Path.Combine(build, "crumbwick.desktop"));
        // The program is never started here; only its path and presence matter.
        File.WriteAllText(Path.Combine(build, "Crumbwick"), "#!/bin/sh\n");
        foreach (var size in Sizes)
        {
            var folder = Directory.CreateDirectory(Path.Combine(build, "icons", "hicolor", $"{size}x{size}", "apps")).FullName;
            File.WriteAllText(Path.Combine(folder, "crumbwick.png"), $"{size}");
        }

        return build;
    }

    private static (int Code, string Output) Install(string build, string home, string xdgDataHome, string workingFolder, params string[] args)
    {
        var start = new ProcessStartInfo("bash") { WorkingDirectory = workingFolder, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(build, "install.sh"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // These settings reach only the child process, and keep the script out of the home folder
        // of whoever runs the tests.
        start.Environment["HOME"] = home;
        start.Environment["XDG_DATA_HOME"] = xdgDataHome;
        start.Environment["XDG_CACHE_HOME"] = "";
        using var process = Process.Start(start)!;
        // Reading comes before the wait, because a child blocked on a full pipe would not exit.
        var output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
    }
}
