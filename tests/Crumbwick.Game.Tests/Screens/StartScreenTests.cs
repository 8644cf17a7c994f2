using Crumbwick.Game.Content;
using Crumbwick.Game.Tests.EndToEnd;
using Crumbwick.Game.Tests.Support;
using QZGameplay;
using QZUserInterface;

namespace Crumbwick.Game.Tests.Screens;

public class StartScreenTests : PlayFixture
{
    [Fact]
    public void TheFirstTouchDownOpensTheGameScreenAndLaterTouchesDoNothing()
    {
        StartPlay(LevelPlan.Of(Stage()));
        using var log = new LogCapture();
        var start = Assert.IsType<StartScreen>(CurrentScreen);

        // A release alone is not a start.
        TouchArea.SendInputEvent(TouchArea.PressType.UP);
        Host.Step();
        Assert.Same(start, CurrentScreen);

        Host.Input.Tap(new Vector2(270f, 480f));
        Host.Step(2);
        var game = GameScreen;
        Assert.True(start.HasStarted);

        // The start screen is gone at the end of the frame; a second press (even one raised by hand) changes nothing.
        TouchArea.SendInputEvent(TouchArea.PressType.DOWN);
        Host.Input.Tap(new Vector2(270f, 480f));
        Host.Step(3);
        Assert.Same(game, CurrentScreen);
        Assert.True(start.IsDestroyed);
        Assert.Single(log.Infos, l => l == "press down");
    }

    [Fact]
    public void TouchesBeforeTheFirstLevelHasRegisteredAreIgnored()
    {
        // A scenario that never brings a level: the first start screen waits with nothing to play.
        World.Scenes.Register("NoLevel", _ => new SceneObject("Table"));
        GameContent.Install(World, new MainSceneOptions { Scenarios = new[] { "NoLevel" } });
        World.Scenes.Load(GameContent.MainSceneName);
        Host.Step(3);
        var start = Assert.IsType<StartScreen>(ScreenManager.Instance!.GetCurrentScreen());

        Host.Input.Tap(new Vector2(270f, 480f));
        Host.Step(3);

        Assert.Same(start, ScreenManager.Instance.GetCurrentScreen());
        Assert.False(start.HasStarted);
    }
}
