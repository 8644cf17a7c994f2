using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using QZUserInterface;

namespace Crumbwick.Game.Content;

/// <summary>
/// The level list's look, and its two parts on the start screen (the "Levels" button and the line
/// naming the level that a tap starts).
/// <code>
/// PopUpLevelList (PopUpLevelList)
///   Dim, Panel / Content              Content is the panel at full size, shrunk as a whole in a short window
///     Title, CloseButton, Total ("★ N of M")
///     List (LevelList)
///       Cell0 … Cell11 (Button, LevelListCell)   Number, Stars (StarRow), Next
///       Previous, Next, Page
/// </code>
/// </summary>
public static class LevelListContent
{
    public const int COLUMNS = 3;
    public const int ROWS = 4;

    public static readonly Vector2 PanelSize = new(960f, 1500f);
    private static readonly Vector2 CellSize = new(260f, 230f);

    /// <summary>The "Levels" button, bottom right beside the album button, and the next-level line under the subtitle.</summary>
    public static void AddStartScreenParts(SceneObject startScreen, StartScreen screen)
    {
        var button = UIFactory.CreateButton(startScreen, "LevelsButton", "Levels", () => PopUpLevelList.Open(), Palette.Cream with { A = 0.96f }, Palette.Cocoa, 46, 50f);
        button.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(230f, 110f), new Vector2(-290f, 40f), new Vector2(1f, 0f));
        ContentUI.AddShadow(button.SceneObject, 6f, 14f);
        screen.m_levelText = ContentUI.Label(startScreen, "NextLevel", "Level 1", 50, Palette.Cocoa, new Vector2(0.5f, 0.205f), new Vector2(900f, 70f), Vector2.Zero, bold: true);
    }

    /// <summary>A row of three stars, each <paramref name="size"/> across and <paramref name="gap"/> apart, centred on the parent's point.</summary>
    public static StarRow StarRow(SceneObject parent, string name, float size, float gap, Vector2 anchor, Vector2 position)
    {
        var row = UIFactory.CreateElement(parent, name);
        row.Place(anchor, new Vector2((size * 3f) + (gap * 2f), size), position, new Vector2(0.5f, 0.5f));
        var stars = row.SceneObject.AddComponent<StarRow>();
        stars.m_stars = new Image[LevelProgress.MAX_STARS];
        for (var i = 0; i < stars.m_stars.Length; i++)
        {
            var star = UIFactory.CreateImage(row.SceneObject, "Star" + (i + 1), StarArt.MissingColour, 0f, StarArt.Outline);
            star.RaycastTarget = false;
            star.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size), new Vector2((i - 1) * (size + gap), 0f));
            stars.m_stars[i] = star;
        }

        stars.Show(0);
        return stars;
    }

    public static SceneObject BuildPopUp()
    {
        // Everything sits in one element of the panel's full size, which a short window shrinks as a whole.
        var root = PopUpContent.NewScalablePopUpRoot<PopUpLevelList>("PopUpLevelList", PanelSize, out var popUp, out var frame, out var content);
        var panel = content.SceneObject;
        (popUp.m_panel, popUp.m_content) = (frame, content);
        ContentUI.Label(panel, "Title", "Levels", 84, Palette.Cocoa, new Vector2(0.5f, 1f), new Vector2(600f, 120f), new Vector2(0f, -95f), bold: true);
        PopUpContent.AddCloseButton(panel, popUp.OnClosePressed);

        var listArea = UIFactory.CreateElement(panel, "List");
        var list = listArea.SceneObject.AddComponent<LevelList>();
        list.m_totalText = ContentUI.Label(panel, "Total", "★ 0", 60, Palette.Strawberry, new Vector2(0.5f, 1f), new Vector2(600f, 80f), new Vector2(0f, -190f), bold: true);
        list.m_cells = new LevelListCell[COLUMNS * ROWS];
        for (var i = 0; i < list.m_cells.Length; i++)
        {
            var x = ((i % COLUMNS) - ((COLUMNS - 1) / 2f)) * (CellSize.X + 30f);
            var y = -300f - ((i / COLUMNS) * (CellSize.Y + 30f)) - (CellSize.Y / 2f);
            list.m_cells[i] = Cell(listArea.SceneObject, i, new Vector2(x, y));
        }

        list.m_previousButton = PageButton(listArea.SceneObject, "Previous", "‹", -330f);
        list.m_nextButton = PageButton(listArea.SceneObject, "Next", "›", 330f);
        list.m_pageText = ContentUI.Label(listArea.SceneObject, "Page", string.Empty, 40, Palette.Cocoa with { A = 0.7f }, new Vector2(0.5f, 0f), new Vector2(500f, 80f), new Vector2(0f, 110f), bold: true);
        popUp.m_list = list;
        return root;
    }

    private static LevelListCell Cell(SceneObject parent, int index, Vector2 position)
    {
        var face = UIFactory.CreateImage(parent, "Cell" + index, Color.White, 36f);
        face.RectTransform!.Place(new Vector2(0.5f, 1f), CellSize, position, new Vector2(0.5f, 0.5f));
        ContentUI.AddShadow(face.SceneObject, 5f, 12f);
        var cell = face.SceneObject.AddComponent<LevelListCell>();
        cell.m_button = face.SceneObject.AddComponent<Button>();
        cell.m_numberText = ContentUI.Label(face.SceneObject, "Number", "1", 84, Palette.Cocoa, new Vector2(0.5f, 1f), new Vector2(240f, 110f), new Vector2(0f, -75f), bold: true);
        cell.m_stars = StarRow(face.SceneObject, "Stars", 58f, 6f, new Vector2(0.5f, 0f), new Vector2(0f, 55f));
        var next = UIFactory.CreateImage(face.SceneObject, "Next", Palette.Strawberry, 26f);
        next.RaycastTarget = false;
        next.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(170f, 62f), new Vector2(0f, 55f));
        ContentUI.Label(next.SceneObject, "Label", "Next", 38, Color.White, new Vector2(0.5f, 0.5f), new Vector2(170f, 62f), Vector2.Zero, bold: true);
        cell.m_nextMark = next.SceneObject;
        return cell;
    }

    private static Button PageButton(SceneObject parent, string name, string arrow, float x)
    {
        var button = UIFactory.CreateButton(parent, name, arrow, null, Palette.Strawberry, Color.White, 80, 50f);
        button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(130f, 110f), new Vector2(x, 110f), new Vector2(0.5f, 0.5f));
        ContentUI.AddShadow(button.SceneObject, 5f, 12f);
        return button;
    }
}
