using System.Globalization;
using System.Text;

namespace Crumbwick.Engine.Platform;

/// <summary>
/// The program's log file, <c>crumbwick.log</c> in the data folder. Each run starts a fresh file and
/// keeps the last few runs' files as <c>crumbwick.1.log</c> (the previous run) to
/// <c>crumbwick.3.log</c>; a file that grows past <see cref="MaxBytes"/> during a run is rotated the
/// same way, so the folder never holds more than four files of that size. Lines carry the UTC time
/// and the level. Writing never throws: a file that cannot be written is given up with one line on
/// standard error.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FILE_NAME = "crumbwick.log";
    public const int KEEP = 3;

    private readonly object _gate = new();
    private readonly string _folder;
    private StreamWriter? _writer;
    private long _written;

    private LogFile(string folder, long maxBytes)
    {
        _folder = folder;
        MaxBytes = maxBytes;
    }

    /// <summary>Size after which the current file is rotated.</summary>
    public long MaxBytes { get; }

    public string CurrentPath => Path.Combine(_folder, FILE_NAME);

    /// <summary>The file of an older run: 1 the previous one, up to <see cref="KEEP"/>.</summary>
    public static string RotatedName(int index) => $"crumbwick.{index.ToString(CultureInfo.InvariantCulture)}.log";

    /// <summary>Opens a fresh log in <paramref name="folder"/>, rotating the earlier ones; none when the folder cannot be written.</summary>
    public static LogFile? Open(string folder, long maxBytes = 1024 * 1024)
    {
        var log = new LogFile(folder, maxBytes);
        return log.Rotate() ? log : null;
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_writer == null)
            {
                return;
            }

            var line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {LevelName(level)} {message}");
            try
            {
                _writer.WriteLine(line);
                _written += Encoding.UTF8.GetByteCount(line) + 1;
                if (_written >= MaxBytes)
                {
                    Rotate();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                GiveUp(e);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                _writer?.Dispose();
            }
            catch (IOException)
            {
            }

            _writer = null;
        }
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Error => "ERROR",
        LogLevel.Warning => "WARN ",
        _ => "INFO ",
    };

    private bool Rotate()
    {
        try
        {
            _writer?.Dispose();
            _writer = null;
            Directory.CreateDirectory(_folder);
            var oldest = Path.Combine(_folder, RotatedName(KEEP));
            if (File.Exists(oldest))
            {
                File.Delete(oldest);
            }

            for (var i = KEEP - 1; i >= 1; i--)
            {
                var from = Path.Combine(_folder, RotatedName(i));
                if (File.Exists(from))
                {
                    File.Move(from, Path.Combine(_folder, RotatedName(i + 1)));
                }
            }

            if (File.Exists(CurrentPath))
            {
                File.Move(CurrentPath, Path.Combine(_folder, RotatedName(1)));
            }

            _writer = new StreamWriter(new FileStream(CurrentPath, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
            _written = 0;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GiveUp(e);
            return false;
        }
    }

    private void GiveUp(Exception e)
    {
        _writer = null;
        Console.Error.WriteLine($"Crumbwick: the log file in {_folder} cannot be written ({e.Message}); logging to it stops.");
    }
}

/// <summary>
/// Where log lines go in the program: every line to the log file; errors and warnings to standard
/// error; information lines to standard error only when verbose. Standard output is left to the
/// program's own results. Dispose to restore the engine's console writing.
/// </summary>
public sealed class ConsoleLog : IDisposable
{
    private readonly bool _previous;
    private readonly IDisposable _listener;

    private ConsoleLog(LogFile? file, bool verbose, TextWriter error)
    {
        File = file;
        _previous = Log.WriteToConsole;
        Log.WriteToConsole = false;
        _listener = Log.Listen((level, message) =>
        {
            file?.Write(level, message);
            if (level != LogLevel.Info || verbose)
            {
                error.WriteLine(message);
            }
        });
    }

    /// <summary>The log file, when one could be opened.</summary>
    public LogFile? File { get; }

    /// <summary>Starts routing; <paramref name="folder"/> none (or not writable) means no file.</summary>
    public static ConsoleLog Start(string? folder, bool verbose, TextWriter? error = null) =>
        new(folder != null ? LogFile.Open(folder) : null, verbose, error ?? Console.Error);

    public void Dispose()
    {
        _listener.Dispose();
        Log.WriteToConsole = _previous;
        File?.Dispose();
    }
}
