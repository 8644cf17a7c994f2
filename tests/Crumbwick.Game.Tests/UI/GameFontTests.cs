using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using Crumbwick.Game.Tests.Support;

namespace Crumbwick.Game.Tests.UI;

/// <summary>Without a window the game's labels are laid out with the shipped font's real widths.</summary>
public sealed class GameFontTests : GameTest
{
    [Fact]
    public void Installed_content_lays_text_out_headless_with_the_shipped_font()
    {
        GameContent.Install(World);
        var metrics = World.GetSystem<UISystem>().FontMetrics;
        Assert.Same(GameFont.Face, metrics);
        Assert.Equal("fonts/DejaVuSans-Bold.ttf", GameFont.Face.Name);

        // A label's width is the sum of the font's own advances.
        var layout = TextLayout.Layout("Make a cake", new TextLayoutSettings { FontSize = 30, Wrap = false }, metrics);
        var expected = "Make a cake".Sum(c => GameFont.Face.Advance(c, false)) * 30f;
        Assert.Equal(expected, layout.Width, 3);
        Assert.NotEqual(TextLayout.Layout("Make a cake", new TextLayoutSettings { FontSize = 30, Wrap = false }, ApproximateFontMetrics.Instance).Width, layout.Width, 1);
    }
}
