/*
 * Checks the helpers that place and find objects: overlap tests, random points, canvas and camera
 * conversions, the camera's fit to the screen, and small components that act on triggers, events
 * or a timer. Most tests build a few scene objects, call one helper and compare the result with
 * numbers worked out by hand. Those that depend on physics or on a component's own update step the
 * host first. The canvas and camera figures rest on the default screen size, which only the camera
 * fit test changes.
 */
using System.Numerics;
using Crumbwick.Engine;
using Crumbwick.Engine.Physics;
using Crumbwick.Engine.Platform;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.Scenes;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Tests.Support;
using QZCore.Extensions;
using QZGameplay;

namespace Crumbwick.Game.Tests.Motion;

public class PlacementHelpersTests : GameTest
{
    private static SceneObject Sphere(string name, Vector3 position, float radius = 0.5f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = radius;
        return obj;
    }

    [Fact]
    public void TargetWithoutColliderCountsAsIntersecting()
    {
        var target = new SceneObject("Bare");

        // With no collider on the target there is nothing to compare, and the answer is true even
        // for an empty list.
        Assert.True(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(target, new List<SceneObject>()));
    }

    [Theory]
    [InlineData(0.8f, float.MaxValue, true)]
    [InlineData(1.2f, float.MaxValue, false)]
    [InlineData(0.8f, 0.5f, false)]
    [InlineData(0.8f, 0.9f, true)]
    public void OverlapIsTestedAgainstOthersWithinTheDistance(float separation, float distance, bool expected)
    {
        // Both spheres have radius 0.5, so they overlap when their centres are less than 1 apart.
        // At 0.8 they do, but a distance limit of 0.5 leaves the other one out of the test, while
        // 0.9 keeps it in.
        var target = Sphere("Target", Vector3.Zero);
        // The null entry, the target itself and the object without a collider must all be skipped.
        // If one of them counted, the row with separation 1.2 would come out true.
        var others = new List<SceneObject?>
        {
            null,
            target,
            new SceneObject("NoCollider"),
            Sphere("Other", new Vector3(separation, 0f, 0f)),
        };

        // float.MaxValue marks the rows that call the helper without a distance.
        var result = distance == float.MaxValue
            ? CollisionHelper.DoesIntersectWithOtherSpawnedObjects(target, others)
            : CollisionHelper.DoesIntersectWithOtherSpawnedObjects(target, others, distance);

        Assert.Equal(expected, result);
    }

    [Fact]
    public void DestroyedObjectsAndNonConvexMeshesAreSkipped()
    {
        var target = Sphere("Target", Vector3.Zero);
        var gone = Sphere("Gone", new Vector3(0.1f, 0f, 0f));
        SceneObject.Destroy(gone);
        // The step lets the destruction take effect before the test. The sphere was only 0.1 away,
        // so it would overlap if it still counted.
        Host.Step();

        var mesh = new SceneObject("Rock");
        var collider = mesh.AddComponent<MeshCollider>();
        // A tetrahedron around the origin, where the target stands, so it overlaps as soon as it
        // takes part in the test.
        collider.Mesh = new CollisionMesh(
            new[] { new Vector3(-1, -1, -1), new Vector3(1, -1, -1), new Vector3(0, 1, -1), new Vector3(0, 0, 1) },
            new[] { 0, 1, 2, 0, 1, 3, 1, 2, 3, 2, 0, 3 });
        using var log = new LogCapture();

        Assert.False(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(target, new List<SceneObject?> { gone, mesh }));
        // The non-convex mesh is skipped with one log line that names its object; the destroyed
        // sphere logs nothing.
        Assert.Equal(new[] { "Overlapping will happen. Rock needs a convex mesh collider" }, log.Infos);

        // Only this flag changes, so the new answer comes from the mesh now being tested.
        collider.Convex = true;
        Assert.True(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(target, new List<SceneObject?> { mesh }));
    }

    [Fact]
    public void RandomPointInSphereUsesRadiusTimesXScaleAroundTheObject()
    {
        var obj = new SceneObject("Ball");
        obj.Transform.Position = new Vector3(5f, 0f, 0f);
        obj.Transform.LocalScale = new Vector3(2f, 7f, 7f);
        var sphere = obj.AddComponent<SphereCollider>();
        // The radius in the world is 0.5 · 2 = 1, from the x scale alone. The y and z scales of 7
        // and the shifted centre are there to push points out of range if the helper used them.
        sphere.Radius = 0.5f;
        sphere.Center = new Vector3(3f, 0f, 0f);

        var distances = Enumerable.Range(0, 500).Select(_ => Vector3.Distance(new Vector3(5f, 0f, 0f), sphere.RandomPointInSphere())).ToList();

        Assert.All(distances, d => Assert.InRange(d, 0f, 1.0001f));
        // Shows that the points spread out towards the surface and do not gather near the middle.
        Assert.True(distances.Max() > 0.8f);
    }

    [Fact]
    public void RandomPointInBoundsDrawsXThenYThenZWithinTheBox()
    {
        var box = new Bounds(new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f));

        Rng.Seed(7);
        var point = box.RandomPointInBounds();
        // The same seed gives the same draws, and C# evaluates arguments from left to right, so
        // the expected point draws x, y and z in that order. Drawing the axes in another order
        // would give a different point.
        Rng.Seed(7);
        var expected = new Vector3(Rng.Range(1f, 2f), Rng.Range(2f, 4f), Rng.Range(3f, 6f));

        Assert.Equal(expected, point);
        for (var i = 0; i < 200; i++)
        {
            Assert.True(box.Contains(box.RandomPointInBounds()));
        }
    }

    private Camera MakeCamera(bool main = true)
    {
        // Camera.Main is found through this tag, so a camera made with main set to false is used
        // only when it is passed in.
        var obj = new SceneObject("Camera") { Tag = main ? Camera.MainCameraTag : SceneObject.Untagged };
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        // The size is half the view height, so the view is 10 high and, on a 540 × 960 screen, 10
        // · 540 / 960 = 5.625 wide.
        camera.OrthographicSize = 5f;
        return camera;
    }

    [Fact]
    public void CanvasPositionsAreRelativeToTheCanvasCentre()
    {
        // The default screen is 540 × 960.
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();

        // Viewport 0.75 is 0.25 right of the centre, 0.25 · 540 = 135, and 0.25 is as far below
        // it, -0.25 · 960 = -240. The depth 9 is dropped.
        Assert.Equal(new Vector3(135f, -240f, 0f), canvas.ViewportToCanvasPosition(new Vector3(0.75f, 0.25f, 9f)));
        Assert.Equal(new Vector3(270f, 480f, 0f), canvas.ScreenToCanvasPosition(new Vector3(540f, 960f, 0f)));

        // A scale factor of 2 makes each canvas unit two pixels, so the same point has half the
        // coordinates.
        canvas.ScaleFactor = 2f;
        Assert.Equal(new Vector3(67.5f, -120f, 0f), canvas.ViewportToCanvasPosition(new Vector3(0.75f, 0.25f, 0f)));
    }

    [Fact]
    public void WorldToCanvasUsesTheGivenOrTheMainCamera()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var main = MakeCamera();
        var other = MakeCamera(main: false);
        // Moved right by half the view width, so a point on the right edge for the main camera, x
        // = 270, lies in the middle for this one, x = 0. The height is 2.5 / 10 · 960 = 240 for
        // both.
        other.Transform.Position = new Vector3(2.8125f, 0f, -10f);

        // The orthographic view is 5.625 wide and 10 high.
        var corner = new Vector3(2.8125f, 2.5f, 0f);
        Assert.True(Vector3.Distance(new Vector3(270f, 240f, 0f), canvas.WorldToCanvasPosition(corner)) < 1e-2f);
        Assert.True(Vector3.Distance(new Vector3(0f, 240f, 0f), canvas.WorldToCanvasPosition(corner, other)) < 1e-2f);
        Assert.Same(main, Camera.Main);
    }

    [Fact]
    public void RandomVisiblePointLiesInTheMainCameraViewAtTheGivenDepth()
    {
        MakeCamera();

        for (var i = 0; i < 200; i++)
        {
            var point = CanvasPositioningExtensions.GetRandomVisableWorldPoint(3f);
            // The argument is the world z of the point, not its distance from the camera, which
            // stands at z = -10.
            Assert.Equal(3f, point.Z);
            Assert.InRange(point.X, -2.8125f, 2.8125f);
            Assert.InRange(point.Y, -5f, 5f);
        }
    }

    /// <summary>
    /// Compares the bits, so even the smallest rounding difference in the constant fails.
    /// </summary>
    [Fact]
    public void DesignAspectIsTheExactFloat() =>
        Assert.Equal(0x3F0F9BD8, BitConverter.SingleToInt32Bits(CameraAutoFit.DESIGN_ASPECT_RATIO));

    /// <summary>
    /// A screen narrower than the design keeps its full width: 540 / 1080 = 0.5, and 0.5 /
    /// 0.5609717 = 0.8913 of the height is used, with the rest split evenly above and below. A
    /// wider one keeps its full height: at 1080 × 1080 the width is 0.5609717, with bars of 0.2195
    /// at each side.
    /// </summary>
    [Theory]
    [InlineData(3510, 6257, 0f, 0f, 1f, 1f)]
    [InlineData(540, 1080, 0f, 0.0543447f, 1f, 0.8913105f)]
    [InlineData(1080, 1080, 0.2195141f, 0f, 0.5609717f, 1f)]
    [InlineData(1080, 1920, 0.0013585f, 0f, 0.9972831f, 1f)]
    public void CameraFitLetterboxesOrPillarboxesToTheDesignAspect(int width, int height, float x, float y, float w, float h)
    {
        // The screen size is set before the camera is built, so the first step already fits the
        // view to it.
        World.Screen.Width = width;
        World.Screen.Height = height;
        Camera camera;
        using (World.Construction.Begin())
        {
            var obj = new SceneObject("Camera");
            camera = obj.AddComponent<Camera>();
            obj.AddComponent<CameraAutoFit>();
        }

        Host.Step();

        Assert.Equal(x, camera.Rect.X, 1e-6f);
        Assert.Equal(y, camera.Rect.Y, 1e-6f);
        Assert.Equal(w, camera.Rect.Width, 1e-6f);
        Assert.Equal(h, camera.Rect.Height, 1e-6f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillMePleaseDestroysItsObjectAfterTheDelayEvenWhenSwitchedOff(bool switchOff)
    {
        Host.FrameTime = 0.25f;
        SceneObject obj;
        using (World.Construction.Begin())
        {
            obj = new SceneObject("Doomed");
            // With frames of 0.25 s the time of 0.5 s is up in the second step, so the object must
            // outlive the first.
            obj.AddComponent<KillMePlease>().m_killTime = 0.5f;
        }

        Host.Step();
        Assert.False(obj.IsDestroyed);
        if (switchOff)
        {
            // Switched off halfway through the delay, to show that the countdown does not depend
            // on the object being active.
            obj.SetActive(false);
        }

        Host.Step();
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void ExecuteOnTriggerFiresItsEventsWhenSomethingEnters()
    {
        var calls = new List<string>();
        var trigger = new SceneObject("Trigger");
        trigger.AddComponent<BoxCollider>().IsTrigger = true;
        var execute = trigger.AddComponent<ExecuteOnTrigger>();
        execute.m_events.AddListener(() => calls.Add("first"));
        execute.m_events.AddListener(() => calls.Add("second"));
        // Starts well outside the trigger, so the first three steps show that nothing fires
        // without contact.
        var visitor = Sphere("Visitor", new Vector3(10f, 0f, 0f));

        Host.Step(3);
        Assert.Empty(calls);

        visitor.Transform.Position = Vector3.Zero;
        Host.Step(5);

        // Each listener ran once, in the order added, although the visitor stayed inside for
        // several steps.
        Assert.Equal(new[] { "first", "second" }, calls);
    }

    [Fact]
    public void EventPropagatorInvokesItsListInOrder()
    {
        var calls = new List<int>();
        var propagator = new SceneObject("Relay").AddComponent<EventPropagator>();
        propagator.m_event.AddListener(() => calls.Add(1));
        propagator.m_event.AddListener(() => calls.Add(2));

        // Called twice to show that the listeners stay registered and run in full each time.
        propagator.PropagateEvent();
        propagator.PropagateEvent();

        Assert.Equal(new[] { 1, 2, 1, 2 }, calls);
    }

    [Fact]
    public void ComponentLookupPrefersSelfThenTheNearestAncestor()
    {
        var grandparent = new SceneObject("Grandparent");
        // Both ancestors carry a Chunk, so the lookup from the child has to choose the nearer one.
        // Once the child has its own, that one comes first.
        var farChunk = grandparent.AddComponent<Chunk>();
        var parent = new SceneObject("Parent");
        parent.Transform.SetParent(grandparent.Transform);
        var nearChunk = parent.AddComponent<Chunk>();
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform);

        Assert.Same(nearChunk, child.GetComponentInSelfOrFirstParent<Chunk>());
        Assert.Same(farChunk, grandparent.GetComponentInSelfOrFirstParent<Chunk>());
        var own = child.AddComponent<Chunk>();
        Assert.Same(own, child.GetComponentInSelfOrFirstParent<Chunk>());
        // No object in the chain has a Spline, so the search ends at the top with null.
        Assert.Null(child.GetComponentInSelfOrFirstParent<Spline>());
    }
}
