using System.Numerics;
using System.Runtime.CompilerServices;
using Crumbwick.Engine.Physics;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.Tests.Physics;

/// <summary>
/// Thousands of objects made and destroyed: the scene's roots, the lifecycle's lists and the physics
/// tree keep exactly the live ones, in order, and let the destroyed ones go.
/// </summary>
public sealed class ManyObjectsTests : PhysicsTest
{
    private const int Side = 60; // 3 600 spheres, one per square metre, so a ray down hits one sphere only

    private sealed class Ticker : Behaviour
    {
        public int Updates;
        public int FixedUpdates;

        protected internal override void Update() => Updates++;

        protected internal override void FixedUpdate() => FixedUpdates++;
    }

    [Fact]
    public void Destroyed_objects_among_thousands_are_gone_from_rays_roots_and_passes_and_the_rest_stay_in_order()
    {
        var tray = Box(new Vector3(Side / 2f, -0.5f, Side / 2f), new Vector3(Side, 1f, Side), name: "tray");
        var spheres = new List<SceneObject>();
        for (var x = 0; x < Side; x++)
        {
            for (var z = 0; z < Side; z++)
            {
                var sphere = Sphere(new Vector3(x + 0.5f, 0.4f, z + 0.5f), 0.4f, name: $"dough {x},{z}");
                if ((x + z) % 5 == 0)
                {
                    sphere.AddComponent<Ticker>();
                }

                spheres.Add(sphere);
            }
        }

        PhysicsStep();

        // A few destroyed among thousands (the lists keep gaps), then a third of them (the lists close up).
        var destroyed = new HashSet<SceneObject>();
        foreach (var batch in new[] { spheres.Where((_, i) => i % 97 == 13), spheres.Where((_, i) => i % 3 == 1) })
        {
            foreach (var sphere in batch.Where(s => !destroyed.Contains(s)).ToList())
            {
                SceneObject.Destroy(sphere);
                destroyed.Add(sphere);
            }

            PhysicsStep();

            var kept = spheres.Where(s => !destroyed.Contains(s)).ToList();
            foreach (var sphere in spheres)
            {
                var p = sphere.Transform.Position;
                Assert.True(Engine.Physics.Physics.Raycast(new Vector3(p.X, 5f, p.Z), -Vector3.UnitY, out var hit));
                Assert.Same(destroyed.Contains(sphere) ? tray : sphere, hit.Collider!.SceneObject);
            }

            Assert.Equal(kept.Count + 1, PhysicsWorld.ColliderCount);
            Assert.Equal(new[] { tray }.Concat(kept), World.Scenes.ActiveScene.GetRootObjects());
            Assert.Equal(kept.Count + 1, World.Scenes.ActiveScene.RootCount);
            Assert.Equal(kept.Select(s => s.GetComponent<SphereCollider>()), World.FindObjectsOfType<SphereCollider>());

            var tickers = kept.Select(s => s.GetComponent<Ticker>()).OfType<Ticker>().ToList();
            Assert.Equal(tickers, World.FindObjectsOfType<Ticker>());
            var before = tickers.Select(t => (t.Updates, t.FixedUpdates)).ToList();
            PhysicsStep();
            Assert.Equal(before.Select(b => (b.Updates + 1, b.FixedUpdates + 1)), tickers.Select(t => (t.Updates, t.FixedUpdates)));
        }

        // Sibling order among roots still reads and moves right with gaps and after closing up.
        var roots = World.Scenes.ActiveScene.GetRootObjects();
        var last = roots[^1];
        Assert.Equal(roots.Count - 1, last.Transform.GetSiblingIndex());
        last.Transform.SetAsFirstSibling();
        Assert.Same(last, World.Scenes.ActiveScene.GetRootObjects()[0]);
        Assert.Equal(1, tray.Transform.GetSiblingIndex());
    }

    [Fact]
    public void Destroyed_objects_are_let_go_at_once_not_when_the_lists_are_next_closed_up()
    {
        for (var i = 0; i < 500; i++)
        {
            Sphere(new Vector3(i, 0f, 0f), name: $"kept {i}").AddComponent<Ticker>();
        }

        var ticking = MakeTicking();
        PhysicsStep();

        // One object made, entered into the tree by a query and destroyed with no step in between (a
        // world that is only queried), and one that has been ticking for a frame: nothing may hold on
        // to either until the lists are compacted or the world is stepped.
        var queried = MakeQueryAndDestroy();
        DestroyTarget(ticking);
        World.Lifecycle.ProcessDestroyQueue();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(queried.TryGetTarget(out _), "the object destroyed after a query is still referenced");
        Assert.False(ticking.TryGetTarget(out _), "the ticking object destroyed is still referenced");
        Assert.Equal(500, PhysicsWorld.ColliderCount);
        Assert.Equal(500, World.FindObjectsOfType<Ticker>().Count);
    }

    [Fact]
    public void A_collider_leaving_the_trigger_queue_and_a_moved_trigger_are_still_found()
    {
        var volume = Box(Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true, name: "volume");
        var log = Log(volume);
        PhysicsStep();

        var sphere = Sphere(Vector3.Zero, 0.2f);
        var other = Sphere(new Vector3(0.5f, 0f, 0f), 0.2f, name: "other");
        Engine.Physics.Physics.SyncTransforms(); // both queued for the trigger check, the sphere last but one
        other.SetActive(false);                  // the newest entry leaves
        sphere.SetActive(false);
        sphere.SetActive(true);
        Engine.Physics.Physics.SyncTransforms();
        PhysicsStep();

        Assert.Equal(new Collider[] { sphere.GetComponent<SphereCollider>()! }, log.Entered);

        other.SetActive(true);
        PhysicsStep();
        Assert.Equal(new Collider[] { sphere.GetComponent<SphereCollider>()!, other.GetComponent<SphereCollider>()! }, log.Entered);

        // A trigger that moved (and a turned one) is found at its new place by colliders appearing there
        // later, and no longer at its old one.
        volume.Transform.Position = new Vector3(10f, 0f, 0f);
        volume.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        PhysicsStep();
        log.Entered.Clear();
        var atOldPlace = Sphere(Vector3.Zero, 0.2f, name: "old place");
        var atNewCorner = Sphere(new Vector3(11.3f, 0f, 0f), 0.2f, name: "new corner"); // inside only because the box is turned
        PhysicsStep();
        Assert.Equal(new Collider[] { atNewCorner.GetComponent<SphereCollider>()! }, log.Entered);
        Assert.DoesNotContain(atOldPlace.GetComponent<SphereCollider>()!, log.Entered);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<SceneObject> MakeTicking()
    {
        var obj = Sphere(new Vector3(0f, 3f, 5f), name: "ticking");
        obj.AddComponent<Ticker>();
        return new WeakReference<SceneObject>(obj);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DestroyTarget(WeakReference<SceneObject> reference)
    {
        Assert.True(reference.TryGetTarget(out var obj));
        Assert.True(obj.GetComponent<Ticker>()!.Updates > 0);
        SceneObject.Destroy(obj);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<SceneObject> MakeQueryAndDestroy()
    {
        var obj = Sphere(new Vector3(0f, 3f, 0f), name: "made");
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(obj, hit.Collider!.SceneObject);
        SceneObject.Destroy(obj);
        return new WeakReference<SceneObject>(obj);
    }
}
