using Crumbwick.Engine.Rendering;

namespace Crumbwick.Game.Content.Levels;

/// <summary>
/// How the template's judged outline is drawn on the tray: the faint dashed line of the game, a bold
/// dashed line in Relaxed, or — with the high-contrast setting — a solid line with a border of the
/// opposite lightness, on a baking paper chosen to stand out from the level's dough: the usual pale
/// paper under dark dough (a dark line on a white border), a dark paper under pale dough (a white line on
/// a dark border). Luminance carries it all, so it reads the same for any kind of colour vision.
/// Relaxed also widens the ring of good spots along the outline (<see cref="JudgedAs"/>).
/// </summary>
public static class OutlineLook
{
    /// <summary>Preference (int): 1 draws the outline in high contrast; 0 (the default) as the game does.</summary>
    public const string HIGH_CONTRAST_KEY = "HighContrastOutline";

    /// <summary>Name of the outline's object under the level's template.</summary>
    public const string OUTLINE_NAME = "Outline";

    /// <summary>The high-contrast outline's dark and light colours (core and border, one way round or the other).</summary>
    public static readonly Color HighContrastDark = Color.FromHex("#1C0F08");
    public static readonly Color HighContrastLight = Color.FromHex("#FFFFFF");

    /// <summary>The game's own pale baking paper, and the dark one high contrast lays under pale dough.</summary>
    public static readonly Color PalePaper = Color.FromHex("#FCEBCD");
    public static readonly Color DarkPaper = Color.FromHex("#5E4636");

    /// <summary>Name of the baking paper's object under the tray.</summary>
    public const string PAPER_NAME = "BakingPaper";

    /// <summary>One way of drawing the outline: its colour, its width, dashed or solid, and a border under it (none when its width is 0).</summary>
    public readonly record struct Style(Color Colour, float Width, bool Solid, Color BorderColour, float BorderWidth);

    public static readonly Style Faint = new(Palette.Cocoa with { A = 0.5f }, LevelBuilder.LINE_WIDTH, false, default, 0f);
    public static readonly Style Bold = new(Palette.Cocoa with { A = 0.85f }, LevelBuilder.LINE_WIDTH * 2f, false, default, 0f);
    public static readonly Style HighContrast = new(HighContrastDark, LevelBuilder.LINE_WIDTH * 1.6f, true, HighContrastLight, LevelBuilder.LINE_WIDTH * 3f);

    /// <summary>The high-contrast outline on the dark paper: light on a dark border.</summary>
    public static readonly Style HighContrastOnDark = HighContrast with { Colour = HighContrastLight, BorderColour = HighContrastDark };

    /// <summary>The high-contrast setting is on.</summary>
    public static bool HighContrastOn => Preferences.GetInt(HIGH_CONTRAST_KEY, 0) == 1;

    /// <summary>The style for a level of <paramref name="mode"/> on <paramref name="paper"/>, with the current high-contrast setting.</summary>
    public static Style For(DifficultyMode mode, Color paper) =>
        HighContrastOn ? (paper == DarkPaper ? HighContrastOnDark : HighContrast) : mode == DifficultyMode.Relaxed ? Bold : Faint;

    /// <summary>
    /// The paper under a level whose first dough is <paramref name="dough"/>: the worn plate (the game's
    /// pale paper unless the player put on another), or with high contrast — which goes before the plate —
    /// the one of the pale and the dark paper the dough stands out from more.
    /// </summary>
    public static Color PaperFor(Color dough)
    {
        if (!HighContrastOn)
        {
            return Cosmetics.CosmeticLooks.PlateColour();
        }

        return QZUserInterface.GameScreen.ContrastRatio(dough, PalePaper) >= QZUserInterface.GameScreen.ContrastRatio(dough, DarkPaper) ? PalePaper : DarkPaper;
    }

    /// <summary>The raw colour of a level's first dough.</summary>
    public static Color FirstDough(LevelDefinition level) => DoughMaterials.RawColour(level.Stages[0].DoughMaterial);

    /// <summary>Draws the level's outline and colours its paper for the current settings (when it is built, and again when the setting changes).</summary>
    public static void Apply(Transform tray, Transform template, LevelDefinition level, DifficultyMode mode)
    {
        var paper = PaperFor(FirstDough(level));
        if (tray.Find(PAPER_NAME)?.SceneObject.GetComponent<MeshRenderer>()?.SharedMaterial is { } material)
        {
            material.Color = paper;
        }

        // The old line goes at the end of the frame; renamed now, so a second restyle in the same frame finds only the new one.
        if (template.Find(OUTLINE_NAME)?.SceneObject is { } old)
        {
            old.Name = OUTLINE_NAME + " (replaced)";
            SceneObject.Destroy(old);
        }

        Add(template, LevelBuilder.JudgedLines(level), For(mode, paper)).Transform.SetSiblingIndex(0);
    }

    /// <summary>
    /// The level as its volumes are laid out in <paramref name="mode"/>: in Relaxed the good spots are
    /// wider and the bad spots move out by as much, so the band along the line that counts as on it
    /// grows on both sides. Classic is the level itself.
    /// </summary>
    public static LevelDefinition JudgedAs(LevelDefinition level, DifficultyMode mode)
    {
        if (mode != DifficultyMode.Relaxed)
        {
            return level;
        }

        var j = level.Judging;
        var wider = j.GoodRadius * Difficulty.RELAXED_GOOD_RADIUS_FACTOR;
        return level with { Judging = j with { GoodRadius = wider, BadClearance = j.BadClearance + (wider - j.GoodRadius) } };
    }

    /// <summary>Draws the outline under <paramref name="template"/> in <paramref name="style"/>.</summary>
    public static SceneObject Add(Transform template, IReadOnlyList<Polyline> lines, Style style)
    {
        var outline = LevelBuilder.AddLine(template, OUTLINE_NAME, lines, style.Colour, style.Width, style.Solid);
        if (style.BorderWidth > 0f)
        {
            // The border lies just under the line and is drawn before it, so the line always shows on top.
            var border = LevelBuilder.AddLine(outline.Transform, "Border", lines, style.BorderColour, style.BorderWidth, style.Solid);
            border.Transform.LocalPosition = new Vector3(0f, -0.004f, 0f);
            border.GetComponent<MeshRenderer>()!.SortingOrder = outline.GetComponent<MeshRenderer>()!.SortingOrder - 1;
        }

        return outline;
    }

    /// <summary>Draws the loaded level's outline and paper again for the current settings (after the high-contrast setting changed).</summary>
    public static void Restyle()
    {
        var level = Difficulty.Manager?.CurrentLevel();
        if (level?.GetComponent<LevelInfo>()?.Definition is { } definition && level.m_template != null && level.m_tray != null)
        {
            Apply(level.m_tray.Transform, level.m_template.Transform, definition, level.m_difficulty);
        }
    }
}
