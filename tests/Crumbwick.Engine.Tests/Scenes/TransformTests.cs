/*
 * Checks the rotation convention, parent and child placement, LookAt and sibling order of
 * transforms. Expected positions are worked out by hand as scale, then rotation, then translation,
 * and compared with a small tolerance. Forward is +z, right is +x and up is +y throughout.
 */
using System.Numerics;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.Tests.Scenes;

public class TransformTests : EngineTest
{
    /// <summary>
    /// Sines, cosines and square roots leave small float errors, so vectors count as equal when
    /// they are less than 0.0001 apart.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    // A rotation of θ about x turns +z into (0, −sin θ, cos θ); Euler applies z, then x, then y.
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    [InlineData(90, 90, 0, 0, 1, 0, 1, 0, 0)]
    [InlineData(0, 90, 90, 1, 0, 0, 0, 1, 0)]
    public void EulerAnglesFollowTheConvention(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        // Row four: x = 90 turns +y into +z, then y = 90 turns +z into +x. The opposite order
        // would leave +y at +z.
        var q = Quat.Euler(x, y, z);
        Near(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), q));
        // Different angle triples can describe one rotation, notably at x = 90, so the round trip
        // compares rotations, not angles.
        var back = Quat.Euler(Quat.ToEuler(q));
        Assert.True(Quat.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void WorldPlacementComposesThroughParents()
    {
        var parent = new SceneObject("p").Transform;
        var child = new SceneObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Quat.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        child.LocalPosition = new Vector3(0, 0, 1);
        // Local (0, 0, 1) scales to (0, 0, 2), turns to (2, 0, 0) and moves by 10 to (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(0, 0, 1), child.Parent!.InverseTransformPoint(child.Position));
        Near(Vector3.UnitX, child.Forward);

        // The child itself is not touched, yet its version must change when an ancestor moves, or
        // values cached against it would go stale.
        var version = child.Version;
        parent.Position = new Vector3(0, 0, 0);
        Assert.NotEqual(version, child.Version);
        Near(new Vector3(2, 0, 0), child.Position);

        // Re-parenting with the world placement kept.
        var other = new SceneObject("o").Transform;
        other.Position = new Vector3(0, 5, 0);
        child.SetParent(other, worldPositionStays: true);
        Near(new Vector3(2, 0, 0), child.Position);
        Near(new Vector3(2, -5, 0), child.LocalPosition);
    }

    [Fact]
    public void LookAtPointsForwardAtTheTargetWithUpKept()
    {
        var t = new SceneObject("cam").Transform;
        t.Position = new Vector3(0, 10, -10);
        t.LookAt(Vector3.Zero, Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(0, -1, 1)), t.Forward);
        Assert.True(t.Up.Y > 0);
        Near(Vector3.UnitX, t.Right);
    }

    [Fact]
    public void SiblingOrderCanBeChanged()
    {
        var parent = new SceneObject("p").Transform;
        var names = new[] { "a", "b", "c" };
        foreach (var n in names)
        {
            new SceneObject(n).Transform.SetParent(parent);
        }

        parent.GetChild(0).SetAsLastSibling();
        Assert.Equal(new[] { "b", "c", "a" }, parent.Children.Select(c => c.Name));
        Assert.Equal(2, parent.Find("a")!.GetSiblingIndex());
        // Parenting an object under its own child would close a loop in the hierarchy, so it must
        // throw.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent.GetChild(0)));
    }
}
