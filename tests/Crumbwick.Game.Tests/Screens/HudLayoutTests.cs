/*
 * Runs the shipped game in simulated windows and measures, in pixels, where its interface lands.
 * The layout tests set the window's size, start the game, then tap or step their way to the screen
 * they need before they read rectangles from it. The tray is a 3D object, so TrayOutline projects
 * its rim through the main camera, and Overlaps compares that flat outline with interface
 * rectangles, using Inside as its point test. The gauge test measures no positions: it compares
 * colours, first on the running screen and then straight from the level data.
 */
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Tests.Support;
using QZUserInterface;

namespace Crumbwick.Game.Tests.Screens;

/// <summary>What the player sees of the tray and the HUD: in every window shape, and the gauge in every stage.</summary>
public class HudLayoutTests : GameTest
{
    [Theory]
    // window → wide arrangement, least share of the window's height the tray takes
    [InlineData(540, 960, false, 0.2f)]
    [InlineData(351, 624, false, 0.2f)]
    [InlineData(1300, 480, true, 0.45f)]
    [InlineData(1366, 768, true, 0.45f)]
    [InlineData(1920, 1080, true, 0.45f)]
    public void TheHudStaysOffTheTrayAndAWideWindowKeepsTheTrayLarge(int width, int height, bool wide, float trayShare)
    {
        World.Screen.Width = width;
        World.Screen.Height = height;
        StartShippedGame();
        // The tap in the middle of the window leaves the start screen. Without it the type check
        // below would meet a StartScreen and fail.
        Host.Input.Tap(new Vector2(width * 0.5f, height * 0.5f));
        Host.Step(120);
        var screen = Assert.IsType<GameScreen>(ScreenManager.Instance!.GetCurrentScreen());
        Assert.Equal(wide, screen.GetComponent<HudLayout>()!.IsWide);

        // The rim is projected once, after the steps above, and serves the size check as well as
        // the overlap checks. Its height is that of the tray as drawn in perspective: in the
        // 540×960 window a share of 0.2 asks for at least 192 pixels.
        var rim = TrayOutline();
        var trayHeight = rim.Max(p => p.Y) - rim.Min(p => p.Y);
        Assert.True(trayHeight >= trayShare * height, $"the tray takes {trayHeight / height:P0} of the window's height");
        Assert.All(rim, p => Assert.InRange(p.Y, 0f, height));

        var tutorialCard = screen.GetComponentInChildren<Tutorial>()!.m_card!;
        tutorialCard.SetActive(true);
        // The last entry is the goal card, which is looked up by its ReferencePicture component
        // and not by a path. A renamed path makes Find return nothing, so the test then fails here
        // and not at the overlap check.
        var covering = new[] { "Hud/TopBar/LevelBadge", "Hud/TopBar/Gauge", "Hud/BottomBar/UndoButton", "Hud/BottomBar/ResetButton", "Hud/BottomBar/ContinueButton", "SettingsButton" }
            .Select(path => (path, screen.Transform.Find(path)!.SceneObject.GetComponent<RectTransform>()!.ScreenRect))
            .Append(("goal card", Picture().ScreenRect));
        if (wide)
        {
            // Upright the lesson's card may lie on the tray's near rim; in a wide window it has room beside it.
            covering = covering.Append(("lesson card", tutorialCard.GetComponent<RectTransform>()!.ScreenRect));
        }

        // Every step of the lesson, in either wording, fits its card.
        var text = screen.GetComponentInChildren<Tutorial>()!.m_text!;
        foreach (var step in Enum.GetValues<TutorialStep>())
        {
            // Six texts are tried per step, two wordings times three button labels, because a
            // longer label can wrap onto one more line. PreferredHeight is what the text needs,
            // and Size.Y is what its box offers.
            foreach (var mouse in new[] { true, false })
            {
                foreach (var label in new[] { "Bake", "Next", "Finish" })
                {
                    text.Value = Tutorial.TextOf(step, mouse, label);
                    Assert.True(text.PreferredHeight <= text.RectTransform!.Size.Y, $"\"{text.Value}\" does not fit its card");
                }
            }
        }

        foreach (var (name, rect) in covering)
        {
            Assert.False(Overlaps(rect, rim), $"{name} at {rect} covers the tray");
            // The one pixel of slack on each side lets a part that sits flush with the window's
            // edge pass despite rounding.
            Assert.True(rect.XMin >= -1f && rect.XMax <= width + 1f && rect.YMin >= -1f && rect.YMax <= height + 1f, $"{name} at {rect} is off the window");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1300, 480)]
    [InlineData(1920, 1080)]
    public void TheStartScreensWordsStayApartAndInsideTheWindow(int width, int height)
    {
        var start = ShowStartScreen(width, height);
        // Each rectangle goes through ScreenRects.Shrunk together with its Text component. The
        // pill is handled the same way, whether or not it carries a Text itself.
        var parts = new[] { ("title", start.m_title!), ("subtitle", start.m_subtitle!), ("level line", start.m_levelText!.RectTransform!), ("pill", start.m_tapPill!) }
            .Select(p => (Name: p.Item1, Rect: ScreenRects.Shrunk(p.Item2.ScreenRect, p.Item2.SceneObject.GetComponent<Text>()))).ToArray();
        for (var i = 0; i < parts.Length; i++)
        {
            var (name, rect) = parts[i];
            Assert.True(rect.YMin >= 0f && rect.YMax <= height, $"the {name} at {rect} leaves the window");
            // Starting at i + 1 compares each pair once and never a part with itself: four parts
            // give six pairs.
            for (var j = i + 1; j < parts.Length; j++)
            {
                Assert.False(ScreenRects.Apart(rect, parts[j].Rect) == false, $"the {name} at {rect} overlaps the {parts[j].Name} at {parts[j].Rect}");
            }
        }
    }

    [Theory]
    [InlineData(351, 624)]
    [InlineData(1300, 480)]
    [InlineData(1366, 768)]
    [InlineData(400, 1000)]
    public void TheStartScreensPopUpsFitInsideTheWindow(int width, int height)
    {
        var start = ShowStartScreen(width, height);
        foreach (var button in new[] { "SettingsButton", "LevelsButton", "AlbumButton" })
        {
            var control = start.GetComponentsInChildren<Button>().First(b => b.Name == button);
            // The tap goes to the button's centre on the screen, so this also shows that the
            // button can be reached in this window. The 0.6 seconds that follow let the pop-up
            // open before its panel is measured.
            Host.Input.Tap(control.GetComponent<RectTransform>()!.ScreenRect.Center);
            Host.StepSeconds(0.6f);
            var popUp = KeyboardShortcuts.TopPopUp();
            Assert.True(popUp != null, $"{button} opened nothing");
            var panel = popUp!.Transform.Find("Panel")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(panel.XMin >= 0f && panel.XMax <= width && panel.YMin >= 0f && panel.YMax <= height, $"the pop-up of {button} at {panel} leaves the {width}×{height} window");
            popUp.Close();
            // The pop-up has to be destroyed before the next button is tried. Otherwise TopPopUp
            // could return the old one, and its panel would be measured again under the next
            // button's name.
            Assert.True(Host.StepUntil(() => popUp.IsDestroyed, 60), $"the pop-up of {button} did not close");
        }
    }

    /// <summary>The shipped game's start screen in a window of the given size.</summary>
    private StartScreen ShowStartScreen(int width, int height)
    {
        World.Screen.Width = width;
        World.Screen.Height = height;
        StartShippedGame();
        Host.Step(2);
        return Assert.IsType<StartScreen>(ScreenManager.Instance!.GetCurrentScreen());
    }

    [Fact]
    public void TheGaugeFillStandsOutFromItsTrackInEveryShippedStage()
    {
        StartShippedGame();
        Host.Input.Tap(new Vector2(270f, 480f));
        Host.Step(40);
        var screen = Assert.IsType<GameScreen>(ScreenManager.Instance!.GetCurrentScreen());
        // Ties the running screen to GaugeTrackFor, the function the loops below call directly.
        // Because the screen uses that same function, the stages can be checked from their data
        // without playing them.
        Assert.Equal(GameScreen.GaugeTrackFor(screen.m_gaugeFillImage!.Color), screen.m_gaugeTrackImage!.Color);
        Assert.Equal(1f, screen.m_gaugeTrackImage.Color.A);
        foreach (var level in LevelSet.LoadShipped().Levels)
        {
            for (var i = 0; i < level.Stages.Count; i++)
            {
                // Alpha is set to 1 so that the contrast is worked out for the opaque colour,
                // whatever alpha the stage stores.
                var fill = level.Stages[i].GaugeColour with { A = 1f };
                var ratio = GameScreen.ContrastRatio(fill, GameScreen.GaugeTrackFor(fill));
                Assert.True(ratio >= 3f, $"{level.Name} stage {i}: gauge fill {fill} on its track shows at {ratio:F2}:1");
            }
        }

        // Any colour at all finds a track it reads on.
        for (var v = 0f; v <= 1f; v += 0.05f)
        {
            // Three sweeps for each v: greys from black towards white, a varying first channel
            // over a dark base, and a varying second channel with the first at full. Mid greys
            // matter here, since neither a dark nor a light track is far from them.
            foreach (var fill in new[] { new Color(v, v, v), new Color(v, 0.2f, 0.3f), new Color(1f, v, 0.5f) })
            {
                Assert.True(GameScreen.ContrastRatio(fill, GameScreen.GaugeTrackFor(fill)) >= 3f, $"{fill}");
            }
        }
    }

    /// <summary>The tray's rim on the screen, as points (pixels).</summary>
    private static Vector2[] TrayOutline()
    {
        // Needs a running game with a registered level, since the tray's position comes from the
        // current one. The 72 points lie 5 degrees apart, half the tray's depth above its
        // position: i = 18 gives 90 degrees, so the cosine is about 0 and the point lies one
        // radius along +Z. The projected depth is dropped.
        var camera = Camera.Main!;
        var centre = GameManager.Instance!.CurrentLevel()!.Tray()!.Transform.Position;
        return Enumerable.Range(0, 72).Select(i =>
        {
            var a = i * MathF.PI * 2f / 72f;
            var p = camera.WorldToScreenPoint(centre + new Vector3(MathF.Cos(a) * BakerySet.TRAY_RADIUS, BakerySet.TRAY_DEPTH * 0.5f, MathF.Sin(a) * BakerySet.TRAY_RADIUS));
            return new Vector2(p.X, p.Y);
        }).ToArray();
    }

    private static RectTransform Picture() => World.Current.FindObjectOfType<ReferencePicture>()!.GetComponent<RectTransform>()!;

    /// <summary>Whether a rectangle and the convex outline share a point: a rim point inside the rectangle, or a corner inside the outline.</summary>
    private static bool Overlaps(Rect rect, Vector2[] outline)
    {
        if (outline.Any(rect.Contains))
        {
            return true;
        }

        // A rectangle lying wholly on the tray contains no rim point, so its own points are tested
        // against the outline as well. A small button in the middle of the tray is caught only
        // here.
        var corners = new[] { new Vector2(rect.XMin, rect.YMin), new Vector2(rect.XMax, rect.YMin), new Vector2(rect.XMin, rect.YMax), new Vector2(rect.XMax, rect.YMax), rect.Center };
        return corners.Any(c => Inside(c, outline));
    }

    /// <summary>
    /// Even-odd test: a ray runs from p towards larger X, and each edge it crosses flips the
    /// answer. For the square (0,0), (10,0), (10,10), (0,10) and p = (5,5), only the edge at X = 10
    /// lies ahead, so one flip gives true. For p = (-5,5) both upright edges are crossed and the
    /// answer is false again.
    /// </summary>
    private static bool Inside(Vector2 p, Vector2[] polygon)
    {
        var inside = false;
        // j trails i by one and starts at the last point, which brings in the edge that closes the
        // polygon.
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            // The first condition keeps only edges with one end above p.Y and the other at or
            // below it. That counts a shared corner once and also keeps the division below from
            // meeting a zero height.
            if ((polygon[i].Y > p.Y) != (polygon[j].Y > p.Y)
                && p.X < ((polygon[j].X - polygon[i].X) * (p.Y - polygon[i].Y) / (polygon[j].Y - polygon[i].Y)) + polygon[i].X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
