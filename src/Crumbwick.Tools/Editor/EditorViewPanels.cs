/*
 * Builds the controls around the tray from the editor's current state and wires their clicks back
 * to the editor. BuildPanels must run once before RefreshPanel, which compares a text key of the
 * shown values, destroys the old controls when it differs or when forced, and calls BuildTop,
 * BuildStagePanel and BuildActions. The problem's label lives outside that rebuilt root, so
 * PlaceProblemLabel can move it on a refresh that rebuilds nothing. Button, Label and Place are
 * the shared helpers, and sizes are in canvas units, with the label placed on a canvas of 1080 by
 * 1920.
 */
using System.Globalization;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Content.Sprinkles;

namespace Crumbwick.Tools.Editor;

/// <summary>
/// The editor's panels around the tray: title and tools at the top, the stage panel and the actions at
/// the bottom, and the label that writes an outline's problem next to its spot. They are built again
/// when what they show changes.
/// </summary>
public sealed partial class EditorView
{
    private static readonly Color[] s_pictureColours =
    {
        Color.FromHex("#E0A862"), Color.FromHex("#8F2F3A"), Color.FromHex("#5B3A29"), Color.FromHex("#FFF8EE"),
        Color.FromHex("#F7A1B5"), Color.FromHex("#FFE27A"), Color.FromHex("#9CCBF0"), Color.FromHex("#6CC070"),
    };

    /// <summary>The smallest size a label is set in to fit its box, in canvas units.</summary>
    private const int MIN_TEXT_SIZE = 16;

    private static readonly float[] s_radii = { 0.08f, 0.1f, 0.12f, 0.14f, 0.16f, 0.18f, 0.2f, 0.24f };

    private SceneObject m_panel = null!;
    private Image m_problemPanel = null!;
    private Text m_problemLabel = null!;
    private string m_panelKey = string.Empty;

    /// <summary>The panels' root and the problem's label, above the goal picture.</summary>
    private void BuildPanels(SceneObject top)
    {
        m_panel = UIFactory.CreateElement(top, "Panels").SceneObject;
        m_problemPanel = UIFactory.CreateImage(top, "ProblemPanel", new Color(0.72f, 0.12f, 0.16f, 0.9f), 16f);
        // The label can lie over the tray or other controls, so it must not catch the pointer in
        // their place.
        m_problemPanel.RaycastTarget = false;
        m_problemLabel = UIFactory.CreateText(m_problemPanel.SceneObject, "ProblemLabel", string.Empty, 28, Color.White, TextAnchor.MiddleLeft);
        m_problemLabel.RectTransform!.OffsetMin = new Vector2(14f, 6f);
        m_problemLabel.RectTransform!.OffsetMax = new Vector2(-14f, -6f);
        m_problemLabel.RaycastTarget = false;
        m_problemLabel.SupportRichText = false;
    }

    private void RefreshPanel(bool force)
    {
        var level = m_editor.Level;
        // Holds the values that decide whether the controls are rebuilt. A value newly shown in a
        // panel has to be added here, or its change stays invisible until something forces a
        // refresh.
        var key = string.Join("|", m_editor.Tool, m_editor.SelectedStage, m_editor.ShowVolumes, m_titleBuffer ?? "-", m_status, m_editor.Problem?.Message,
            level.Title, level.Name, string.Join(",", level.Outlines.Select(o => o.Name)),
            string.Join(";", level.Stages.Select(s => $"{s.Kind}{s.Material}{s.Radius}{s.PictureColour}{string.Join(",", s.Paths)}{string.Join(",", s.SprinkleTemplates)}")));
        if (!force && key == m_panelKey)
        {
            // The key holds the problem's message but not its position, so the label is placed
            // again even when nothing else changed.
            PlaceProblemLabel();
            return;
        }

        m_panelKey = key;
        // Copied to an array first, because destroying a child may change the collection being
        // walked.
        foreach (var child in m_panel.Transform.Children.ToArray())
        {
            SceneObject.Destroy(child.SceneObject);
        }

        BuildTop(level);
        BuildStagePanel(level);
        BuildActions();
        PlaceProblemLabel();
    }

    private void BuildTop(EditorLevel level)
    {
        var editing = m_titleBuffer != null;
        // A buffer that is not null means the title is being typed, even if nothing is in it yet;
        // the bar at the end acts as the caret.
        var titleText = editing ? m_titleBuffer + "|" : level.Title;
        var title = Button(m_panel, "Title", "Title: " + titleText, StartTitle, editing ? Palette.Butter : Palette.Cream, 44);
        Place(title, new Vector2(0f, 1f), new Vector2(700f, 100f), new Vector2(24f, -24f), new Vector2(0f, 1f));
        var file = Label(m_panel, "FileName", editing ? "Type the title, Enter to finish" : $"saves levels/{m_editor.FileName} (Ctrl+S; Ctrl+Z undoes)", 26, Palette.Cocoa, TextAnchor.MiddleLeft);
        Place(file, new Vector2(0f, 1f), new Vector2(760f, 50f), new Vector2(30f, -130f), new Vector2(0f, 1f));
        // Only problems with the name or title are written here. One that belongs to a stage goes
        // to the status line, and one with an outline and a position to the label on the tray.
        if (m_editor.Problem is { Field: "name" or "title" } problem)
        {
            var clash = Label(m_panel, "TitleProblem", problem.Message, 26, Palette.Strawberry, TextAnchor.MiddleLeft);
            Place(clash, new Vector2(0f, 1f), new Vector2(740f, 70f), new Vector2(30f, -172f), new Vector2(0f, 1f));
        }

        var tools = new[] { (EditorTool.Freehand, "Draw"), (EditorTool.Points, "Points"), (EditorTool.Move, "Move") };
        for (var i = 0; i < tools.Length; i++)
        {
            var (tool, name) = tools[i];
            var b = Button(m_panel, "Tool" + name, name, () => SetTool(tool), m_editor.Tool == tool ? Palette.Butter : Palette.Cream, 36);
            Place(b, new Vector2(0f, 1f), new Vector2(180f, 84f), new Vector2(24f + (i * 196f), -250f), new Vector2(0f, 1f));
        }

        var back = Button(m_panel, "Back", "Back", Leave, Palette.Cream, 36);
        // Placed as if it were one more tool, so it moves along when the tools array grows: with
        // three tools it starts at 24 + 3 × 196 = 612.
        Place(back, new Vector2(0f, 1f), new Vector2(130f, 84f), new Vector2(24f + (tools.Length * 196f), -250f), new Vector2(0f, 1f));
    }

    private void BuildStagePanel(EditorLevel level)
    {
        var back = UIFactory.CreateImage(m_panel, "StagePanel", Palette.Cream with { A = 0.92f }, 30f);
        back.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(1060f, 640f), new Vector2(0f, 150f), new Vector2(0.5f, 0f));
        var panel = back.SceneObject;

        // Stage tabs and the buttons that add or remove stages.
        var x = 20f;
        for (var i = 0; i < level.Stages.Count; i++)
        {
            // The handler needs its own copy. A for loop has a single variable, so every tab would
            // otherwise select the value i has after the loop.
            var index = i;
            var s = level.Stages[i];
            var tab = Button(panel, "Stage" + i, $"{i + 1} {StageKinds.Name(s.Kind)}", () => { m_editor.SelectedStage = index; RefreshPanel(force: true); }, i == m_editor.SelectedStage ? Palette.Butter : Color.White, 26);
            Place(tab, new Vector2(0f, 1f), new Vector2(190f, 76f), new Vector2(x, -18f), new Vector2(0f, 1f));
            x += 200f;
        }

        foreach (var kind in Enum.GetValues<GameManager.StageType>())
        {
            var name = "+" + StageKinds.Name(kind);
            // No more add buttons once there are four stages. With fewer, x carries on from the
            // tabs, so the buttons follow the last tab directly.
            if (level.Stages.Count >= 4)
            {
                break;
            }

            var add = Button(panel, "Add" + StageKinds.Name(kind), name, () => m_editor.AddStage(kind), Palette.Mint, 22);
            Place(add, new Vector2(0f, 1f), new Vector2(140f, 76f), new Vector2(x, -18f), new Vector2(0f, 1f));
            x += 150f;
        }

        // The last remaining stage gets no remove button, and the button is left out when the row
        // has reached 960. With four tabs and no add buttons x is 20 + 4 × 200 = 820, so it fits.
        if (level.Stages.Count > 1 && x < 960f)
        {
            var remove = Button(panel, "RemoveStage", "-", () => m_editor.RemoveStage(m_editor.SelectedStage), Palette.Strawberry, 40);
            Place(remove, new Vector2(0f, 1f), new Vector2(76f, 76f), new Vector2(x, -18f), new Vector2(0f, 1f));
        }

        // The selection can point past the end of the list; then only the tab row is built, as
        // everything below needs a stage.
        if (m_editor.SelectedStage >= level.Stages.Count)
        {
            return;
        }

        var stage = level.Stages[m_editor.SelectedStage];

        // Materials: the real materials' colours (doughs raw and baked; icings as piped).
        var materials = DoughMaterials.Names.Where(n => (stage.Kind == GameManager.StageType.DOUGH) == (DoughMaterials.BakedColour(n) != DoughMaterials.RawColour(n))).ToArray();
        // Seven or fewer materials share the width as if there were seven, about 146 each, so a
        // short list does not stretch. Ten would get 102 each.
        var width = 1020f / Math.Max(7, materials.Length);
        for (var i = 0; i < materials.Length; i++)
        {
            var name = materials[i];
            var selected = name == stage.Material;
            var swatch = UIFactory.CreateImage(panel, "Material" + name, selected ? Palette.Cocoa : Color.White, 14f);
            swatch.RectTransform!.Place(new Vector2(0f, 1f), new Vector2(width - 8f, 130f), new Vector2(20f + (i * width), -110f), new Vector2(0f, 1f));
            // The click sits on the swatch itself; the raw and baked strips on top of it are no
            // raycast targets, so pressing them still chooses the material.
            swatch.SceneObject.AddComponent<Button>().OnClick.AddListener(() => m_editor.SetMaterial(name));
            var raw = UIFactory.CreateImage(swatch.SceneObject, "Raw", DoughMaterials.RawColour(name), 10f);
            raw.RaycastTarget = false;
            raw.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(width - 20f, 46f), new Vector2(0f, -6f), new Vector2(0.5f, 1f));
            var baked = UIFactory.CreateImage(swatch.SceneObject, "Baked", DoughMaterials.BakedColour(name), 10f);
            baked.RaycastTarget = false;
            baked.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(width - 20f, 36f), new Vector2(0f, -54f), new Vector2(0.5f, 1f));
            // Only the label is shortened. The control's name and the handler keep the full
            // material name, which is the one the stage stores.
            var label = Label(swatch.SceneObject, "Name", name.Replace("Icing", string.Empty, StringComparison.Ordinal), 20, selected ? Color.White : Palette.Cocoa, TextAnchor.MiddleCenter);
            Place(label, new Vector2(0.5f, 0f), new Vector2(width - 8f, 36f), new Vector2(0f, 4f), new Vector2(0.5f, 0f));
        }

        // Radius of the tube.
        var radiusLabel = Label(panel, "RadiusLabel", "Radius", 30, Palette.Cocoa, TextAnchor.MiddleLeft);
        Place(radiusLabel, new Vector2(0f, 1f), new Vector2(130f, 70f), new Vector2(24f, -262f), new Vector2(0f, 1f));
        for (var i = 0; i < s_radii.Length; i++)
        {
            var r = s_radii[i];
            // Compared with a small tolerance, as equal-looking floats may differ in their last
            // digits. A stage radius that is not in the list highlights no button.
            var chosen = MathF.Abs(r - stage.Radius) < 1e-4f;
            var b = Button(panel, "Radius" + i, r.ToString("0.00", CultureInfo.InvariantCulture), () => m_editor.SetRadius(r), chosen ? Palette.Butter : Color.White, 24);
            Place(b, new Vector2(0f, 1f), new Vector2(100f, 66f), new Vector2(150f + (i * 108f), -262f), new Vector2(0f, 1f));
        }

        // Colour in the goal picture.
        var colourLabel = Label(panel, "ColourLabel", "Picture", 30, Palette.Cocoa, TextAnchor.MiddleLeft);
        Place(colourLabel, new Vector2(0f, 1f), new Vector2(130f, 70f), new Vector2(24f, -342f), new Vector2(0f, 1f));
        // The material's own colour first, then the same eight in the same places whatever the material,
        // so choosing a material never moves the colour under the pointer.
        var colours = s_pictureColours.Prepend(stage.Kind == GameManager.StageType.DOUGH ? DoughMaterials.BakedColour(stage.Material) : DoughMaterials.RawColour(stage.Material)).ToArray();
        // Nine dots fit the panel: the last starts at 150 + 8 × 96 = 918 and ends at 998 of 1060.
        // A further colour would end at 1094.
        for (var i = 0; i < colours.Length; i++)
        {
            var c = colours[i];
            // Colours are compared as the hex text the level writer gives them, so differences too
            // small for that text do not matter. If the material's own colour equals one of the
            // fixed eight, both dots are marked.
            var chosen = LevelWriter.Hex(c) == LevelWriter.Hex(stage.PictureColour);
            var ring = UIFactory.CreateImage(panel, "Colour" + i, chosen ? Palette.Cocoa : Color.White, 33f);
            ring.RectTransform!.Place(new Vector2(0f, 1f), new Vector2(80f, 66f), new Vector2(150f + (i * 96f), -342f), new Vector2(0f, 1f));
            ring.SceneObject.AddComponent<Button>().OnClick.AddListener(() => m_editor.SetPictureColour(c));
            var dot = UIFactory.CreateImage(ring.SceneObject, "Dot", c, 26f);
            dot.RaycastTarget = false;
            dot.RectTransform!.OffsetMin = new Vector2(7f, 7f);
            dot.RectTransform!.OffsetMax = new Vector2(-7f, -7f);
            if (chosen)
            {
                // The chosen colour carries a check as well as its dark ring, light or dark against the colour.
                var mark = QZUserInterface.GameScreen.ContrastRatio(c, Palette.Cocoa) >= QZUserInterface.GameScreen.ContrastRatio(c, Color.White) ? Palette.Cocoa : Color.White;
                Label(dot.SceneObject, "Chosen", "✓", 34, mark, TextAnchor.MiddleCenter).GetComponent<RectTransform>()!.Stretch();
            }
        }

        // Which outlines the stage pipes.
        var outlinesLabel = Label(panel, "OutlinesLabel", "Pipes", 30, Palette.Cocoa, TextAnchor.MiddleLeft);
        Place(outlinesLabel, new Vector2(0f, 1f), new Vector2(130f, 70f), new Vector2(24f, -422f), new Vector2(0f, 1f));
        // Six buttons fill the row, the last ending at 150 + 5 × 148 + 140 = 1030 of 1060.
        // Outlines after the sixth get no button here, though the stage may still pipe them.
        for (var i = 0; i < Math.Min(level.Outlines.Count, 6); i++)
        {
            var name = level.Outlines[i].Name;
            // Stages refer to outlines by name, so the name is both what is looked up and what is
            // toggled.
            var uses = stage.Paths.Contains(name);
            var b = Button(panel, "Uses" + name, (uses ? "[x] " : "[ ] ") + name, () => m_editor.ToggleStagePath(name), uses ? Palette.Butter : Color.White, 24);
            Place(b, new Vector2(0f, 1f), new Vector2(140f, 66f), new Vector2(150f + (i * 148f), -422f), new Vector2(0f, 1f));
        }

        if (stage.Kind == GameManager.StageType.SPRINKLES)
        {
            var sprinklesLabel = Label(panel, "SprinklesLabel", "Scatter", 30, Palette.Cocoa, TextAnchor.MiddleLeft);
            Place(sprinklesLabel, new Vector2(0f, 1f), new Vector2(130f, 60f), new Vector2(24f, -496f), new Vector2(0f, 1f));
            var families = LevelEditor.SprinkleFamilies;
            for (var i = 0; i < families.Count; i++)
            {
                var family = families[i];
                // The first template alone decides which family is highlighted; a stage without
                // templates highlights none.
                var chosen = stage.SprinkleTemplates.Count > 0 && stage.SprinkleTemplates[0].StartsWith(family.Prefix, StringComparison.Ordinal);
                var b = Button(panel, "Sprinkles" + family.Family, family.Family, () => m_editor.SetSprinkles(family.Family), chosen ? Palette.Butter : Color.White, 24);
                Place(b, new Vector2(0f, 1f), new Vector2(180f, 60f), new Vector2(150f + (i * 190f), -496f), new Vector2(0f, 1f));
            }
        }

        // The status line, and a stage's own problem right under its panel.
        var text = m_editor.Problem is { Stage: not null } p ? "Not saved: " + p.Message : m_status;
        // The warning colour depends on the words "only" and "failed" in the text, which the
        // autopilot's messages contain. Rewording those messages can change the colour of this
        // line.
        var status = Label(panel, "Status", text, 28, m_editor.Problem != null || text.Contains("only", StringComparison.Ordinal) || text.Contains("failed", StringComparison.Ordinal) ? Palette.Strawberry : Palette.Cocoa, TextAnchor.UpperLeft);
        // A sprinkles stage has the scatter row down to -556, so its status line starts lower, at
        // -562 instead of -506.
        Place(status, new Vector2(0f, 1f), new Vector2(1010f, 74f), new Vector2(24f, stage.Kind == GameManager.StageType.SPRINKLES ? -562f : -506f), new Vector2(0f, 1f));
    }

    private void BuildActions()
    {
        // Undo, Close, Delete and Volumes go through the editor's Key method as commands, while
        // Save, Play and Share call the view's own methods. Seven buttons end at 12 + 6 × 152 +
        // 144 = 1068, so an eighth would need narrower ones.
        var actions = new (string Name, Action Act, Color Colour)[]
        {
            ("Undo", () => m_editor.Key(EditorKey.Undo), Palette.Cream),
            ("Close", () => m_editor.Key(EditorKey.Close), Palette.Cream),
            ("Delete", () => m_editor.Key(EditorKey.Delete), Palette.Cream),
            ("Volumes", () => m_editor.Key(EditorKey.ToggleVolumes), m_editor.ShowVolumes ? Palette.Butter : Palette.Cream),
            ("Save", Save, Palette.Mint),
            ("Play", Play, Palette.Strawberry),
            ("Share", Share, Palette.Butter),
        };
        for (var i = 0; i < actions.Length; i++)
        {
            var (name, act, colour) = actions[i];
            var b = Button(m_panel, "Action" + name, name, act, colour, 30);
            Place(b, new Vector2(0f, 0f), new Vector2(144f, 110f), new Vector2(12f + (i * 152f), 24f), new Vector2(0f, 0f));
        }
    }

    /// <summary>An outline's problem is written on the tray, next to the spot it is about.</summary>
    private void PlaceProblemLabel()
    {
        var problem = m_editor.Problem;
        var world = problem?.Position;
        // Both an outline and a position are needed. Without either the panel is hidden, which
        // also removes the label of a problem that has since been solved.
        if (problem?.Outline == null || world == null)
        {
            m_problemPanel.SceneObject.SetActive(false);
            return;
        }

        m_problemPanel.SceneObject.SetActive(true);
        m_problemLabel.Value = problem.Message;
        // A tray point's Y is the world's Z, with the tray at height 0.
        var screen = m_camera.WorldToScreenPoint(new Vector3(world.Value.X, 0f, world.Value.Y));
        // Screen pixels are divided by the canvas scale to get canvas units; the lower bound keeps
        // a scale of zero from causing a division by zero.
        var scale = MathF.Max(1e-3f, m_canvas.ScaleFactor);
        var at = new Vector2(screen.X, screen.Y) / scale;
        var size = new Vector2(540f, 130f);

        // Beside the spot, on whichever side has room, kept on the screen.
        var right = at.X + 50f + size.X < 1080f;
        at.X = right ? at.X + 50f : MathF.Max(0f, at.X - 50f - size.X);
        at.Y = Math.Clamp(at.Y, size.Y, 1920f - size.Y);
        m_problemPanel.RectTransform!.Place(Vector2.Zero, size, at, new Vector2(0f, 0.5f));
    }

    private static SceneObject Button(SceneObject parent, string name, string label, Action onClick, Color colour, int fontSize)
    {
        var button = UIFactory.CreateButton(parent, name, label, onClick, colour, Palette.Cocoa, fontSize, 22f);
        var text = button.SceneObject.GetComponentInChildren<Text>()!;
        // Titles and outline names can appear in labels, so markup characters in them are shown as
        // typed instead of being read as formatting.
        text.SupportRichText = false;
        FitText(text);
        return button.SceneObject;
    }

    private static SceneObject Label(SceneObject parent, string name, string text, int size, Color colour, TextAnchor anchor)
    {
        var label = UIFactory.CreateText(parent, name, text, size, colour, anchor);
        label.RaycastTarget = false;
        label.SupportRichText = false;
        FitText(label);
        return label.SceneObject;
    }

    /// <summary>A name longer than its box (a material's, a stage's) is set smaller, down to <see cref="MIN_TEXT_SIZE"/>, instead of being cut.</summary>
    private static void FitText(Text text)
    {
        // The set size is the upper limit, so text only ever shrinks: one of 44 may go down to 16.
        // One already below 16, say 12, has 12 as both limits and keeps its size.
        text.ResizeTextForBestFit = true;
        text.ResizeTextMaxSize = text.FontSize;
        text.ResizeTextMinSize = Math.Min(text.FontSize, MIN_TEXT_SIZE);
    }

    /// <summary>
    /// The object must have a RectTransform, as a missing one throws here. Position is the offset
    /// of the pivot from the anchor, so a control hung from the top has a negative Y.
    /// </summary>
    private static void Place(SceneObject o, Vector2 anchor, Vector2 size, Vector2 position, Vector2 pivot) =>
        o.GetComponent<RectTransform>()!.Place(anchor, size, position, pivot);
}
