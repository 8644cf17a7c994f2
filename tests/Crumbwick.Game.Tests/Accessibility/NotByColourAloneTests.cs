/*
 * Checks that stars and the level outline can be told apart without relying on hue. The star tests
 * read pixels of the two star sprites, then look at which sprite a level row, an album card and
 * the star card's slots carry. The outline tests start the shipped game, change the high-contrast
 * preference, call OutlineLook.Restyle and step one frame before reading materials from the
 * current level. That order matters, since the preference is written separately from the restyling
 * that puts it on the standing level.
 */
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
        // The middle column passes through both the star's centre and its top point, so one x
        // serves for both checks.
        var (cx, cy) = (outline.Width / 2, outline.Height / 2);
        Assert.Equal(0f, outline.GetPixel(cx, cy).A);
        Assert.Equal(1f, filled.GetPixel(cx, cy).A);
        // Takes the strongest alpha anywhere in the middle column, so the test need not know at
        // which height the tip lies. The centre pixel was just found clear, so a value near 1 must
        // come from the drawn edge.
        var edge = Enumerable.Range(0, outline.Height).Max(y => outline.GetPixel(cx, y).A);
        Assert.Equal(1f, edge, 2);

        // The level list's row, the album card and the album's large view all draw the two apart by shape.
        var row = LevelListContent.StarRow(new SceneObject("Parent"), "Stars", 50f, 4f, Vector2.Zero, Vector2.Zero);
        row.Show(1);
        Assert.Equal([StarArt.Filled, StarArt.Outline, StarArt.Outline], row.m_stars.Select(s => s.Sprite));

        // The images and the card are put together by hand, so Bind is tested without an album
        // popup or files on disk.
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
        // Reads the template's prototype rather than an open screen, so the slots are checked as
        // they are before a result is shown on them.
        var screen = World.Templates.Load(QZUserInterface.GameScreenManager.GetScreenDir(QZUserInterface.GameScreenManager.ScreenID.GAMEPLAY_SCREEN))!.Prototype;
        var panel = screen.Transform.Find("StarsSequence/Panel")!;
        for (var i = 1; i <= 3; i++)
        {
            Assert.Same(StarArt.Outline, panel.Find("Slot" + i)!.SceneObject.GetComponent<Image>()!.Sprite);
        }
    }

    /// <summary>
    /// Mode and level number are stored before the game starts, because the level is built from
    /// them. High contrast is stored afterwards and applied by Restyle, so the cases cover changing
    /// the look of a level already standing. In the third case, level 0 with high contrast gives
    /// alpha 1, dark paper, a light line and a dark border; in the last, level 3 swaps all of
    /// these, and Relaxed no longer sets the opacity.
    /// </summary>
    [Theory]
    // high contrast, mode, level number → the outline's opacity, and with high contrast whether the paper is the dark one
    [InlineData(false, DifficultyMode.Classic, 0, 0.5f, false)]
    [InlineData(false, DifficultyMode.Relaxed, 0, 0.85f, false)]
    [InlineData(true, DifficultyMode.Classic, 0, 1f, true)] // pale sugar dough: dark paper, a white line on a dark border
    [InlineData(true, DifficultyMode.Relaxed, 3, 1f, false)] // chocolate dough: the pale paper, a dark line on a white border
    public void TheHighContrastOutlineIsSolidOnABorderOfTheOtherLightnessOnThePaperTheDoughStandsOutFrom(bool highContrast, DifficultyMode mode, int levelNumber, float alpha, bool darkPaper)
    {
        Prefs.SetInt(Difficulty.KEY, (int)mode);
        Prefs.SetInt(GameManager.LEVEL_KEY, levelNumber);
        StartShippedGame();
        Prefs.SetInt(OutlineLook.HIGH_CONTRAST_KEY, highContrast ? 1 : 0);
        OutlineLook.Restyle();
        Host.Step();
        var level = GameManager.Instance!.CurrentLevel()!;
        var outlines = level.m_template!.Transform.Children.Where(c => c.SceneObject.Name == OutlineLook.OUTLINE_NAME).ToArray();
        // Exactly one outline must remain: a restyle that added a new one and left the old would
        // fail here.
        var outline = Assert.Single(outlines).SceneObject.GetComponent<MeshRenderer>()!;
        var paper = level.m_tray!.Transform.Find(OutlineLook.PAPER_NAME)!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color;
        Assert.Equal(alpha, outline.SharedMaterial!.Color.A);
        Assert.Equal(darkPaper ? OutlineLook.DarkPaper : OutlineLook.PalePaper, paper);
        var border = outline.Transform.Find("Border")?.SceneObject.GetComponent<MeshRenderer>();
        // The border is a child of the outline and exists only with high contrast, so its absence
        // is part of what the plain cases check.
        Assert.Equal(highContrast, border != null);
        if (border != null)
        {
            var (core, edge) = darkPaper ? (OutlineLook.HighContrastLight, OutlineLook.HighContrastDark) : (OutlineLook.HighContrastDark, OutlineLook.HighContrastLight);
            Assert.Equal((core, edge), (outline.SharedMaterial.Color, border.SharedMaterial!.Color));
            // The lower sorting order draws the border first, which keeps it from covering the
            // line it surrounds.
            Assert.True(border.SortingOrder < outline.SortingOrder);
            Assert.True(QZUserInterface.GameScreen.ContrastRatio(core, paper) >= 3f);
        }
    }

    /// <summary>
    /// The paper's colour goes from blue to dark, stays dark when mint is put on, and becomes mint
    /// once high contrast is off. Ending on mint rather than blue shows that a plate chosen under
    /// the high-contrast paper is remembered.
    /// </summary>
    [Fact]
    public void TheHighContrastPaperGoesBeforeTheWornPlateAndThePlateComesBackWithoutIt()
    {
        StartShippedGame();
        QZGameplay.CosmeticManager.Instance!.UnlockItemWithClientID("plate_blue", true);
        Host.Step();
        // Looks up the level, tray and material again at each call, so a paper whose material was
        // replaced by a restyle is still read correctly.
        Color Paper() => GameManager.Instance!.CurrentLevel()!.m_tray!.Transform.Find(OutlineLook.PAPER_NAME)!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color;
        var blue = Crumbwick.Game.Content.Cosmetics.CosmeticCatalogue.Find("plate_blue")!.Colour!.Value;
        Assert.Equal(blue, Paper());

        Prefs.SetInt(OutlineLook.HIGH_CONTRAST_KEY, 1);
        OutlineLook.Restyle();
        Host.Step();
        Assert.Equal(OutlineLook.DarkPaper, Paper());

        // Another plate put on meanwhile does not cover the high-contrast paper.
        QZGameplay.CosmeticManager.Instance.UnlockItemWithClientID("plate_mint", true);
        Host.Step();
        Assert.Equal(OutlineLook.DarkPaper, Paper());

        Prefs.SetInt(OutlineLook.HIGH_CONTRAST_KEY, 0);
        OutlineLook.Restyle();
        Host.Step();
        Assert.Equal(Crumbwick.Game.Content.Cosmetics.CosmeticCatalogue.Find("plate_mint")!.Colour!.Value, Paper());
    }
}
