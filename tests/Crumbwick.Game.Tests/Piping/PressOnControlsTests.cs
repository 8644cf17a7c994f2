/*
 * Loads the main scene, then holds a finger down for 90 frames and asks the nozzle after each one
 * whether it is drawing. One case puts the finger on a named button, the other on the screen
 * centre. The level must exist and a first tap must have led to the game screen before the hold is
 * queued, because the button is looked up on that screen.
 */
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using Crumbwick.Game.Tests.Support;
using QZUserInterface;

namespace Crumbwick.Game.Tests.Piping;

/// <summary>A finger that lands on a button is pressing the button, not piping under it.</summary>
public class PressOnControlsTests : GameTest
{
    [Theory]
    [InlineData("UndoButton", false)]
    [InlineData(null, true)]
    public void HoldingOnAButtonDoesNotPipe(string? buttonName, bool expectDrawing)
    {
        GameContent.Install(World);
        World.Scenes.Load(GameContent.MainSceneName);
        Assert.True(Host.StepUntil(() => GameManager.Instance?.CurrentLevel() != null, 10));
        var centre = new Vector2(World.Screen.Width / 2f, World.Screen.Height / 2f);
        Host.Input.Tap(centre).Wait(5);
        Host.Step(10);
        var screen = Assert.IsType<GameScreen>(ScreenManager.Instance!.GetCurrentScreen());

        var point = centre;
        if (buttonName != null)
        {
            var button = screen.GetComponentsInChildren<Button>().Single(b => b.Name == buttonName);
            point = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        }

        Host.Input.Hold(point, 90);
        var drew = false;
        for (var i = 0; i < 90; i++)
        {
            Host.Step();
            // Latches, so drawing in a single frame of the hold already counts as piping.
            drew |= GameManager.Instance!.m_nozzle!.IsDrawing;
        }

        Assert.Equal(expectDrawing, drew);
    }
}
