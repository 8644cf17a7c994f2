/*
 * Checks how the hidden judging is shown once a level is over, first as text alone and then in a
 * running game. The theory feeds counts straight to StarVerdict, while the fact places judge
 * volumes on the tray, touches some of them and presses continue. The marks it then reads from
 * SpotDisplay are compared with the very objects it placed. The order matters: the display is read
 * as empty during play, and its marks only after the end sequence is presenting.
 */
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Tests.Support;
using static Crumbwick.Game.Tests.Support.JudgeVolumes;
using QZUserInterface;

namespace Crumbwick.Game.Tests.Judging;

/// <summary>What the end of a level shows of the hidden judging: marks over the spots and the star card's line.</summary>
public class SpotDisplayTests : GameFixture
{
    private static JudgingSystemManager Judge => JudgingSystemManager.Instance!;

    /// <summary>
    /// Touched bad spots are left out beside a missed spot while they stay within the allowance:
    /// (2, 1, 3) gives only the missed part, (1, 4, 3) gives both. With nothing missed, a single
    /// touch is enough to be named, and the allowance is added once it is exceeded, as with 4
    /// against 3.
    /// </summary>
    [Theory]
    // good spots missed, bad spots touched, bad spots allowed for two stars → the star card's line
    [InlineData(0, 0, 3, "")]
    [InlineData(1, 0, 3, "1 spot missed")]
    [InlineData(2, 1, 3, "2 spots missed")]
    [InlineData(1, 4, 3, "1 spot missed · 4 bad spots touched")]
    [InlineData(0, 1, 3, "1 bad spot touched")]
    [InlineData(0, 3, 3, "3 bad spots touched")]
    [InlineData(0, 4, 3, "4 bad spots touched (3 allowed)")]
    [InlineData(0, 1, 0, "1 bad spot touched (none allowed)")]
    public void TheStarCardSaysWhatTheNextStarNeeded(int missed, int touched, int allowed, string line)
    {
        Assert.Equal(line, StarVerdict.NextStarNeeds(missed, touched, allowed));
    }

    [Fact]
    public void TheEndOfTheLevelMarksEveryGoodSpotAndEveryBadSpotTouchedAndNothingBefore()
    {
        StartGame(new[] { Stage() });
        Host.Input.Tap(new Vector2(270f, 100f)).Wait(5);
        Host.Step(10);
        var screen = Assert.IsType<GameScreen>(ScreenManager.Instance!.GetCurrentScreen());
        var tray = Manager.CurrentLevel()!.Tray()!.Transform;
        // Three good and two bad volumes, parented to the tray so that they turn with it. Only the
        // two whose results are looked up later are kept in variables.
        Volume(new Vector3(-2f, 0.3f, 0f), good: true, tray);
        Volume(new Vector3(0f, 0.3f, 0f), good: true, tray);
        var missed = Volume(new Vector3(2f, 0.3f, 2f), good: true, tray);
        Volume(new Vector3(0f, 0.3f, 3f), good: false, tray);
        var touched = Volume(new Vector3(-3f, 0.3f, -3f), good: false, tray);
        Host.Step(2);
        Touch(new Vector3(-2f, 0.3f, 0f));
        Touch(new Vector3(0f, 0.3f, 0f));
        Touch(new Vector3(-3f, 0.3f, -3f));
        Host.Step(3);
        // One good spot is still missed here, which holds the level at one star and makes the
        // card's line below predictable.
        Assert.Equal(1, Judge.NumStars());

        // During play nothing shows the judging.
        var display = screen.GetComponentInChildren<SpotDisplay>(includeInactive: true)!;
        Assert.False(display.SceneObject.ActiveInHierarchy);
        Assert.Empty(display.Marks);

        Manager.PressedContinue();
        Assert.True(Host.StepUntil(() => Manager.IsEndSequencePresenting, 120));
        Host.Step(30);
        // Four marks for five volumes: the bad spot nobody touched gets none. Sorting by the
        // enum's value makes the comparison independent of the order in which marks are created.
        Assert.Equal(
            new[] { SpotResult.Reached, SpotResult.Reached, SpotResult.Missed, SpotResult.Touched },
            display.Marks.Select(m => m.Result).OrderBy(r => r));
        Assert.Same(missed, display.Marks.Single(m => m.Result == SpotResult.Missed).Volume.SceneObject);
        Assert.Same(touched, display.Marks.Single(m => m.Result == SpotResult.Touched).Volume.SceneObject);
        Assert.Contains("1 spot missed", screen.GetComponentsInChildren<Text>().Select(t => t.Value));

        // Each mark sits over its spot as the camera sees it, also after the tray has turned further.
        Host.Step(20);
        // WorldToScreenPoint answers in screen pixels and AnchoredPosition is in canvas units, so
        // the pixels are divided by the canvas scale before comparing.
        var scale = screen.GetComponentInParent<Canvas>()!.ScaleFactor;
        foreach (var mark in display.Marks)
        {
            var at = Camera.Main!.WorldToScreenPoint(mark.Volume.Position);
            Assert.Equal(at.X / scale, mark.Image.RectTransform!.AnchoredPosition.X, 2);
            Assert.Equal(at.Y / scale, mark.Image.RectTransform!.AnchoredPosition.Y, 2);
            Assert.Equal(1f, mark.Image.Transform.LocalScale.X, 3);
        }
    }
}
