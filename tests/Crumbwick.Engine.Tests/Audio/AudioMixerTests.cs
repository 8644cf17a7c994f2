/*
 * Exercises group lookup, snapshot transitions and volume products on the layout from GameMixer.
 * The audible tests route constant clips through its groups, step the host and read the capture. A
 * constant clip has no waveform of its own, so a captured sample is the clip's value times the
 * gain along its path.
 */
using Crumbwick.Engine.Audio;

namespace Crumbwick.Engine.Tests.Audio;

public class AudioMixerTests : AudioTest
{
    [Fact]
    public void GroupsAreListedRootFirstInTheOrderAddedAndFoundByPartOfTheirPath()
    {
        var (mixer, _, _, _) = GameMixer();

        Assert.Equal(["Master", "Music", "SFX", "Example", "Example2"], mixer.FindMatchingGroups(string.Empty).Select(g => g.Name));
        // The match ignores case and may span a separator: "sfx/ex" lies inside
        // "Master/SFX/Example".
        Assert.Equal(["Master/SFX/Example", "Master/SFX/Example2"], mixer.FindMatchingGroups("sfx/ex").Select(g => g.Path));
        Assert.Equal(["Example", "Example2"], mixer.FindMatchingGroups("Example").Select(g => g.Name));
        Assert.Equal(mixer.Groups, mixer.FindMatchingGroups("Master"));
        Assert.Empty(mixer.FindMatchingGroups("Voice"));
    }

    [Theory]
    // Constant levels: music plays 0.1, sound effects 0.2.
    [InlineData("all", 0.3f)]
    [InlineData("music", 0.1f)]
    [InlineData("sfx", 0.2f)]
    [InlineData("none", 0f)]
    public void SnapshotsLetThroughOnlyTheirGroups(string snapshot, float expected)
    {
        var (mixer, music, sfx, snapshots) = GameMixer();
        NewSource(Constant(0.1f, 1f), music, loop: true).Play();
        // Example2 is a child of SFX, so a snapshot that sets SFX to 0 must silence this voice
        // through its parent.
        NewSource(Constant(0.2f, 1f), mixer.FindMatchingGroups("Example2")[0], loop: true).Play();

        snapshots[snapshot].TransitionTo(0f);
        Host.Step(3);

        Assert.Same(snapshots[snapshot], mixer.ActiveSnapshot);
        Assert.InRange(Capture.Peak(0, Capture.FrameCount), expected - 1e-6f, expected + 1e-6f);
        // Peak and RMS agree only if the level held over the whole capture, so a late or gliding
        // change would fail here.
        Assert.InRange(Capture.Rms(0, Capture.FrameCount), expected - 1e-6, expected + 1e-6);
    }

    [Fact]
    public void ATransitionGlidesLinearlyOverTheMixedTime()
    {
        var (_, _, sfx, snapshots) = GameMixer();
        NewSource(Constant(0.2f, 2f), sfx, loop: true).Play();

        snapshots["none"].TransitionTo(1f);
        Host.Step(30); // 30 × 735 frames = 0.5 s

        Assert.Equal(0.5f, sfx.Volume, 3);
        Assert.InRange(Capture.Left(Capture.FrameCount - 1), 0.099f, 0.101f);

        World.Time.TimeScale = 0f; // game time stops; the mixer's glide does not
        // One step more than the remaining 0.5 s, so the last 735 frames lie wholly after the
        // glide.
        Host.Step(31);

        Assert.Equal(0f, sfx.Volume);
        Assert.False(sfx.Mixer.IsTransitioning);
        Assert.Equal(0f, Capture.Peak(Capture.FrameCount - FramesPerStep, FramesPerStep));
    }

    [Fact]
    public void AWeightedTransitionBlendsTheSnapshots()
    {
        var (mixer, music, sfx, snapshots) = GameMixer();

        mixer.TransitionToSnapshots([snapshots["all"], snapshots["none"]], [1f, 3f], 0f);

        // Weights are normalised: (1 × 1 + 3 × 0) / 4 = 0.25. The heavier snapshot counts as
        // active.
        Assert.Equal(0.25f, music.Volume, 5);
        Assert.Equal(0.25f, sfx.Volume, 5);
        Assert.Same(snapshots["none"], mixer.ActiveSnapshot);
    }

    [Fact]
    public void AVoiceGetsTheProductOfTheVolumesAlongItsGroupPath()
    {
        var (mixer, _, sfx, _) = GameMixer();
        var example = mixer.FindMatchingGroups("Example2")[0];
        mixer.Master.Volume = 0.5f;
        sfx.Volume = 0.8f;
        example.Volume = 0.5f;
        NewSource(Constant(0.5f, 1f), example, loop: true).Play();

        Host.Step(2);

        // 0.5 × 0.8 × 0.5 = 0.2, which turns the 0.5 clip into 0.1.
        Assert.Equal(0.2f, example.EffectiveVolume, 6);
        Assert.InRange(Capture.Left(FramesPerStep), 0.1f - 1e-6f, 0.1f + 1e-6f);
    }
}
