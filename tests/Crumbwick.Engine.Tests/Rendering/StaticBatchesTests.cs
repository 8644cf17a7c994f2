/*
 * Checks which renderers StaticBatches merges, when they join and leave, and that the merged
 * meshes draw the same triangles as their members. Tests make blocks with Block and advance time
 * with the Update helper, which hands over the rendering system's renderers and checks the
 * unbatched rest after each pass. Time here means calls to StaticBatches.Update, not engine
 * frames, so the counts in the tests are update counts. AssertBatchesMatch then compares geometry
 * in world space. Batches, material and cube are fields that the blocks of one test share.
 */
using System.Numerics;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.Tests.Rendering;

/// <summary>Which renderers are merged, when they join and leave, and that a batch's triangles are its members' triangles.</summary>
public class StaticBatchesTests : EngineTest
{
    /// <summary>
    /// A short settle count keeps the tests quick, and the low vertex limit is what forces the
    /// thirty lit blocks of the splitting test into more than one batch.
    /// </summary>
    private readonly StaticBatches _batches = new() { SettleFrames = 3, MaxBatchVertices = 300 };
    private readonly Material _lit = new(Material.Lit) { Name = "Lit" };
    private readonly Mesh _cube = MeshBuilder.Cube(1f);

    [Fact]
    public void Renderers_join_once_settled_and_leave_when_they_move_or_go()
    {
        var a = Block("A", new Vector3(0f, 0f, 0f));
        var b = Block("B", new Vector3(3f, 0f, 0f));
        var c = Block("C", new Vector3(6f, 0f, 0f));
        // Seen first, then unchanged for the settle count.
        Update(_batches.SettleFrames);
        // The first update only records a renderer, so with a settle count of 3 it has been
        // unchanged for two updates by now. The fourth update completes the count and merges it.
        Assert.False(_batches.IsBatched(a));
        Update();
        Assert.True(_batches.IsBatched(a) && _batches.IsBatched(b) && _batches.IsBatched(c));
        AssertBatchesMatch();

        // A new parent that keeps the world placement is no change; a real move is.
        var epoch = _batches.RemovalEpoch;
        a.Transform.SetParent(new SceneObject("Holder").Transform, worldPositionStays: true);
        Update();
        Assert.True(_batches.IsBatched(a));
        // RemovalEpoch changes when a renderer leaves a batch, so an equal value shows that nobody
        // left, not even for a moment.
        Assert.Equal(epoch, _batches.RemovalEpoch);
        b.Transform.Position += Vector3.UnitY;
        Update();
        Assert.False(_batches.IsBatched(b));
        Assert.NotEqual(epoch, _batches.RemovalEpoch);
        AssertBatchesMatch();
        // No extra update is needed this time: the one that noticed the move already recorded the
        // new place, so the settle count alone brings the block back.
        Update(_batches.SettleFrames);
        Assert.True(_batches.IsBatched(b));
        AssertBatchesMatch();

        // Hidden or destroyed renderers leave.
        c.Enabled = false;
        SceneObject.Destroy(a.SceneObject);
        // A frame runs between the destruction and the update, so the batches are given the
        // renderer list as it stands after that frame.
        Host.Step();
        Update();
        Assert.Equal(new[] { b }, _batches.Batches.SelectMany(x => x.Renderers));
        AssertBatchesMatch();
    }

    /// <summary>
    /// A kept picture of the batches that missed updates (a stalled frame, frames drawn without it) is
    /// brought up to date from the renderers joined since its last update; nothing left, so nothing
    /// forces it to be drawn again from scratch.
    /// </summary>
    [Fact]
    public void The_renderers_joined_since_an_earlier_update_are_all_those_a_picture_of_it_lacks()
    {
        var a = Block("A", new Vector3(0f, 0f, 0f));
        Update(_batches.SettleFrames + 1);
        // The update count marks the moment the imagined picture was drawn; JoinedSince takes it
        // later to list what the picture lacks.
        var pictureAt = _batches.UpdateCount;
        var epoch = _batches.RemovalEpoch;
        Assert.True(_batches.IsBatched(a));

        // Two pieces settle in two different updates the picture does not see.
        var b = Block("B", new Vector3(3f, 0f, 0f));
        // These two updates stagger the blocks. Counted from here, B is first seen in update 1 and
        // joins in update 4, while C is first seen in update 3 and joins in update 6, the last
        // one. That is why C alone is in JoinedInLastUpdate.
        Update(2);
        var c = Block("C", new Vector3(6f, 0f, 0f));
        Update(_batches.SettleFrames + 1);
        Assert.True(_batches.IsBatched(b) && _batches.IsBatched(c));
        Assert.Equal(new[] { c }, _batches.JoinedInLastUpdate);

        Assert.Equal(epoch, _batches.RemovalEpoch);
        // Sorted by name, so the test does not depend on the order in which JoinedSince returns
        // them.
        Assert.Equal(new[] { b, c }, _batches.JoinedSince(pictureAt).OrderBy(r => r.SceneObject.Name));
        // The given update itself is excluded: asking from one update back yields just the last
        // update's joiners, and asking from the current count yields nothing.
        Assert.Equal(_batches.JoinedInLastUpdate, _batches.JoinedSince(_batches.UpdateCount - 1));
        Assert.Empty(_batches.JoinedSince(_batches.UpdateCount));
    }

    [Fact]
    public void Batches_split_by_material_and_size_and_leave_transparent_renderers_out()
    {
        var glass = new Material(Material.UnlitTransparent) { Name = "Glass" };
        var other = new Material(Material.Lit) { Name = "Other" };
        // The split check below relies on thirty cubes needing more than MaxBatchVertices. Raising
        // the limit or lowering the number of blocks can leave a single batch and fail it.
        var lit = Enumerable.Range(0, 30).Select(i => Block($"L{i}", new Vector3(i * 2f, 0f, 0f))).ToList();
        var odd = Block("Odd", new Vector3(0f, 5f, 0f), other);
        var clear = Block("Clear", new Vector3(0f, -5f, 0f), glass);
        Update(_batches.SettleFrames + 1);

        Assert.False(_batches.IsBatched(clear));
        Assert.True(_batches.IsBatched(odd));
        Assert.All(_batches.Batches, x => Assert.True(x.VertexCount <= _batches.MaxBatchVertices));
        // The member counts of all lit batches add up to the number of lit blocks, so splitting
        // neither loses a block nor counts one twice.
        Assert.Equal(lit.Count, _batches.Batches.Where(x => x.Material == _lit).Sum(x => x.MemberCount));
        Assert.True(_batches.Batches.Count(x => x.Material == _lit) > 1, "the lit blocks do not fit one batch");
        Assert.Single(_batches.Batches, x => x.Material == other);
        AssertBatchesMatch();
    }

    /// <summary>
    /// Makes one block from the shared cube. The uneven scale makes a batch that ignored scale, or
    /// mixed up the axes, fail the triangle comparison.
    /// </summary>
    private MeshRenderer Block(string name, Vector3 position, Material? material = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = new Vector3(1f, 2f, 0.5f);
        obj.AddComponent<MeshFilter>().Mesh = _cube;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material ?? _lit;
        return renderer;
    }

    [Fact]
    public void What_keeps_moving_after_it_was_merged_waits_longer_each_time_and_a_dynamic_mesh_is_never_merged()
    {
        var bag = Block("Bag", Vector3.Zero);
        var live = Block("Live", new Vector3(3f, 0f, 0f));
        var tube = new Mesh { Name = "Live tube" };
        tube.MarkDynamic();
        // The tube gets the cube's own geometry, so the dynamic mark is the only thing that can
        // keep it out.
        tube.SetVertices(_cube.VertexData);
        tube.SetTriangles(_cube.TriangleData);
        live.SceneObject.GetComponent<MeshFilter>()!.Mesh = tube;

        // Frames still before the bag joins again after each move: the settle count after the first move,
        // then twice as many each time.
        var waits = new List<int>();
        Update(_batches.SettleFrames + 1);
        Assert.True(_batches.IsBatched(bag));
        for (var move = 0; move < 4; move++)
        {
            bag.Transform.Position += Vector3.UnitX * 0.1f;
            Update();
            Assert.False(_batches.IsBatched(bag));
            var frames = 0;
            // The limit of 1000 ends the loop if the bag never joins again; the wrong count then
            // fails the comparison below instead of hanging the run.
            while (!_batches.IsBatched(bag) && frames < 1000)
            {
                Update();
                frames++;
            }

            waits.Add(frames);
        }

        var s = _batches.SettleFrames;
        // With a settle count of 3 the waits are 3, 6, 12 and 24 updates.
        Assert.Equal(new[] { s, 2 * s, 4 * s, 8 * s }, waits);
        Assert.False(_batches.IsBatched(live), "a mesh marked dynamic stays out of the batches");
        AssertBatchesMatch();
    }

    [Fact]
    public void Two_sets_of_batches_over_the_same_renderers_keep_their_own_account()
    {
        var blocks = Enumerable.Range(0, 4).Select(i => Block($"B{i}", new Vector3(i * 3f, 0f, 0f))).ToList();
        var slower = new StaticBatches { SettleFrames = 6, MaxBatchVertices = 300 };
        var renderers = World.GetSystem<RenderingSystem>().Renderers;
        // Four updates are enough for the settle count of 3, but the slower set needs 6 + 1 = 7.
        for (var i = 0; i <= _batches.SettleFrames; i++)
        {
            _batches.Update(renderers);
            slower.Update(renderers);
        }

        Assert.All(blocks, b => Assert.True(_batches.IsBatched(b)));
        Assert.All(blocks, b => Assert.False(slower.IsBatched(b)));
        Assert.Equal(renderers, slower.Unbatched);

        // Dropping one set's batches leaves the other's alone.
        _batches.Clear();
        // Three more make seven for the slower set. The cleared one is not updated here, so it
        // stays empty until its own count has run again.
        for (var i = 0; i < 3; i++)
        {
            slower.Update(renderers);
        }

        Assert.All(blocks, b => Assert.True(slower.IsBatched(b)));
        Assert.All(blocks, b => Assert.False(_batches.IsBatched(b)));
        Update(_batches.SettleFrames + 1);
        Assert.All(blocks, b => Assert.True(_batches.IsBatched(b)));
        slower.Dispose();
    }

    // Every update is checked: the renderers left to draw one by one are exactly the ones no batch draws, in their order.
    private void Update(int times = 1)
    {
        var renderers = World.GetSystem<RenderingSystem>().Renderers;
        for (var i = 0; i < times; i++)
        {
            _batches.Update(renderers);
            // Renderers that are not mesh renderers are expected to stay unbatched. Comparing
            // sequences also checks the order.
            Assert.Equal(renderers.Where(r => r is not MeshRenderer mr || !_batches.IsBatched(mr)), _batches.Unbatched);
        }
    }

    private void AssertBatchesMatch()
    {
        foreach (var batch in _batches.Batches)
        {
            // Member triangles are moved into world space by their own matrices, while the batch
            // mesh is read with the identity because its vertices are already in world space. Both
            // lists are sorted, as a batch may hold its triangles in another order.
            var expected = batch.Renderers.SelectMany(r => Triangles(r.Mesh!, r.Transform.LocalToWorldMatrix));
            Assert.Equal(expected.Order(StringComparer.Ordinal), Triangles(batch.Mesh, Matrix4x4.Identity).Order(StringComparer.Ordinal));
        }
    }

    /// <summary>
    /// Turns each triangle into a text of its three transformed corners. Corner order is kept, so a
    /// flipped triangle does not match, and the comparison is exact, with no tolerance for
    /// rounding.
    /// </summary>
    private static IEnumerable<string> Triangles(Mesh mesh, Matrix4x4 m)
    {
        var v = mesh.VertexData.ToArray();
        var t = mesh.TriangleData.ToArray();
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            yield return $"{Vector3.Transform(v[t[i]], m)}|{Vector3.Transform(v[t[i + 1]], m)}|{Vector3.Transform(v[t[i + 2]], m)}";
        }
    }
}
