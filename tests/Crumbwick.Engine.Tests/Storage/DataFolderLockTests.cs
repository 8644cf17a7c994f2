/*
 * Checks the three outcomes of taking the lock on a data folder: held, held by someone else, and
 * unavailable. Real files in a temporary folder are used, and disposing a lock releases it.
 */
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
        // A folder takes the lock file's name, so the file cannot be opened even though its parent
        // exists.
        Directory.CreateDirectory(Path.Combine(_folder, "lockdir", DataFolderLock.FileName));

        using var underFile = DataFolderLock.Acquire(Path.Combine(blocker, "data"));
        using var lockIsFolder = DataFolderLock.Acquire(Path.Combine(_folder, "lockdir"));

        // Reporting HeldElsewhere here would blame another running instance for what is a file
        // system problem.
        Assert.Equal(DataFolderLockState.Unavailable, underFile.State);
        Assert.Equal(DataFolderLockState.Unavailable, lockIsFolder.State);
    }
}
