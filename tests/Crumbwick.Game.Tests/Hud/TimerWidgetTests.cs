/*
 * Checks the timer widget as a countdown and as a clock that counts up. StartCountDown runs
 * towards zero, stops there and calls back, while StartTimer counts up from zero. The tests move
 * time by stepping the host and read either the label or GetTime.
 */
using Crumbwick.Engine.UI;
using QZGameplay;

namespace Crumbwick.Game.Tests.Hud;

public class TimerWidgetTests : HudTest
{
    /// <summary>
    /// Seconds are cut off, not rounded: just after the start 2.98 reads 2, or 3 with
    /// SECONDS_PLUS_1, which therefore ends on 1 when the time is 0.
    /// </summary>
    [Theory]
    [InlineData(TimerWidget.Format.SECONDS_PLUS_1, "3 2 1")]
    [InlineData(TimerWidget.Format.SECONDS, "2 1 0")]
    [InlineData(TimerWidget.Format.MINUTES_SECONDS, "00:02 00:01 00:00")]
    public void ACountdownShowsItsSecondsStopsAtZeroAndCallsBack(TimerWidget.Format format, string expected)
    {
        var finished = new List<float>();
        var timer = Spawn<TimerWidget>(t =>
        {
            t.m_display = Label();
            t.m_displayFormat = format;
        });
        timer.StartCountDown(3f, () => finished.Add(timer.GetTime()));

        var shown = Watch(() => timer.m_display!.Value, () => !timer.IsRunning());
        Host.Step(10);

        // The first value watched is the label from before the clock moved, so it is left out.
        Assert.Equal(expected.Split(' '), shown.Skip(1));
        // The callback runs once and already sees the time held at exactly 0, not slightly below
        // it.
        Assert.Equal(new[] { 0f }, finished);
        Assert.Equal(expected.Split(' ')[^1], timer.m_display!.Value);
    }

    [Theory]
    [InlineData(75.4f, "01:15")]
    [InlineData(3599.9f, "59:59")]
    [InlineData(6000f, "100:00")]
    public void MinutesAndSecondsHaveTwoDigitsAtLeast(float time, string expected)
    {
        var timer = Spawn<TimerWidget>(t => t.m_display = Label());
        timer.StartTimer();
        // One frame is held back because the step below adds it, so the label is written at the
        // wanted time. 3599.9 stays 59:59, and minutes run past 59 with no hours: 6000 / 60 = 100.
        timer.AddTime(time - (1f / 60f));
        Host.Step();
        Assert.Equal(expected, timer.m_display!.Value);
    }

    [Fact]
    public void ActionsFireOnceEachAsTheCountdownPassesTheirSecond()
    {
        var fired = new List<(int Action, int ActionTime, float Time)>();
        // The listeners capture this variable and run only during the countdown, when Spawn has
        // long assigned it.
        TimerWidget timer = null!;
        timer = Spawn<TimerWidget>(t =>
        {
            // Added in ascending order on purpose of the check: the clock decides that 10 fires
            // before 5, not the list.
            t.m_timeActions.Add(new TimerWidget.TimeAction(5, Action(5)));
            t.m_timeActions.Add(new TimerWidget.TimeAction(10, Action(10)));
        });
        timer.StartCountDown(12f);
        Host.StepSeconds(13f);

        Assert.Equal(new[] { 10, 5 }, fired.Select(f => f.Action));
        Assert.Equal(new[] { 10, 5 }, fired.Select(f => f.ActionTime));
        Assert.InRange(fired[0].Time, 10f, 11f);
        Assert.InRange(fired[1].Time, 5f, 6f);
        // An action is removed once it has fired, which keeps it from firing again.
        Assert.Empty(timer.m_timeActions);

        UIEvent Action(int id)
        {
            var e = new UIEvent();
            e.AddListener(() => fired.Add((id, TimerWidget.ActionTime, timer.GetTime())));
            return e;
        }
    }

    [Fact]
    public void PausingResettingAndAddingTimeMoveTheClockAsAsked()
    {
        var timer = Spawn<TimerWidget>();
        timer.StartCountDown(10f);
        Host.StepSeconds(1f);
        timer.PauseTimer();
        var paused = timer.GetTime();
        Host.StepSeconds(1f);
        Assert.Equal(paused, timer.GetTime());
        Assert.InRange(paused, 8.9f, 9.01f);

        timer.Reset();
        // Reset restores the start value and leaves the running state alone: the paused countdown
        // goes back to 10 and stays stopped, the running clock below goes to 0 and runs on.
        Assert.Equal(10f, timer.GetTime());
        Assert.False(timer.IsRunning());
        timer.AddTime(-4f);
        timer.ResumeTimer();
        Host.StepSeconds(1f);
        // 10 - 4 = 6, less the second that has passed, leaves about 5.
        Assert.InRange(timer.GetTime(), 4.9f, 5.01f);

        timer.StartTimer();
        Host.StepSeconds(2f);
        timer.Reset();
        Assert.Equal(0f, timer.GetTime());
        Assert.True(timer.IsRunning());
    }
}
