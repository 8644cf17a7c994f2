using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Storage;
using Crumbwick.Game.Autopilot;
using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Cosmetics;
using Crumbwick.Game.Replays;
using QZCore;

namespace Crumbwick.Game.Tests.Replays;

/// <summary>A prize box opened on a level's start screen: the presses that went to it go to it again in playback.</summary>
public class PrizeBoxReplayTests
{
    [Fact]
    public void ALevelWhoseStartScreenOpenedAPrizeBoxPlaysBackToItsResult()
    {
        var world = new World(new EngineOptions { Preferences = new MemoryPreferenceStore(), RandomSeed = 31 });
        var host = new HeadlessHost(world);
        GameContent.Install(world);

        // The keys are full when the level starts (as after a ninth first completion); set before the
        // recorder hears of the level, which notes the box that waits.
        GameplayEvents.GameStarted += () => Quazel.SetInt(BucketGameplaySubmodule.PRIZE_BOX_KEYS, PrizeKeys.KEYS_PER_BOX);
        var recorder = ReplayRecorder.Attach(world, new ReplayRecorderOptions());
        ReplayFile? recorded = null;
        GameplayEvents.GameStarted += () => recorded ??= recorder.Current;
        world.Scenes.Load(GameContent.MainSceneName);
        var autopilot = Crumbwick.Game.Autopilot.Autopilot.Start(world, new AutopilotOptions { LevelLimit = 1 });
        GameLoop.Run(world, host, 60 * 60 * 3);
        Assert.True(autopilot.Finished);
        Assert.Equal(1, PrizeKeys.BoxesOpened);
        var replay = ReplayFile.TryRead(recorded!.ToBytes(), out var error) ?? throw new Xunit.Sdk.XunitException(error);
        Assert.Equal(ReplayPrizeBox.Prize, replay.PrizeBox);

        var player = ReplayPlayer.Open(replay, watchPresentation: false, out var playback, out error);
        Assert.True(player != null, error);
        GameLoop.Run(playback, new FrameOverrideHost(new HeadlessHost(playback), player!.BeginFrame), replay.Frames.Count + 600);
        Assert.False(player.RanOut);
        Assert.Equal(1, PrizeKeys.BoxesOpened);
        Assert.Equal(replay.ResultLine, player.ResultLine);
    }
}
