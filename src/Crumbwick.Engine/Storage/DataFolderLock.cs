using System.Globalization;
using System.Text;

namespace Crumbwick.Engine.Storage;

/// <summary>
/// Keeps a second running game off a data folder that one already uses. The lock is an operating-system
/// lock on the file <see cref="FileName"/> in the folder, opened without sharing and held for the life
/// of the process: the system releases it however the process ends (a crash or a kill included), so a
/// stale lock file never keeps anyone out. The file itself stays; it holds the process id of the last
/// holder, for people, and is never read back.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "crumbwick.lock";

    private readonly FileStream? _stream;

    private DataFolderLock(string path, FileStream? stream, DataFolderLockState state, string problem)
    {
        Path = path;
        _stream = stream;
        State = state;
        Problem = problem;
    }

    public string Path { get; }

    public DataFolderLockState State { get; }

    /// <summary>Why the lock is not held (empty when it is).</summary>
    public string Problem { get; }

    /// <summary>Tries to take the lock of <paramref name="folder"/> (created when missing). Never throws.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        var path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new DataFolderLock(path, null, DataFolderLockState.Unavailable, $"cannot create the data folder {folder} ({e.Message})");
        }

        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsLockConflict(e))
        {
            return HeldElsewhere(path, folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A lock file this user may not write (another user's, or read-only) still takes the lock
            // when opened for reading: the lock is the operating system's, not the file's content.
            if (File.Exists(path))
            {
                try
                {
                    var readOnly = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
                    return new DataFolderLock(path, readOnly, DataFolderLockState.Held, string.Empty);
                }
                catch (IOException again) when (IsLockConflict(again))
                {
                    return HeldElsewhere(path, folder);
                }
                catch (Exception again) when (again is IOException or UnauthorizedAccessException)
                {
                    // Not even readable: decided below like a lock file that is a folder.
                }
            }

            // The folder takes files but its lock cannot be opened (a folder of that name, say): a second
            // game could not be noticed, so none runs on it. Only a folder that takes no file at all,
            // where nothing can be saved either, runs without the lock.
            return TakesFiles(folder, out var problem)
                ? new DataFolderLock(path, null, DataFolderLockState.Blocked, $"the lock file {path} cannot be opened ({e.Message})")
                : new DataFolderLock(path, null, DataFolderLockState.Unavailable, $"the data folder {folder} takes no files ({problem}), so it holds no lock");
        }

        try
        {
            var text = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.SetLength(0);
            stream.Write(text);
            stream.Flush();
        }
        catch (IOException)
        {
            // The id is only for people to read; the lock is what counts.
        }

        return new DataFolderLock(path, stream, DataFolderLockState.Held, string.Empty);
    }

    public void Dispose() => _stream?.Dispose();

    private static DataFolderLock HeldElsewhere(string path, string folder) =>
        new(path, null, DataFolderLockState.HeldElsewhere, $"another running Crumbwick uses the data folder {folder}");

    /// <summary>Whether a new file can be made in the folder (a test file, removed at once).</summary>
    private static bool TakesFiles(string folder, out string problem)
    {
        var probe = System.IO.Path.Combine(folder, FileName + ".probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            problem = string.Empty;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>
    /// The error of a file another process holds locked: the system's "would block" (EAGAIN on Linux,
    /// 35 on macOS) or, on Windows, a sharing or lock violation.
    /// </summary>
    private static bool IsLockConflict(IOException e) => e.HResult is 11 or 35 || (e.HResult & 0xFFFF) is 32 or 33;
}

public enum DataFolderLockState
{
    /// <summary>This process holds the lock.</summary>
    Held,

    /// <summary>Another process holds it: its saves would overwrite ours and ours theirs.</summary>
    HeldElsewhere,

    /// <summary>The lock file cannot be made (the folder cannot be created or takes no files); nothing could be saved there either.</summary>
    Unavailable,

    /// <summary>
    /// The folder takes files, but its lock file cannot be opened (it is a folder, or this user may not
    /// open it): nobody can hold the lock, so a second game would not be noticed; refused like <see cref="HeldElsewhere"/>.
    /// </summary>
    Blocked,
}
