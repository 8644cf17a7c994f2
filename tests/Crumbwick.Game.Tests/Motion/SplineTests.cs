/*
 * Checks the Bezier spline's evaluation, handle modes, looping, world-space mapping, knot
 * insertion, length and nearest-point search against values that can be worked out by hand. Most
 * tests take a spline from MakeSpline, change it through its own members and compare the outcome
 * with AssertNear. Several start from ThreeStraightSegments, where point i lies at x = i, so an
 * index can be read as a position. Knots sit at indices 0, 3, 6 and 9, and the points on either
 * side of a knot are its handles; the handle, loop and mode tests depend on that numbering.
 */
using System.Numerics;
using Crumbwick.Engine.Scenes;
using Crumbwick.Game.Tests.Support;
using QZGameplay;
using Mode = QZGameplay.Spline.BezierControlPointMode;

namespace Crumbwick.Game.Tests.Motion;

public class SplineTests : GameTest
{
    /// <summary>Builds a woken spline with the given points (the default straight segment when none are given).</summary>
    private Spline MakeSpline(Vector3[]? points = null, Vector3 position = default, bool worldSpace = false, bool distributed = false)
    {
        // The fields are written while the construction scope is open and the scope closes on
        // return, so points and flags are in place before construction ends.
        using (World.Construction.Begin())
        {
            var obj = new SceneObject("Spline");
            obj.Transform.LocalPosition = position;
            var spline = obj.AddComponent<Spline>();
            if (points != null)
            {
                spline.Points = points.ToList();
            }

            spline.m_isInWorldSpace = worldSpace;
            spline.m_distributedEvaluation = distributed;
            return spline;
        }
    }

    /// <summary>
    /// Measures distance, so the tolerance covers the whole vector and not each axis. A NaN
    /// coordinate fails too, because a NaN distance is not &lt;= tolerance.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Three segments along x with handles a third of the way between knots (0, 3, 6, 9 are knots).</summary>
    private static Vector3[] ThreeStraightSegments() =>
        Enumerable.Range(0, 10).Select(i => new Vector3(i, 0f, 0f)).ToArray();

    [Theory]
    [InlineData(0.5f, 2.5f)]
    [InlineData(0f, 1f)]
    [InlineData(-3f, 1f)]
    [InlineData(1f, 4f)]
    [InlineData(7f, 4f)]
    [InlineData(0.25f, 1.75f)]
    public void ResetGivesTheStraightSegmentAndClampsTheParameter(float t, float expectedX)
    {
        var spline = MakeSpline();
        // Dropping the list first means the points under test can only come from InitSpline. They
        // run evenly from x = 1 to x = 4, so x = 1 + 3t: 0.25 gives 1.75, while -3 is held to 0
        // and 7 to 1.
        spline.m_points = null;
        spline.InitSpline();

        Assert.Equal(1, spline.CurveCount);
        Assert.Equal(4, spline.ControlPointCount);
        AssertNear(new Vector3(expectedX, 0f, 0f), spline.GetPoint(t));
        Assert.Equal(3f, spline.GetLengthApproximately(0f, 1f), 3);
    }

    [Fact]
    public void DistributedEvaluationSpreadsTheParameterByLength()
    {
        // Segment lengths 1 and 3: a quarter of the parameter is the end of the first segment.
        var points = new[]
        {
            new Vector3(0, 0, 0), new Vector3(1 / 3f, 0, 0), new Vector3(2 / 3f, 0, 0), new Vector3(1, 0, 0),
            new Vector3(2, 0, 0), new Vector3(3, 0, 0), new Vector3(4, 0, 0),
        };
        var spline = MakeSpline(points, distributed: true);

        // The total length is 4, so parameter 0.25 stands for length 1 and 0.625 for 0.625 × 4 =
        // 2.5, which is halfway along the longer segment.
        AssertNear(new Vector3(1f, 0f, 0f), spline.GetPoint(0.25f), 0.01f);
        AssertNear(new Vector3(2.5f, 0f, 0f), spline.GetPoint(0.625f), 0.01f);
        AssertNear(new Vector3(4f, 0f, 0f), spline.GetPoint(1f));

        // Without distribution each curve gets an equal share of the parameter, so 0.25 is halfway
        // through the first one, at x = 0.5. The flag counts from the next call, with no rebuild
        // between.
        spline.m_distributedEvaluation = false;
        AssertNear(new Vector3(0.5f, 0f, 0f), spline.GetPoint(0.25f));
    }

    [Fact]
    public void MovingAKnotCarriesBothHandles()
    {
        var spline = MakeSpline(ThreeStraightSegments());

        // Knot 3 moves by (0, 2, 0), and handles 2 and 4 must shift by the same amount. Points 1
        // and 5 belong to knots 0 and 6, so they stay.
        spline.SetControlPoint(3, new Vector3(3f, 2f, 0f));

        AssertNear(new Vector3(2f, 2f, 0f), spline.GetControlPoint(2));
        AssertNear(new Vector3(4f, 2f, 0f), spline.GetControlPoint(4));
        AssertNear(new Vector3(1f, 0f, 0f), spline.GetControlPoint(1));
        AssertNear(new Vector3(5f, 0f, 0f), spline.GetControlPoint(5));
    }

    /// <summary>
    /// Aligned turns the opposite handle but keeps its own length of 1, giving y = -1. Mirrored
    /// copies the edited handle's length of 2 as well, giving y = -2. Free leaves point 4 where it
    /// was.
    /// </summary>
    [Theory]
    [InlineData(Mode.Aligned, 3f, -1f)]
    [InlineData(Mode.Mirrored, 3f, -2f)]
    [InlineData(Mode.Free, 4f, 0f)]
    public void EditingAHandleEnforcesTheOppositeOne(Mode mode, float expectedX, float expectedY)
    {
        var spline = MakeSpline(ThreeStraightSegments());
        spline.SetControlPointMode(3, mode);

        // The incoming handle of knot 3 moves to straight above it, 2 units away; the outgoing handle was 1 unit away.
        spline.SetControlPoint(2, new Vector3(3f, 2f, 0f));

        AssertNear(new Vector3(expectedX, expectedY, 0f), spline.GetControlPoint(4));
        // The mode was set through index 3 and is read through index 4: a knot and its handles
        // share one mode.
        Assert.Equal(mode, spline.GetControlPointMode(4));
    }

    [Fact]
    public void AlignedModeTurnsTheOtherHandleAndKeepsItsLength()
    {
        var spline = MakeSpline(ThreeStraightSegments());
        spline.SetControlPointMode(3, Mode.Aligned);

        // Editing the outgoing handle turns the incoming one (one unit long) to the opposite direction.
        spline.SetControlPoint(4, new Vector3(3f, 0f, 5f));

        AssertNear(new Vector3(3f, 0f, -1f), spline.GetControlPoint(2));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OpenEndsKeepFreeHandlesButALoopSeamIsEnforced(bool loop)
    {
        var spline = MakeSpline(ThreeStraightSegments());
        // Closing the loop comes before the edits, because it moves point 9 onto point 0. From
        // then on handles 1 and 8 lie on opposite sides of one knot at the origin, so mirroring
        // (1, 1, 0) gives (-1, -1, 0).
        spline.Loop = loop;
        var before = spline.GetControlPoint(8);

        spline.SetControlPointMode(0, Mode.Mirrored);
        spline.SetControlPoint(1, new Vector3(1f, 1f, 0f));

        if (loop)
        {
            // Across the seam: knot 0 is also the last point, its incoming handle is point 8.
            AssertNear(new Vector3(-1f, -1f, 0f), spline.GetControlPoint(8));
            Assert.Equal(Mode.Mirrored, spline.GetControlPointMode(9));
        }
        else
        {
            AssertNear(before, spline.GetControlPoint(8));
        }
    }

    [Fact]
    public void ClosingIntoALoopJoinsTheEndsAndMovesThemTogether()
    {
        var spline = MakeSpline(ThreeStraightSegments());
        spline.Loop = true;
        AssertNear(Vector3.Zero, spline.GetControlPoint(9));

        // Moving one end by +1 in y must carry the other end and the handles on both sides of the
        // seam. The later move of point 9 from y = 1 to y = 3 adds 2 to the same points, so the
        // link works from either end.
        spline.SetControlPoint(0, new Vector3(0f, 1f, 0f));
        AssertNear(new Vector3(0f, 1f, 0f), spline.GetControlPoint(9));
        AssertNear(new Vector3(1f, 1f, 0f), spline.GetControlPoint(1));
        AssertNear(new Vector3(8f, 1f, 0f), spline.GetControlPoint(8));

        spline.SetControlPoint(9, new Vector3(0f, 3f, 0f));
        AssertNear(new Vector3(0f, 3f, 0f), spline.GetControlPoint(0));
        AssertNear(new Vector3(1f, 3f, 0f), spline.GetControlPoint(1));
        AssertNear(new Vector3(8f, 3f, 0f), spline.GetControlPoint(8));
    }

    [Fact]
    public void WorldSpaceSplineMapsPointsThroughItsObject()
    {
        var spline = MakeSpline(position: new Vector3(10f, 0f, 0f), worldSpace: true);

        AssertNear(new Vector3(12.5f, 0f, 0f), spline.GetPoint(0.5f));
        // SetControlPoint takes a world position here, while GetControlPoint returns the stored
        // local one: 14 - 10 = 4.
        spline.SetControlPoint(3, new Vector3(14f, 1f, 0f));
        AssertNear(new Vector3(4f, 1f, 0f), spline.GetControlPoint(3));

        // Closing the loop leaves the first point where it is (it is stored in local space).
        spline.Loop = true;
        // If the stored first point were taken for a world position on closing, the object's
        // offset would come off again and x would be 1 - 10 = -9.
        AssertNear(new Vector3(1f, 0f, 0f), spline.GetControlPoint(0));
        AssertNear(new Vector3(1f, 0f, 0f), spline.GetControlPoint(3));
    }

    [Fact]
    public void VelocityIsTheCurveDerivativeWhereverTheObjectIs()
    {
        var local = MakeSpline(position: new Vector3(5f, 7f, 0f));
        // The segment covers 3 units in x as t goes from 0 to 1, so the derivative is (3, 0, 0) at
        // any t. The object's position must not leak into it, since a velocity is a direction.
        AssertNear(new Vector3(3f, 0f, 0f), local.GetVelocity(0.3f));

        var world = MakeSpline(position: new Vector3(5f, 7f, 0f), worldSpace: true);
        world.Transform.LocalRotation = Quat.Euler(0f, 90f, 0f);
        AssertNear(world.Transform.TransformDirection(new Vector3(3f, 0f, 0f)), world.GetVelocity(0.3f));
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(-1, 4)]
    [InlineData(2, 4)]
    [InlineData(1, 7)]
    public void AddPointAtIndexSplitsASegmentOnlyForAnExistingKnot(int knot, int expectedCount)
    {
        var spline = MakeSpline(distributed: true);

        // The argument counts knots, not control points. A single segment has knots 0 and 1, and
        // only 1 has a segment before it to split; the first knot and indices outside the range
        // leave the four points alone.
        spline.AddPointAtIndex(knot);

        Assert.Equal(expectedCount, spline.ControlPointCount);
        if (expectedCount == 7)
        {
            var points = Enumerable.Range(0, 7).Select(spline.GetControlPoint).ToArray();
            // The three inserted points are 1.5, 2.5 and 3.5: the new knot at the middle of the
            // curve with a handle one unit to each side. The old handles 2 and 3 keep their places
            // next to the end knots.
            Assert.Equal(new[] { 1f, 2f, 1.5f, 2.5f, 3.5f, 3f, 4f }, points.Select(p => p.X));
            Assert.Equal(2, spline.CurveCount);
            Assert.Equal(Mode.Free, spline.GetControlPointMode(6));

            // The distribution computed for one segment is stale; evaluation still stays on the curve.
            Assert.InRange(spline.GetPoint(0.9f).X, 1f, 4f);
        }
    }

    [Fact]
    public void AddPointAtIndexOnALoopKeepsItClosed()
    {
        var spline = MakeSpline(ThreeStraightSegments());
        spline.Loop = true;
        spline.SetControlPointMode(0, Mode.Aligned);

        spline.AddPointAtIndex(2);

        // Ten points plus one knot and its two handles make 13, so the closing point is now index
        // 12 and must still match point 0 in position and mode.
        Assert.Equal(13, spline.ControlPointCount);
        AssertNear(spline.GetControlPoint(0), spline.GetControlPoint(12));
        Assert.Equal(spline.GetControlPointMode(0), spline.GetControlPointMode(12));
    }

    [Fact]
    public void AuthoredPointsGetAModePerKnot()
    {
        Spline spline;
        using (World.Construction.Begin())
        {
            spline = new SceneObject("Authored").AddComponent<Spline>();
            // Writes the field directly instead of going through Points, so no modes are supplied
            // with the ten points. Setting the mode of the last knot then needs an entry for each
            // of the four knots. Handle 8 belongs to knot 9 and handle 5 to knot 6.
            spline.m_points = ThreeStraightSegments().ToList();
        }

        spline.SetControlPointMode(9, Mode.Mirrored);

        Assert.Equal(Mode.Mirrored, spline.GetControlPointMode(8));
        Assert.Equal(Mode.Free, spline.GetControlPointMode(5));
    }

    /// <summary>
    /// The cases fit 1 / accuracy held between 0.001 and 0.2: 100 gives 0.01, 5000 would give
    /// 0.0002 and is raised to 0.001, and zero or negative input gives the largest step.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(-3f, 0.2f)]
    [InlineData(5f, 0.2f)]
    [InlineData(100f, 0.01f)]
    [InlineData(5000f, 0.001f)]
    public void AccuracyMapsToAClampedStepSize(float accuracy, float expected) =>
        Assert.Equal(expected, MakeSpline().AccuracyToStepSize(accuracy), 6);

    [Fact]
    public void LengthOfAPartAndOfAnEmptyOrTinyRange()
    {
        var spline = MakeSpline();

        // The bounds are passed in descending order and still give the positive length, half of 3.
        // In the last case below, the bounds are neighbouring floats, a range far smaller than a
        // sampling step.
        Assert.Equal(1.5f, spline.GetLengthApproximately(0.75f, 0.25f), 3);
        Assert.Equal(0f, spline.GetLengthApproximately(0.5f, 0.5f));
        Assert.Equal(0f, spline.GetLengthApproximately(0.5f, 0.50000006f), 5);
    }

    [Fact]
    public void ClosestPointIsTheNearestSample()
    {
        var spline = MakeSpline();

        var point = spline.FindClosestPoint(new Vector3(2.5f, 1f, 0f), out var t);
        AssertNear(new Vector3(2.5f, 0f, 0f), point, 0.02f);
        Assert.Equal(0.5f, t, 2);

        // Beyond the end: t = 1 is not sampled, the last sample before it wins.
        spline.FindClosestPoint(new Vector3(9f, 0f, 0f), out var last, 10f);
        Assert.InRange(last, 0.85f, 0.95f);
    }

    [Fact]
    public void CoincidentPointsDoNotBreakDistributedEvaluation()
    {
        // Both segments have zero length, so there is no total to share the parameter by. A
        // division by it would show up as NaN, which AssertNear rejects.
        var spline = MakeSpline(Enumerable.Repeat(new Vector3(2f, 2f, 2f), 7).ToArray(), distributed: true);

        AssertNear(new Vector3(2f, 2f, 2f), spline.GetPoint(0.3f));
        AssertNear(new Vector3(2f, 2f, 2f), spline.GetPoint(0f));
    }

    [Fact]
    public void StaticBezierFormulas()
    {
        var p0 = Vector3.Zero;
        var p1 = new Vector3(0f, 2f, 0f);
        var p2 = new Vector3(2f, 2f, 0f);
        var p3 = new Vector3(2f, 0f, 0f);

        // At t = 0.5 the cubic weights are 1, 3, 3 and 1 over 8, so x = (3 × 2 + 2) / 8 = 1 and y
        // = (3 × 2 + 3 × 2) / 8 = 1.5.
        AssertNear(new Vector3(1f, 1.5f, 0f), Spline.GetPoint(p0, p1, p2, p3, 0.5f));
        AssertNear(new Vector3(3f, 0f, 0f), Spline.GetFirstDerivative(p0, p1, p2, p3, 0.5f));
        AssertNear(p3, Spline.GetPoint(p0, p1, p2, p3, 2f));
        // The three-point overload is the quadratic form, with weights 1, 2 and 1 over 4 at the
        // midpoint: x = 2 / 4 and y = (2 × 2 + 2) / 4.
        AssertNear(new Vector3(0.5f, 1.5f, 0f), Spline.GetPoint(p0, p1, p2, 0.5f));

        // The quadratic derivative is not clamped: at t = 2 it extrapolates.
        AssertNear(new Vector3(8f, -4f, 0f), Spline.GetFirstDerivative(p0, p1, p2, 2f));
    }
}
