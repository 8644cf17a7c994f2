using System.Numerics;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Physics;
using Crumbwick.Engine.Scenes;
using Crumbwick.Engine.Storage;
using P = Crumbwick.Engine.Physics.Physics;

namespace Crumbwick.Engine.Tests.Physics;

public class DoughDropDemoTests : PhysicsTest
{
    /// <summary>Runs the demo scene until every sphere has settled; returns the spawner.</summary>
    private static DoughSpawner Run(World world, HeadlessHost host)
    {
        DoughDropDemo.Register(world);
        world.Scenes.Load(DoughDropDemo.SceneName);
        host.Step(); // the scene is built at the start of the next frame
        var spawner = world.FindObjectOfType<DoughSpawner>()!;
        var settled = host.StepUntil(
            () => spawner.Spawned == spawner.Count && spawner.Dough.All(d => d.GetComponent<SettlingDough>()!.Settled && d.GetComponent<Rigidbody>() == null),
            maxFrames: 3000);
        Assert.True(settled, "the dough never settled");
        return spawner;
    }

    [Fact]
    public void Falling_dough_is_counted_once_by_each_volume_on_its_line_and_lands_on_the_tray()
    {
        var spawner = Run(World, Host);

        var volumes = World.Scenes.ActiveScene.GetRootObjects().Where(o => o.GetComponent<CountingVolume>() != null).ToList();
        Assert.Equal(DoughDropDemo.VolumeX.Length + 1, volumes.Count);
        foreach (var volume in volumes)
        {
            var onLine = volume.Name != "Volume off line";
            Assert.Equal(onLine ? 1 : 0, volume.GetComponent<CountingVolume>()!.Entries);
            Assert.Equal(!onLine, volume.ActiveSelf);
        }

        foreach (var dough in spawner.Dough)
        {
            var p = dough.Transform.Position;
            // Resting on the tray's top at y = 0 (the solver lets contacts sink by about 0.01), near the line.
            Assert.InRange(p.Y, DoughDropDemo.DoughRadius - 0.015f, DoughDropDemo.DoughRadius + 0.002f);
            Assert.InRange(p.Z, -DoughDropDemo.DoughRadius, DoughDropDemo.DoughRadius);
        }

        // The nozzle's kind of ray: straight down, ignoring the judging volumes, finds the landed dough.
        var mask = ~LayerMask.GetMask("Ignore Raycast", "JudgeTriggers");
        var above = spawner.Dough[8].Transform.Position + new Vector3(0, 1, 0);
        Assert.True(P.Raycast(above, -Vector3.UnitY, out var hit, float.PositiveInfinity, mask));
        Assert.Equal(DoughDropDemo.DoughLayer, hit.Collider.SceneObject.Layer);
        Assert.Equal(spawner.Dough[8].Transform.Position.Y + DoughDropDemo.DoughRadius, hit.Point.Y, 4);

        // With the default mask the still active volume off the line is hit first.
        Assert.True(P.Raycast(new Vector3(0, 1, 0.5f), -Vector3.UnitY, out hit));
        Assert.Equal("Volume off line", hit.Collider.Name);
    }

    [Fact]
    public void The_demo_runs_the_same_every_time()
    {
        var first = Run(World, Host).Dough.Select(d => d.Transform.Position).ToArray();

        var again = new World(new EngineOptions { Preferences = new MemoryPreferenceStore(), RandomSeed = 42 });
        var second = Run(again, new HeadlessHost(again)).Dough.Select(d => d.Transform.Position).ToArray();

        Assert.Equal(first, second);
    }
}
