/*
 * Opens the accessibility settings popup, taps its controls as a player would, and checks both the
 * text on screen and the value that reaches the preferences. Rows are reached by path under the
 * popup's panel, and the small Element wrapper reads a control's text and screen rectangle afresh
 * at each use.
 */
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Tests.Audio;
using Crumbwick.Game.Tests.Support;
using QZCore;
using QZUserInterface;

namespace Crumbwick.Game.Tests.Accessibility;

/// <summary>The accessibility page as a player uses it: each row stores its setting, and a value never runs under a step button.</summary>
public class AccessibilityPageTests : ServicesTest
{
    [Fact]
    public void EachRowStoresItsSettingAndTheChoiceSitsBetweenItsArrows()
    {
        StartServices();
        var page = PopUpBase.ShowPopup<PopUpSettingsPage>(AccessibilitySettingsPage.TEMPLATE_PATH)!;
        Host.StepSeconds(0.4f);
        var panel = page.Transform.Find("Panel")!;
        Element Row(string row, string child) => new(panel.Find(row + "/" + child)!.SceneObject);

        var value = Row("DifficultyRow", "Value");
        Assert.Equal("Classic", value.Text.Value);
        Tap(Row("DifficultyRow", "Up").Object);
        Assert.Equal("Relaxed", value.Text.Value);
        // The fallback of -1 shows up if the tap changed the label but stored nothing.
        Assert.Equal((int)DifficultyMode.Relaxed, Prefs.GetInt(Difficulty.KEY, -1));

        Tap(Row("ReduceMotionRow", "Toggle").Object);
        Tap(Row("HighContrastRow", "Toggle").Object);
        Assert.Equal((1, 1), (Prefs.GetInt(ReducedMotion.KEY, -1), Prefs.GetInt(OutlineLook.HIGH_CONTRAST_KEY, -1)));

        // The longest choice's letters stay clear of both arrows.
        var letters = ScreenRects.Shrunk(value.Rect, value.Text);
        // Runs after the tap on purpose, because value now holds "Relaxed" and its letters were
        // measured from that text.
        Assert.True(ScreenRects.Apart(letters, Row("DifficultyRow", "Down").Rect) && ScreenRects.Apart(letters, Row("DifficultyRow", "Up").Rect), $"value {value.Rect}");
    }

    /// <summary>
    /// Wraps a scene object and keeps no component, so an Element taken before a tap still gives
    /// the text and place after it.
    /// </summary>
    private readonly record struct Element(SceneObject Object)
    {
        public Rect Rect => Object.GetComponent<RectTransform>()!.ScreenRect;

        public Text Text => Object.GetComponent<Text>()!;
    }
}
