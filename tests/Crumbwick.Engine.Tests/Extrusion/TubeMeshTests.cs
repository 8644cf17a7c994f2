/*
 * Checks the tube mesh that the extruder and builder make from a spline's control points. Each
 * test gets a spline, extruder and builder from the fixture's Tube, adds points and calls
 * Host.Step, which runs the pending rebuild, before it reads the builder's mesh or counters. Two
 * tests take the rings straight from the spline and extruder instead, to judge how the outline
 * turns along the path. The cases cover vertex and triangle counts, caps, degenerate paths, roll,
 * and the mesh's life from first build to release.
 */
using System.Numerics;
using Crumbwick.Engine.Extrusion;
using Crumbwick.Engine.Rendering;
using static Crumbwick.Engine.Tests.Extrusion.TubeFixture;

namespace Crumbwick.Engine.Tests.Extrusion;

public class TubeMeshTests : EngineTest
{
    public static TheoryData<string, int> Shapes => new()
    {
        // name, corners of the outline
        { "circle", 8 },
        { "star", 12 },
    };

    /// <summary>
    /// Any name but "star" gives the circle. Six star tips make 12 corners, a tip and a notch each,
    /// so the counts in Shapes must change together with the arguments here.
    /// </summary>
    private static CrossSection ShapeNamed(string name) => name == "star" ? CrossSection.StarTip(6, 1f, 0.8f) : CrossSection.Circle(1f, 8);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void AStraightTubeHasARingPerGridStepAndTwoClosedCaps(string shapeName, int corners)
    {
        var shape = ShapeNamed(shapeName);
        var (spline, extruder, builder) = Tube(shape);
        extruder.RingSpacing = 0.5f;

        // 10 points over 4.5 units; rings every 0.5 units (radius 1): both ends plus the 8 grid points between.
        AddPoints(spline, Enumerable.Range(0, 10).Select(i => new Vector3(i * 0.5f, 0f, 0f)));
        Host.Step();

        var mesh = builder.Mesh!;
        Assert.Equal(10, builder.RingCount);
        // With Hardness above 0 a ring has two vertices per corner, otherwise one per corner plus
        // one more. The star thus expects 10 * 24 + 2 * 25 = 290 vertices.
        var ringSize = shape.Hardness > 0f ? 2 * corners : corners + 1;
        // Each cap: the outline, a smaller outline and a centre; three triangles per corner.
        Assert.Equal((10 * ringSize) + (2 * ((2 * corners) + 1)), mesh.VertexCount);
        // Ten rings leave nine gaps, each with two triangles per corner; the circle gives 9 * 8 *
        // 2 + 2 * 3 * 8 = 192.
        Assert.Equal((9 * corners * 2) + (2 * 3 * corners), mesh.TriangleCount);
        AssertFinite(mesh);
        AssertClosed(mesh);
        AssertFacesOutward(mesh);

        // Lying along x with the world's up, the outline keeps its size and its crest on top.
        var top = mesh.VertexData.ToArray().Max(v => v.Y);
        Assert.Equal(shape.Radius, top, 3);
        // The start cap bulges 0.3 of the radius beyond the first point at x = 0, so the lowest x
        // is -0.3 here.
        Assert.Equal(0f, mesh.VertexData.ToArray().Min(v => v.X) + (0.3f * shape.Radius), 3);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void AnEndLeftOpenHasNoCapAndSwitchingItRebuildsTheTube(bool startCap, bool endCap)
    {
        var shape = CrossSection.Circle(1f, 8);
        var (spline, extruder, builder) = Tube(shape);
        extruder.RingSpacing = 0.5f;
        AddPoints(spline, Enumerable.Range(0, 10).Select(i => new Vector3(i * 0.5f, 0f, 0f)));
        Host.Step();
        var capped = builder.Mesh!.TriangleCount;

        builder.StartCap = startCap;
        builder.EndCap = endCap;
        Assert.True(builder.IsDirty);
        Host.Step();

        // Each cap is three triangles per corner; the open end's ring is on the mesh's edge at its x.
        var mesh = builder.Mesh!;
        var caps = (startCap ? 1 : 0) + (endCap ? 1 : 0);
        // Each missing cap takes away 3 * 8 = 24 triangles, so 192 becomes 168 with one end open
        // and 144 with both.
        Assert.Equal(capped - ((2 - caps) * 3 * 8), mesh.TriangleCount);
        var xs = mesh.VertexData.ToArray().Select(v => v.X).ToArray();
        // A closed start reaches x = -0.3 and a closed end 4.8, while open ends stop at 0 and 4.5;
        // the 0.01 margin absorbs rounding.
        Assert.Equal(startCap, xs.Min() < -0.01f);
        Assert.Equal(endCap, xs.Max() > 4.51f);

        builder.StartCap = builder.EndCap = true;
        Host.Step();
        Assert.Equal(capped, builder.Mesh!.TriangleCount);
        AssertClosed(builder.Mesh!);
    }

    /// <summary>
    /// Each path stresses a different degenerate case: a tangent parallel to the world's up, a near
    /// reversal, zero-length segments, a steep drop that levels out, and very long segments.
    /// </summary>
    public static TheoryData<string, Vector3[]> AwkwardPoints => new()
    {
        { "falling straight down", Enumerable.Range(0, 8).Select(i => new Vector3(0f, 10f - i, 0f)).ToArray() },
        { "hairpin", new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(1, 0, 0.01f), new Vector3(0, 0, 0.02f) } },
        { "repeated points", new[] { Vector3.Zero, Vector3.Zero, new Vector3(1, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 1) } },
        { "drop then along the tray", new[] { new Vector3(0, 6, 0), new Vector3(0.1f, 3, 0), new Vector3(0.2f, 0.5f, 0), new Vector3(0.3f, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 0) } },
        { "far apart", new[] { Vector3.Zero, new Vector3(200, 0, 0), new Vector3(200, 0, 300) } },
    };

    [Theory]
    [MemberData(nameof(AwkwardPoints))]
    public void AwkwardPointsStillGiveAClosedFiniteTube(string name, Vector3[] points)
    {
        // The name just labels the case in the test results; the discard marks it as deliberately
        // unused.
        _ = name;
        var (spline, _, builder) = Tube(CrossSection.StarTip(6, 1f, 0.8f));
        AddPoints(spline, points);
        Host.Step();

        var mesh = builder.Mesh!;
        Assert.True(mesh.TriangleCount > 0);
        AssertFinite(mesh);

        // Bends tighter than the tube's radius fold its inner side into the tube, so only closure is asked here.
        AssertClosed(mesh);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void FewerThanTwoDistinctPointsBuildNothing(int copies)
    {
        // Three copies of one point have no length and so no direction to extrude along. The mesh
        // object still exists then, but is empty.
        var (spline, _, builder) = Tube();
        AddPoints(spline, Enumerable.Repeat(new Vector3(1, 2, 3), copies));
        Host.Step();

        Assert.Equal(0, builder.Mesh!.VertexCount);
        Assert.Equal(0, builder.Mesh.TriangleCount);
    }

    [Fact]
    public void OnTheTrayRingsKeepTheirCrestUpThroughEveryTurn()
    {
        var (spline, extruder, _) = Tube(CrossSection.StarTip(6, 1f, 0.8f));
        // The path stays at y = 0: along x to 2.7, a square turn along z to 3, another square
        // turn, then most of a circle of radius 2 (20 steps of 0.3 rad, about 344°).
        var corner = Enumerable.Range(0, 10).Select(i => new Vector3(i * 0.3f, 0f, 0f))
            .Concat(Enumerable.Range(1, 10).Select(i => new Vector3(2.7f, 0f, i * 0.3f)))
            .Concat(Enumerable.Range(1, 20).Select(i => new Vector3(2.7f - (2f * MathF.Sin(i * 0.3f)), 0f, 3f + (2f * (1f - MathF.Cos(i * 0.3f))))));
        AddPoints(spline, corner);

        var rings = Rings(spline, extruder);
        Assert.True(rings.Count > 20);
        // A dot product of 0.9999 allows a lean of about 0.8°.
        Assert.All(rings, r => Assert.True(Vector3.Dot(r.Normal, Vector3.UnitY) > 0.9999f, $"ring at {r.Position} leans: {r.Normal}"));
    }

    [Fact]
    public void AStreamSwingingPastTheVerticalRollsNoMoreThanItBends()
    {
        // Dough on the tray, then a stream rising to the nozzle that swings to one side and back, twice
        // straight up on the way (the nozzle changed direction), and ends straight up under a still nozzle.
        var (spline, extruder, _) = Tube(CrossSection.StarTip(6, 1f, 0.8f));
        var points = Enumerable.Range(0, 10).Select(i => new Vector3((i * 0.4f) - 4f, 0f, 0f)).ToList();
        for (var k = 1; k <= 16; k++)
        {
            // One sine period over 16 points: x peaks at 0.8 for k = 4 and at -0.8 for k = 12,
            // where the stream runs straight up, and is back at 0 for k = 16, y = 6.4.
            points.Add(new Vector3(0.8f * MathF.Sin(k / 16f * 2f * MathF.PI), k * 0.4f, 0f));
        }

        for (var k = 1; k <= 6; k++)
        {
            points.Add(points[^1] + new Vector3(0f, 0.5f, 0f));
        }

        AddPoints(spline, points);
        foreach (var t in spline.ControlPoints.Skip(10))
        {
            // Only the stream's points are pitched by -90°; the first ten, on the tray, are
            // skipped and keep the rotation they were appended with.
            t.LocalRotation = Quat.Euler(-90f, 0f, 0f);
        }

        var rings = Rings(spline, extruder);
        for (var i = 1; i < rings.Count; i++)
        {
            // Carrying a normal along a bend without twisting turns it by no more than the bend
            // itself, so any excess is roll. The 3° are slack: a bend of 10° accepts a turn of up
            // to 13°.
            var roll = VectorMath.Angle(rings[i - 1].Normal, rings[i].Normal);
            var bend = VectorMath.Angle(rings[i - 1].Tangent, rings[i].Tangent);
            Assert.True(roll <= bend + 3f, $"ring {i} at {rings[i].Position} rolls by {roll}° where the tube bends by {bend}°");
        }
    }

    [Fact]
    public void RefreshesInAFrameCostOneRebuildThatIsReadyBeforeDrawingAndTheMeshIsReleasedWithTheTube()
    {
        var (spline, _, builder) = Tube();
        var meshes = new List<Mesh?>();
        // Captures the mesh at drawing time, which shows that the rebuild comes before the draw
        // and not merely before Step returns.
        Host.OnDraw = _ => meshes.Add(builder.Mesh);
        for (var i = 0; i < 10; i++)
        {
            spline.AppendControlPoint(new Vector3(i, 0, 0));
        }

        Host.Step();
        Assert.Equal(1, builder.BuildCount);
        // The points span 9 units, so 19 rings mean one every 0.5 units, both ends included.
        Assert.Equal(19, builder.RingCount);
        var mesh = Assert.Single(meshes);
        Assert.NotNull(mesh);
        Assert.True(mesh.TriangleCount > 0);

        // Later rebuilds fill the same mesh.
        spline.DeleteControlPoint(spline.ControlPoints[0].SceneObject);
        Host.Step();
        Assert.Same(mesh, builder.Mesh);
        Assert.Equal(2, builder.BuildCount);

        var rendering = World.GetSystem<RenderingSystem>();
        Crumbwick.Engine.Scenes.SceneObject.Destroy(spline.SceneObject);
        Host.Step();
        Assert.True(mesh.IsDestroyed);
        var released = new List<Mesh>();
        rendering.DrainReleasedMeshes(released);
        Assert.Contains(mesh, released);
    }
}
