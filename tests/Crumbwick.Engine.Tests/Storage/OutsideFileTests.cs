/*
 * Pins down how files from outside are read: up to a byte limit, through symbolic links, and
 * refused with a readable reason when the path leads to something other than a regular file. Every
 * test works in a temporary folder of its own, deleted afterwards. The refusal cases are named by
 * plain strings, which the theory turns into real paths with the help of Link and Fifo.
 */
using System.Diagnostics;
using Crumbwick.Engine.Storage;

namespace Crumbwick.Engine.Tests.Storage;

public sealed class OutsideFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("crumbwick-outside-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void ARegularFileUpToTheLimitIsReadAndItsByteOrderMarkDropped()
    {
        var path = Path.Combine(_folder, "level.json");
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}', 0xFF]);

        // The limit is inclusive and counts raw bytes, the three of the byte order mark too: 3 + 2
        // + 1 = 6. As text the mark is gone and the invalid byte 0xFF becomes U+FFFD instead of an
        // error.
        Assert.Equal(6, OutsideFile.ReadAllBytes(path, 6).Length);
        Assert.Equal("{}\uFFFD", OutsideFile.ReadAllText(path, 6));
        var link = Path.Combine(_folder, "link.json");
        File.CreateSymbolicLink(link, path);
        Assert.Equal("{}\uFFFD", OutsideFile.ReadAllText(link, 100));
    }

    [Fact]
    public void AFileOneBytePastTheLimitIsRefusedWithTheLimit()
    {
        var path = Path.Combine(_folder, "big.json");
        File.WriteAllBytes(path, new byte[2049]);

        var error = Assert.Throws<OutsideFileException>(() => OutsideFile.ReadAllBytes(path, 2048));
        Assert.Contains("larger than 2 KB", error.Message);
    }

    /// <summary>
    /// The data is static while the folder belongs to a test instance, so the rows carry keys and
    /// the test builds the path.
    /// </summary>
    public static TheoryData<string, string> NotFiles => new()
    {
        { "directory", "is a directory" },
        { "/dev/zero", "is a character device" },
        { "link to /dev/zero", "is a character device" },
        { "fifo", "is a FIFO" },
        { "missing", "no such file" },
    };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task WhatIsNotARegularFileIsRefusedWithoutBlockingOrReading(string what, string reason)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var path = what switch
        {
            "directory" => _folder,
            "/dev/zero" => "/dev/zero",
            "link to /dev/zero" => Link("/dev/zero"),
            "fifo" => Fifo(),
            _ => Path.Combine(_folder, "nothing.json"),
        };

        // A FIFO with no writer blocks a plain open for ever: the read runs on its own task so a regression
        // fails the test instead of hanging the run.
        var read = Task.Run(() => OutsideFile.ReadAllText(path, 1024 * 1024));
        // If the read hangs, WaitAsync throws a TimeoutException after 30 seconds, which is not
        // the expected type, so the assertion fails.
        var error = await Assert.ThrowsAsync<OutsideFileException>(() => read.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.Contains(reason, error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }

    private string Link(string target)
    {
        var link = Path.Combine(_folder, "device.json");
        File.CreateSymbolicLink(link, target);
        return link;
    }

    private string Fifo()
    {
        var path = Path.Combine(_folder, "pipe.json");
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
        return path;
    }
}
