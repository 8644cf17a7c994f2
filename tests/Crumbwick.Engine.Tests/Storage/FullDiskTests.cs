/*
 * Checks that the preference store reports a full disk as soon as it is made, against a real file
 * system with no room left rather than a simulated error. The attribute decides in its constructor
 * whether the process may mount, and sets the skip reason if not. The test then mounts, fills and
 * opens the folder in that order, and Dispose undoes the mount according to the flag the mount
 * step left behind.
 */
using System.Diagnostics;
using Crumbwick.Engine.Platform;
using Crumbwick.Engine.Storage;

namespace Crumbwick.Engine.Tests.Storage;

/// <summary>A test that mounts a small file system of its own: run only with the rights to mount one.</summary>
public sealed class MountFactAttribute : FactAttribute
{
    public MountFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !MayMount())
        {
            Skip = "Needs Linux and the right to mount a small tmpfs (root with CAP_SYS_ADMIN, as in the CI container).";
        }
    }

    /// <summary>Whether this process holds CAP_SYS_ADMIN (bit 21 of its effective capabilities) and a mount program exists.</summary>
    private static bool MayMount()
    {
        // The value is hexadecimal and follows a tab, so it is trimmed before parsing:
        // 0000000000200000 has bit 21 set and passes, 0000000000000000 does not. A missing line
        // gives null and counts as not having the right.
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("CapEff:", StringComparison.Ordinal));
        return line != null
            && ulong.TryParse(line["CapEff:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, null, out var capabilities)
            && (capabilities & (1UL << 21)) != 0
            && (File.Exists("/bin/mount") || File.Exists("/usr/bin/mount"));
    }
}

/// <summary>The data folder on a disk that is really full: a tiny tmpfs filled to the last block.</summary>
public sealed class FullDiskTests : IDisposable
{
    private readonly string _mount = Directory.CreateTempSubdirectory("crumbwick-full-").FullName;
    private bool _mounted;

    public void Dispose()
    {
        // A folder with a file system mounted on it cannot be removed, so the tmpfs has to go
        // first. If the mount failed, there is just the plain temporary folder to delete.
        if (_mounted)
        {
            Run("umount", _mount);
        }

        Directory.Delete(_mount, recursive: true);
    }

    [MountFact]
    public void AFullDiskIsReportedAtStartNotFirstAtTheFirstSave()
    {
        _mounted = Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", _mount);
        Assert.True(_mounted, "mounting a tmpfs failed");
        Fill(Path.Combine(_mount, "filler"));

        using var log = new LogCapture();
        var store = FilePreferenceStore.InFolder(_mount);

        Assert.Contains("cannot write in the folder", Assert.Single(log.Errors));
        Assert.Equal(["filler"], Directory.GetFiles(_mount).Select(Path.GetFileName));
        store.SetInt("a", 1);
        store.Flush();
        Assert.True(store.SaveFailed);
    }

    private static void Fill(string path)
    {
        // A buffer size of 0 turns off the stream's own buffering, so each 1 KB block reaches the
        // file system at once and the loop ends at the write or flush that finds no room.
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[1024];
        try
        {
            while (true)
            {
                stream.Write(block);
                stream.Flush(flushToDisk: true);
            }
        }
        catch (IOException)
        {
            // Full.
        }
    }

    private static bool Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        process.WaitForExit();
        return process.ExitCode == 0;
    }
}
