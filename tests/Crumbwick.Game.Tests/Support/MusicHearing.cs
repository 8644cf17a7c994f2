using Crumbwick.Engine.Audio;
using Crumbwick.Engine.Hosting;
using Crumbwick.Game.Content;
using QZAudio;
using QZCore;

namespace Crumbwick.Game.Tests.Support;

/// <summary>What the music is heard at, measured on the mixer's captured output.</summary>
public static class MusicHearing
{
    /// <summary>The music channel's source of the running bootstrap.</summary>
    public static AudioSource MusicSource => Bootstrap.Instance!.AudioManager!.GetAudioSourceForChannel(AudioManager.CHANNEL_MUSIC)!;

    /// <summary>Waits (on the worker thread that makes it) until the music loop is made.</summary>
    public static AudioClip WaitForMusic()
    {
        AudioContent.Music.Wait();
        return AudioContent.Music.Result;
    }

    /// <summary>
    /// The gain the music is heard at over the next <paramref name="seconds"/>: the captured level over
    /// the level of the same stretch of the clip (the clip plays at pitch 1 from where its voice stands).
    /// </summary>
    public static double HeardGain(HeadlessHost host, CaptureSink capture, float seconds)
    {
        var source = MusicSource;
        var clip = source.Clip!;
        var at = source.TimeSamples;
        var from = capture.FrameCount;
        host.StepSeconds(seconds);
        var frames = capture.FrameCount - from;
        var data = clip.Data;
        double sum = 0;
        for (var i = 0; i < frames; i++)
        {
            var k = (at + i) % clip.SampleCount;
            sum += (data[k * 2] * data[k * 2]) + (data[(k * 2) + 1] * data[(k * 2) + 1]);
        }

        return capture.Rms(from, frames) / Math.Sqrt(sum / (frames * 2));
    }
}
