using System.Diagnostics;
using Crumbwick.Desktop.Audio;
using Crumbwick.Engine;
using Crumbwick.Engine.Audio;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Platform;
using Crumbwick.Engine.Scenes;
using Crumbwick.Engine.Storage;
using Xunit.Abstractions;

namespace Crumbwick.Desktop.Tests.Audio;

/// <summary>The audio device is one per process: tests that open it run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AudioDeviceCollection
{
    public const string Name = "Audio device";
}

[Collection(AudioDeviceCollection.Name)]
public class AudioOutputTests(ITestOutputHelper output)
{
    private const double ToneRms = 0.35355339; // 0.5 amplitude sine

    [AlsaFileDeviceFact]
    public void AToneReachesTheDeviceAtItsLevelAndAMutedGroupSendsSilence()
    {
        using var device = AlsaFileDevice.Create();
        var world = new World(new EngineOptions { Preferences = new MemoryPreferenceStore(), RandomSeed = 1 });
        var host = new HeadlessHost(world);
        var mixer = new AudioMixer();
        var sfx = mixer.AddGroup("SFX");
        var muted = mixer.AddSnapshot("Muted").SetVolume(sfx, 0f);
        var source = new SceneObject("tone").AddComponent<AudioSource>();
        source.Clip = ClipSynth.Tone(441f, 1f, 0.5f);
        source.Loop = true;
        source.OutputAudioMixerGroup = sfx;
        source.Play();

        int muteAt, endAt;
        using (var audio = AudioOutput.Open(world))
        {
            Assert.True(audio.IsOpen);
            RunFrames(host, audio, seconds: 1.2);
            muteAt = device.FrameCount;
            mixer.TransitionTo(muted, 0f);
            RunFrames(host, audio, seconds: 0.8);
            endAt = device.FrameCount;
            device.StopCollecting();
        }

        var samples = device.Samples();
        var first = FirstAudibleFrame(samples);
        Assert.True(first >= 0, $"nothing audible in {samples.Length / 2} frames from the device");

        // What the device played before the mute was written: the tone at its full mixer level
        // (raylib's centre pan law made up for), the same on both channels.
        var toneFrom = first + (AlsaFileDevice.Rate / 10);
        var toneTo = muteAt - (AlsaFileDevice.Rate / 20);
        Assert.True(toneTo - toneFrom > AlsaFileDevice.Rate / 4, $"tone window {toneFrom}..{toneTo} too short");
        var (left, right) = MedianBlockRms(samples, toneFrom, toneTo);
        output.WriteLine($"device: {samples.Length / 2} frames, first audible {first}, tone RMS L {left:0.0000} R {right:0.0000} over {toneFrom}..{toneTo} (expected {ToneRms:0.0000})");
        Assert.InRange(left, ToneRms * 0.97, ToneRms * 1.03);
        Assert.InRange(right, ToneRms * 0.97, ToneRms * 1.03);

        // The last 0.2 s came well after the mute had passed through the queued buffers.
        var quietFrom = endAt - (AlsaFileDevice.Rate / 5);
        Assert.True(quietFrom > muteAt);
        var quietPeak = Peak(samples, quietFrom, endAt);
        output.WriteLine($"muted: peak {quietPeak} over {quietFrom}..{endAt}");
        Assert.Equal(0f, quietPeak);
    }

    [AlsaFileDeviceFact]
    public void WithoutADeviceTheOutputIsSilentAndTheMixerKeepsTheEnginesTime()
    {
        using var device = AlsaFileDevice.CreateMissing();
        using var log = new LogCapture();
        var world = new World(new EngineOptions { Preferences = new MemoryPreferenceStore(), RandomSeed = 1 });
        var host = new HeadlessHost(world);
        var source = new SceneObject("short").AddComponent<AudioSource>();
        source.Clip = ClipSynth.Blip();
        source.Play();

        using (var audio = AudioOutput.Open(world))
        {
            Assert.False(audio.IsOpen);
            audio.Pump();
            host.Step(10); // 0.17 s: the 0.12 s blip is over on the engine's clock
            audio.Pump();
        }

        Assert.Equal(["Audio: no output device; running silent"], log.Infos);
        Assert.Empty(log.Errors);
        Assert.False(source.IsPlaying);
        Assert.Equal(AudioClockSource.Frames, world.GetSystem<AudioSystem>().ClockSource);
    }

    /// <summary>Steps frames and pumps the output for some real time, like the window host's loop.</summary>
    private static void RunFrames(HeadlessHost host, AudioOutput audio, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            host.Step();
            audio.Pump();
            Thread.Sleep(4);
        }
    }

    private static int FirstAudibleFrame(float[] samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            if (MathF.Abs(samples[i]) > 1e-3f)
            {
                return i / 2;
            }
        }

        return -1;
    }

    /// <summary>
    /// The level of the tone where it played: the median of the RMS of 50 ms blocks, so that a block
    /// or two in which the stream ran dry on a busy machine (a gap, not a level) do not count.
    /// </summary>
    private static (double Left, double Right) MedianBlockRms(float[] samples, int fromFrame, int toFrame)
    {
        var block = AlsaFileDevice.Rate / 20;
        var blocks = new List<(double Left, double Right)>();
        for (var at = fromFrame; at + block <= toFrame; at += block)
        {
            blocks.Add(Rms(samples, at, at + block));
        }

        var lefts = blocks.Select(b => b.Left).Order().ToArray();
        var rights = blocks.Select(b => b.Right).Order().ToArray();
        return (lefts[lefts.Length / 2], rights[rights.Length / 2]);
    }

    private static (double Left, double Right) Rms(float[] samples, int fromFrame, int toFrame)
    {
        double left = 0, right = 0;
        for (var f = fromFrame; f < toFrame; f++)
        {
            left += (double)samples[f * 2] * samples[f * 2];
            right += (double)samples[(f * 2) + 1] * samples[(f * 2) + 1];
        }

        var n = toFrame - fromFrame;
        return (Math.Sqrt(left / n), Math.Sqrt(right / n));
    }

    private static float Peak(float[] samples, int fromFrame, int toFrame)
    {
        var peak = 0f;
        for (var i = fromFrame * 2; i < toFrame * 2; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(samples[i]));
        }

        return peak;
    }
}
