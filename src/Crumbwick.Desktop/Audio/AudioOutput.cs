using Crumbwick.Engine;
using Crumbwick.Engine.Audio;
using Crumbwick.Engine.Platform;
using Raylib_cs;

namespace Crumbwick.Desktop.Audio;

/// <summary>
/// Streams the engine's mixer to the default audio device through one raylib audio stream (44 100 Hz,
/// float, stereo, two buffers of 1024 frames). The window host opens it after creating the window and
/// pumps it once per frame after the engine frame; everything happens on the main thread.
/// <para>
/// Latency: the stream keeps up to two buffers queued, about 23–46 ms, plus the device's period. A
/// frame that stalls longer than that leaves a short gap, and the mixer's clock falls behind by it.
/// </para>
/// Without a device the output stays silent and the mixer keeps running on the engine's frames, so
/// sounds still end and clean up on time.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    public const int BufferFrames = 1024;

    /// <summary>
    /// Raylib plays a centred stream at this share of its samples (its pan law). The mixer is told
    /// this ceiling and the samples are raised by its inverse, so a level in the mixer is the level
    /// on the device and nothing pushed to the stream exceeds full scale.
    /// </summary>
    public const float CentrePanGain = 0.6875f;

    private static AudioOutput? s_deviceOwner;

    private readonly AudioSystem? _system;
    private readonly float[] _buffer = new float[BufferFrames * 2];
    private AudioStream _stream;
    private bool _open;

    private AudioOutput(AudioSystem? system, AudioStream stream)
    {
        _system = system;
        _stream = stream;
        _open = system != null;
    }

    /// <summary>False when no device could be opened; every call is then a no-op.</summary>
    public bool IsOpen => _open;

    /// <summary>Opens the default device and starts the stream. Without a device: one information line, then silence.</summary>
    public static AudioOutput Open(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var system = world.GetSystem<AudioSystem>();
        if (s_deviceOwner != null)
        {
            Log.Info("Audio: the output device is already in use; running silent");
            return new AudioOutput(null, default);
        }

        AlsaQuiet.Install();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("Audio: no output device; running silent");
            return new AudioOutput(null, default);
        }

        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream(AudioSystem.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            Log.Info("Audio: the output stream could not be created; running silent");
            return new AudioOutput(null, default);
        }

        Raylib.PlayAudioStream(stream);
        system.ClockSource = AudioClockSource.Output;
        system.OutputCeiling = CentrePanGain;
        var output = new AudioOutput(system, stream);
        s_deviceOwner = output;
        return output;
    }

    /// <summary>Called once per frame after the engine frame: refills every buffer the device has played.</summary>
    public unsafe void Pump()
    {
        if (!_open)
        {
            return;
        }

        // Two buffers at most can be free; the bound only guards against a misbehaving device.
        for (var refills = 0; refills < 4 && Raylib.IsAudioStreamProcessed(_stream); refills++)
        {
            _system!.Mix(_buffer);
            for (var i = 0; i < _buffer.Length; i++)
            {
                _buffer[i] = Math.Clamp(_buffer[i] / CentrePanGain, -1f, 1f);
            }

            fixed (float* samples = _buffer)
            {
                Raylib.UpdateAudioStream(_stream, samples, BufferFrames);
            }
        }
    }

    /// <summary>Stops the stream and closes the device; the mixer goes back to the engine's frames.</summary>
    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        Raylib.UnloadAudioStream(_stream);
        _stream = default;
        Raylib.CloseAudioDevice();
        _system!.ClockSource = AudioClockSource.Frames;
        _system.OutputCeiling = 1f;
        s_deviceOwner = null;
    }
}
