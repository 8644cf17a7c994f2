/*
 * Checks the order in which GameplayEvents calls its listeners, and the mapping from level number
 * to scenario index.
 */
using Crumbwick.Game.Tests.Support;

namespace Crumbwick.Game.Tests.Gameplay;

public class GameplayEventsTests : GameTest
{
    [Fact]
    public void ListenersRunInSubscriptionOrderAndAnUnsubscribeDuringASendStillGetsThatSend()
    {
        var calls = new List<string>();
        BasicDelegate? second = null;
        BasicDelegate first = () =>
        {
            calls.Add("first");
            // The send in progress runs the list it started with, so second is still called once;
            // only the next send misses it, which gives first, second, first.
            GameplayEvents.EndBaking -= second!;
        };
        second = () => calls.Add("second");
        GameplayEvents.EndBaking += first;
        GameplayEvents.EndBaking += second;

        GameplayEvents.SendEndBakingEvent();
        GameplayEvents.SendEndBakingEvent();

        Assert.Equal(new[] { "first", "second", "first" }, calls);
        GameplayEvents.SendDummyEvent();
    }

    /// <summary>
    /// Past the end, only the last loop scenarios repeat: with 20 and 5, level 25 gives 15 + (25 -
    /// 20) % 5 = 15. A loop above the count repeats the whole list, so 3 scenarios put level 7 at
    /// 1.
    /// </summary>
    [Theory]
    // 20 scenarios with the default loop count, then with a loop count of 5, and a count larger than the list.
    [InlineData(20, 1000000, 19, 19)]
    [InlineData(20, 1000000, 20, 0)]
    [InlineData(20, 1000000, 45, 5)]
    [InlineData(20, 5, 20, 15)]
    [InlineData(20, 5, 24, 19)]
    [InlineData(20, 5, 25, 15)]
    [InlineData(30, 10, 30, 20)]
    [InlineData(30, 10, 39, 29)]
    [InlineData(30, 10, 40, 20)]
    [InlineData(3, 50, 7, 1)]
    public void LevelNumbersMapOntoScenariosWithTheLoopingTail(int count, int loop, int level, int expected) =>
        Assert.Equal(expected, VTScenarioManager.MapIndex(level, count, loop));
}
