/*
 * Checks the audio manager by the sound it puts out: the stored switches, channels, forced and
 * one-shot playing, callbacks, pauses and volume fades. A test calls StartServices, which builds
 * the bootstrap scene and starts the capture, then plays clips of one constant level and steps the
 * host. With such a clip the captured level divided by the clip's level is the gain, so volumes
 * can be compared as plain numbers. Preferences that should count at start-up must be written
 * before StartServices.
 */
using Crumbwick.Engine.Audio;
using Crumbwick.Game.Content;
using QZAudio;
using QZCore;

namespace Crumbwick.Game.Tests.Audio;

public class AudioManagerTests : ServicesTest
{
    /// <summary>
    /// Length of one host frame in seconds, used as the tolerance for a callback that can only run
    /// on a frame.
    /// </summary>
    private const float FRAME = 1f / 60f;

    [Theory]
    // stored music flag, stored effects flag (none: a first start) → snapshot, effects heard
    [InlineData(null, null, "All", true)]
    [InlineData(1, 0, "Music", false)]
    [InlineData(0, 1, "SFX", true)]
    [InlineData(0, 0, "None", false)]
    public void StartUpAppliesTheStoredSettings(int? music, int? sfx, string snapshot, bool effectsHeard)
    {
        // A null leaves the preference unwritten, which is how a first start looks.
        if (music.HasValue)
        {
            Preferences.SetInt(BucketAudio.MUSIC_ENABLED, music.Value);
        }

        if (sfx.HasValue)
        {
            Preferences.SetInt(BucketAudio.SFX_ENABLED, sfx.Value);
        }

        StartServices();

        // A null compared with != 0 gives true, so a setting that was never stored is expected to
        // be on.
        Assert.Equal(music != 0, AudioManager.MusicEnabled);
        Assert.Equal(sfx != 0, AudioManager.SFXEnabled);
        Assert.Equal(snapshot, AudioConfig.m_audioMixer!.ActiveSnapshot!.Name);
        Quazel.PlaySFX(Sounds.ButtonNegative);
        Host.Step(20);
        // Measured from output frame 0, so a sound at any point since the capture began counts,
        // not just one still playing after the 20 frames.
        Assert.Equal(effectsHeard, PeakSince(0) > HEARD);
    }

    [Fact]
    public void EveryMixerGroupGetsTheChannelOfItsPosition()
    {
        StartServices();

        var groups = AudioConfig.m_audioMixer!.Groups;
        Assert.Equal(new[] { "Master", AudioContent.MUSIC_GROUP, AudioContent.SFX_GROUP, AudioContent.EXAMPLE_GROUP, AudioContent.EXAMPLE2_GROUP }, groups.Select(g => g.Name));
        Assert.Equal(groups.Count, AudioManager.ChannelCount);
        // A channel number is the position of its group in the mixer, so reordering the groups
        // changes what the channel constants point at. The checks after the loop tie two of them
        // to their groups: effects at 2, the last example group at 4.
        for (var i = 0; i < groups.Count; i++)
        {
            var channel = AudioManager.GetChannel(i);
            Assert.Equal($"{groups[i].Name} Channel ({i})", channel.Name);
            Assert.Same(groups[i], channel.GetAudioSource()!.OutputAudioMixerGroup);
        }

        Assert.Equal(AudioManager.CHANNEL_SFX, groups.ToList().FindIndex(g => g.Name == AudioContent.SFX_GROUP));
        Assert.Equal(ProjectAudioChannels.CHANNEL_EXAMPLE2, groups.Count - 1);
    }

    [Fact]
    public void TurningEffectsOffStoresItAndSilencesTheNextSound()
    {
        StartServices();
        var access = Umbrella.Instance.Audio!;

        access.SFXEnabled = false;
        // The fallback of -1 tells a stored 0 from an entry that is missing.
        Assert.Equal(0, Quazel.GetInt(BucketAudio.SFX_ENABLED, -1));
        Assert.Equal(1, Quazel.GetInt(BucketAudio.MUSIC_ENABLED, -1));
        // Marks where the output stands now, so the peak leaves out whatever was heard earlier.
        var from = Capture.FrameCount;
        Quazel.PlaySFX(Sounds.ButtonNegative);
        Host.Step(20);
        Assert.Equal(0f, PeakSince(from));

        access.SFXEnabled = true;
        Assert.Equal(1, Quazel.GetInt(BucketAudio.SFX_ENABLED, -1));
        from = Capture.FrameCount;
        Quazel.PlaySFX(Sounds.ButtonNegative);
        Host.Step(20);
        Assert.True(PeakSince(from) > HEARD);
    }

    [Fact]
    public void PlayWithoutForceLeavesAPlayingSoundAloneAndWithForceReplacesIt()
    {
        StartServices();
        var calls = new List<string>();
        var first = new AudioClipReference(Level(0.3f, 2f));
        var second = new AudioClipReference(Level(0.2f, 0.5f), 0.5f);

        AudioManager.Play(first, AudioManager.CHANNEL_SFX, callback: () => calls.Add("first"));
        Host.Step(5);
        AudioManager.Play(second, AudioManager.CHANNEL_SFX, force: false, callback: () => calls.Add("refused"));
        // Longer than the refused clip's 0.5 seconds, so a callback wrongly kept for it would have
        // run by now.
        Host.StepSeconds(0.6f);
        Assert.Equal(0.3f, LevelNow(), 4);
        Assert.Empty(calls);

        // Forced: new clip, volume (0.2 × 0.5) and pitch (2: over in a quarter second); the callback
        // still waits the clip's own length.
        AudioManager.Play(second, AudioManager.CHANNEL_SFX, force: true, callback: () => calls.Add("second"), pitch: 2f);
        Host.Step(3);
        Assert.Equal(0.1f, LevelNow(), 4);
        Host.StepSeconds(0.3f);
        // About 0.35 seconds after the forced start the sound, shortened to 0.25 by its pitch, is
        // over, but the callback is not due until 0.5.
        Assert.Equal(0f, LevelNow());
        Assert.Empty(calls);

        // Well past the end of the first clip's time as well: the replaced clip's timer is gone, so the
        // new callback runs once, on its own time.
        Host.StepSeconds(1.5f);
        Assert.Equal(new[] { "second" }, calls);
    }

    [Theory]
    [InlineData(false, -1)]
    [InlineData(false, 7)]
    [InlineData(true, -1)]
    [InlineData(true, 7)]
    public void AChannelOutsideTheMixerPlaysAtTheOriginAtFullVolume(bool oneShot, int channel)
    {
        StartServices();
        // Effects are switched off to show that a sound on an unknown channel bypasses the mixer
        // and is heard regardless.
        AudioManager.SFXEnabled = false;
        var clip = new AudioClipReference(Level(0.3f, 0.5f), 0.25f);

        if (oneShot)
        {
            AudioManager.PlayOneShot(clip, channel, 0.5f);
        }
        else
        {
            AudioManager.Play(clip, channel);
        }

        Host.Step(3);
        // The level is the clip's own 0.3. Neither the reference's volume (0.3 × 0.25 = 0.075) nor
        // the one-shot factor of 0.5 is applied on this path.
        Assert.Equal(0.3f, LevelNow(), 4);
        var temporary = World.FindObjectsOfType<AudioSource>().Single(s => s.Name == AudioSource.OneShotObjectName);
        Assert.Equal(Vector3.Zero, temporary.Transform.Position);
        Assert.Null(temporary.OutputAudioMixerGroup);
    }

    [Fact]
    public void AOneShotPlaysAtItsVolumeTimesTheFactorOverTheRunningSound()
    {
        StartServices();
        AudioManager.Play(new AudioClipReference(Level(0.1f, 2f)), AudioManager.CHANNEL_SFX);
        Host.Step(3);

        AudioManager.PlayOneShot(new AudioClipReference(Level(0.5f, 0.2f), 0.8f), AudioManager.CHANNEL_SFX, 0.5f, 1.0f);
        Host.Step(3);
        // The one-shot's gain is 0.8 × 0.5 = 0.4, so it adds 0.2 to the 0.1 already playing. The
        // running sound is not replaced.
        Assert.Equal(0.1f + (0.5f * 0.4f), LevelNow(), 4);

        Host.StepSeconds(0.3f);
        Assert.Equal(0.1f, LevelNow(), 4);
    }

    [Fact]
    public void TheEndOfClipCallbackWaitsTheClipsLengthEvenWhenStoppedEarly()
    {
        StartServices();
        var firedAt = new List<float>();
        var start = Time.GameTime;
        AudioManager.Play(new AudioClipReference(Level(0.3f, 2f)), AudioManager.CHANNEL_SFX, callback: () => firedAt.Add(Time.GameTime - start));

        Host.StepSeconds(1f);
        AudioManager.Stop(AudioManager.CHANNEL_SFX);
        Host.Step(2);
        Assert.Equal(0f, LevelNow());
        Assert.Empty(firedAt);

        // One second has passed, so 120 frames leave ample time to reach the clip's end at two
        // seconds and still stop a test whose callback never comes.
        Assert.True(Host.StepUntil(() => firedAt.Count > 0, 120));
        // The callback runs on the first frame at or after two seconds, so it may be up to one
        // frame late; 1e-4 allows for rounding.
        Assert.InRange(firedAt[0], 2f - 1e-4f, 2f + FRAME + 1e-4f);
        Host.StepSeconds(1f);
        Assert.Single(firedAt);
    }

    [Fact]
    public void PauseAndUnpauseFadeOverTheirTime()
    {
        StartServices();
        AudioManager.Play(new AudioClipReference(Level(0.3f, 10f)), AudioManager.CHANNEL_SFX, looping: true);
        Host.Step(2);

        AudioManager.PauseChannel(AudioManager.CHANNEL_SFX, 1f);
        // The channel reports itself paused as soon as the fade begins, while the sound can still
        // be heard.
        Assert.True(AudioManager.GetChannel(AudioManager.CHANNEL_SFX).GetChannelPaused());
        Host.StepSeconds(0.5f);
        // Halfway through a fade of one second the level is about half of 0.3, so 0.15.
        Assert.InRange(LevelNow(), 0.13f, 0.17f);
        Host.StepSeconds(0.55f);
        Assert.Equal(0f, LevelNow());
        // The source itself stops playing once the fade is over; it does not run on at zero
        // volume.
        Assert.False(AudioManager.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX)!.IsPlaying);

        AudioManager.UnpauseChannel(AudioManager.CHANNEL_SFX, 1f);
        Assert.False(AudioManager.GetChannel(AudioManager.CHANNEL_SFX).GetChannelPaused());
        Host.StepSeconds(0.5f);
        Assert.InRange(LevelNow(), 0.13f, 0.17f);
        Host.StepSeconds(0.55f);
        Assert.Equal(0.3f, LevelNow(), 4);
    }

    [Theory]
    // pause time, unpause time: whichever way it was paused, unpausing brings the sound back in full
    [InlineData(0f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    public void UnpausingAlwaysBringsTheSoundBack(float pauseTime, float unpauseTime)
    {
        StartServices();
        AudioManager.Play(new AudioClipReference(Level(0.3f, 10f)), AudioManager.CHANNEL_SFX, looping: true);
        Host.Step(2);

        AudioManager.PauseChannel(AudioManager.CHANNEL_SFX, pauseTime);
        Host.Step(1);
        if (pauseTime == 0f)
        {
            Assert.Equal(0f, LevelNow());
        }

        // Longer than the longest fade of one second, so each case has settled before it is
        // checked.
        Host.StepSeconds(1.1f);
        // Looks at the last 2000 output frames and not a single sample, so a short leftover sound
        // would be noticed too.
        Assert.Equal(0f, PeakSince(Capture.FrameCount - 2000));

        AudioManager.UnpauseChannel(AudioManager.CHANNEL_SFX, unpauseTime);
        Host.StepSeconds(1.1f);
        Assert.Equal(0.3f, LevelNow(), 4);
    }

    [Theory]
    [InlineData(0f, 1, 0.2f)]
    [InlineData(1f, 1, 1f)]
    [InlineData(1f, 30, 0.6f)]
    [InlineData(1f, 70, 0.2f)]
    public void ChannelVolumeIsSetAtOnceOrFaded(float time, int frames, float expectedVolume)
    {
        StartServices();
        AudioManager.Play(new AudioClipReference(Level(0.3f, 10f)), AudioManager.CHANNEL_SFX, looping: true);
        Host.Step(2);

        AudioManager.SetChannelVolumeInTime(AudioManager.CHANNEL_SFX, 0.2f, time);
        Host.Step(frames);
        // Dividing by the clip's 0.3 leaves the channel's volume. It falls evenly from 1 to 0.2:
        // after 30 of 60 frames it is 0.6, after one frame about 0.99, which the tolerance of 0.04
        // accepts as 1.
        Assert.InRange(LevelNow() / 0.3f, expectedVolume - 0.04f, expectedVolume + 0.04f);
    }
}
