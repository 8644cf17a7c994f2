using System.Numerics;
using Crumbwick.Engine.Physics;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.Tests.Physics;

/// <summary>
/// A headless scene that exercises the physics end to end: dough-sized spheres (radius 0.05) spawned
/// one after another along a line fall onto a tray through trigger volumes. Each volume counts the first
/// dough sphere that enters it and switches itself off; a sphere that has come to rest loses its rigid
/// body and stays as a static collider, like landed dough. One volume lies off the line and is never
/// reached.
/// </summary>
public static class DoughDropDemo
{
    public const string SceneName = "PhysicsDoughDrop";
    public const int DoughLayer = 8;
    public const int JudgeLayer = 9;
    public const float DoughRadius = 0.05f;
    public const float DropHeight = 0.3f;

    /// <summary>Where the volumes on the spawn line are (x); the last volume is off the line.</summary>
    public static readonly float[] VolumeX = [-0.8f, -0.4f, 0f, 0.4f, 0.8f];

    /// <summary>Registers the layers "Dough" and "JudgeTriggers" and the scene builder.</summary>
    public static void Register(World world)
    {
        var layers = world.GetSystem<PhysicsWorld>().Layers;
        layers.Register(DoughLayer, "Dough");
        layers.Register(JudgeLayer, "JudgeTriggers");
        world.Scenes.Register(SceneName, _ => Build());
    }

    private static void Build()
    {
        var tray = new SceneObject("Tray");
        tray.Transform.Position = new Vector3(0f, -0.05f, 0f);
        tray.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.1f, 2f);

        foreach (var x in VolumeX)
        {
            AddVolume($"Volume {x:0.0}", new Vector3(x, 0.1f, 0f));
        }

        AddVolume("Volume off line", new Vector3(0f, 0.1f, 0.5f));

        var spawner = new SceneObject("Spawner").AddComponent<DoughSpawner>();
        spawner.Origin = new Vector3(-0.96f, DropHeight, 0f);
        spawner.Spacing = new Vector3(0.12f, 0f, 0f);
        spawner.Count = 17;
        spawner.StepsBetween = 3;
    }

    private static void AddVolume(string name, Vector3 position)
    {
        var volume = new SceneObject(name) { Layer = JudgeLayer };
        volume.Transform.Position = position;
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.2f, 0.2f, 0.2f);
        box.IsTrigger = true;
        volume.AddComponent<CountingVolume>();
    }
}

/// <summary>Spawns falling dough spheres along a line, one every few physics steps.</summary>
public sealed class DoughSpawner : Behaviour
{
    private int _steps;

    public Vector3 Origin { get; set; }

    public Vector3 Spacing { get; set; }

    public int Count { get; set; }

    public int StepsBetween { get; set; } = 3;

    public int Spawned { get; private set; }

    public List<SceneObject> Dough { get; } = new();

    protected internal override void FixedUpdate()
    {
        if (Spawned >= Count || _steps++ % StepsBetween != 0)
        {
            return;
        }

        var dough = new SceneObject($"Dough {Spawned}") { Layer = DoughDropDemo.DoughLayer };
        dough.Transform.Position = Origin + (Spacing * Spawned);
        dough.AddComponent<SphereCollider>().Radius = DoughDropDemo.DoughRadius;
        dough.AddComponent<Rigidbody>().Drag = 0.5f;
        dough.AddComponent<SettlingDough>();
        Dough.Add(dough);
        Spawned++;
    }
}

/// <summary>
/// Once its sphere has stopped moving for a few steps, removes the rigid body: the dough stays where it
/// landed as a static collider. Stillness is judged by position, since the solver pushes a sphere out of
/// the tray after a hard landing without giving it velocity.
/// </summary>
public sealed class SettlingDough : Behaviour
{
    private Vector3 _last;
    private int _stillSteps;

    public bool Settled { get; private set; }

    protected internal override void FixedUpdate()
    {
        if (Settled || GetComponent<Rigidbody>() is not { } body)
        {
            return;
        }

        var position = Transform.Position;
        _stillSteps = Vector3.DistanceSquared(position, _last) < 1e-10f ? _stillSteps + 1 : 0;
        _last = position;
        if (_stillSteps >= 10)
        {
            Settled = true;
            Destroy(body);
        }
    }
}

/// <summary>A trigger volume that counts the first dough collider entering it and then switches itself off.</summary>
public sealed class CountingVolume : Behaviour
{
    public int Entries { get; private set; }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Layer != DoughDropDemo.DoughLayer)
        {
            return;
        }

        Entries++;
        SceneObject.SetActive(false);
    }
}
