namespace Crumbwick.Desktop.Tests;

/// <summary>The window library a natively compiled program carries is unpacked once, checked at every start and never loaded half-written.</summary>
public sealed class BundledWindowLibraryTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("crumbwick-unpack-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static byte[] Carried()
    {
        using var stream = typeof(BundledWindowLibraryTests).Assembly.GetManifestResourceStream("native/libwindow-fixture.so")!;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    [Fact]
    public void The_library_is_written_once_kept_while_identical_and_written_again_when_changed()
    {
        var carrier = typeof(BundledWindowLibraryTests).Assembly;
        var folder = Path.Combine(_folder, "cache", "native");

        var path = BundledWindowLibrary.Unpack(carrier, folder);
        Assert.Equal(Path.Combine(folder, "libwindow-fixture.so"), path);
        Assert.Equal(Carried(), File.ReadAllBytes(path!));

        // An identical copy is left as it is (a running program may have it loaded).
        var written = File.GetLastWriteTimeUtc(path!);
        File.SetLastWriteTimeUtc(path!, written.AddHours(-1));
        Assert.Equal(path, BundledWindowLibrary.Unpack(carrier, folder));
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(path!));

        // A copy of the same size with other bytes, a cut-short copy and a foreign file are all replaced.
        foreach (var damaged in new[] { Carried().Select(b => (byte)(b ^ 0x5a)).ToArray(), Carried()[..100], "not a library"u8.ToArray() })
        {
            File.WriteAllBytes(path!, damaged);
            Assert.Equal(path, BundledWindowLibrary.Unpack(carrier, folder));
            Assert.Equal(Carried(), File.ReadAllBytes(path!));
        }

        // Nothing is left beside it.
        Assert.Equal(new[] { "libwindow-fixture.so" }, Directory.GetFiles(folder).Select(Path.GetFileName));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        }
    }

    // What is loaded is the open descriptor whose bytes were checked: a file renamed over the copy
    // afterwards (another user's, in a shared cache folder) is not what the loader gets.
    [Fact]
    public void The_checked_copy_itself_is_loaded_whatever_is_renamed_over_it_later()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var carrier = typeof(BundledWindowLibraryTests).Assembly;
        var folder = Path.Combine(_folder, "cache");
        using var verified = BundledWindowLibrary.Place(carrier, folder, out var problem);
        Assert.True(verified != null, problem);
        Assert.StartsWith("/proc/self/fd/", verified.LoadPath);

        var planted = Path.Combine(_folder, "planted.so");
        File.WriteAllBytes(planted, "someone else's code"u8.ToArray());
        File.Move(planted, verified.Path, overwrite: true);

        Assert.Equal(Carried(), File.ReadAllBytes(verified.LoadPath));
    }

    // A planted copy is never the one loaded, even with the right bytes: a link, or a file others may
    // change, is written again as this user's own file first.
    [Theory]
    [InlineData("a link to a right copy")]
    [InlineData("a right copy others may write")]
    public void A_planted_copy_is_replaced_before_it_is_loaded(string planted)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var carrier = typeof(BundledWindowLibraryTests).Assembly;
        var folder = Directory.CreateDirectory(Path.Combine(_folder, "shared")).FullName;
        var path = Path.Combine(folder, "libwindow-fixture.so");
        if (planted.StartsWith("a link", StringComparison.Ordinal))
        {
            var elsewhere = Path.Combine(_folder, "elsewhere.so");
            File.WriteAllBytes(elsewhere, Carried());
            File.CreateSymbolicLink(path, elsewhere);
        }
        else
        {
            File.WriteAllBytes(path, Carried());
            File.SetUnixFileMode(path, (UnixFileMode)0b110_110_110);
        }

        Assert.Null(LinuxFile.OpenVerified(path, Carried(), out var refused));
        Assert.NotEmpty(refused);

        using var verified = BundledWindowLibrary.Place(carrier, folder, out var problem);
        Assert.True(verified != null, problem);
        var info = new FileInfo(path);
        Assert.Null(info.LinkTarget);
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(path) & (UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        Assert.Equal(Carried(), File.ReadAllBytes(verified.LoadPath));
    }

    [Fact]
    public void Only_the_exact_bytes_pass_the_check()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var path = Path.Combine(_folder, "copy.so");
        foreach (var bytes in new[] { Carried()[..^1], [.. Carried(), 0], Carried().Select(b => (byte)~b).ToArray() })
        {
            File.WriteAllBytes(path, bytes);
            Assert.Null(LinuxFile.OpenVerified(path, Carried(), out var problem));
            Assert.Contains("does not hold the carried library", problem);
        }

        File.WriteAllBytes(path, Carried());
        using var handle = LinuxFile.OpenVerified(path, Carried(), out var none);
        Assert.True(handle != null, none);
    }

    [Fact]
    public void A_program_that_carries_no_library_unpacks_nothing()
    {
        Assert.Null(BundledWindowLibrary.Unpack(typeof(BundledWindowLibrary).Assembly, Path.Combine(_folder, "none")));
        Assert.False(Directory.Exists(Path.Combine(_folder, "none")));
        // The test runner carries none either: preparing finds nothing to do and succeeds.
        Assert.True(BundledWindowLibrary.Prepare(out var problem), problem);
        Assert.Null(BundledWindowLibrary.UnpackedTo);
    }

    [Theory]
    [InlineData("/somewhere/cache", true)]
    [InlineData("relative/cache", false)]
    [InlineData("", false)]
    public void The_cache_folder_follows_an_absolute_XDG_CACHE_HOME_only(string xdg, bool followed)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var folder = BundledWindowLibrary.CacheFolder(typeof(BundledWindowLibraryTests).Assembly, 1234, xdg.Length == 0 ? null : xdg);
        Assert.Equal(Path.Combine("crumbwick", "native"), Path.GetRelativePath(Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(folder))!)!, Path.GetDirectoryName(folder)!));
        Assert.EndsWith("-1234", folder);
        Assert.Equal(followed, folder.StartsWith("/somewhere/cache/", StringComparison.Ordinal));
        if (!followed)
        {
            Assert.StartsWith(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache"), folder);
        }
    }
}
