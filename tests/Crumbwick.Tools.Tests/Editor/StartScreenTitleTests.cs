/*
 * Checks at several window sizes that the letters of the start screen's title do not overlap the
 * editor and settings buttons. Each case starts the shipped game in a window of that size,
 * measures the drawn width of the title in pixels and compares it with each button's rectangle.
 */
using Crumbwick.Engine.UI;
using Crumbwick.Game.Tests.Support;
using Crumbwick.Tools;
using Crumbwick.Tools.Editor;
using QZUserInterface;

namespace Crumbwick.Tools.Tests.Editor;

/// <summary>The start screen with the editor's button in its corner, as the program shows it.</summary>
public sealed class StartScreenTitleTests : GameTest
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1040, 800)]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    [InlineData(1300, 480)]
    public void TheStartScreensTitleStaysClearOfTheCornerButtons(int width, int height)
    {
        // Must be set before the start screen is built, which offers the editor only with a
        // launcher. It is static, so the finally block clears it for later tests.
        GameLauncher.Current = new GameLauncher("crumbwick", [], "unused");
        try
        {
            var start = ShowStartScreen(width, height);
            var title = start.m_title!;
            var text = title.SceneObject.GetComponent<Text>()!;
            var rect = title.ScreenRect;
            // Scales the text's width from layout units to pixels, capped at the box: 400 units in
            // a box 600 units and 300 pixels wide give 200 pixels, half of that 100.
            var half = MathF.Min(rect.Width, text.PreferredWidth * rect.Width / title.Size.X) / 2f;
            var letters = ScreenRects.Shrunk(rect, text);
            letters = new Rect(rect.Center.X - half, letters.Y, half * 2f, letters.Height);
            foreach (var name in new[] { "EditorButton", "SettingsButton" })
            {
                var corner = start.GetComponentsInChildren<Button>().First(b => b.Name == name).GetComponent<RectTransform>()!.ScreenRect;
                Assert.True(ScreenRects.Apart(letters, corner), $"the title's letters at {letters} overlap the {name} at {corner}");
            }
        }
        finally
        {
            GameLauncher.Current = null;
        }
    }

    /// <summary>The shipped game's start screen, with the tools installed, in a window of the given size.</summary>
    private StartScreen ShowStartScreen(int width, int height)
    {
        World.Screen.Width = width;
        World.Screen.Height = height;
        StartShippedGame(ToolContent.Register);
        Host.Step(2);
        return Assert.IsType<StartScreen>(ScreenManager.Instance!.GetCurrentScreen());
    }
}
