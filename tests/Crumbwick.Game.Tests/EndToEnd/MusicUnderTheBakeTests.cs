using Crumbwick.Engine.Audio;
using Crumbwick.Game.Content;
using Crumbwick.Game.Tests.Support;

namespace Crumbwick.Game.Tests.EndToEnd;

/// <summary>The music in play: turned down under a bake and the end of a level, and back up after each.</summary>
public class MusicUnderTheBakeTests : PlayFixture
{
    [Fact]
    public void TheMusicFadesDownUnderTheBakeAndTheEndOfALevelAndComesBackAfterEach()
    {
        StartPlay(LevelPlan.Of(Stage(bakeIncrease: 1.5f), Stage(bakeIncrease: 1f)), LevelPlan.Of(Stage(1f)));
        var capture = World.GetSystem<AudioSystem>().StartCapture();
        MusicHearing.WaitForMusic();
        Assert.True(Host.StepUntil(() => MusicPlayer.Instance!.Level >= 1f, 400));
        var full = MusicHearing.HeardGain(Host, capture, 0.5f);
        Assert.Equal(AudioContent.MUSIC_LEVEL, full, 2);

        // The bake (2 s): down to the ducked level within its first second, back to full after it.
        var baked = false;
        GameplayEvents.EndBaking += () => baked = true;
        Manager.PressedContinue();
        Host.StepSeconds(MusicPlayer.DUCK_SECONDS + 0.05f);
        Assert.False(baked);
        Assert.Equal(MusicPlayer.DUCKED_LEVEL, MusicHearing.HeardGain(Host, capture, 0.5f) / full, 2);
        Assert.True(Host.StepUntil(() => baked, 120));
        Host.StepSeconds(MusicPlayer.RISE_SECONDS + 0.05f);
        Assert.Equal(1.0, MusicHearing.HeardGain(Host, capture, 0.5f) / full, 2);

        // The end of the level: down while the stars are presented, up again once the next level starts.
        Manager.PressedContinue();
        Assert.True(Host.StepUntil(() => MusicPlayer.Instance!.Ducked, 120));
        Host.StepSeconds(MusicPlayer.DUCK_SECONDS + 0.05f);
        Assert.Equal(MusicPlayer.DUCKED_LEVEL, MusicHearing.HeardGain(Host, capture, 0.5f) / full, 2);
        Manager.FinishEndOfLevelSequence();
        Assert.True(Host.StepUntil(() => !MusicPlayer.Instance!.Ducked, 120));
        Assert.Equal("Play_1", VTScenarioManager.Instance!.LoadedScenarioName);
        Host.StepSeconds(MusicPlayer.RISE_SECONDS + 0.05f);
        Assert.Equal(1.0, MusicHearing.HeardGain(Host, capture, 0.5f) / full, 2);
    }

    [Fact]
    public void AResetDuringTheBakeBringsTheMusicBackUp()
    {
        StartPlay(LevelPlan.Of(Stage(bakeIncrease: 1.5f), Stage(bakeIncrease: 1f)));
        MusicHearing.WaitForMusic();
        Assert.True(Host.StepUntil(() => MusicPlayer.Instance!.Started, 400));
        Manager.PressedContinue();
        Host.StepSeconds(0.5f);
        Assert.True(MusicPlayer.Instance!.Ducked);

        Manager.Reset();
        Host.Step();
        Assert.False(MusicPlayer.Instance.Ducked);
    }
}
