/*
 * Checks ComputePenetration, which reports whether two colliders overlap at given poses and the
 * shortest push that separates the first from the second. Make builds a collider from a kind name,
 * and the tests then pass poses as arguments, so the objects' own positions must not influence the
 * result. The main test also applies the reported push to prove that it separates the shapes. The
 * other tests cover centre offset, scale and non-convex meshes.
 */
using System.Numerics;
using Crumbwick.Engine.Physics;
using Crumbwick.Engine.Scenes;
using P = Crumbwick.Engine.Physics.Physics;

namespace Crumbwick.Engine.Tests.Physics;

public class PenetrationTests : PhysicsTest
{
    /// <summary>
    /// Sphere and box keep their default size, which the rows rely on: radius 0.5 and edge length
    /// 1.
    /// </summary>
    private static Collider Make(string kind)
    {
        var obj = new SceneObject(kind);
        obj.Transform.Position = new Vector3(100, 100, 100); // the test places the shapes, not the transforms
        switch (kind)
        {
            case "sphere":
                return obj.AddComponent<SphereCollider>();
            case "box":
                return obj.AddComponent<BoxCollider>();
            case "capsule":
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.25f;
                capsule.Height = 2f;
                return capsule;
            // Any other kind becomes a cube mesh, and it is convex just when the kind is exactly
            // "convex mesh", so "mesh" gives the non-convex case.
            default:
                var mesh = obj.AddComponent<MeshCollider>();
                mesh.Mesh = RaycastTests.UnitCube();
                mesh.Convex = kind == "convex mesh";
                return mesh;
        }
    }

    /// <summary>Shape A at (x, y, 0) turned about z by the given degrees, shape B at the origin.</summary>
    [Theory]
    [InlineData("sphere", "sphere", 0.7f, 0f, 0f, true, 0.3f)]
    [InlineData("sphere", "sphere", 2.5f, 0f, 0f, false, 0f)]
    [InlineData("sphere", "sphere", 1.0f, 0f, 0f, false, 0f)] // touching (radius 0.5 each)
    [InlineData("sphere", "box", 0f, 0.9f, 0f, true, 0.1f)]
    [InlineData("sphere", "box", 0f, 0.3f, 0f, true, 0.7f)] // centre inside the box
    [InlineData("box", "sphere", 0.9f, 0f, 0f, true, 0.1f)]
    [InlineData("box", "box", 0.9f, 0f, 0f, true, 0.1f)]
    [InlineData("box", "box", 0f, 1.2f, 45f, true, 0.007f)] // a corner dips into the top face
    [InlineData("box", "box", 0f, 1.3f, 45f, false, 0f)]
    [InlineData("capsule", "box", 0f, 1.4f, 0f, true, 0.1f)]
    [InlineData("convex mesh", "sphere", 0.8f, 0f, 0f, true, 0.2f)]
    public void Penetration_gives_the_shortest_way_out(string a, string b, float x, float y, float degrees, bool overlaps, float depth)
    {
        var ca = Make(a);
        var cb = Make(b);
        var positionA = new Vector3(x, y, 0);
        var rotationA = Quat.Euler(0, 0, degrees);

        var found = P.ComputePenetration(ca, positionA, rotationA, cb, Vector3.Zero, Quaternion.Identity, out var direction, out var distance);

        Assert.Equal(overlaps, found);
        if (!overlaps)
        {
            return;
        }

        // For the box at 1.2 turned 45°, the half diagonal is 0.707, so its corner reaches down to
        // 0.493, which is 0.007 below the top face at 0.5.
        Assert.Equal(depth, distance, 2);
        Assert.Equal(1f, direction.Length(), 4);
        Assert.True(Vector3.Dot(direction, positionA) > 0f, $"{direction} should point away from B");
        // The full push plus a millimetre must separate the shapes while half of it must not,
        // which catches a distance that is too short or at least twice too long.
        Assert.False(P.ComputePenetration(ca, positionA + (direction * (distance + 1e-3f)), rotationA, cb, Vector3.Zero, Quaternion.Identity, out _, out _));
        Assert.True(P.ComputePenetration(ca, positionA + (direction * distance * 0.5f), rotationA, cb, Vector3.Zero, Quaternion.Identity, out _, out _));
    }

    [Fact]
    public void The_collider_keeps_its_centre_and_scale_at_the_given_pose()
    {
        var sphere = (SphereCollider)Make("sphere");
        sphere.Center = new Vector3(0, 1, 0);
        sphere.Transform.LocalScale = new Vector3(2, 2, 2); // radius 1, centre 2 above the object
        var box = Make("box");

        // The centre lies at -1.2 + 2 = 0.8 and the radius is 1, so the sphere reaches down to
        // -0.2, which is 0.7 below the box top at 0.5.
        Assert.True(P.ComputePenetration(sphere, new Vector3(0, -1.2f, 0), Quaternion.Identity, box, Vector3.Zero, Quaternion.Identity, out var up, out var d));
        Assert.Equal(0.7f, d, 3);
        Assert.Equal(1f, up.Y, 4);

        // Upside down, the centre lies below the object.
        Assert.False(P.ComputePenetration(sphere, new Vector3(0, -1.2f, 0), Quat.Euler(180, 0, 0), box, Vector3.Zero, Quaternion.Identity, out _, out _));
        // Turned over, the centre sits at 2.8 - 2 = 0.8, the same overlap as the upright case.
        Assert.True(P.ComputePenetration(sphere, new Vector3(0, 2.8f, 0), Quat.Euler(180, 0, 0), box, Vector3.Zero, Quaternion.Identity, out _, out _));
    }

    [Fact]
    public void A_non_convex_mesh_is_never_reported()
    {
        Assert.False(P.ComputePenetration(Make("mesh"), Vector3.Zero, Quaternion.Identity, Make("sphere"), Vector3.Zero, Quaternion.Identity, out _, out var distance));
        Assert.Equal(0f, distance);
    }
}
