/*
 * Checks tubes whose spline changes over time. Pipe plays one frame of piping on a live spline,
 * and the main test compares its incrementally rebuilt mesh with a fresh build of the same points
 * while the head is cut off at intervals. The other tests check that a separated piece and the
 * remaining tube agree where they overlap, and how deleting points moves StartDistance. That
 * distance ties them together: it keeps ring positions and texture coordinates in place when
 * leading points go.
 */
using System.Numerics;
using Crumbwick.Engine.Extrusion;
using Crumbwick.Engine.Rendering;
using static Crumbwick.Engine.Tests.Extrusion.TubeFixture;

namespace Crumbwick.Engine.Tests.Extrusion;

/// <summary>A tube that grows at the nozzle, falls and is cut at its head, as piped dough does.</summary>
public class TubeUpdateTests : EngineTest
{
    /// <summary>
    /// The nozzle stays at height 6 and weaves 4 units to either side while advancing 0.08 per
    /// frame, so neighbouring points never coincide.
    /// </summary>
    private static Vector3 Nozzle(int frame) => new(4f * MathF.Sin(frame * 0.05f), 6f, frame * 0.08f);

    /// <summary>One frame of piping: points fall for 12 frames after they are spawned, then lie on the tray.</summary>
    private static void Pipe(Spline spline, int frame, List<int> spawnFrames)
    {
        // spawnFrames runs parallel to ControlPoints, index by index, so whoever deletes points
        // must remove the same entries from the list.
        for (var i = 0; i < spline.Count; i++)
        {
            var age = frame - spawnFrames[i];
            // Past age 12 a point is no longer touched, which is what lets the builder reuse the
            // segments around it.
            if (age <= 12)
            {
                var t = spline.ControlPoints[i];
                // Falls from 1 to 0 with the square of the age, like free fall. At age 6 it is
                // 0.75, giving y = 4.5 and a pitch of -67.5°; at age 12 both are 0.
                var c = 1f - ((age / 12f) * (age / 12f));
                t.LocalPosition = t.LocalPosition with { Y = 6f * c };
                t.LocalRotation = Quat.Euler(-90f * c, 0f, 0f);
            }
        }

        // The refresh is held back until the new point has its rotation, so the single Refresh
        // below covers the moved points and the new one.
        spline.AppendControlPoint(Nozzle(frame), refresh: false).Transform.LocalRotation = Quat.Euler(-90f, 0f, 0f);
        spawnFrames.Add(frame);
        spline.Refresh();
    }

    [Fact]
    public void AGrowingFallingTubeRebuiltIncrementallyMatchesAFreshBuildAndReusesItsLandedPart()
    {
        var star = CrossSection.StarTip(6, 1f, 0.8f);
        var (live, _, incremental) = Tube(star, incremental: true, name: "Live");
        var spawnFrames = new List<int>();
        var reused = 0;
        for (var frame = 0; frame < 200; frame++)
        {
            Pipe(live, frame, spawnFrames);
            // Cuts fall on frames 99, 124, 149, 174 and 199. Each time the spline has grown to 100
            // points and drops to 75.
            if (frame >= 99 && (frame - 99) % 25 == 0)
            {
                // Cut 25 points off the head, as a finished piece leaves the live tube (first after 100 frames).
                for (var k = 0; k < 25; k++)
                {
                    live.DeleteControlPointAt(0);
                }

                spawnFrames.RemoveRange(0, 25);
            }

            Host.Step();
            reused += incremental.ReusedSegments;

            // Comparing on the cut frames as well as every tenth catches errors in reuse right
            // after the indices have shifted by 25.
            if (frame % 10 == 0 || (frame >= 99 && (frame - 99) % 25 == 0))
            {
                var (copy, _, fresh) = Tube(star, name: "Fresh");
                // Without the same start distance the copy's rings and texture coordinates would
                // be measured from 0 and differ from the live tube's after the first cut.
                copy.StartDistance = live.StartDistance;
                AddPoints(copy, live.ControlPoints.Select(t => t.LocalPosition).ToArray());
                for (var i = 0; i < live.Count; i++)
                {
                    copy.ControlPoints[i].LocalRotation = live.ControlPoints[i].LocalRotation;
                }

                // Builds at once instead of waiting for a frame, so the live tube is not stepped
                // by the comparison.
                fresh.Rebuild();
                AssertSameMesh(fresh.Mesh!, incremental.Mesh!);
                Crumbwick.Engine.Scenes.SceneObject.Destroy(copy.SceneObject);
            }
        }

        // Most of the tube lies still on the tray: its segments were copied, not recomputed.
        Assert.True(reused > 200 * 40, $"only {reused} segments reused over 200 frames");
        AssertClosed(incremental.Mesh!);
    }

    [Fact]
    public void APieceCutFromTheTubeCoincidesWithTheRestInTheirOverlap()
    {
        var star = CrossSection.StarTip(6, 1f, 0.8f);
        var (live, extruder, _) = Tube(star);
        var points = Enumerable.Range(0, 60).Select(i => new Vector3(3f * MathF.Sin(i * 0.1f), 0f, i * 0.15f)).ToArray();
        AddPoints(live, points);
        var before = Rings(live, extruder);

        // The piece takes the first 30 points; the live tube then drops 25, so 5 points are in both.
        var (piece, pieceExtruder, _) = Tube(star);
        piece.StartDistance = live.StartDistance;
        AddPoints(piece, live.ControlPoints.Take(30).Select(t => t.Position).ToArray());
        for (var k = 0; k < 25; k++)
        {
            live.DeleteControlPoint(live.ControlPoints[0].SceneObject);
        }

        var pieceRings = Rings(piece, pieceExtruder);
        var liveRings = Rings(live, extruder);

        // Inside the overlap (away from the two ends) both tubes have the same rings as the whole tube had.
        var start = before.First(r => r.Distance > DistanceAt(points, 26)).Distance;
        var end = DistanceAt(points, 28);
        var inside = before.Where(r => r.Distance >= start && r.Distance <= end).ToList();
        Assert.NotEmpty(inside);
        foreach (var expected in inside)
        {
            foreach (var rings in new[] { pieceRings, liveRings })
            {
                // Rings are matched by distance because their indices differ: the live tube's list
                // now starts at point 25.
                var match = rings.OrderBy(r => MathF.Abs(r.Distance - expected.Distance)).First();
                Assert.Equal(expected.Distance, match.Distance, 4);
                Assert.True(Vector3.Distance(expected.Position, match.Position) < 1e-4f, $"ring at {expected.Distance} moved to {match.Position}");
                Assert.True(Vector3.Distance(expected.Normal, match.Normal) < 1e-4f, $"ring at {expected.Distance} turned");
            }
        }

        // The live tube's texture carries on where the piece's left off.
        Assert.Equal(DistanceAt(points, 25), liveRings[0].Distance, 3);
        Assert.Equal(DistanceAt(points, 29), pieceRings[^1].Distance, 3);
    }

    [Fact]
    public void DeletingTheFirstPointCountsItsLengthAndForeignPointsAreIgnored()
    {
        var (spline, _, _) = Tube();
        AddPoints(spline, new[] { Vector3.Zero, new Vector3(3, 4, 0), new Vector3(3, 4, 2) });
        var (other, _, _) = Tube();
        var foreign = other.AppendControlPoint(Vector3.One);

        spline.DeleteControlPoint(foreign);
        Assert.Equal(3, spline.Count);

        spline.DeleteControlPointAt(0);
        // The first segment, from the origin to (3, 4, 0), is 5 long. Deleting the last point
        // afterwards shortens the tube at its tail and must not move the start.
        Assert.Equal(5.0, spline.StartDistance, 5);
        spline.DeleteControlPointAt(1);
        Assert.Equal(5.0, spline.StartDistance, 5);
        Assert.Equal(new Vector3(3, 4, 0), spline.ControlPoints[0].Position);
    }

    /// <summary>
    /// Sums the straight lengths between points up to index, the measure ring distances are
    /// compared with; index 0 gives 0.
    /// </summary>
    private static float DistanceAt(Vector3[] points, int index)
    {
        var d = 0f;
        for (var i = 1; i <= index; i++)
        {
            d += Vector3.Distance(points[i - 1], points[i]);
        }

        return d;
    }

    private static void AssertSameMesh(Mesh expected, Mesh actual)
    {
        // Equal counts must be established first, since the loop below indexes both meshes by the
        // expected length. Triangles have to match exactly, while positions, normals and texture
        // coordinates may differ by rounding.
        Assert.Equal(expected.VertexCount, actual.VertexCount);
        Assert.Equal(expected.TriangleData.ToArray(), actual.TriangleData.ToArray());
        var ev = expected.VertexData;
        var av = actual.VertexData;
        var en = expected.NormalData;
        var an = actual.NormalData;
        var eu = expected.UvData;
        var au = actual.UvData;
        for (var i = 0; i < ev.Length; i++)
        {
            Assert.True(Vector3.Distance(ev[i], av[i]) < 1e-4f, $"vertex {i}: {av[i]} instead of {ev[i]}");
            Assert.True(Vector3.Distance(en[i], an[i]) < 1e-3f, $"normal {i}");
            Assert.True(Vector2.Distance(eu[i], au[i]) < 1e-4f, $"uv {i}");
        }
    }
}
