/*
 * Checks when routines resume, in what order and when they end, by stepping the host and reading a
 * log or counters. A routine is an iterator started on a Behaviour: it runs at once up to its
 * first yield, and Host.Step then advances the frames that resume it. Frame length and time scale
 * are set before the routine starts, so expected frame numbers follow by arithmetic. The last test
 * covers physics steps, which also follow scaled time.
 */
using System.Collections;
using Crumbwick.Engine.Scenes;
using Crumbwick.Engine.Timing;

namespace Crumbwick.Engine.Tests.Timing;

/// <summary>
/// Empty because the tests need only what it inherits: a Behaviour that can own routines.
/// </summary>
internal sealed class Runner : Behaviour
{
}

public class RoutineTests : EngineTest
{
    private readonly List<string> _log = new();

    /// <summary>
    /// Makes a new scene object per call, so destroying one runner's object leaves another runner's
    /// routines alone.
    /// </summary>
    private Runner NewRunner() => new SceneObject("runner").AddComponent<Runner>();

    private IEnumerator Waits(object wait, string name)
    {
        _log.Add($"{name}:begin@{World.Time.FrameCount}");
        yield return wait;
        _log.Add($"{name}:end@{World.Time.FrameCount}");
    }

    [Theory]
    // frame time 0.1 s: 0.25 s of game time is over after 3 frames; real time follows the same clock.
    [InlineData("frame", 1f, 1)]
    [InlineData("game", 1f, 3)]
    [InlineData("real", 1f, 3)]
    [InlineData("game", 0.5f, 5)]
    [InlineData("real", 0.5f, 3)]
    public void WaitsResumeAfterTheirTime(string kind, float timeScale, int expectedFrame)
    {
        // At half time scale a frame adds 0.05 s of game time, so 0.25 s takes 5 frames, while the
        // real-time wait still ends after 3.
        Host.FrameTime = 0.1f;
        World.Time.TimeScale = timeScale;
        object wait = kind switch
        {
            "frame" => WaitForFrame.Instance,
            "game" => new WaitForSeconds(0.25f),
            _ => new WaitForSecondsRealtime(0.25f),
        };
        NewRunner().StartRoutine(Waits(wait, "w"));
        Assert.Equal(new[] { "w:begin@0" }, _log);
        Host.Step(10);
        Assert.Equal($"w:end@{expectedFrame}", _log[1]);
    }

    [Fact]
    public void TimeScaleZeroFreezesGameTimeWaitsButNotRealTimeWaits()
    {
        Host.FrameTime = 0.1f;
        World.Time.TimeScale = 0f;
        var runner = NewRunner();
        runner.StartRoutine(Waits(new WaitForSeconds(0.05f), "game"));
        runner.StartRoutine(Waits(new WaitForSecondsRealtime(0.05f), "real"));
        Host.Step(20);
        Assert.Contains("real:end@1", _log);
        Assert.DoesNotContain(_log, l => l.StartsWith("game:end"));
        World.Time.TimeScale = 1f;
        Host.Step();
        Assert.Contains("game:end@21", _log);
    }

    [Fact]
    public void RoutinesResumeInStartOrderAndNestedOnesRunInline()
    {
        var runner = NewRunner();
        IEnumerator Inner()
        {
            _log.Add("inner");
            yield return null;
            _log.Add("inner-after");
        }

        IEnumerator Outer()
        {
            yield return Inner();
            _log.Add("outer-after");
        }

        IEnumerator Plain(string n)
        {
            yield return null;
            _log.Add(n);
        }

        runner.StartRoutine(Outer());
        runner.StartRoutine(Plain("second"));
        // Inner's first line is logged during StartRoutine. In frame 1 Inner finishes and Outer
        // goes on within that same frame; a frame's delay would put "outer-after" behind "second".
        Host.Step(2);
        Assert.Equal(new[] { "inner", "inner-after", "outer-after", "second" }, _log);
    }

    [Fact]
    public void RoutinesStopWithTheirOwnerAndOnRequest()
    {
        var a = NewRunner();
        var b = NewRunner();
        var ticks = new int[3];
        IEnumerator Count(int slot)
        {
            while (true)
            {
                ticks[slot]++;
                yield return null;
            }
        }

        var stopped = a.StartRoutine(Count(0));
        a.StartRoutine(Count(1));
        b.StartRoutine(Count(2));
        // Starting counts once and two frames add 2, so each slot holds 3 here. Slot 0 then stays
        // at 3, while slot 1 gains 3 more and reaches 6.
        Host.Step(2);
        a.StopRoutine(stopped);
        SceneObject.Destroy(b.SceneObject);
        Host.Step(3);
        // b's object is destroyed at the end of the next frame, so its routine still runs in that frame.
        Assert.Equal(new[] { 3, 6, 4 }, ticks);
        Assert.True(stopped.IsFinished);
        a.StopAllRoutines();
        Host.Step();
        Assert.Equal(6, ticks[1]);
    }

    [Fact]
    public void PhysicsStepsFollowAccumulatedGameTime()
    {
        var steps = 0;
        var obj = new SceneObject("p");
        obj.AddComponent<StepCounter>().OnStep = () => steps++;
        // 60 frames make 1 s, or 50 steps of 0.02 s; the range leaves room for float rounding to
        // hold back the last one.
        Host.FrameTime = 1f / 60f;
        Host.Step(60);
        Assert.InRange(steps, 49, 50);
        World.Time.TimeScale = 0f;
        Host.Step(60);
        Assert.InRange(steps, 49, 50);
        Assert.Equal(1f / 60f, World.Time.UnscaledDeltaTime, 5);
        Assert.Equal(0f, World.Time.FrameDeltaTime);
    }

    private sealed class StepCounter : Behaviour
    {
        public Action? OnStep { get; set; }

        protected internal override void FixedUpdate()
        {
            // Inside a physics step DeltaTime is the fixed 0.02 s, not the 1/60 s of the frame.
            Assert.Equal(0.02f, Time.DeltaTime);
            OnStep?.Invoke();
        }
    }
}
