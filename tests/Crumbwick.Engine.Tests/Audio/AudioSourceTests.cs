/*
 * Drives audio sources through play, delay, pause, stop, pitch and loss of liveness, then measures
 * what reached the capture. Each host step appends 735 frames, so a Capture.FrameCount read before
 * stepping is the index of the first frame still to come, and the tests use it as their time mark.
 * Constant clips show gain and exact start or end frames, while tones show position and
 * continuity. Checks after a stop skip 128 frames, about 2.9 ms, to let the fade run out.
 */
using System.Numerics;
using Crumbwick.Engine.Audio;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.Tests.Audio;

public class AudioSourceTests : AudioTest
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.1f)]
    [InlineData(0f)]
    public void AToneAtAVolumeHasThatShareOfTheToneLevel(float volume)
    {
        var source = NewSource(Tone(), loop: true);
        source.Volume = volume;
        source.Play();

        Host.Step(120); // two seconds: the one-second clip loops once

        var rms = Capture.Rms(0, Capture.FrameCount);
        // RMS scales linearly with volume, so 0.5 gives about 0.1768. The 88200 captured frames
        // hold 882 whole cycles, which keeps the measure exact. At volume 0 the source still
        // counts as playing.
        Assert.InRange(rms, (volume * ToneRms) - 1e-4, (volume * ToneRms) + 1e-4);
        Assert.True(source.IsPlaying);
    }

    [Theory]
    [InlineData(0UL, 0UL)]
    [InlineData(1UL, 1UL)]
    [InlineData(1000UL, 1000UL)]
    [InlineData(44100UL, 44100UL)]
    [InlineData(null, 22050UL)] // PlayDelayed(0.5 s)
    public void ADelayInSamplesStartsExactlyThere(ulong? delaySamples, ulong expectedDelay)
    {
        var source = NewSource(Constant(0.25f, 0.1f));
        // Moves the play call away from frame 0, so the delay must count from the moment of the
        // call and not from the start of the capture.
        Host.Step(3);
        var playedAt = Capture.FrameCount;

        if (delaySamples is { } d)
        {
            source.Play(d);
        }
        else
        {
            source.PlayDelayed(0.5f);
        }

        // A source counts as playing while its delay is still running.
        Assert.True(source.IsPlaying);
        Host.StepUntil(() => Capture.FrameCount > playedAt + (int)expectedDelay + 10);

        // The first non-zero frame marks the start, so one frame early or late fails. The next
        // check wants the full 0.25 there, which rules out a fade-in.
        Assert.Equal(playedAt + (int)expectedDelay, Capture.FirstFrameAbove(0f));
        Assert.Equal(0.25f, Capture.Left(playedAt + (int)expectedDelay));
    }

    [Fact]
    public void OneShotsSoundOverThePlayingClipAndEachOther()
    {
        var source = NewSource(Constant(0.1f, 1f), loop: true);
        source.Volume = 0.5f;
        source.Play();
        var shot = Constant(0.2f, 0.1f);

        Host.Step(1);
        source.PlayOneShot(shot);
        Host.Step(1);
        source.PlayOneShot(shot, 0.5f);
        Host.Step(1);
        var overlap = Capture.Left(Capture.FrameCount - 1);
        // A 0.1 s shot lasts 4410 frames, or six steps. The later one starts in step three and
        // ends with step eight, well before step fifteen.
        Host.Step(12); // both one-shots (0.1 s) are over

        // The loop gives 0.1 × 0.5 = 0.05, the first shot 0.2 × 0.5 = 0.1 and the second 0.2 × 0.5
        // × 0.5 = 0.05, since a shot's own scale multiplies the source volume.
        Assert.Equal(0.05f + 0.1f + 0.05f, overlap, 5);
        Assert.Equal(0.05f, Capture.Left(FramesPerStep - 1), 6);
        Assert.Equal(0.05f + 0.1f, Capture.Left(FramesPerStep), 6);
        Assert.Equal(0.05f, Capture.Left(Capture.FrameCount - 1), 6);
        Assert.True(source.IsPlaying);
        // Finished one-shots give their voices back, so just the looping clip holds one.
        Assert.Equal(1, Audio.VoiceCount);
    }

    [Fact]
    public void StopEndsTheClipAndItsOneShots()
    {
        var source = NewSource(Constant(0.1f, 1f), loop: true);
        source.Play();
        source.PlayOneShot(Constant(0.2f, 1f));
        Host.Step(2);

        source.Stop();
        var stoppedAt = Capture.FrameCount;
        Host.Step(2);

        Assert.False(source.IsPlaying);
        Assert.Equal(0, Audio.VoiceCount);
        // A few milliseconds of fade, then silence.
        Assert.True(Capture.Left(stoppedAt) < 0.3f);
        Assert.Equal(0f, Capture.Peak(stoppedAt + 128, FramesPerStep));
    }

    [Theory]
    [InlineData(0.5f, 2 * 8820)]
    [InlineData(1f, 8820)]
    [InlineData(2f, 8820 / 2)]
    public void PitchScalesTheDuration(float pitch, int expectedFrames)
    {
        var source = NewSource(Constant(0.3f, 0.2f)); // 8820 frames
        source.Pitch = pitch;
        source.Play();

        // 40 steps render 29400 frames, enough for the longest case, 17640 frames at pitch 0.5.
        Host.Step(40);

        var sounding = Capture.LastFrameAbove(0f) - Capture.FirstFrameAbove(0f) + 1;
        Assert.InRange(sounding, expectedFrames - 2, expectedFrames + 1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PitchTwoPlaysTheToneAnOctaveUp()
    {
        var source = NewSource(Tone(), loop: true);
        source.Pitch = 2f;
        source.Play();
        Host.Step(10);

        // 882 Hz at 44 100 frames/s: 50 frames per cycle, so the signal repeats after 50 frames.
        var from = FramesPerStep;
        // Keeps the largest mismatch over 2000 frames. At the clip's own 441 Hz, 50 frames would
        // be half a cycle and the difference would reach about 1.0, so an unchanged pitch can't
        // pass.
        var worst = 0f;
        for (var f = from; f < from + 2000; f++)
        {
            worst = MathF.Max(worst, MathF.Abs(Capture.Left(f) - Capture.Left(f + 50)));
        }

        Assert.True(worst < 1e-3f, $"largest difference one 882 Hz cycle apart: {worst}");
        Assert.InRange(Capture.Rms(from, 10 * FramesPerStep), ToneRms - 2e-3, ToneRms + 2e-3);
    }

    [Fact]
    public void PauseHoldsThePositionAndUnPauseContinuesFromIt()
    {
        var source = NewSource(Tone(), loop: true);
        source.Play();
        Host.Step(6); // 0.1 s

        source.Pause();
        // Read before the paused steps run, to be compared for exact equality afterwards: the
        // position must not creep while paused.
        var heldAt = source.Time;
        var pausedFrom = Capture.FrameCount;
        Host.Step(30);

        Assert.False(source.IsPlaying);
        Assert.Equal(0.1f, heldAt, 4);
        Assert.Equal(heldAt, source.Time);
        // Pausing has no fade allowance here: the very first paused frame must already be zero.
        Assert.Equal(0f, Capture.Peak(pausedFrom, 30 * FramesPerStep));

        source.UnPause();
        var resumedFrom = Capture.FrameCount;
        Host.Step(6);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.2f, source.Time, 4);
        // The tone picks up where it stopped: the first resumed sample is the one after the last heard.
        var next = (float)(0.5 * Math.Sin(2 * Math.PI * 441 * 4410 / 44100.0));
        Assert.Equal(next, Capture.Left(resumedFrom), 4);
        // These six steps also span 44.1 cycles. The partial cycle shifts the RMS by about 1e-4,
        // hence the wider tolerance.
        Assert.InRange(Capture.Rms(resumedFrom, 6 * FramesPerStep), ToneRms - 1e-3, ToneRms + 1e-3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALoopingClipStartsOverAndOtherClipsEnd(bool loop)
    {
        var source = NewSource(Constant(0.2f, 0.1f), loop: loop); // 4410 frames
        source.Play();

        Host.Step(30); // 0.5 s

        Assert.Equal(loop, source.IsPlaying);
        if (loop)
        {
            // 30 steps are 22050 frames, exactly five passes of the clip. A gap at a seam would
            // pull the RMS below 0.2.
            Assert.Equal(0f, Capture.Rms(0, Capture.FrameCount) - 0.2f, 5);
            // The capture ends right on a loop boundary, so both ends of the range are allowed.
            Assert.InRange(source.Time, 0f, 0.1f);
        }
        else
        {
            // Frames count from 0, so a clip of 4410 frames is last heard at 4409.
            Assert.Equal(4409, Capture.LastFrameAbove(0f));
            Assert.Equal(0, Audio.VoiceCount);
        }
    }

    [Theory]
    [InlineData("destroy object")]
    [InlineData("destroy component")]
    [InlineData("disable")]
    [InlineData("deactivate object")]
    public void ASourceThatStopsBeingLiveFallsSilentAndIgnoresPlay(string how)
    {
        var source = NewSource(Tone(), loop: true);
        source.Play();
        source.PlayOneShot(Tone());
        Host.Step(2);

        switch (how)
        {
            case "destroy object": SceneObject.Destroy(source.SceneObject); break;
            case "destroy component": Component.Destroy(source); break;
            case "disable": source.Enabled = false; break;
            default: source.SceneObject.SetActive(false); break;
        }

        Host.Step(1);
        // Both ways of starting sound are tried on the source that is no longer live, and neither
        // may bring back a voice.
        source.Play();
        source.PlayOneShot(Tone());
        var silentFrom = Capture.FrameCount;
        Host.Step(10);

        Assert.False(source.IsPlaying);
        Assert.Equal(0, Audio.VoiceCount);
        // The window opens 128 frames into the step that followed the change, so it covers the
        // silence after the fade as well as the ignored calls.
        Assert.Equal(0f, Capture.Peak(silentFrom - FramesPerStep + 128, 11 * FramesPerStep));
    }

    [Fact]
    public void PlayClipAtPointPlaysOnATemporaryObjectThatGoesAwayAfterTheClip()
    {
        var (_, _, _, snapshots) = GameMixer();
        // Mutes Music and SFX, so a source routed through either would be inaudible.
        snapshots["none"].TransitionTo(0f); // the temporary source plays outside the mixer

        var temp = AudioSource.PlayClipAtPoint(Constant(0.2f, 0.25f), new Vector3(1, 2, 3), 0.5f);

        Assert.NotNull(temp);
        Assert.Equal(AudioSource.OneShotObjectName, temp.SceneObject.Name);
        Assert.Equal(new Vector3(1, 2, 3), temp.Transform.Position);
        // 15 steps are 11025 frames, the exact length of the clip. The object must still exist
        // then and be gone two steps later.
        Host.Step(15); // 0.25 s
        Assert.Equal(0.1f, Capture.Left(100), 6);
        Assert.False(temp.SceneObject.IsDestroyed);
        Host.Step(2);
        Assert.True(temp.SceneObject.IsDestroyed);
        Assert.Null(AudioSource.PlayClipAtPoint(null, Vector3.Zero));
    }

    [Fact]
    public void AssigningAnotherClipStopsTheOneThatPlays()
    {
        var source = NewSource(Constant(0.2f, 1f));
        source.Play();
        Host.Step(1);

        // Assignment stops the old clip but does not start the new one, so its 0.4 must never be
        // heard.
        source.Clip = Constant(0.4f, 1f);
        Host.Step(1);

        Assert.False(source.IsPlaying);
        Assert.Equal(0f, Capture.Peak(FramesPerStep + 128, FramesPerStep - 128));
    }

    [Fact]
    public void ManyLoudVoicesStayInsideFullScaleAndAreCapped()
    {
        // The source has no clip of its own, as one-shots bring theirs.
        var source = NewSource();
        for (var i = 0; i < AudioSystem.MaxVoices + 6; i++)
        {
            source.PlayOneShot(Tone());
        }

        Host.Step(20);

        Assert.Equal(AudioSystem.MaxVoices, Audio.VoiceCount);
        var peak = Capture.Peak(0, Capture.FrameCount);
        // Three such tones in phase would already sum to 1.5, so the upper bound needs gain
        // reduction. The lower bound catches a limiter that turns the mix down too far.
        Assert.InRange(peak, 0.8f, 1f);
        foreach (var s in Capture.Samples)
        {
            Assert.True(float.IsFinite(s));
        }

        // Once the sounds end and the limiter has recovered (150 ms time constant), a quiet tone passes unchanged.
        source.Stop();
        // Two seconds are over 13 time constants, which leaves about two millionths of the gain
        // reduction.
        Host.Step(120);
        var quiet = NewSource(Tone());
        quiet.Volume = 0.5f;
        quiet.Play();
        var from = Capture.FrameCount;
        Host.Step(20);
        Assert.InRange(Capture.Rms(from, 20 * FramesPerStep), (0.5 * ToneRms) - 1e-4, (0.5 * ToneRms) + 1e-4);
    }
}
