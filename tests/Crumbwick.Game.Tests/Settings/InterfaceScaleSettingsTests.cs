/*
 * Checks the interface size from both ends: changed through its row on the accessibility page, and
 * read from Prefs when the game starts. StartGame loads the real main scene in a 1366×768 window
 * and waits for a level, so a stored size has to be written before it is called. Sizes are stored
 * as whole percentages, and the UI system uses them as factors.
 */
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using Crumbwick.Game.Tests.Support;
using QZCore;
using QZUserInterface;

namespace Crumbwick.Game.Tests.Settings;

/// <summary>The interface size: its row on the accessibility page stores the size and enlarges the screens at once; a stored size is used from the start.</summary>
public class InterfaceScaleSettingsTests : GameTest
{
    private void StartGame()
    {
        World.Screen.Width = 1366;
        World.Screen.Height = 768;
        GameContent.Install(World);
        World.Scenes.Load(GameContent.MainSceneName);
        Assert.True(Host.StepUntil(() => GameManager.Instance?.CurrentLevel() != null, 10));
    }

    private void Tap(SceneObject element)
    {
        // The rectangle is read afresh for each tap, because the row moves and grows as the size
        // changes.
        Host.Input.Tap(element.GetComponent<RectTransform>()!.ScreenRect.Center);
        Host.Step(3);
    }

    [Fact]
    public void TheRowStepsTheSizeWithinItsBoundsStoresItAndTheScreensGrowAtOnce()
    {
        StartGame();
        var screens = ScreenManager.Instance!.GetCanvas()!;
        // The canvas already has a scale of its own for this window, so growth is measured against
        // it and not against 1.
        var before = screens.ScaleFactor;
        var page = PopUpBase.ShowPopup<PopUpSettingsPage>(AccessibilitySettingsPage.TEMPLATE_PATH)!;
        Host.StepSeconds(0.5f);
        var row = page.Transform.Find("Panel/InterfaceSizeRow")!;
        var value = row.Find("Value")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal("100 %", value.Value);

        Tap(row.Find("Up")!.SceneObject);
        Assert.Equal(("125 %", 125), (value.Value, Prefs.GetInt(InterfaceScaleSettings.KEY, 0)));
        Assert.Equal(before * 1.25f, screens.ScaleFactor, 3);

        // More presses than needed, to run into the upper bound: 125 goes to 150, 175 and 200, and
        // the remaining three change nothing. The way down reaches 100 after four presses and
        // stays there for the last two.
        for (var i = 0; i < 6; i++)
        {
            Tap(row.Find("Up")!.SceneObject);
        }

        Assert.Equal(("200 %", 200, 2f), (value.Value, Prefs.GetInt(InterfaceScaleSettings.KEY, 0), World.GetSystem<UISystem>().InterfaceScale));
        for (var i = 0; i < 6; i++)
        {
            Tap(row.Find("Down")!.SceneObject);
        }

        Assert.Equal(("100 %", 100), (value.Value, Prefs.GetInt(InterfaceScaleSettings.KEY, 0)));
        Assert.Equal(before, screens.ScaleFactor, 3);
    }

    /// <summary>
    /// A stored 175 becomes 1.75. Values out of range are held to the nearest bound: 900 gives 2
    /// and -5 gives 1.
    /// </summary>
    [Theory]
    [InlineData(175, 1.75f)]
    [InlineData(900, 2f)]
    [InlineData(-5, 1f)]
    public void AStoredSizeIsUsedFromTheStart(int stored, float scale)
    {
        Prefs.SetInt(InterfaceScaleSettings.KEY, stored);
        StartGame();
        Assert.Equal(scale, World.GetSystem<UISystem>().InterfaceScale);
    }
}
