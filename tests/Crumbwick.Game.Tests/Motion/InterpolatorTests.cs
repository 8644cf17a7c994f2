/*
 * Checks VTInterpolator, which moves a value to a target by accelerating and then braking at a
 * constant rate. Each test calls Init, then MoveTo for the plan, then Update once per time step
 * until IsMoving turns false. The plan is compared with the formula for motion from rest, and the
 * later tests change the target in mid-move or plan moves with no distance or no acceleration.
 */
using Crumbwick.Game.Tests.Support;

namespace Crumbwick.Game.Tests.Motion;

public class InterpolatorTests : GameTest
{
    /// <summary>Runs the interpolator in steps of dt until it stops; returns the values it passed through.</summary>
    private static List<float> RunToRest(VTInterpolator interpolator, float dt, int maxSteps = 100_000)
    {
        var values = new List<float>();
        // The step limit makes a move that never settles fail at the assertion below instead of
        // hanging the test run.
        for (var i = 0; i < maxSteps && interpolator.IsMoving; i++)
        {
            values.Add(interpolator.Update(dt));
        }

        Assert.False(interpolator.IsMoving, "the move never ended");
        return values;
    }

    [Theory]
    [InlineData(0f, 100f, 850f)]
    [InlineData(50f, -30f, 200f)]
    public void MoveFromRestAcceleratesHalfTheTimeAndBrakesToRestAtTheTarget(float start, float destination, float acceleration)
    {
        var interpolator = new VTInterpolator();
        interpolator.Init(start);
        interpolator.SetAcceleration(acceleration);

        interpolator.MoveTo(destination);

        // Half the distance is covered at constant acceleration, d / 2 = a·t² / 2, so t = sqrt(d /
        // a). For 80 units at 200 that is 0.632 s, and the whole move takes 1.265 s.
        var half = MathF.Sqrt(MathF.Abs(destination - start) / acceleration);
        Assert.Equal(half, interpolator.ReverseAccelerationTime, 4);
        Assert.Equal(2f * half, interpolator.TotalMoveTime, 4);

        const float dt = 1f / 1000f;
        var values = RunToRest(interpolator, dt);
        // The move can only end on a whole step, so the measured time may differ from the plan by
        // a few steps.
        Assert.Equal(2f * half, values.Count * dt, 3f * dt);
        Assert.Equal(destination, interpolator.Position, 1f);
        Assert.Equal(0f, interpolator.Velocity);

        // It never runs past the target on the way.
        Assert.All(values, v => Assert.InRange(v, MathF.Min(start, destination) - 0.5f, MathF.Max(start, destination) + 0.5f));
    }

    [Fact]
    public void PlanFromRestMatchesTheWorkedExample()
    {
        // No acceleration is set, so the default applies: sqrt(100 / 850) = 0.343 s.
        var interpolator = new VTInterpolator();
        interpolator.Init(0f);
        interpolator.MoveTo(100f);

        Assert.Equal(0.343f, interpolator.ReverseAccelerationTime, 3);
        Assert.Equal(0.686f, interpolator.TotalMoveTime, 3);
    }

    [Fact]
    public void MoveToTheCurrentValueFlipsOnceThenStops()
    {
        const float dt = 0.1f;
        var interpolator = new VTInterpolator();
        interpolator.Init(5f);
        interpolator.MoveTo(5f);
        Assert.Equal(0f, interpolator.ReverseAccelerationTime);
        Assert.Equal(0f, interpolator.TotalMoveTime);

        // Update moves by the old velocity before changing it. The first call therefore stays at 5
        // and only gains speed, 850 · 0.1 = 85; the second moves 8.5 to 13.5 and stops there, and
        // a third changes nothing.
        Assert.Equal(5f, interpolator.Update(dt));
        Assert.Equal(850f * dt, interpolator.Velocity, 3);
        Assert.True(interpolator.IsMoving);

        Assert.Equal(5f + (850f * dt * dt), interpolator.Update(dt), 3);
        Assert.False(interpolator.IsMoving);
        Assert.Equal(0f, interpolator.Velocity);
        Assert.Equal(5f + (850f * dt * dt), interpolator.Update(dt), 3);
    }

    [Fact]
    public void RetargetingTooCloseWhileMovingFastBrakesPastAndComesBack()
    {
        const float dt = 1f / 1000f;
        var interpolator = new VTInterpolator();
        interpolator.Init(0f);
        interpolator.MoveTo(100f);
        // The speed passes 200 after about 0.235 s, before braking would start at 0.343 s, so this
        // loop ends.
        while (interpolator.Velocity < 200f)
        {
            interpolator.Update(dt);
        }

        // At 200 units/s the stopping distance is about 23.5: a target 5 ahead is overrun.
        var destination = interpolator.Position + 5f;
        interpolator.MoveTo(destination);
        var values = RunToRest(interpolator, dt);

        // Stopping takes 200² / (2 · 850) = 23.5 units, so the peak lies about 18.5 past the
        // target; 15 leaves room for step error.
        Assert.True(values.Max() > destination + 15f, $"peak {values.Max()}");
        Assert.Equal(destination, interpolator.Position, 1f);
    }

    [Fact]
    public void RetargetingBehindWhileMovingBrakesTurnsAndArrives()
    {
        const float dt = 1f / 1000f;
        var interpolator = new VTInterpolator();
        interpolator.Init(0f);
        interpolator.MoveTo(100f);
        // After 200 steps, 0.2 s, the value is near 17 and still speeding up at about 170 units/s
        // away from the new target.
        for (var i = 0; i < 200; i++)
        {
            interpolator.Update(dt);
        }

        interpolator.MoveTo(-20f);
        RunToRest(interpolator, dt);

        Assert.Equal(-20f, interpolator.Position, 1f);
    }

    [Fact]
    public void WithoutAccelerationNoMoveIsPlanned()
    {
        var interpolator = new VTInterpolator();
        interpolator.Init(3f);
        // The time sqrt(d / a) has no finite value for a = 0, so MoveTo leaves the interpolator at
        // rest and Update returns the initial value.
        interpolator.SetAcceleration(0f);

        interpolator.MoveTo(10f);

        Assert.False(interpolator.IsMoving);
        Assert.Equal(3f, interpolator.Update(0.1f));
    }
}
