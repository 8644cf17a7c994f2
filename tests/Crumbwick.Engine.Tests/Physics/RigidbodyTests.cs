/*
 * Checks how a Rigidbody moves: gravity, force modes, drag, landing, kinematic bodies and removal.
 * Body builds the object under test, and Pusher feeds it forces from FixedUpdate, so they arrive
 * in step with the physics. The expected numbers assume a fixed step of 0.02 s, so that 50 steps
 * make one second; changing the engine's step would invalidate them.
 */
using System.Numerics;
using Crumbwick.Engine.Physics;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.Tests.Physics;

/// <summary>Adds a force to its object's body in every physics step, like a virtual joystick.</summary>
public sealed class Pusher : Behaviour
{
    public Vector3 Force { get; set; }

    public ForceMode Mode { get; set; }

    public bool Once { get; set; }

    private bool _pushed;

    /// <summary>
    /// With Once set, the force is added in the first step and then left out, which shows whether a
    /// mode's effect lasts for one step or needs repeating.
    /// </summary>
    protected internal override void FixedUpdate()
    {
        if (Once && _pushed)
        {
            return;
        }

        _pushed = true;
        GetComponent<Rigidbody>()!.AddForce(Force, Mode);
    }
}

public class RigidbodyTests : PhysicsTest
{
    /// <summary>
    /// The collider is added before the body, so the body has to pick up one that already exists. A
    /// null radius leaves the object without a collider.
    /// </summary>
    private static Rigidbody Body(Vector3 position, bool gravity = true, float mass = 1f, float? radius = 0.5f)
    {
        var obj = new SceneObject("body");
        obj.Transform.Position = position;
        if (radius is { } r)
        {
            obj.AddComponent<SphereCollider>().Radius = r;
        }

        var rb = obj.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        rb.Mass = mass;
        return rb;
    }

    [Fact]
    public void A_body_falls_under_gravity_and_one_without_gravity_stays()
    {
        var falling = Body(new Vector3(0, 10, 0));
        var floating = Body(new Vector3(5, 10, 0), gravity: false);

        PhysicsSteps(50);

        Assert.Equal(-9.81f, falling.Velocity.Y, 2);
        // The range leaves room for stepwise integration: the exact fall is 4.905, while updating
        // velocity before position gives 9.81 * 0.02² * 1275, about 5.0.
        Assert.InRange(falling.Transform.Position.Y, 10f - 5.2f, 10f - 4.9f); // ½ g t² over one second
        Assert.Equal(new Vector3(5, 10, 0), floating.Transform.Position);
    }

    /// <summary>
    /// Force and Impulse are divided by the mass of 2, the other two modes are not. Force and
    /// Acceleration also scale with time, so a single push of 4 N gives 4 / 2 * 0.02 = 0.04.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, false, 2.0f)] // 4 N on 2 kg for 1 s
    [InlineData(ForceMode.Force, true, 0.04f)] // a force lasts one step unless added again
    [InlineData(ForceMode.Acceleration, false, 4.0f)]
    [InlineData(ForceMode.Impulse, true, 2.0f)]
    [InlineData(ForceMode.VelocityChange, true, 4.0f)]
    public void Forces_change_the_velocity_by_their_mode(ForceMode mode, bool once, float expectedSpeed)
    {
        var rb = Body(Vector3.Zero, gravity: false, mass: 2f);
        var pusher = rb.SceneObject.AddComponent<Pusher>();
        pusher.Force = new Vector3(4, 0, 0);
        pusher.Mode = mode;
        pusher.Once = once;

        PhysicsSteps(50);

        Assert.Equal(expectedSpeed, rb.Velocity.X, 3);
        Assert.Equal(0f, rb.Velocity.Y, 5);
        Assert.True(rb.Transform.Position.X > 0f);
    }

    [Fact]
    public void Drag_slows_a_body_down()
    {
        var rb = Body(Vector3.Zero, gravity: false);
        rb.Drag = 1f;
        rb.Velocity = new Vector3(10, 0, 0);

        PhysicsSteps(50);

        // Each step divides the velocity by 1 + drag * 0.02 = 1.02, which leaves about 3.72 after
        // 50 steps. An exact exponential decay would give 3.68 and fail at this precision.
        Assert.Equal(10f / MathF.Pow(1.02f, 50), rb.Velocity.X, 2);
    }

    [Fact]
    public void A_body_passes_through_a_trigger_it_enters_and_lands_on_a_static_floor()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), name: "floor");
        var volume = Box(new Vector3(0, 2, 0), new Vector3(2, 1, 2), trigger: true, name: "volume");
        var rb = Body(new Vector3(0, 5, 0), radius: 0.25f);
        var bodyLog = Log(rb.SceneObject);
        var volumeLog = Log(volume);

        // Three seconds: the fall of 4.75 takes about one, and the rest lets the body settle
        // before its speed is checked.
        PhysicsSteps(150);

        Assert.Equal(0.25f, rb.Transform.Position.Y, 1);
        Assert.True(rb.Velocity.Length() < 0.05f);
        // Comparing whole lists also proves that the entry is reported once on either side, and
        // that the solid floor adds none to the body's log.
        Assert.Equal([rb.GetComponent<Collider>()!], volumeLog.Entered);
        Assert.Equal([volume.GetComponent<Collider>()!], bodyLog.Entered);
        Assert.Same(rb, rb.GetComponent<Collider>()!.AttachedRigidbody);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_ignores_gravity_and_forces()
    {
        var rb = Body(new Vector3(0, 3, 0));
        rb.IsKinematic = true;
        // This force must have no effect while the body is kinematic, so the position is compared
        // exactly after ten steps.
        rb.AddForce(new Vector3(100, 0, 0));
        PhysicsSteps(10);
        Assert.Equal(new Vector3(0, 3, 0), rb.Transform.Position);

        rb.Transform.Position = new Vector3(2, 3, 0);
        PhysicsStep();
        // The ray at the new x proves that the collider moved along with the transform; its top is
        // at 3 + 0.5 = 3.5.
        Assert.True(Crumbwick.Engine.Physics.Physics.Raycast(new Vector3(2, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(rb.GetComponent<Collider>(), hit.Collider);
        Assert.Equal(3.5f, hit.Point.Y, 4);
    }

    [Fact]
    public void Removing_the_body_leaves_a_static_collider_where_it_stopped()
    {
        var rb = Body(new Vector3(0, 5, 0), gravity: false);
        rb.Velocity = new Vector3(1, 0, 0);
        PhysicsSteps(50);
        // Taken while the body still moves at 1 unit per second, so an exact match after the later
        // steps shows that the motion ended with the body.
        var stopped = rb.Transform.Position;
        Assert.Equal(1f, stopped.X, 2);

        Component.Destroy(rb);
        // Destruction takes effect at the end of a frame, so one has to run before the collider
        // can be seen without its body.
        Host.Step();
        PhysicsSteps(10);

        var collider = rb.SceneObject.GetComponent<SphereCollider>()!;
        Assert.Null(collider.AttachedRigidbody);
        Assert.Equal(stopped, rb.SceneObject.Transform.Position);
        Assert.True(Crumbwick.Engine.Physics.Physics.Raycast(stopped + new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(collider, hit.Collider);
    }

    [Fact]
    public void Mass_must_be_positive()
    {
        var rb = Body(Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0f);
        // NaN needs its own case because it compares false with everything, so a plain test for
        // "zero or less" would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = float.NaN);
        // A refused value must leave the earlier mass of 1 in place.
        Assert.Equal(1f, rb.Mass);
    }
}
