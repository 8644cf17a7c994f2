using Crumbwick.Engine.Hosting;
using Crumbwick.Game.Replays;
using Crumbwick.Game.Tests.Support;

namespace Crumbwick.Game.Tests.Controls;

/// <summary>The first level can be played to three stars without touching the pointer, and its replay plays back the same.</summary>
public class KeyboardAndGamepadPlayTests : GameTest
{
    [Theory]
    [InlineData(false, 100, 100)]
    [InlineData(true, 150, 50)]
    public void The_first_level_earns_three_stars_with_keys_alone_or_a_gamepad_alone(bool gamepad, int speed, int holdDelay)
    {
        Prefs.SetInt(ControlSettings.SPEED_KEY, speed);
        Prefs.SetInt(ControlSettings.HOLD_DELAY_KEY, holdDelay);
        var recorder = ReplayRecorder.Attach(World, new ReplayRecorderOptions());
        ReplayFile? replay = null;
        GameplayEvents.GameStarted += () => replay = recorder.Current;
        StartShippedGame();
        var player = new ControlPlayer(Host, gamepad);
        var stars = player.PlayLevel();
        var judge = JudgingSystemManager.Instance!;
        var result = (stars, judge.CountGoodCollisions, judge.NumGoodColliders, judge.CountBadCollisions);
        Assert.True(stars == 3 && judge.CountBadCollisions == 0, $"stars={stars} good={judge.CountGoodCollisions}/{judge.NumGoodColliders} bad={judge.CountBadCollisions}");
        Assert.Equal(0, player.PointerPresses);

        // The replay keeps what the keys asked of the nozzle and the key settings: a fresh engine with the
        // default settings and no keys plays it to the same result.
        var read = ReplayFile.TryRead(replay!.ToBytes(), out var error) ?? throw new Xunit.Sdk.XunitException(error);
        Assert.Equal((speed, holdDelay), (read.KeySpeedPercent, read.HoldDelayPercent));
        var playback = ReplayPlayer.Open(read, watchPresentation: false, out var world, out error);
        Assert.True(playback != null, error);
        (int, int, int, int)? played = null;
        GameplayEvents.StartEndSequence += () => played ??= (JudgingSystemManager.Instance!.NumStars(), JudgingSystemManager.Instance.CountGoodCollisions, JudgingSystemManager.Instance.NumGoodColliders, JudgingSystemManager.Instance.CountBadCollisions);
        GameLoop.Run(world, new FrameOverrideHost(new HeadlessHost(world), playback!.BeginFrame), read.Frames.Count + 600);
        Assert.False(playback.RanOut);
        Assert.Equal(result, played);
    }
}
