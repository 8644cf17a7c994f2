using Crumbwick.Engine.Storage;

namespace Crumbwick.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("crumbwick-lock-").FullName;

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void TheFirstHolderKeepsOthersOutUntilItLetsGo()
    {
        // The folder does not exist yet; Acquire has to create it.
        var data = Path.Combine(_folder, "data");
        using (var first = DataFolderLock.Acquire(data))
        {
            Assert.Equal(DataFolderLockState.Held, first.State);

            // Both attempts come from one process, so the lock must also exclude a second holder
            // within the same process.
            using var second = DataFolderLock.Acquire(data);
            Assert.Equal(DataFolderLockState.HeldElsewhere, second.State);
            Assert.Contains(data, second.Problem);
        }

        Assert.Equal($"{Environment.ProcessId}\n", File.ReadAllText(Path.Combine(data, DataFolderLock.FileName)));

        // A lock file left behind keeps nobody out: only a held lock does.
        using var again = DataFolderLock.Acquire(data);
        Assert.Equal(DataFolderLockState.Held, again.State);
    }

    [Fact]
    public void AFolderThatCannotBeMadeIsNotTakenForAnotherHolder()
    {
        var blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");

        using var underFile = DataFolderLock.Acquire(Path.Combine(blocker, "data"));

        Assert.Equal(DataFolderLockState.Unavailable, underFile.State);
    }

    // A lock file nobody can open (a folder of that name) holds nobody: every game on that folder is
    // refused rather than each running unnoticed beside the other.
    [Fact]
    public void ALockFileThatIsAFolderRefusesEveryGame()
    {
        var data = Path.Combine(_folder, "lockdir");
        Directory.CreateDirectory(Path.Combine(data, DataFolderLock.FileName));

        using var first = DataFolderLock.Acquire(data);
        using var second = DataFolderLock.Acquire(data);

        Assert.Equal((DataFolderLockState.Blocked, DataFolderLockState.Blocked), (first.State, second.State));
        Assert.Contains(Path.Combine(data, DataFolderLock.FileName), first.Problem);
        Assert.Equal([DataFolderLock.FileName], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
    }

    // A lock file this user may only read still takes the lock (the lock is the system's, not the content).
    [NotPrivilegedFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AReadOnlyLockFileStillKeepsASecondGameOut()
    {
        var data = Directory.CreateDirectory(Path.Combine(_folder, "readonly")).FullName;
        var path = Path.Combine(data, DataFolderLock.FileName);
        File.WriteAllText(path, "1\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead);

        using var first = DataFolderLock.Acquire(data);
        using var second = DataFolderLock.Acquire(data);

        Assert.Equal((DataFolderLockState.Held, DataFolderLockState.HeldElsewhere), (first.State, second.State));
    }
}

/// <summary>A test of file permissions: meaningless for a user the system lets through every permission (root).</summary>
public sealed class NotPrivilegedFactAttribute : FactAttribute
{
    public NotPrivilegedFactAttribute()
    {
        if (OperatingSystem.IsWindows() || Environment.IsPrivilegedProcess)
        {
            Skip = "Needs an ordinary user on Linux or macOS: file permissions do not stop root.";
        }
    }
}
