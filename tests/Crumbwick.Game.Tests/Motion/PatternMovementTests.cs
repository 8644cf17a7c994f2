/*
 * Checks PatternMovement, which animates position, scale, rotation or a run along a spline over a
 * set duration. MakeMovement builds an object with a linear curve, so the expected value is simply
 * the share of the time that has passed. A test starts the movement with Play or m_playAtStart,
 * steps the host with a fixed FrameTime and reads the transform after the frames. The callback
 * given to Play receives the time by which the last frame ran past the end.
 */
using System.Numerics;
using Crumbwick.Engine;
using Crumbwick.Engine.Animation;
using Crumbwick.Engine.Scenes;
using Crumbwick.Game.Tests.Support;
using QZGameplay;
using TYPE = QZGameplay.PatternMovement.TYPE;

namespace Crumbwick.Game.Tests.Motion;

public class PatternMovementTests : GameTest
{
    private PatternMovement MakeMovement(TYPE type, Vector3 initial, Vector3 end, float duration, Action<PatternMovement>? configure = null)
    {
        // The fields, including those set by configure, are filled in before the construction
        // scope closes, so m_playAtStart is already set when the object starts to run.
        using (World.Construction.Begin())
        {
            var obj = new SceneObject("Mover");
            var movement = obj.AddComponent<PatternMovement>();
            movement.m_type = type;
            movement.m_initial = initial;
            movement.m_end = end;
            movement.m_duration = duration;
            movement.m_curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            configure?.Invoke(movement);
            return movement;
        }
    }

    private List<float> StepAndRecordX(Transform target, int frames)
    {
        var xs = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            // Reads after the step, so xs[0] is the position at the end of the first frame.
            xs.Add(target.LocalPosition.X);
        }

        return xs;
    }

    [Theory]
    [InlineData(false, 1.25f)]
    [InlineData(true, 8.75f)]
    public void PositionTweenIsHalfwayAtHalfTimeInEitherDirection(bool reversed, float afterFirstFrame)
    {
        Host.FrameTime = 0.25f;
        var movement = MakeMovement(TYPE.POSITION, Vector3.Zero, new Vector3(10f, 0f, 0f), 2f, m =>
        {
            m.m_reversed = reversed;
            m.m_playAtStart = true;
        });

        // One frame is 0.25 / 2 = 1/8 of the way, which gives 1.25, or 8.75 when reversed. The
        // fourth frame reaches 1 s, the middle, where both directions meet at 5.
        var xs = StepAndRecordX(movement.Transform, 4);

        Assert.Equal(afterFirstFrame, xs[0], 4);
        Assert.Equal(5f, xs[3], 4);
    }

    [Fact]
    public void LoopsWithPingPongPlayThreePassesAndCallBackOnceWithTheOvershoot()
    {
        // 5/16 s frames over a 1 s pass: every clock value is exact in binary.
        Host.FrameTime = 0.3125f;
        var overshoots = new List<float>();
        var movement = MakeMovement(TYPE.POSITION, Vector3.Zero, new Vector3(10f, 0f, 0f), 1f, m =>
        {
            // Counts the repeats after the first pass, so 2 gives three passes.
            m.m_loops = 2;
            m.m_pingpong = true;
        });
        movement.Play(overshoots.Add);

        // A frame that crosses the end of a pass shows the end itself and hands the rest on. Frame
        // 4 reaches 1.25 s and shows 10; frame 5 then stands at 0.25 + 0.3125 = 0.5625 s of the
        // way back, which is 4.375.
        var xs = StepAndRecordX(movement.Transform, 12);

        // Forwards, backwards (starting 0.25 s in), forwards (0.1875 s in), ending 0.125 s past the end.
        Assert.Equal(new[] { 3.125f, 6.25f, 9.375f, 10f, 4.375f, 1.25f, 0f, 5f, 8.125f, 10f, 10f, 10f }, xs);
        Assert.Equal(new[] { 0.125f }, overshoots);
    }

    [Fact]
    public void StartPhaseBeginsMidwayWrapsAndEndsAtThatPhase()
    {
        Host.FrameTime = 0.25f;
        var overshoots = new List<float>();
        var movement = MakeMovement(TYPE.POSITION, Vector3.Zero, new Vector3(10f, 0f, 0f), 1f, m => m.m_initialTime = 0.5f);
        movement.Play(overshoots.Add);

        // The clock starts at 0.5 and reads 0.75, 1, 0.25 and 0.5 in the next frames. It has then
        // run one full pass and stops with no overshoot, so the fifth frame repeats the fourth.
        var xs = StepAndRecordX(movement.Transform, 5);

        Assert.Equal(new[] { 7.5f, 10f, 2.5f, 5f, 5f }, xs);
        Assert.Equal(new[] { 0f }, overshoots);
    }

    [Theory]
    // frame time that does not divide the pass → the movement still comes to rest at its start phase
    [InlineData(0.3f)]
    [InlineData(0.35f)]
    [InlineData(0.7f)]
    public void WithAStartPhaseTheLastFrameStopsAtThatPhase(float frameTime)
    {
        Host.FrameTime = frameTime;
        var overshoots = new List<float>();
        var movement = MakeMovement(TYPE.POSITION, Vector3.Zero, new Vector3(10f, 0f, 0f), 1f, m => m.m_initialTime = 0.5f);
        movement.Play(overshoots.Add);

        // Even the shortest frame time covers 2.4 s in eight steps, well past the one pass of 1 s,
        // so the callback must have come, and only once.
        Host.Step(8);

        Assert.Equal(5f, movement.Transform.LocalPosition.X, 4);
        var overshoot = Assert.Single(overshoots);
        Assert.InRange(overshoot, 0f, frameTime);
    }

    [Fact]
    public void DelayChangesNothingButTakesItsDuration()
    {
        Host.FrameTime = 0.25f;
        var calls = 0;
        // The start and end vectors differ from the values the transform has, so a delay that
        // applied either of them would show up below.
        var movement = MakeMovement(TYPE.DELAY, new Vector3(3f, 3f, 3f), new Vector3(9f, 9f, 9f), 1f);
        movement.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        movement.Play(_ => calls++);

        // Three frames make 0.75 s, short of the 1 s delay. The fourth ends it, and the two after
        // that must not call back again.
        Host.Step(3);
        Assert.Equal(0, calls);
        Host.Step(3);

        Assert.Equal(1, calls);
        Assert.Equal(new Vector3(1f, 2f, 3f), movement.Transform.LocalPosition);
        Assert.Equal(Vector3.One, movement.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, movement.Transform.LocalRotation);
    }

    /// <summary>
    /// Each row gives a type, its start and end, how to read the animated value, and that value at
    /// half time. Rotations are Euler angles in degrees.
    /// </summary>
    public static TheoryData<TYPE, Vector3, Vector3, Func<Transform, Vector3>, Vector3> Types => new()
    {
        { TYPE.POSITION, Vector3.Zero, new Vector3(0f, 4f, 0f), t => t.LocalPosition, new Vector3(0f, 2f, 0f) },
        { TYPE.SCALE, Vector3.One, new Vector3(3f, 3f, 3f), t => t.LocalScale, new Vector3(2f, 2f, 2f) },
        { TYPE.ROTATION, Vector3.Zero, new Vector3(0f, 90f, 0f), t => t.LocalEulerAngles, new Vector3(0f, 45f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Types))]
    public void EachTypeAnimatesItsTargetAndStopResetsIt(TYPE type, Vector3 initial, Vector3 end, Func<Transform, Vector3> read, Vector3 halfway)
    {
        Host.FrameTime = 0.25f;
        var target = new SceneObject("Target").Transform;
        // The target is a separate object, so the movement's own transform must stay where it was.
        var movement = MakeMovement(type, initial, end, 1f, m => m.SetMovementTarget(target));
        var ownBefore = movement.Transform.LocalPosition;
        movement.Play(null);

        Host.Step(2);
        Assert.True(Vector3.Distance(halfway, read(target)) < 1e-3f, $"{read(target)}");
        Assert.Equal(ownBefore, movement.Transform.LocalPosition);

        // Stop puts the start value back at once, without waiting for a frame. The step after it
        // shows that the movement does not go on.
        movement.Stop();
        Assert.True(Vector3.Distance(initial, read(target)) < 1e-3f, $"{read(target)}");
        Host.Step();
        Assert.True(Vector3.Distance(initial, read(target)) < 1e-3f, "a stopped movement stays put");
    }

    [Fact]
    public void PauseKeepsTheClockAndPlayBackwardsRunsFromTheEnd()
    {
        Host.FrameTime = 0.25f;
        var movement = MakeMovement(TYPE.POSITION, Vector3.Zero, new Vector3(8f, 0f, 0f), 1f);
        movement.Play(null);
        Host.Step(2);
        movement.Pause();
        Host.Step(2);
        Assert.Equal(4f, movement.Transform.LocalPosition.X, 4);

        // Starts again from the end: 8 minus one quarter of the way is 6. Carrying on from the
        // paused position 4 would give 2.
        movement.PlayBackwards(null);
        Host.Step();
        Assert.Equal(6f, movement.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void SplineRunFollowsTheCurveAndTurnsAlongIt()
    {
        Host.FrameTime = 0.25f;
        Spline spline;
        using (World.Construction.Begin())
        {
            spline = new SceneObject("Path").AddComponent<Spline>();
            // The path runs 3 units along z and then 3 along x. A quarter of the time is therefore
            // the middle of the first leg, and three quarters the middle of the second.
            spline.Points = new List<Vector3> { Vector3.Zero, new(0f, 0f, 1f), new(0f, 0f, 2f), new(0f, 0f, 3f), new(1f, 0f, 3f), new(2f, 0f, 3f), new(3f, 0f, 3f) };
        }

        var movement = MakeMovement(TYPE.SPLINE, Vector3.Zero, Vector3.Zero, 1f, m =>
        {
            m.m_spline = spline;
            // Turns the object to face along the path, from z on the first leg to x on the second,
            // while its up direction stays on y.
            m.Orientate = true;
        });
        movement.Play(null);

        Host.Step();
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 1.5f), movement.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, movement.Transform.Forward) < 1e-4f);

        Host.Step(2);
        Assert.True(Vector3.Distance(new Vector3(1.5f, 0f, 3f), movement.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitX, movement.Transform.Forward) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitY, movement.Transform.Up) < 1e-4f);

        // Stop undoes the turn as well as the move.
        movement.Stop();
        Assert.Equal(Vector3.Zero, movement.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, movement.Transform.LocalRotation);
    }
}
