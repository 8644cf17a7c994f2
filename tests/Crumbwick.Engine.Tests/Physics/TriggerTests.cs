/*
 * Drives colliders in and out of a trigger box and checks which entries reach each side of a pair.
 * Scenes are built first, Log attaches a recorder to an object, and nothing is recorded until a
 * physics step or host frame runs, so the tests act, step and then read the Entered lists. Calling
 * Log again on a logged object gives the same record, which lets a test read it after the step.
 * PhysicsWorld's counts of pairs and colliders show whether the engine still holds anything for
 * objects that have left, been switched off or been destroyed.
 */
using System.Numerics;
using Crumbwick.Engine.Physics;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.Tests.Physics;

public class TriggerTests : PhysicsTest
{
    private static readonly Vector3 Outside = new(5, 0, 0);

    /// <summary>
    /// At the default position the box surrounds the origin, so offsets such as 0.2 or 0.3 put a
    /// small sphere inside it, while 3 or 5 along X is outside.
    /// </summary>
    private SceneObject Volume(Vector3 position = default) => Box(position, new Vector3(1, 1, 1), layer: 9, trigger: true, name: "volume");

    [Fact]
    public void A_collider_appearing_inside_a_trigger_enters_once_on_both_sides_until_it_leaves_and_comes_back()
    {
        var volume = Volume();
        var volumeLog = Log(volume);
        var dough = Sphere(new Vector3(0.2f, 0, 0), 0.05f, name: "dough");
        var doughLog = Log(dough);
        Assert.Empty(volumeLog.Entered); // entries come in the physics step

        // Five steps with nothing moving still give one entry per side: a pair that goes on
        // overlapping is not reported again.
        PhysicsSteps(5);
        Assert.Equal([dough.GetComponent<Collider>()!], volumeLog.Entered);
        Assert.Equal([volume.GetComponent<Collider>()!], doughLog.Entered);

        dough.Transform.Position = Outside;
        // The step taken while the dough is outside ends the pair, so coming back counts as a new
        // entry and brings each side to two.
        PhysicsStep();
        Assert.Equal(0, PhysicsWorld.TriggerPairCount);
        dough.Transform.Position = new Vector3(-0.3f, 0.3f, 0);
        PhysicsSteps(3);
        Assert.Equal(2, volumeLog.Entered.Count);
        Assert.Equal(2, doughLog.Entered.Count);
    }

    /// <summary>
    /// Each action changes a dough sphere that already overlaps the volume, and the number is how
    /// many entries CountingVolume should count. The actions run inside the test, so Inactive()
    /// makes its parent there and not when the table is built.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>, int> Entrants => new()
    {
        { "on an inactive object", d => d.SetActive(false), 0 },
        { "with its collider disabled", d => d.GetComponent<Collider>()!.Enabled = false, 0 },
        { "under an inactive parent", d => d.Transform.SetParent(Inactive().Transform, false), 0 },
        { "solid but destroyed before the step", d => SceneObject.Destroy(d), 0 },
        { "on the dough layer", d => d.Layer = DoughDropDemo.DoughLayer, 1 },
        { "on a layer the volume ignores", d => d.Layer = 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Entrants))]
    public void Only_live_colliders_enter_and_the_receiver_decides_about_layers(string name, Action<SceneObject> prepare, int counted)
    {
        var volume = Volume();
        var counter = volume.AddComponent<CountingVolume>();
        var dough = Sphere(new Vector3(0.2f, 0, 0), 0.05f, layer: DoughDropDemo.DoughLayer, name: "dough");
        var doughLog = Log(dough);
        // This runs after the dough is made and logged but before the first step, so no entry can
        // have been delivered yet.
        prepare(dough);

        PhysicsSteps(3);

        Assert.True(counted == counter.Entries, name);
        // The volume is expected to be inactive exactly when it counted an entry, so a row with 0
        // also proves that an ignored collider leaves it switched on.
        Assert.Equal(counted == 1, !volume.ActiveSelf);
        // A destroyed, disabled or inactive collider does not match this pattern. The row on layer
        // 0 is live: its log must hold one entry although the counter stays at 0.
        var live = dough.GetComponent<Collider>() is { IsActiveAndEnabled: true };
        Assert.Equal(live ? 1 : 0, doughLog.Entered.Count); // physics itself does not filter layers
    }

    [Fact]
    public void Solid_colliders_alone_never_enter_each_other()
    {
        // The centres are 0.3 apart and the radii add up to 1, so the spheres do overlap; with no
        // trigger among them, no pair is formed.
        var a = Sphere(Vector3.Zero, 0.5f);
        var b = Sphere(new Vector3(0.3f, 0, 0), 0.5f);
        Log(a);
        Log(b);

        PhysicsSteps(3);

        Assert.Empty(Log(a).Entered);
        Assert.Empty(Log(b).Entered);
        Assert.Equal(0, PhysicsWorld.TriggerPairCount);
    }

    [Fact]
    public void Enabling_a_collider_inside_a_trigger_is_an_entry()
    {
        var volumeLog = Log(Volume());
        var dough = Sphere(new Vector3(0.2f, 0, 0), 0.05f);
        var collider = dough.GetComponent<SphereCollider>()!;
        // Switched off before any step has run, so the two steps that follow must pass without an
        // entry although the sphere lies inside the box.
        collider.Enabled = false;
        PhysicsSteps(2);
        Assert.Empty(volumeLog.Entered);

        collider.Enabled = true;
        PhysicsStep();
        Assert.Equal([collider], volumeLog.Entered);
    }

    [Fact]
    public void Moving_a_parent_carries_its_child_collider_into_a_trigger_and_out_again()
    {
        var volumeLog = Log(Volume());
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(3, 0, 0);
        var dough = Sphere(new Vector3(3, 0, 0), 0.05f);
        // Parenting keeps the dough at x = 3, which is the parent's own position, so from here on
        // the child's world position equals the parent's. Moving the parent to 0.1 therefore puts
        // the dough at 0.1, inside the box, without its own transform being touched.
        dough.Transform.SetParent(parent.Transform);
        PhysicsStep();
        Assert.Empty(volumeLog.Entered);

        parent.Transform.Position = new Vector3(0.1f, 0, 0);
        PhysicsStep();
        Assert.Single(volumeLog.Entered);

        parent.Transform.Position = new Vector3(3, 0, 0);
        PhysicsStep();
        parent.Transform.Position = Vector3.Zero;
        PhysicsStep();
        Assert.Equal(2, volumeLog.Entered.Count);
    }

    [Fact]
    public void A_volume_switched_off_in_its_callback_gets_no_further_calls()
    {
        var volume = Volume();
        var volumeLog = Log(volume);
        // Both spheres overlap in the same step, but the first callback deactivates the volume, so
        // the second must not be delivered. Either sphere may come first, so the test looks up
        // which one entered.
        volumeLog.OnEnter = (log, _) => log.SceneObject.SetActive(false);
        var first = Sphere(new Vector3(0.2f, 0, 0), 0.05f, name: "first");
        var second = Sphere(new Vector3(-0.2f, 0, 0), 0.05f, name: "second");
        Log(first);
        Log(second);

        PhysicsStep();

        Assert.Single(volumeLog.Entered);
        var entered = volumeLog.Entered[0].SceneObject;
        var other = entered == first ? second : first;
        Assert.Single(Log(entered).Entered); // the pair had begun: its other side still hears of it
        Assert.Empty(Log(other).Entered);

        // A sphere added inside the switched-off volume must neither enter nor leave a pair
        // behind.
        Sphere(new Vector3(0, 0.2f, 0), 0.05f, name: "third");
        PhysicsSteps(3);
        Assert.Single(volumeLog.Entered);
        Assert.Equal(0, PhysicsWorld.TriggerPairCount);
    }

    [Fact]
    public void Destroying_colliders_from_the_callback_mid_step()
    {
        var volume = Volume();
        var volumeLog = Log(volume);
        volumeLog.OnEnter = (_, other) => SceneObject.Destroy(other.SceneObject); // the volume eats what enters
        var a = Sphere(new Vector3(0.2f, 0, 0), 0.05f, name: "a");
        var b = Sphere(new Vector3(-0.2f, 0, 0), 0.05f, name: "b");
        var aLog = Log(a);
        Log(b);

        Host.FrameTime = 0.05f; // two physics steps in the frame: the eaten ones are gone from the second
        Host.Step();

        Assert.Equal(2, volumeLog.Entered.Count);
        Assert.Empty(aLog.Entered); // destroyed before its side of the pair was called
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        Assert.Equal(1, PhysicsWorld.ColliderCount);
        Assert.Equal(0, PhysicsWorld.TriggerPairCount);

        // The volume destroys itself in its callback: the second pair of the same step is not delivered.
        volumeLog.OnEnter = (log, _) => SceneObject.Destroy(log.SceneObject);
        // The frame time is still 0.05, so this frame too has two steps. The log goes from 2
        // entries to 3, as only one of c and d is delivered before the volume is gone.
        var cLog = Log(Sphere(new Vector3(0.2f, 0, 0), 0.05f, name: "c"));
        var dLog = Log(Sphere(new Vector3(-0.2f, 0, 0), 0.05f, name: "d"));
        Host.Step();
        Assert.Equal(3, volumeLog.Entered.Count);
        Assert.True(volume.IsDestroyed);
        Assert.Equal(2, PhysicsWorld.ColliderCount);
        // The remaining spheres sit 0.2 from the origin with radius 0.05, so they come no nearer
        // than 0.15. A hit within 0.01 of the origin could only come from the destroyed volume.
        Assert.False(Crumbwick.Engine.Physics.Physics.CheckSphere(Vector3.Zero, 0.01f));
        Assert.Equal(1, cLog.Entered.Count + dLog.Entered.Count); // only the delivered pair's other side
    }

    private static SceneObject Inactive()
    {
        var parent = new SceneObject("inactive parent");
        parent.SetActive(false);
        return parent;
    }
}
