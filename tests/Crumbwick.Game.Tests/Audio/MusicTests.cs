/*
 * Checks the music by measuring samples: the loop's own data for a click at its wrap, and the
 * captured mixer output for loudness, fades, pauses and volume settings. The playing tests start
 * the services, step the host so that sound is produced, and then measure a stretch of the capture
 * from a noted frame. StartMusic brings the player to full level first, since a measurement taken
 * during the fade-in would depend on timing. Most limits are ratios or decibel distances between
 * sounds, not fixed sample values.
 */
using Crumbwick.Engine.Audio;
using Crumbwick.Game.Content;
using QZAudio;
using Crumbwick.Game.Tests.Support;
using QZCore;
using Xunit.Abstractions;

namespace Crumbwick.Game.Tests.Audio;

/// <summary>The music loop and its player, heard through the mixer as the game plays it.</summary>
public class MusicTests(ITestOutputHelper output) : ServicesTest
{
    private static AudioClip MusicClip => MusicHearing.WaitForMusic();

    private static AudioSource MusicSource => MusicHearing.MusicSource;

    [Fact]
    public void TheLoopJoinsItsEndToItsStartWithoutAClickAndACutLoopWouldClick()
    {
        var clip = MusicClip;
        // SeamJump reads the data as interleaved pairs, so its result means something just for two
        // channels.
        Assert.Equal(2, clip.Channels);
        Assert.Equal(MusicLoop.LengthFrames, clip.SampleCount);
        Assert.InRange(clip.Length, 30f, 60f);
        var data = clip.Data.ToArray();
        Assert.InRange(Peak(data), MusicLoop.PEAK * 0.99f, MusicLoop.PEAK * 1.001f);

        var seam = SeamJump(data);
        output.WriteLine($"seam: {seam:0.00} times the usual surprise near it");
        Assert.True(seam < 1.5, $"the wrap is {seam:0.00} times as surprising as the samples around it");

        // The same measure on the loop cut short by 0.3 s (its wrap now joins two unrelated moments) finds the click.
        var cut = data.AsSpan(0, data.Length - (2 * AudioSystem.SampleRate * 3 / 10)).ToArray();
        // The cut removes 2 * rate * 3 / 10 floats, which at 48,000 frames a second would be
        // 28,800 floats or 14,400 frames. This is the control: it shows that the measure can
        // detect a bad join, so the low value above is worth something.
        var cutSeam = SeamJump(cut);
        output.WriteLine($"cut loop: seam jump {cutSeam:0.00}");
        Assert.True(cutSeam > 3, $"the cut loop's wrap measures only {cutSeam:0.00}");
    }

    [Fact]
    public void TheMusicPlaysWellUnderTheEffectsAndTheRewardSoundsAreAudibleAndDistinct()
    {
        StartServices();
        var music = new AudioClipReference(MusicClip, AudioContent.MUSIC_CLIP_VOLUME);
        AudioManager.Play(music, AudioManager.CHANNEL_MUSIC, looping: true);
        Host.StepSeconds(10f);
        var musicRms = Capture.Rms(0, Capture.FrameCount);
        var musicPeak = Capture.Peak(0, Capture.FrameCount);
        AudioManager.Stop(AudioManager.CHANNEL_MUSIC);
        // Lets the stopped music die away so that it does not count towards the first effect.
        Host.StepSeconds(0.2f);

        var effects = new Dictionary<string, AudioClipReference>
        {
            ["ButtonPositive"] = Sounds.ButtonPositive,
            ["ButtonNegative"] = Sounds.ButtonNegative,
            ["NewRecord"] = Sounds.NewRecord,
            ["PrizeBoxCoins"] = Sounds.PrizeBoxCoins,
            ["PrizeBoxTopReward"] = Sounds.PrizeBoxTopReward,
            ["PrizeBoxKeyUnlocked"] = Sounds.PrizeBoxKeyUnlocked,
        };
        var heard = new Dictionary<string, (double Rms, float Peak)>();
        foreach (var (name, sound) in effects)
        {
            var from = Capture.FrameCount;
            Quazel.PlayOneShotSFX(sound);
            // The extra tenth of a second lets each effect finish before the next starts, which
            // keeps their measured stretches apart.
            Host.StepSeconds(sound.audioClip!.Length + 0.1f);
            var first = Capture.FirstFrameAbove(HEARD, from);
            Assert.True(first >= 0, $"{name} is silent");
            // Measuring from the first to the last audible frame keeps the silence around a short
            // effect from lowering its RMS.
            var span = Capture.LastFrameAbove(HEARD) - first;
            heard[name] = (Capture.Rms(first, span), Capture.Peak(first, span));
            output.WriteLine($"{name}: RMS {Db(heard[name].Rms):0.0} dBFS, peak {Db(heard[name].Peak):0.0} dBFS, {sound.audioClip.Length:0.00} s");
        }

        output.WriteLine($"music: RMS {Db(musicRms):0.0} dBFS, peak {Db(musicPeak):0.0} dBFS");
        // With six effects this takes index 3, the upper of the two middle values.
        var median = heard.Values.Select(h => h.Rms).Order().ElementAt(heard.Count / 2);
        // Six decibels is close to a factor of two in amplitude, so the music must be at most
        // about half as strong as the median effect.
        Assert.True(Db(musicRms) <= Db(median) - 6, $"music RMS {Db(musicRms):0.0} dBFS is not 6 dB under the effects' median {Db(median):0.0}");
        var lowestPeak = heard.Values.Min(h => h.Peak);
        Assert.True(Db(musicPeak) <= Db(lowestPeak) - 6, $"the music peaks at {Db(musicPeak):0.0} dBFS, not 6 dB under the lowest effect peak {Db(lowestPeak):0.0}");
        // -40 dBFS is an RMS of 0.01 of full scale.
        Assert.True(Db(musicRms) > -40, "the music is too quiet to hear");

        // The reward sounds: each audible, and no two the same sound (length and brightness both tell them apart).
        string[] rewards = ["NewRecord", "PrizeBoxCoins", "PrizeBoxTopReward", "PrizeBoxKeyUnlocked"];
        foreach (var name in rewards)
        {
            Assert.True(heard[name].Peak > 0.2f, $"{name} peaks at only {heard[name].Peak}");
        }

        foreach (var a in rewards)
        {
            // The ordinal comparison yields each pair once and never a sound with itself: four
            // sounds give six pairs.
            foreach (var b in rewards.Where(b => string.CompareOrdinal(a, b) < 0))
            {
                var (ca, cb) = (effects[a].audioClip!, effects[b].audioClip!);
                // The difference is measured against the longer clip: 1.0 s and 0.8 s differ by
                // more than 0.15 s and count as apart, 1.0 s and 0.9 s do not.
                var lengthApart = MathF.Abs(ca.Length - cb.Length) > 0.15f * MathF.Max(ca.Length, cb.Length);
                var brightnessApart = Math.Abs(CrossingRate(ca) - CrossingRate(cb)) > 0.1 * Math.Max(CrossingRate(ca), CrossingRate(cb));
                Assert.True(lengthApart || brightnessApart, $"{a} and {b} sound alike");
            }
        }
    }

    [Fact]
    public void TheMusicFadesInAndGoesOnThroughAReloadedSceneWithoutRestarting()
    {
        StartMusic();
        var player = MusicPlayer.Instance;
        // An unchanged voice count after the reload shows that no second copy of the music is
        // playing on top of the first.
        var voices = World.GetSystem<AudioSystem>().VoiceCount;
        var before = MusicSource.TimeSamples;

        World.Scenes.Load(BOOT_SCENE);
        Host.StepSeconds(1f);

        Assert.Same(player, MusicPlayer.Instance);
        Assert.Single(World.FindObjectsOfType<MusicPlayer>());
        Assert.Equal(voices, World.GetSystem<AudioSystem>().VoiceCount);
        var advanced = (MusicSource.TimeSamples - before) / (double)AudioSystem.SampleRate;
        // One second of stepping must move the position by about one second. A restarted clip
        // would fall short or even give a negative number.
        Assert.InRange(advanced, 0.95, 1.1);
        Assert.Equal(1f, player!.Level);
    }

    [Fact]
    public void TheSwitchSilencesTheMusicAndThePauseHoldsItBothComingBackAtTheVolumeSet()
    {
        StartMusic();
        var full = MusicHearing.HeardGain(Host, Capture, 0.5f);
        output.WriteLine($"heard gain at full: {full:0.0000}");
        Assert.Equal(AudioContent.MUSIC_LEVEL, full, 2);

        AudioManager.MusicVolume = 0.5f;
        Host.Step(2);
        // Dividing by the gain at full volume cancels the music's own level and leaves the effect
        // of the setting.
        Assert.Equal(0.5, MusicHearing.HeardGain(Host, Capture, 0.5f) / full, 2);

        AudioManager.MusicEnabled = false;
        Host.Step(3);
        // The mark is set a few steps after the switch, so sound already on its way is not counted
        // and the rest must be exactly zero.
        var from = Capture.FrameCount;
        Host.StepSeconds(0.5f);
        Assert.Equal(0f, PeakSince(from));
        AudioManager.MusicEnabled = true;
        Host.Step(3);
        // The gain returns to the half set earlier, so switching the music off must not have
        // overwritten the volume.
        Assert.Equal(0.5, MusicHearing.HeardGain(Host, Capture, 0.5f) / full, 2);

        // A pause fades the music out in a quarter second and holds its place; the resume goes on from there.
        World.SetPaused(true);
        Host.StepSeconds(MusicPlayer.PAUSE_FADE_SECONDS + 0.1f);
        // Read after the fade, because the position still moves while the music is fading out.
        var held = MusicSource.TimeSamples;
        from = Capture.FrameCount;
        Host.StepSeconds(1f);
        Assert.Equal(0f, PeakSince(from));
        Assert.Equal(held, MusicSource.TimeSamples);
        World.SetPaused(false);
        Host.StepSeconds(MusicPlayer.FADE_IN_SECONDS + 0.1f);
        // The position must have moved on from the held one by the time stepped since the resume:
        // FADE_IN_SECONDS plus 0.1 s, with 0.1 s of tolerance on either side.
        Assert.InRange(MusicSource.TimeSamples - held, (int)(AudioSystem.SampleRate * MusicPlayer.FADE_IN_SECONDS), (int)(AudioSystem.SampleRate * (MusicPlayer.FADE_IN_SECONDS + 0.2f)));
        Assert.Equal(0.5, MusicHearing.HeardGain(Host, Capture, 0.5f) / full, 2);
    }

    /// <summary>
    /// Volumes are stored as whole percentages: 30 reads as 0.3, while values out of range are
    /// clamped, 250 to 1 and -5 to 0.
    /// </summary>
    [Theory]
    // stored music and effects volumes (none: a first start) → volumes read, heard effect gain of a 0.5 level
    [InlineData(null, null, 1f, 1f)]
    [InlineData(30, 70, 0.3f, 0.7f)]
    [InlineData(250, -5, 1f, 0f)]
    public void TheVolumesAreStoredReadBackAndScaleTheirGroups(int? music, int? sfx, float musicVolume, float sfxVolume)
    {
        // The settings must be stored before the services start, since that is when they are read.
        // A row that gives a music volume must give an effects volume too.
        if (music.HasValue)
        {
            Preferences.SetInt(BucketAudio.MUSIC_VOLUME, music.Value);
            Preferences.SetInt(BucketAudio.SFX_VOLUME, sfx!.Value);
        }

        StartServices();
        Assert.Equal((musicVolume, sfxVolume), (AudioManager.MusicVolume, AudioManager.SFXVolume));
        Assert.Equal(AudioContent.MUSIC_LEVEL * musicVolume, AudioManager.GetChannel(AudioManager.CHANNEL_MUSIC).GetAudioMixerGroup()!.EffectiveVolume, 4);

        // The effects volume covers the groups under the effects group as well.
        foreach (var channel in new[] { AudioManager.CHANNEL_SFX, ProjectAudioChannels.CHANNEL_EXAMPLE })
        {
            AudioManager.PlayOneShot(new AudioClipReference(Level(0.5f, 0.3f)), channel);
            Host.Step(3);
            // The clip sounds at 0.5 for 0.3 s, so three steps in it is still playing; a stored 70
            // should give 0.5 * 0.7 = 0.35.
            Assert.Equal(0.5f * sfxVolume, LevelNow(), 3);
            // Outlasts the clip, so the next channel is measured alone.
            Host.StepSeconds(0.4f);
        }

        AudioManager.SFXVolume = 0.4f;
        AudioManager.MusicVolume = 0.6f;
        // The default of -1 would show up here if a setter had stored nothing.
        Assert.Equal((60, 40), (Quazel.GetInt(BucketAudio.MUSIC_VOLUME, -1), Quazel.GetInt(BucketAudio.SFX_VOLUME, -1)));
        Restart();
        StartServices();
        Assert.Equal((0.6f, 0.4f), (AudioManager.MusicVolume, AudioManager.SFXVolume));
    }

    /// <summary>Starts the services with the music player, as the main scene has them, and waits until the music plays at full level.</summary>
    private void StartMusic()
    {
        StartServices(boot => boot.AddComponent<MusicPlayer>());
        MusicHearing.WaitForMusic();
        // The player has to start before its level means anything, and each wait has a step limit
        // so that a stuck player fails the test and does not hang it.
        Assert.True(Host.StepUntil(() => MusicPlayer.Instance!.Started, 10));
        Assert.True(Host.StepUntil(() => MusicPlayer.Instance!.Level >= 1f, 200));
        Host.Step(2);
    }

    /// <summary>
    /// How surprising the samples just across the wrap are: the error of predicting each from the two
    /// before it on a straight line, against the root mean square of that error over the 20 ms either
    /// side, worst of both channels. A seamless join is no more surprising than its neighbourhood (about
    /// 1 or less); a cut is a step the line does not predict.
    /// </summary>
    private static double SeamJump(float[] interleaved)
    {
        var frames = interleaved.Length / 2;
        var near = AudioSystem.SampleRate / 50;
        var worst = 0.0;
        for (var ch = 0; ch < 2; ch++)
        {
            // C#'s remainder keeps the sign, so the frame count is added before a second
            // remainder: with 100 frames, frame -1 becomes 99, the last one.
            float At(int frame) => interleaved[((((frame % frames) + frames) % frames) * 2) + ch];
            // Neighbours of 0.1 and then 0.2 predict 0.3, so an actual 0.35 has a surprise of
            // 0.05.
            double Surprise(int frame) => Math.Abs(At(frame) - ((2 * At(frame - 1)) - At(frame - 2)));
            double sum = 0;
            var count = 0;
            for (var f = -near; f < near; f++)
            {
                // Frames 0 and 1 are the two whose prediction reaches across the wrap. They are
                // what is being judged, so they stay out of the average they are compared with.
                if (f is < 0 or > 1)
                {
                    sum += Surprise(f) * Surprise(f);
                    count++;
                }
            }

            // The tiny added term avoids a division by zero when the surroundings are silent or
            // perfectly straight.
            worst = Math.Max(worst, Math.Max(Surprise(0), Surprise(1)) / Math.Sqrt((sum / count) + 1e-18));
        }

        return worst;
    }

    /// <summary>
    /// Stands in for brightness: the share of neighbouring stored samples that change sign. Zero
    /// counts as positive, so 0.2, -0.1, 0, -0.3 has three changes and a rate of 0.75.
    /// </summary>
    private static double CrossingRate(AudioClip clip)
    {
        var data = clip.Data;
        var crossings = 0;
        for (var i = 1; i < data.Length; i++)
        {
            if ((data[i - 1] < 0f) != (data[i] < 0f))
            {
                crossings++;
            }
        }

        return crossings / (double)data.Length;
    }

    private static float Peak(float[] data) => data.Max(MathF.Abs);

    /// <summary>
    /// Full scale gives 0 and half of it about -6. The floor of 1e-9 turns silence into -180
    /// instead of minus infinity, which keeps the comparisons and messages finite.
    /// </summary>
    private static double Db(double level) => 20 * Math.Log10(Math.Max(level, 1e-9));
}
