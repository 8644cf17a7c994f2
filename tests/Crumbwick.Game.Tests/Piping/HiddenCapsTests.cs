using Crumbwick.Engine.Extrusion;

namespace Crumbwick.Game.Tests.Piping;

/// <summary>
/// The caps where a piece of a stroke goes on inside the next one (or inside the live tube) are not built;
/// the stroke's own two ends stay closed, and undo closes the piece that becomes the last.
/// </summary>
public class HiddenCapsTests : PipingFixture
{
    [Fact]
    public void OnlyTheStrokesOpenEndsAreCappedAndEveryOpenEndLiesInsideTheNextPiece()
    {
        StartPiping(DoughStage());
        var stroke = PipeStroke(Line(Above(-9f, -2f), new Vector3(0.1f, 0f, 0.02f)), 160);
        Host.Step();

        // While piping, the live tube starts inside the last piece cut off it and is closed at the nozzle.
        Assert.NotEmpty(Dough.StaticDoughSections);
        var live = Ends(stroke.m_buildVolumeMesh!, stroke.m_dynamicSpline!);
        Assert.True(live.StartOpen, "the live tube's start is inside the last piece");
        Assert.False(live.EndOpen, "the live tube's end at the nozzle is closed");

        Dough.StopDrawing();
        Assert.True(Host.StepUntil(() => Dough.DynamicDoughSections.Count == 0, 600));
        Host.Step();
        var pieces = Dough.StaticDoughSections.ToList();
        Assert.True(pieces.Count >= 3, $"{pieces.Count} pieces");
        for (var i = 0; i < pieces.Count; i++)
        {
            var ends = Ends(pieces[i].m_buildVolumeMesh!, pieces[i].m_staticSpline!);
            Assert.True(ends.StartOpen == (i > 0), $"piece {i} of {pieces.Count}: start open {ends.StartOpen}");
            Assert.True(ends.EndOpen == (i < pieces.Count - 1), $"piece {i} of {pieces.Count}: end open {ends.EndOpen}");
            if (ends.EndOpen)
            {
                // Nothing of an open end shows: each of its edge points is inside the next piece's tube.
                var next = pieces[i + 1];
                var axis = next.m_staticSpline!.ControlPoints.Select(p => p.Position).ToArray();
                var radius = next.m_buildShapeExtruder!.ScaledRadius;
                Assert.All(ends.EndEdge, p => Assert.True(DistanceToPolyline(p, axis) < radius, $"piece {i}'s open end shows at {p}"));
            }
        }

        // Undo: the piece before the undone one ends the stroke now, and is closed there again.
        Dough.Undo();
        Host.Step(2);
        var last = Ends(pieces[^2].m_buildVolumeMesh!, pieces[^2].m_staticSpline!);
        Assert.False(last.EndOpen, "the new last piece's end is closed");
        Assert.True(last.StartOpen == (pieces.Count > 2), "its start stays as it was");
    }

    /// <summary>Whether the tube mesh is open near its first and last control point, and the open edge's points at the end.</summary>
    private static (bool StartOpen, bool EndOpen, List<Vector3> EndEdge) Ends(VolumeMeshBuilder builder, Spline spline)
    {
        var mesh = builder.Mesh!;
        var toWorld = builder.Transform.LocalToWorldMatrix;
        var v = mesh.VertexData.ToArray().Select(p => Vector3.Transform(p, toWorld)).ToArray();
        var t = mesh.TriangleData.ToArray();

        // Edges by position (the outline's seam and creases repeat vertices); an edge of one triangle only is open.
        static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
        var edges = new Dictionary<((int, int, int), (int, int, int)), (int Count, Vector3 A, Vector3 B)>();
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            for (var e = 0; e < 3; e++)
            {
                var a = v[t[i + e]];
                var b = v[t[i + ((e + 1) % 3)]];
                var ka = Key(a);
                var kb = Key(b);
                var key = ka.CompareTo(kb) < 0 ? (ka, kb) : (kb, ka);
                edges[key] = edges.TryGetValue(key, out var seen) ? (seen.Count + 1, a, b) : (1, a, b);
            }
        }

        var start = spline.ControlPoints[0].Position;
        var end = spline.ControlPoints[^1].Position;
        var open = edges.Values.Where(e => e.Count == 1).SelectMany(e => new[] { e.A, e.B }).ToList();
        var atStart = open.Where(p => Vector3.Distance(p, start) < Vector3.Distance(p, end)).ToList();
        var atEnd = open.Except(atStart).ToList();
        return (atStart.Count > 0, atEnd.Count > 0, atEnd);
    }

    private static float DistanceToPolyline(Vector3 p, IReadOnlyList<Vector3> line)
    {
        var best = float.MaxValue;
        for (var i = 0; i + 1 < line.Count; i++)
        {
            var ab = line[i + 1] - line[i];
            var s = ab.LengthSquared() > 0f ? Math.Clamp(Vector3.Dot(p - line[i], ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector3.Distance(p, line[i] + (s * ab)));
        }

        return best;
    }
}
