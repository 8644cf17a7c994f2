/*
 * Shared base for the physics tests, with builders for sphere and box objects, a recorder for
 * trigger entries and helpers that advance the engine. Steps go through whole engine frames, so
 * behaviours run along with the physics. Objects are made directly, without being handed to a
 * world explicitly.
 */
using System.Numerics;
using Crumbwick.Engine.Physics;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.Tests.Physics;

/// <summary>Records the colliders that entered its object's triggers (or that its object's collider entered).</summary>
public sealed class TriggerLog : Behaviour
{
    public List<Collider> Entered { get; } = new();

    /// <summary>Runs after the entry is recorded.</summary>
    public Action<TriggerLog, Collider>? OnEnter { get; set; }

    protected internal override void OnTriggerEnter(Collider other)
    {
        // The entry is stored before the callback runs, so a callback that reads Entered already
        // sees this collider.
        Entered.Add(other);
        OnEnter?.Invoke(this, other);
    }
}

public abstract class PhysicsTest : EngineTest
{
    protected PhysicsWorld PhysicsWorld => World.GetSystem<PhysicsWorld>();

    protected static SceneObject Sphere(Vector3 position, float radius = 0.5f, int layer = 0, bool trigger = false, string name = "Sphere")
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var c = obj.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return obj;
    }

    protected static SceneObject Box(Vector3 position, Vector3 size, int layer = 0, bool trigger = false, string name = "Box")
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var c = obj.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return obj;
    }

    /// <summary>
    /// Reuses a log already on the object, so repeated calls give the same list instead of a second
    /// recorder.
    /// </summary>
    protected static TriggerLog Log(SceneObject obj) => obj.GetComponent<TriggerLog>() ?? obj.AddComponent<TriggerLog>();

    /// <summary>Runs one physics step of the engine (a frame of exactly one fixed step).</summary>
    protected void PhysicsStep() => World.RunFrame(World.Time.FixedDeltaTime);

    /// <summary>
    /// Runs separate frames of one fixed step, not one long frame; a count of zero or less does
    /// nothing.
    /// </summary>
    protected void PhysicsSteps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            PhysicsStep();
        }
    }
}
