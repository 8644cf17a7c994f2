using Crumbwick.Game.Content;
using Crumbwick.Game.Tests.Support;

namespace Crumbwick.Game.Tests.Levels;

/// <summary>
/// A slow stroke with the shipped levels' tuning: new dough lands on the dough just piped, but the
/// colliders sit low enough that it never climbs into a wall that reaches the nozzle.
/// </summary>
public class SlowStrokeTests : GameTest
{
    [Fact]
    public void ASlowJerkyStrokeOnTheFirstLevelDoesNotBuildAWallUpToTheNozzle()
    {
        GameContent.Install(World);
        World.Scenes.Load(GameContent.MainSceneName);
        Assert.True(Host.StepUntil(() => GameManager.Instance?.CurrentLevel() != null, 10));
        Host.Step(2);

        var centre = new Vector2(World.Screen.Width / 2f, World.Screen.Height / 2f);
        Host.Input.Tap(centre).Wait(10);
        Host.Step(12);
        var surfaceBefore = GameManager.Instance!.ReticulePos().Y;

        // A slow, jerky stroke: four seconds of creeping forward and back.
        var at = centre;
        for (var i = 0; i < 24; i++)
        {
            var next = at + new Vector2(i % 2 == 0 ? 6f : -4f, 0f);
            Host.Input.Drag(at, next, 10);
            at = next;
        }

        Host.Input.Release();
        Host.Step(250);

        var surfaceAfter = GameManager.Instance.ReticulePos().Y;
        var nozzleHeight = DoughController.Instance!.NozzlePos().Y;
        Assert.True(surfaceAfter - surfaceBefore < (nozzleHeight - surfaceBefore) * 0.5f, $"the dough piled up from {surfaceBefore} to {surfaceAfter}, the nozzle is at {nozzleHeight}");
    }
}
