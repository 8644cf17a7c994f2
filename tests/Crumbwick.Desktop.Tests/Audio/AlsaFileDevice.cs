using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Crumbwick.Desktop.Tests.Audio;

/// <summary>
/// A fake sound card for this process: an ALSA configuration whose default device is the file plugin
/// over a null device, writing raw float stereo at 48 kHz into a FIFO that a thread reads at the real
/// rate (the null device does not pace, the reader does). The configuration reaches ALSA through
/// <c>ALSA_CONFIG_PATH</c> in the native environment; disposing restores it and removes the files.
/// </summary>
internal sealed class AlsaFileDevice : IDisposable
{
    public const int Rate = 48000;
    private const int BytesPerFrame = 8;

    private readonly string _folder;
    private readonly string _fifo;
    private readonly Dictionary<string, string?> _savedEnvironment = new();
    private readonly List<byte> _bytes = new();
    private readonly Thread? _reader;
    private volatile bool _readerOpened;
    private volatile bool _collecting = true;

    private AlsaFileDevice(string alsaConfig, bool withFifo)
    {
        _folder = Directory.CreateTempSubdirectory("crumbwick-alsa-").FullName;
        _fifo = Path.Combine(_folder, "device.raw");
        if (withFifo && Native.mkfifo(_fifo, 0x180) != 0)
        {
            throw new InvalidOperationException($"mkfifo failed with error {Marshal.GetLastPInvokeError()}");
        }

        var configPath = Path.Combine(_folder, "asound.conf");
        File.WriteAllText(configPath, alsaConfig.Replace("{fifo}", _fifo));
        SetNativeEnvironment("ALSA_CONFIG_PATH", configPath);
        // Keep a sound server, if the machine runs one, from taking the device instead of ALSA.
        SetNativeEnvironment("PULSE_SERVER", "unix:" + Path.Combine(_folder, "no-server"));
        if (withFifo)
        {
            _reader = new Thread(ReadPaced) { IsBackground = true, Name = "fake sound card" };
            _reader.Start();
        }
    }

    /// <summary>A device that plays into the FIFO.</summary>
    public static AlsaFileDevice Create() => new(
        "pcm.!default {\n  type file\n  slave.pcm { type null }\n  file \"{fifo}\"\n  format \"raw\"\n}\n",
        withFifo: true);

    /// <summary>A configuration whose default device does not exist: nothing can be opened.</summary>
    public static AlsaFileDevice CreateMissing() => new("pcm.!default { type hw card 99 device 0 }\n", withFifo: false);

    /// <summary>Why the fake device cannot be made here, or null when it can.</summary>
    public static string? WhyUnavailable()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "The ALSA file device needs Linux.";
        }

        if (!NativeLibrary.TryLoad("libasound.so.2", out var handle))
        {
            return "libasound.so.2 is not installed (Debian package libasound2); the audio device test needs it.";
        }

        NativeLibrary.Free(handle);
        var folder = Directory.CreateTempSubdirectory("crumbwick-fifo-").FullName;
        try
        {
            return Native.mkfifo(Path.Combine(folder, "probe"), 0x180) == 0 ? null : "Named pipes cannot be created in the temporary folder.";
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Frames the device has played so far.</summary>
    public int FrameCount
    {
        get
        {
            lock (_bytes)
            {
                return _bytes.Count / BytesPerFrame;
            }
        }
    }

    /// <summary>The played frames as interleaved stereo floats.</summary>
    public float[] Samples()
    {
        lock (_bytes)
        {
            var whole = _bytes.Count / BytesPerFrame * BytesPerFrame;
            return MemoryMarshal.Cast<byte, float>(_bytes.ToArray().AsSpan(0, whole)).ToArray();
        }
    }

    /// <summary>Stops recording; the reader keeps draining at full speed so the device can close.</summary>
    public void StopCollecting() => _collecting = false;

    public void Dispose()
    {
        _collecting = false;
        if (_reader != null)
        {
            if (!_readerOpened)
            {
                // The device never opened the pipe: become its writer for a moment so the reader's open returns.
                var fd = Native.open(_fifo, Native.WriteOnlyNonBlocking);
                if (fd >= 0)
                {
                    Native.close(fd);
                }
            }

            _reader.Join(TimeSpan.FromSeconds(5));
        }

        foreach (var (name, value) in _savedEnvironment)
        {
            if (value == null)
            {
                Native.unsetenv(name);
            }
            else
            {
                Native.setenv(name, value, 1);
            }
        }

        Directory.Delete(_folder, recursive: true);
    }

    private void SetNativeEnvironment(string name, string value)
    {
        // The managed environment still holds the value the process started with.
        _savedEnvironment[name] = Environment.GetEnvironmentVariable(name);
        Native.setenv(name, value, 1);
    }

    private void ReadPaced()
    {
        using var pipe = new FileStream(_fifo, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        _readerOpened = true;
        var clock = Stopwatch.StartNew();
        var buffer = new byte[4096];
        long total = 0;
        while (true)
        {
            var allowed = (long)(clock.Elapsed.TotalSeconds * Rate * BytesPerFrame) + buffer.Length;
            if (_collecting && total >= allowed)
            {
                Thread.Sleep(1);
                continue;
            }

            var want = _collecting ? (int)Math.Min(buffer.Length, allowed - total) : buffer.Length;
            var n = pipe.Read(buffer, 0, want);
            if (n <= 0)
            {
                return;
            }

            total += n;
            if (_collecting)
            {
                lock (_bytes)
                {
                    _bytes.AddRange(buffer.AsSpan(0, n));
                }
            }
        }
    }

    private static class Native
    {
        public const int WriteOnlyNonBlocking = 0x1 | 0x800; // O_WRONLY | O_NONBLOCK

        [DllImport("libc", SetLastError = true)]
        public static extern int mkfifo(string path, uint mode);

        [DllImport("libc", SetLastError = true)]
        public static extern int open(string path, int flags);

        [DllImport("libc")]
        public static extern int close(int fd);

        [DllImport("libc")]
        public static extern int setenv(string name, string value, int overwrite);

        [DllImport("libc")]
        public static extern int unsetenv(string name);
    }
}

/// <summary>A fact that runs only where <see cref="AlsaFileDevice"/> can be made, and says why not otherwise.</summary>
public sealed class AlsaFileDeviceFactAttribute : FactAttribute
{
    public AlsaFileDeviceFactAttribute()
    {
        var reason = AlsaFileDevice.WhyUnavailable();
        if (reason != null)
        {
            Skip = reason;
        }
    }
}
