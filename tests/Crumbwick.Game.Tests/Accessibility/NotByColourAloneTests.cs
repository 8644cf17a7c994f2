using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Album;
using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Album;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Tests.Support;

namespace Crumbwick.Game.Tests.Accessibility;

/// <summary>States that were told by colour alone now differ in shape too; the high-contrast outline.</summary>
public class NotByColourAloneTests : GameTest
{
    [Fact]
    public void AMissingStarIsAnOutlineAndAnEarnedOneIsFilledWhereverResultsShow()
    {
        // The outline is hollow: clear in the middle, drawn along the edge (the top point's tip).
        var outline = StarArt.Outline.Texture!;
        var filled = StarArt.Filled.Texture!;
        var (cx, cy) = (outline.Width / 2, outline.Height / 2);
        Assert.Equal(0f, outline.GetPixel(cx, cy).A);
        Assert.Equal(1f, filled.GetPixel(cx, cy).A);
        var edge = Enumerable.Range(0, outline.Height).Max(y => outline.GetPixel(cx, y).A);
        Assert.Equal(1f, edge, 2);

        // The level list's row, the album card and the album's large view all draw the two apart by shape.
        var row = LevelListContent.StarRow(new SceneObject("Parent"), "Stars", 50f, 4f, Vector2.Zero, Vector2.Zero);
        row.Show(1);
        Assert.Equal([StarArt.Filled, StarArt.Outline, StarArt.Outline], row.m_stars.Select(s => s.Sprite));

        var images = Enumerable.Range(0, 3).Select(i => UIFactory.CreateImage(new SceneObject("Card" + i), "Star", Color.White)).ToArray();
        var card = new AlbumCard(new SceneObject("Button").AddComponent<Button>(), UIFactory.CreateImage(new SceneObject("P"), "Photo", Color.White), images, UIFactory.CreateText(new SceneObject("T"), "Level", "", 20, Color.White));
        card.Bind(0, new AlbumEntry { Photo = "a.png", Stars = 2, Level = 3, Difficulty = AlbumEntry.RELAXED });
        Assert.Equal([StarArt.Filled, StarArt.Filled, StarArt.Outline], images.Select(s => s.Sprite));
        Assert.Equal("Relaxed · Level 3", card.Level.Value);
    }

    [Fact]
    public void TheStarCardsEmptySlotsAreOutlines()
    {
        StartShippedGame();
        var screen = World.Templates.Load(QZUserInterface.GameScreenManager.GetScreenDir(QZUserInterface.GameScreenManager.ScreenID.GAMEPLAY_SCREEN))!.Prototype;
        var panel = screen.Transform.Find("StarsSequence/Panel")!;
        for (var i = 1; i <= 3; i++)
        {
            Assert.Same(StarArt.Outline, panel.Find("Slot" + i)!.SceneObject.GetComponent<Image>()!.Sprite);
        }
    }

    [Theory]
    [InlineData(false, DifficultyMode.Classic, 0.5f, false)]
    [InlineData(false, DifficultyMode.Relaxed, 0.85f, false)]
    [InlineData(true, DifficultyMode.Classic, 1f, true)]
    [InlineData(true, DifficultyMode.Relaxed, 1f, true)]
    public void TheHighContrastOutlineIsSolidDarkOnALightBorderAndIsRedrawnWhenTurnedOn(bool highContrast, DifficultyMode mode, float alpha, bool border)
    {
        Prefs.SetInt(Difficulty.KEY, (int)mode);
        StartShippedGame();
        Prefs.SetInt(OutlineLook.HIGH_CONTRAST_KEY, highContrast ? 1 : 0);
        OutlineLook.Restyle();
        Host.Step();
        var template = GameManager.Instance!.CurrentLevel()!.m_template!.Transform;
        var outlines = template.Children.Where(c => c.SceneObject.Name == OutlineLook.OUTLINE_NAME).ToArray();
        var outline = Assert.Single(outlines).SceneObject;
        Assert.Equal(alpha, outline.GetComponent<MeshRenderer>()!.SharedMaterial!.Color.A);
        var under = outline.Transform.Find("Border")?.SceneObject;
        Assert.Equal(border, under != null);
        if (border)
        {
            Assert.Equal(OutlineLook.HighContrastDark, outline.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
            Assert.Equal(OutlineLook.HighContrastLight, under!.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
            Assert.True(under.GetComponent<MeshRenderer>()!.SortingOrder < outline.GetComponent<MeshRenderer>()!.SortingOrder);
        }
    }
}
