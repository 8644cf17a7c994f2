using Crumbwick.Game.Tests.Support;

namespace Crumbwick.Game.Tests.Controls;

/// <summary>The first level can be played to three stars without touching the pointer.</summary>
public class KeyboardAndGamepadPlayTests : GameTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_level_earns_three_stars_with_keys_alone_or_a_gamepad_alone(bool gamepad)
    {
        StartShippedGame();
        var player = new ControlPlayer(Host, gamepad);
        var stars = player.PlayLevel();
        var judge = JudgingSystemManager.Instance!;
        Assert.True(stars == 3 && judge.CountBadCollisions == 0, $"stars={stars} good={judge.CountGoodCollisions}/{judge.NumGoodColliders} bad={judge.CountBadCollisions}");
        Assert.Equal(0, player.PointerPresses);
    }
}
