using Crumbwick.Engine.Extrusion;
using Crumbwick.Engine.Rendering;
using Crumbwick.Game.Content.Piping;

namespace Crumbwick.Game.Tests.Piping;

/// <summary>A stroke's dough: the fall, the landing colliders, the cuts into static pieces, draining and forced conversion.</summary>
public class DoughSectionTests : PipingFixture
{
    public static TheoryData<float, float, int, int, int, int> CutCases => new()
    {
        // dough gravity, slow motion → first cut (frame of the section), then every, points copied, points removed.
        // Radius 0.3 falls at speed 2, so gravity 1.5 gives a rate of 3 (≥ 1) and 0.25 gives 0.5.
        { 1.5f, 1f, 100, 25, 30, 25 },
        { 0.25f, 1f, 200, 25, 30, 25 },
        { 1.5f, 0.5f, 200, 50, 60, 50 },
    };

    [Theory]
    [MemberData(nameof(CutCases))]
    public void CutsComeAfterACountOfFramesAndOverlapTheLiveTube(float gravity, float slow, int first, int every, int copied, int removed)
    {
        StartPiping(DoughStage());
        Manager.m_doughGravity = gravity;
        Manager.m_slowMotionRatio = slow;
        Manager.Reset();

        Dough.SetNozzlePos(Above(-8f, 0f));
        Dough.StartDrawing();
        var section = Dough.DynamicDoughSections[0];
        var cuts = new List<int>();
        for (var frame = 1; frame <= first + (2 * every) + 1; frame++)
        {
            Dough.SetNozzlePos(Above(-8f + (frame * 0.05f), 0f));
            var before = section.CPList.Count;
            var pieces = Dough.StaticDoughSections.Count;
            var live = section.m_dynamicSpline!;
            var startDistance = live.StartDistance;
            Host.Step();
            if (cuts.Count > 0 && frame == cuts[^1] + 1)
            {
                // The frame after a cut the live tube drops the run, keeping the overlap the piece took too.
                Assert.Equal(removed, before + 1 - section.CPList.Count);
                var piece = Dough.StaticDoughSections[^1];
                var overlap = copied - removed;
                var pieceTail = piece.m_staticSpline!.ControlPoints.Skip(removed).Select(t => t.Position).ToArray();
                var liveHead = live.ControlPoints.Take(overlap).Select(t => t.Position).ToArray();
                AssertNear(pieceTail, liveHead);
            }

            if (Dough.StaticDoughSections.Count > pieces)
            {
                cuts.Add(frame);
                var piece = Dough.StaticDoughSections[^1];
                Assert.Equal(copied, piece.PointCount);
                Assert.Equal(startDistance, piece.m_staticSpline!.StartDistance);

                // The piece is drawn from the frame it was cut in, while the live tube still holds the run: no gap.
                Assert.True(piece.m_buildVolumeMesh!.Mesh!.TriangleCount > 0);
                Assert.Equal(before + 1, section.CPList.Count);
            }
        }

        Assert.Equal(new[] { first, first + every, first + (2 * every) }, cuts);
    }

    [Fact]
    public void PointsFallStraightDownAlongTheCurveAndLandWithDoughColliders()
    {
        StartPiping(DoughStage());
        var curve = DoughAssets.FallCurve();
        var dough = LayerMask.NameToLayer("Dough");
        // Fast enough that the nozzle is past the landed dough's colliders by the time each point lands.
        var section = PipeStroke(Line(Above(-8f, 0f), new Vector3(0.2f, 0f, 0f)), 1);
        var spawnX = new Dictionary<Transform, float>();
        var landedAfter = new List<int>();
        for (var frame = 2; frame <= 60; frame++)
        {
            Dough.SetNozzlePos(Above(-8f + (frame * 0.2f), 0f));
            Host.Step();
            var points = section.m_dynamicSpline!.ControlPoints;
            for (var i = 0; i < section.CPList.Count; i++)
            {
                var cp = section.CPList[i];
                var point = points[cp.index];
                var p = point.Position;
                if (!spawnX.TryAdd(point, p.X))
                {
                    Assert.Equal(spawnX[point], p.X, 4);
                }

                Assert.Equal(NOZZLE_HEIGHT - TRAY_TOP, cp.fallHeight, 3);
                var c = curve.Evaluate(Math.Clamp(cp.timer, 0f, 1f));
                Assert.Equal(cp.initialYCoord - ((1f - c) * cp.fallHeight), p.Y, 3);
                var pointing = Vector3.Transform(Vector3.UnitZ, point.Rotation);
                Assert.Equal(MathF.Sin(c * MathF.PI / 2f), pointing.Y, 3);
            }

            landedAfter.Add(section.NumberOfLandedNodes);
        }

        // At rate 3 a point lands on the 22nd frame after the one it was spawned in (3 × 22 / 64 ≥ 1).
        Assert.Equal(0, landedAfter[20]);
        Assert.Equal(1, landedAfter[21]);

        var colliders = section.CollidersParent.Children;
        Assert.NotEmpty(colliders);
        Assert.All(colliders, c =>
        {
            Assert.Equal(dough, c.SceneObject.Layer);
            Assert.Equal(TRAY_TOP, c.Position.Y, 3);
            Assert.Equal(new Vector3(8f * 0.3f), c.LocalScale);
        });

        // The colliders are real: the judging layer mask sees them, and new dough lands on them.
        Assert.True(Physics.Raycast(new Vector3(colliders[0].Position.X, 5f, 0f), -Vector3.UnitY, out var hit, 10f, 1 << dough));
        Assert.Equal(TRAY_TOP + 1.2f, hit.Point.Y, 2);
        Dough.StopDrawing();
        var across = PipeStroke(f => Above(colliders[0].Position.X, -3f + (f * 0.1f)), 80);
        Assert.Contains(across.CPList, cp => cp.fallHeight < NOZZLE_HEIGHT - TRAY_TOP - 1f);
    }

    [Fact]
    public void CollidersShowAsSpheresOnlyAtTheEndsAndAtSharpTurns()
    {
        StartPiping(DoughStage());
        Vector3 Path(int f) => f < 40 ? Above(-5f + (f * 0.25f), -5f) : Above(-5f + (39 * 0.25f), -5f + ((f - 39) * 0.25f));
        PipeStroke(Path, 80);
        Dough.StopDrawing();
        Assert.True(Host.StepUntil(() => Dough.DynamicDoughSections.Count == 0, 400));

        var colliders = Dough.StaticDoughSections.SelectMany(s => s.CollidersParent.Children).ToList();
        var visible = colliders.Where(c => c.SceneObject.GetComponent<MeshRenderer>()!.Enabled).Select(c => c.Position).ToList();

        // The second landing also shows: the direction before the first landing is measured from the origin.
        AssertNear(new[] { Path(0), Path(1), Path(40), Path(79) }.Select(p => p with { Y = TRAY_TOP }).ToArray(), visible.ToArray());

        // Hidden colliders on the straight runs keep at least a unit apart.
        var hidden = colliders.Where(c => !c.SceneObject.GetComponent<MeshRenderer>()!.Enabled).Select(c => c.Position).ToList();
        Assert.True(hidden.Count >= 15);
        var all = colliders.Select(c => c.Position).ToList();
        for (var i = 1; i < all.Count; i++)
        {
            if (hidden.Contains(all[i]))
            {
                Assert.True(Vector3.Distance(all[i - 1], all[i]) >= 1f - 1e-4f, $"colliders {i - 1} and {i} are {Vector3.Distance(all[i - 1], all[i])} apart");
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStrokeShorterThanACutEndsAsOneStaticPiece(bool forced)
    {
        StartPiping(DoughStage());
        var section = PipeStroke(Line(Above(-3f, 1f), new Vector3(0.1f, 0f, 0f)), 20);
        var positions = section.m_dynamicSpline!.ControlPoints.Select(t => t.Position).ToArray();
        var midAir = positions.Count(p => p.Y > TRAY_TOP + 0.01f);
        Dough.StopDrawing();
        if (forced)
        {
            Dough.ForceAllDynamicSectionsToStatic();
        }
        else
        {
            Assert.True(Host.StepUntil(() => Dough.DynamicDoughSections.Count == 0, 200));
        }

        Host.Step();
        Assert.True(section.IsDestroyed);
        var piece = Assert.Single(Dough.StaticDoughSections);
        Assert.Equal(20, piece.PointCount);
        var kept = piece.m_staticSpline!.ControlPoints.Select(t => t.Position).ToArray();
        if (forced)
        {
            // Forced while still falling: every point stays where it was in the air, with a collider there.
            Assert.Equal(20, midAir);
            AssertNear(positions, kept);
            Assert.All(piece.CollidersParent.Children, c => Assert.Contains(kept, p => Vector3.Distance(p, c.Position) < 1e-4f));
            Assert.Contains(piece.CollidersParent.Children, c => c.Position.Y > TRAY_TOP + 1f);
        }
        else
        {
            Assert.All(kept, p => Assert.Equal(TRAY_TOP, p.Y, 3));
        }

        // The piece's tube is built, closed at both ends, and drawn with the stage's dough.
        var builder = piece.m_buildVolumeMesh!;
        Assert.True(builder.Mesh!.TriangleCount > 0);
        Assert.Same(Dough.DoughMaterial(), builder.GetMaterial(0));
    }

    [Fact]
    public void UndoTakesALongStrokeBackPieceByPieceAndResetClearsTheTableMidStroke()
    {
        StartPiping(DoughStage());
        PipeStroke(Line(Above(-9f, -2f), new Vector3(0.1f, 0f, 0.02f)), 160);
        Dough.StopDrawing();
        Assert.Equal(3, Dough.StaticDoughSections.Count);

        // The first undo settles the rest of the stroke into a fourth piece and takes that one back.
        var pieces = Dough.StaticDoughSections.ToList();
        Dough.Undo();
        Assert.Empty(Dough.DynamicDoughSections);
        Assert.Equal(pieces, Dough.StaticDoughSections);
        for (var left = 2; left >= 0; left--)
        {
            var last = Dough.StaticDoughSections[^1];
            var mesh = last.m_buildVolumeMesh!.Mesh!;
            var colliders = last.CollidersParent.Children.ToList();
            Dough.Undo();
            Host.Step();
            Assert.Equal(left, Dough.StaticDoughSections.Count);
            Assert.True(last.IsDestroyed);
            Assert.True(mesh.IsDestroyed);
            Assert.All(colliders, c => Assert.True(c.SceneObject.IsDestroyed));
        }

        Dough.Undo();
        Assert.Empty(Dough.StaticDoughSections);

        // Reset in the middle of a stroke: everything goes, meshes included; the next stroke starts afresh.
        var stroke = PipeStroke(Line(Above(-9f, 2f), new Vector3(0.1f, 0f, 0f)), 130);
        var meshes = Dough.StaticDoughSections.Select(s => s.m_buildVolumeMesh!.Mesh!).Append(stroke.m_buildVolumeMesh!.Mesh!).ToList();
        Manager.Reset();
        Host.Step();
        Assert.Empty(Dough.StaticDoughSections);
        Assert.Empty(Dough.DynamicDoughSections);
        Assert.True(stroke.IsDestroyed);
        Assert.All(meshes, m => Assert.True(m.IsDestroyed));
        var next = PipeStroke(Line(Above(0f, 0f), new Vector3(0.1f, 0f, 0f)), 5);
        Assert.NotSame(stroke, next);
        Assert.Equal(5, next.NumberOfSpawnedNodes);
    }

    [Fact]
    public void TheLiveTubeIsRebuiltEveryFrameAndPiecesOnlyOnce()
    {
        StartPiping(DoughStage());
        var section = PipeStroke(Line(Above(-9f, 0f), new Vector3(0.1f, 0f, 0f)), 140);
        var piece = Dough.StaticDoughSections[0];
        var builds = piece.m_buildVolumeMesh!.BuildCount;
        var liveBuilds = section.m_buildVolumeMesh!.BuildCount;
        for (var f = 140; f < 160; f++)
        {
            Dough.SetNozzlePos(Above(-9f + (f * 0.1f), 0f));
            Host.Step();
        }

        Assert.Equal(1, builds);
        Assert.Equal(builds, piece.m_buildVolumeMesh.BuildCount);
        Assert.True(section.m_buildVolumeMesh.BuildCount >= liveBuilds + 20);
        Assert.True(section.m_buildVolumeMesh.ReusedSegments > 50, $"the live tube reused only {section.m_buildVolumeMesh.ReusedSegments} segments");
        Assert.IsType<ShapeExtruder>(section.m_buildShapeExtruder);
    }

    private static void AssertNear(Vector3[] expected, Vector3[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector3.Distance(expected[i], actual[i]) < 1e-4f, $"point {i}: {actual[i]} instead of {expected[i]}");
        }
    }
}
