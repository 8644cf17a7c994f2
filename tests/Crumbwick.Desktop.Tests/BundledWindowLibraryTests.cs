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
