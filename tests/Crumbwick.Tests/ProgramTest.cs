using System.Text.Json;
using Compression = QZCore.Compression;

namespace Crumbwick.Tests;

/// <summary>Runs of the built program on a data folder of its own.</summary>
public abstract class ProgramTest : IDisposable
{
    protected const int SIGHUP = 1;
    protected const int SIGINT = 2;
    protected const int SIGKILL = 9;
    protected const int SIGTERM = 15;

    /// <summary>Printed while the first scene loads, after the signal handlers are in place.</summary>
    protected const string Ready = "Register level";

    protected string Folder { get; } = Directory.CreateTempSubdirectory("crumbwick-program-").FullName;

    protected string Data => Path.Combine(Folder, "data");

    protected string PrefsPath => Path.Combine(Data, "prefs.json");

    public void Dispose() => Directory.Delete(Folder, recursive: true);

    /// <summary>A run that only a signal ends; its information lines go to standard error.</summary>
    protected ProgramRun StartEndless() => ProgramRun.Start("--headless", "--frames", "2000000000", "--verbose", "--data-dir", Data);

    /// <summary>The data object of a bucket in the preferences file.</summary>
    protected Dictionary<string, object?> Bucket(string name)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        var entry = document.RootElement.GetProperty("string").GetProperty(name).GetString()!;
        var wrapper = Assert.IsType<Dictionary<string, object?>>(QZCore.JsonSerializer.JsonDecode(entry));
        return Assert.IsType<Dictionary<string, object?>>(QZCore.JsonSerializer.JsonDecode(Compression.DecompressStringGZip((string)wrapper["data"]!)));
    }
}
