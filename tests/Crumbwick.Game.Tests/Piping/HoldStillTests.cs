using Crumbwick.Engine.Rendering;
using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Content.Sprinkles;
using Crumbwick.Game.Tests.Support;

namespace Crumbwick.Game.Tests.Piping;

/// <summary>A finger held down without moving, on the shipped first level (tray top at y = 0, the nozzle over the very centre).</summary>
public class HoldStillTests : GameTest
{
    [Fact]
    public void HoldingStillPipesAVisibleBlobThatLandsAndIsJudged()
    {
        StartShippedGame();

        // A good volume right where the nozzle starts: the dough a held finger pipes there must reach it.
        var volume = new SceneObject("Good") { Layer = LayerMask.NameToLayer("JudgeTriggers") };
        volume.AddComponent<SphereCollider>().IsTrigger = true;
        volume.AddComponent<JudgeTrigger>().m_isGood = true;
        GameManager.Instance!.Reset();
        Host.Step(3);
        var dough = DoughController.Instance!;
        var nozzle = GameManager.Instance!.m_nozzle!;
        var centre = new Vector2(World.Screen.Width * 0.5f, World.Screen.Height * 0.5f);
        Host.Input.Tap(centre);
        Host.Step(40);
        Assert.Equal(Vector3.Zero, nozzle.Position() with { Y = 0f });

        Host.Input.Hold(centre, 90).Release();
        Host.Step(90 + 200);

        Assert.True(nozzle.DrawingTimer > 1f, "the held finger spent dough");
        Assert.Empty(dough.DynamicDoughSections);
        var spheres = dough.StaticDoughSections.SelectMany(s => s.CollidersParent.Children).ToArray();
        Assert.NotEmpty(spheres);
        Assert.All(spheres, c => Assert.True(c.Position with { Y = 0f } == Vector3.Zero && c.Position.Y is > -0.01f and < 2f, $"a sphere at {c.Position}"));
        Assert.Contains(spheres, c => c.SceneObject.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(1, JudgingSystemManager.Instance!.CountGoodCollisions);
    }
}
