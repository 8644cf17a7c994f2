using Crumbwick.Engine.Rendering;

namespace Crumbwick.Game.Tests.Piping;

/// <summary>Finished pieces drawn through merged meshes: the merged triangles are exactly those of the pieces on the table, through undo and reset.</summary>
public class MergedPiecesTests : PipingFixture
{
    [Fact]
    public void MergedMeshesHoldExactlyThePiecesOnTheTableThroughUndoAndReset()
    {
        StartPiping(DoughStage());
        var batches = new StaticBatches();
        var rendering = World.GetSystem<RenderingSystem>();
        Host.OnDraw = _ => batches.Update(rendering.Renderers);

        PipeStroke(Line(Above(-9f, -2f), new Vector3(0.1f, 0f, 0.02f)), 160);
        Dough.StopDrawing();
        Assert.True(Host.StepUntil(() => Dough.DynamicDoughSections.Count == 0, 600));
        Host.Step(batches.SettleFrames + 1);
        var pieces = Dough.StaticDoughSections.ToList();
        Assert.True(pieces.Count >= 3);
        Assert.All(pieces.SelectMany(Drawn), r => Assert.True(batches.IsBatched(r), $"{r.SceneObject.Name} is not merged"));
        AssertEveryBatchHoldsItsMembers(batches);

        // Undo: the last piece's tube and spheres leave the merged meshes, everything else stays merged but the
        // tube of the piece that ends the stroke now: its end cap comes back, and it joins again once settled.
        var undone = Drawn(pieces[^1]).ToList();
        var reclosed = pieces[^2].m_buildVolumeMesh!.SceneObject.GetComponent<MeshRenderer>()!;
        var epoch = batches.RemovalEpoch;
        Dough.Undo();

        // Destruction happens at the end of the frame, so the merged meshes change in the next one.
        Host.Step(2);
        Assert.NotEqual(epoch, batches.RemovalEpoch);
        var merged = batches.Batches.SelectMany(b => b.Renderers).ToHashSet();
        Assert.DoesNotContain(merged, undone.Contains);
        Assert.All(pieces.Take(pieces.Count - 1).SelectMany(Drawn).Where(r => r != reclosed), r => Assert.Contains(r, merged));
        AssertEveryBatchHoldsItsMembers(batches);
        Host.Step(batches.SettleFrames + 1);
        Assert.All(pieces.Take(pieces.Count - 1).SelectMany(Drawn), r => Assert.True(batches.IsBatched(r), $"{r.SceneObject.Name} is not merged"));
        AssertEveryBatchHoldsItsMembers(batches);

        // Reset: no dough is left in any merged mesh.
        var dough = pieces.SelectMany(Drawn).ToHashSet();
        Manager.Reset();
        Host.Step(2);
        Assert.DoesNotContain(batches.Batches.SelectMany(b => b.Renderers), dough.Contains);
        AssertEveryBatchHoldsItsMembers(batches);
    }

    /// <summary>The renderers of a piece that draw something: its tube and its visible spheres.</summary>
    private static IEnumerable<MeshRenderer> Drawn(StaticDoughSection piece) =>
        piece.SceneObject.GetComponentsInChildren<MeshRenderer>().Where(r => r.Enabled && r.Mesh is { TriangleCount: > 0 });

    /// <summary>A batch's triangles, in world space, are the union of its members' triangles placed where they are.</summary>
    internal static void AssertEveryBatchHoldsItsMembers(StaticBatches batches)
    {
        foreach (var batch in batches.Batches)
        {
            var expected = new List<(Vector3, Vector3, Vector3)>();
            foreach (var renderer in batch.Renderers)
            {
                Assert.False(renderer.IsDestroyed);
                var m = renderer.Transform.LocalToWorldMatrix;
                expected.AddRange(Triangles(renderer.Mesh!, p => Vector3.Transform(p, m)));
            }

            var actual = Triangles(batch.Mesh, p => p).ToList();
            Assert.Equal(Sorted(expected), Sorted(actual));
        }
    }

    private static IEnumerable<(Vector3, Vector3, Vector3)> Triangles(Mesh mesh, Func<Vector3, Vector3> place)
    {
        var v = mesh.VertexData.ToArray();
        var t = mesh.TriangleData.ToArray();
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            yield return (place(v[t[i]]), place(v[t[i + 1]]), place(v[t[i + 2]]));
        }
    }

    private static List<string> Sorted(IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> triangles) =>
        triangles.Select(t => $"{t.A}|{t.B}|{t.C}").Order(StringComparer.Ordinal).ToList();
}
