/*
 * Checks what Physics.Raycast hits and the distance, point and normal it reports. Tests place
 * shapes with the builders from the base class or the helpers at the end, then cast rays, often
 * without running a frame in between, so queries have to pick up new objects, moves and layer
 * changes by themselves. Shape cases are stored as factories in Shapes, so that the objects are
 * created inside the running test. UnitCube is also used by the penetration tests, so changing its
 * size or position affects them too.
 */
using System.Numerics;
using Crumbwick.Engine.Physics;
using Crumbwick.Engine.Scenes;
using P = Crumbwick.Engine.Physics.Physics;

namespace Crumbwick.Engine.Tests.Physics;

public class RaycastTests : PhysicsTest
{
    private static readonly Vector3 Down = -Vector3.UnitY;

    /// <summary>Three colliders along the z axis: a sphere on layer 8, a trigger sphere on layer 9, a box on layer 0.</summary>
    private void BuildRow()
    {
        // From an origin at z = -10 the front surfaces lie at z = -0.5, 2 and 5, which gives the
        // distances 9.5, 12 and 15 in the rows.
        Sphere(new Vector3(0, 0, 0), 0.5f, layer: 8, name: "near");
        Sphere(new Vector3(0, 0, 3), 1f, layer: 9, trigger: true, name: "middle");
        Box(new Vector3(0, 0, 6), new Vector3(2, 2, 2), layer: 0, name: "far");
    }

    [Theory]
    [InlineData(P.AllLayers, float.PositiveInfinity, "near", 9.5f)]
    [InlineData(~(1 << 8), float.PositiveInfinity, "middle", 12f)]
    [InlineData(1 << 0, float.PositiveInfinity, "far", 15f)]
    [InlineData(P.AllLayers, 10f, "near", 9.5f)]
    [InlineData(~(1 << 8), 12.5f, "middle", 12f)]
    [InlineData(P.AllLayers, 9.4f, null, 0f)]
    [InlineData(~((1 << 8) | (1 << 9)), 14f, null, 0f)]
    [InlineData(0, float.PositiveInfinity, null, 0f)]
    public void Hits_the_nearest_collider_the_mask_and_length_allow(int mask, float maxDistance, string? expected, float distance)
    {
        BuildRow();
        var origin = new Vector3(0, 0, -10);

        // The direction has length 2 on purpose: the length limit and the reported distance must
        // be in world units, not multiples of the direction vector.
        var found = P.Raycast(origin, new Vector3(0, 0, 2), out var hit, maxDistance, mask);

        Assert.Equal(expected != null, found);
        if (expected != null)
        {
            // The hit is inspected just when one is expected, since its content after a miss is
            // not part of this test.
            Assert.Equal(expected, hit.Collider.Name);
            Assert.Equal(distance, hit.Distance, 4);
            AssertClose(origin + new Vector3(0, 0, distance), hit.Point);
            AssertClose(new Vector3(0, 0, -1), hit.Normal);
        }
    }

    [Fact]
    public void A_ray_that_hits_nothing_reports_no_hit()
    {
        Assert.False(P.Raycast(Vector3.Zero, Down, out _)); // empty world
        BuildRow();
        Assert.False(P.Raycast(new Vector3(0, 0, -10), new Vector3(0, 0, -1), out _)); // pointing away
        Assert.False(P.Raycast(new Vector3(0, 5, 0), Down, out _, 4f)); // stops short
        Assert.False(P.Raycast(new Vector3(0, 0, -10), Vector3.Zero, out _)); // no direction
        // A length of zero gives no hit even though the row lies straight ahead.
        Assert.False(P.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, out _, 0f));
        // A NaN origin must count as a miss and not throw.
        Assert.False(P.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitZ, out _));
    }

    [Fact]
    public void The_default_mask_skips_ignore_raycast_but_hits_triggers()
    {
        Sphere(new Vector3(0, 2, 0), 0.5f, layer: 2, name: "ignored");
        Sphere(new Vector3(0, 0, 0), 0.5f, layer: 5, trigger: true, name: "trigger");
        Box(new Vector3(0, -2, 0), new Vector3(4, 1, 4), name: "floor");

        // Going down, the ray passes the sphere on layer 2 at y = 2 and stops at the trigger at y
        // = 0, which shows that triggers are not filtered out by default.
        Assert.True(P.Raycast(new Vector3(0, 10, 0), Down, out var hit));
        Assert.Equal("trigger", hit.Collider.Name);
        Assert.True(P.Raycast(new Vector3(0, 10, 0), Down, out hit, float.PositiveInfinity, P.AllLayers));
        Assert.Equal("ignored", hit.Collider.Name);
        // Clearing bits 2 and 5 removes both spheres, so the ray reaches the floor, whose top is
        // at -2 + 0.5 = -1.5.
        Assert.True(P.Raycast(new Vector3(0, 10, 0), Down, out hit, float.PositiveInfinity, ~LayerMask.GetMask("Ignore Raycast") & ~(1 << 5)));
        Assert.Equal("floor", hit.Collider.Name);
        AssertClose(new Vector3(0, -1.5f, 0), hit.Point);

        // A layer changed after the collider entered the world counts from the next ray, either way.
        var top = Sphere(new Vector3(0, 4, 0), 0.5f, name: "top");
        Assert.True(P.Raycast(new Vector3(0, 10, 0), Down, out hit));
        Assert.Equal("top", hit.Collider.Name);
        // No step runs between the layer change and the next ray, so a layer cached when the
        // collider entered the world would fail here.
        top.Layer = 2;
        Assert.True(P.Raycast(new Vector3(0, 10, 0), Down, out hit));
        Assert.Equal("trigger", hit.Collider.Name);
        top.Layer = 0;
        Assert.True(P.Raycast(new Vector3(0, 10, 0), Down, out hit));
        Assert.Equal("top", hit.Collider.Name);
    }

    [Fact]
    public void Inactive_disabled_and_destroyed_colliders_are_never_hit()
    {
        var top = Sphere(new Vector3(0, 3, 0), 0.5f, name: "top");
        var middle = Sphere(new Vector3(0, 1, 0), 0.5f, name: "middle");
        Box(new Vector3(0, -1, 0), new Vector3(4, 1, 4), name: "floor");
        // Casts afresh on each call and gives the name of the topmost collider it can hit, or null
        // when there is none.
        string? Hit() => P.Raycast(new Vector3(0, 10, 0), Down, out var hit) ? hit.Collider.Name : null;

        top.SetActive(false);
        Assert.Equal("middle", Hit());
        middle.GetComponent<SphereCollider>()!.Enabled = false;
        Assert.Equal("floor", Hit());
        // Both are switched back on, so the top sphere has to cover the middle one again; this
        // proves that colliders return to the world as well as leave it.
        middle.GetComponent<SphereCollider>()!.Enabled = true;
        top.SetActive(true);
        Assert.Equal("top", Hit());

        SceneObject.Destroy(top);
        Host.Step(); // destruction happens at the end of the frame
        Assert.Equal("middle", Hit());
        // The middle sphere and the floor remain, so the destroyed collider has left the world's
        // count and is not merely skipped by rays.
        Assert.Equal(2, PhysicsWorld.ColliderCount);
    }

    /// <summary>A shape, the x offset from its object at which a ray comes straight down, and the height of the surface it meets.</summary>
    public static TheoryData<string, Func<SceneObject>, float, float> Shapes => new()
    {
        { "sphere scaled by 2", () => Scaled(Sphere(new Vector3(1, 0, 1), 0.5f), 2f), 0f, 1f },
        { "sphere with a centre offset", () => WithCenter(Sphere(new Vector3(1, 0, 1), 0.5f), new Vector3(0, 2, 0)), 0f, 2.5f },
        { "box turned 45° about y", () => Turned(Box(new Vector3(1, 0, 1), Vector3.One), Quat.Euler(0, 45, 0)), 0.65f, 0.5f },
        { "box scaled by 2 in x", () => Scaled(Box(new Vector3(1, 0, 1), Vector3.One), new Vector3(2, 1, 1)), 0.9f, 0.5f },
        { "capsule along x", () => Capsule(new Vector3(1, 0, 1), CapsuleDirection.X, 0.25f, 4f), 1.5f, 0.25f },
        { "capsule along y", () => Capsule(new Vector3(1, 0, 1), CapsuleDirection.Y, 0.25f, 4f), 0f, 2f },
        { "convex mesh (a unit cube)", () => Mesh(new Vector3(1, 0, 1), convex: true), 0.3f, 0.5f },
        { "triangle mesh (a unit cube)", () => Mesh(new Vector3(1, 0, 1), convex: false), 0.3f, 0.5f },
        { "triangle mesh scaled by 3 in y", () => Scaled(Mesh(new Vector3(1, 0, 1), convex: false), new Vector3(1, 3, 1)), 0.3f, 1.5f },
    };

    /// <summary>
    /// Offsets are chosen so that a wrong shape would miss or give another height. The box turned
    /// by 45° reaches 0.707 along x, so a ray at 0.65 hits it but would miss an unturned box, which
    /// ends at 0.5. The capsule of height 4 along x has a straight part up to 2 - 0.25 = 1.75, so
    /// at 1.5 the surface is still 0.25 high with its normal straight up.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_are_hit_on_their_surface(string name, Func<SceneObject> create, float dx, float top)
    {
        var obj = create();

        Assert.True(P.Raycast(new Vector3(1 + dx, 10, 1), Down, out var hit), name);

        Assert.Same(obj, hit.Collider.SceneObject);
        Assert.Equal(10f - top, hit.Distance, 3);
        AssertClose(new Vector3(1 + dx, top, 1), hit.Point, 1e-3f);
        AssertClose(Vector3.UnitY, hit.Normal, 1e-3f);
        // This ray passes 2 units away in z, and the widest shape reaches 1 unit, so a hit would
        // mean bounds were mistaken for the surface or the shape is too large.
        Assert.False(P.Raycast(new Vector3(1 + dx, 10, 3), Down, out _)); // beside it
    }

    [Fact]
    public void Colliders_follow_moves_reparenting_and_scaling_of_their_parents()
    {
        var parent = new SceneObject("parent");
        var child = Sphere(new Vector3(0, 0, 0), 0.5f, name: "child");
        child.Transform.SetParent(parent.Transform);
        // Null means that nothing is hit at this x, which lets the test tell an absent collider
        // from one at height zero.
        float? HeightAt(float x) => P.Raycast(new Vector3(x, 10, 0), Down, out var hit) ? hit.Point.Y : null;

        Assert.Equal(0.5f, HeightAt(0)!.Value, 4);
        // Only the parent moves, so the child's collider must follow through the hierarchy: its
        // top goes to 1 + 0.5 = 1.5.
        parent.Transform.Position = new Vector3(3, 1, 0);
        Assert.Null(HeightAt(0));
        Assert.Equal(1.5f, HeightAt(3)!.Value, 4);

        // The child sits at the parent's origin, so scaling leaves its centre at y = 1 and doubles
        // its radius to 1, putting the top at 2.
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.Equal(2f, HeightAt(3)!.Value, 4);

        var other = new SceneObject("other");
        other.Transform.Position = new Vector3(-3, 0, 0);
        // Keeping the local pose makes the child jump to the new parent at x = -3 and lose the old
        // parent's scale, so its top is back at 0.5.
        child.Transform.SetParent(other.Transform, worldPositionStays: false);
        Assert.Null(HeightAt(3));
        Assert.Equal(0.5f, HeightAt(-3)!.Value, 4);

        other.SetActive(false);
        Assert.Null(HeightAt(-3));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_hits_what_lies_beyond()
    {
        Sphere(new Vector3(0, 0, 0), 1f, name: "around");
        Box(new Vector3(0, -3, 0), new Vector3(4, 1, 4), name: "floor");

        Assert.True(P.Raycast(new Vector3(0, 0.2f, 0), Down, out var hit));

        Assert.Equal("floor", hit.Collider.Name);
        // The start lies inside the sphere, whose far side is not reported either. The floor's top
        // is at -3 + 0.5 = -2.5, which is 2.7 below the start at 0.2.
        Assert.Equal(2.7f, hit.Distance, 4);
    }

    /// <summary>
    /// Compares by the distance between the points, so the tolerance bounds the total error and not
    /// that of each coordinate.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static SceneObject Scaled(SceneObject obj, float scale) => Scaled(obj, new Vector3(scale));

    private static SceneObject Scaled(SceneObject obj, Vector3 scale)
    {
        obj.Transform.LocalScale = scale;
        return obj;
    }

    /// <summary>
    /// Works for objects with a SphereCollider; another shape would end in a null reference.
    /// </summary>
    private static SceneObject WithCenter(SceneObject obj, Vector3 center)
    {
        obj.GetComponent<SphereCollider>()!.Center = center;
        return obj;
    }

    private static SceneObject Turned(SceneObject obj, Quaternion rotation)
    {
        obj.Transform.Rotation = rotation;
        return obj;
    }

    /// <summary>
    /// The height counts end to end including the round caps, as the upright case shows: height 4
    /// has its top at 2.
    /// </summary>
    private static SceneObject Capsule(Vector3 position, CapsuleDirection direction, float radius, float height)
    {
        var obj = new SceneObject("capsule");
        obj.Transform.Position = position;
        var c = obj.AddComponent<CapsuleCollider>();
        c.Direction = direction;
        c.Radius = radius;
        c.Height = height;
        return obj;
    }

    /// <summary>
    /// Builds a new cube of edge 1 centred on the origin at each call, with 8 shared corners and 12
    /// triangles.
    /// </summary>
    internal static CollisionMesh UnitCube()
    {
        var v = new List<Vector3>();
        for (var i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of the index choose the x, y and z side. Index 6 is binary 110,
            // which gives (-0.5, 0.5, 0.5). The triangle table depends on this numbering.
            v.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
        }

        // Corners run counter-clockwise seen from outside, so normals by the right-hand rule point
        // outwards. For 0, 2, 1 the edges are +y and +x, and their cross product is -z, which is
        // outward on the face at z = -0.5. Keep that order when editing.
        int[] t =
        [
            0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, // z faces
            0, 1, 4, 1, 5, 4, 2, 6, 3, 3, 6, 7, // y faces
            0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5, // x faces
        ];
        return new CollisionMesh(v, t);
    }

    private static SceneObject Mesh(Vector3 position, bool convex)
    {
        var obj = new SceneObject("mesh");
        obj.Transform.Position = position;
        var c = obj.AddComponent<MeshCollider>();
        c.Mesh = UnitCube();
        c.Convex = convex;
        return obj;
    }
}
