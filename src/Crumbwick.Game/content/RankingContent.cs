using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Daily;
using QZGameplay;
using QZUserInterface;

namespace Crumbwick.Game.Content;

/// <summary>
/// The start screen's "Daily cake" and "Ranking" buttons, and the ranking pop-up's look.
/// <code>
/// PopUpRanking (PopUpRanking)
///   Dim, Panel / Content              Content is the panel at full size, shrunk as a whole in a short window
///     Title, Week, CloseButton
///     Table (RealTimeRankingWidget)
///       Row1 … Row10 (RankingCell)   Badge / Place, Name, Points
///     Players / Player0 … Player9 (RankedPlayer)
/// </code>
/// </summary>
public static class RankingContent
{
    public static readonly Vector2 PanelSize = new(960f, 1500f);
    private const float ROW_HEIGHT = 104f;

    private static readonly Color Gold = Color.FromHex("#FFC83D");
    private static readonly Color Silver = Color.FromHex("#C9CED6");
    private static readonly Color Bronze = Color.FromHex("#D9975B");
    private static readonly Color RowColour = Color.FromHex("#FBE8CE");
    private static readonly Color PlainBadge = Color.FromHex("#F3E1C7");

    /// <summary>"Daily cake" (with today's best and the streak under it) and "Ranking", bottom left, in the row of "Levels" and "Album".</summary>
    public static void AddStartScreenButtons(SceneObject startScreen)
    {
        var daily = UIFactory.CreateButton(startScreen, "DailyButton", string.Empty, null, Palette.Strawberry, Color.White, 40, 40f);
        daily.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(285f, 110f), new Vector2(40f, 40f), new Vector2(0f, 0f));
        ContentUI.AddShadow(daily.SceneObject, 6f, 14f);
        var widget = daily.SceneObject.AddComponent<DailyCakeButton>();
        widget.m_title = ContentUI.Label(daily.SceneObject, "Title", DailyCake.LABEL, 44, Color.White, new Vector2(0.5f, 0.5f), new Vector2(280f, 56f), new Vector2(0f, 22f), bold: true);
        widget.m_status = ContentUI.Label(daily.SceneObject, "Status", string.Empty, 34, Color.White, new Vector2(0.5f, 0.5f), new Vector2(280f, 44f), new Vector2(0f, -28f));
        // A long streak ("★★☆ · 365 days") takes a smaller size rather than leaving the button.
        widget.m_status.ResizeTextForBestFit = true;
        widget.m_status.ResizeTextMaxSize = widget.m_status.FontSize;
        widget.m_status.ResizeTextMinSize = 22;
        daily.OnClick.AddListener(widget.OnPress);

        var ranking = UIFactory.CreateButton(startScreen, "RankingButton", "Ranking", () => PopUpRanking.Open(), Palette.Cream with { A = 0.96f }, Palette.Cocoa, 38, 40f);
        ranking.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(215f, 110f), new Vector2(340f, 40f), new Vector2(0f, 0f));
        ContentUI.AddShadow(ranking.SceneObject, 6f, 14f);
    }

    public static SceneObject BuildPopUp()
    {
        var root = PopUpContent.NewScalablePopUpRoot<PopUpRanking>("PopUpRanking", PanelSize, out var popUp, out var frame, out var content);
        var panel = content.SceneObject;
        (popUp.m_panel, popUp.m_content) = (frame, content);
        ContentUI.Label(panel, "Title", "Baker's ranking", 64, Palette.Cocoa, new Vector2(0.5f, 1f), new Vector2(640f, 120f), new Vector2(-20f, -95f), bold: true);
        popUp.m_weekText = ContentUI.Label(panel, "Week", string.Empty, 36, Palette.Cocoa with { A = 0.7f }, new Vector2(0.5f, 1f), new Vector2(860f, 60f), new Vector2(0f, -180f));
        PopUpContent.AddCloseButton(panel, popUp.OnClosePressed);

        var table = UIFactory.CreateElement(panel, "Table");
        table.Place(new Vector2(0.5f, 1f), new Vector2(860f, ROW_HEIGHT * (WeeklyRanking.BAKERS + 1)), new Vector2(0f, -240f), new Vector2(0.5f, 1f));
        var rows = new RankingCell[WeeklyRanking.BAKERS + 1];
        for (var i = 0; i < rows.Length; i++)
        {
            rows[i] = Row(table.SceneObject, i);
        }

        var players = new SceneObject("Players");
        players.Transform.SetParent(root.Transform, worldPositionStays: false);
        popUp.m_players = Enumerable.Range(0, rows.Length).Select(i =>
        {
            var player = new SceneObject("Player" + i);
            player.Transform.SetParent(players.Transform, worldPositionStays: false);
            return player.AddComponent<RankedPlayer>();
        }).ToArray();

        // The table wakes after the players have joined the ranking, and follows its re-sorts.
        table.SceneObject.AddComponent<RealTimeRankingWidget>().m_elements = rows;
        return root;
    }

    /// <summary>One row: a round badge with the place (gold, silver, bronze for the first three), the name, and the stars.</summary>
    private static RankingCell Row(SceneObject table, int index)
    {
        var row = UIFactory.CreateImage(table, "Row" + (index + 1), RowColour, 30f);
        row.RaycastTarget = false;
        row.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(860f, ROW_HEIGHT - 12f), new Vector2(0f, -(index * ROW_HEIGHT) - (ROW_HEIGHT / 2f)), new Vector2(0.5f, 0.5f));
        var cell = row.SceneObject.AddComponent<RankingCell>();
        cell.m_background = row;
        var badge = UIFactory.CreateImage(row.SceneObject, "Badge", PlainBadge, 0f, ContentUI.CachedSprite("ranking-badge", () => ShapeSprites.Circle(128)));
        badge.RaycastTarget = false;
        badge.RectTransform!.Place(new Vector2(0f, 0.5f), new Vector2(72f, 72f), new Vector2(60f, 0f), new Vector2(0.5f, 0.5f));
        cell.m_icon = badge;
        cell.m_positionText = ContentUI.Label(badge.SceneObject, "Place", "1", 36, Palette.Cocoa, new Vector2(0.5f, 0.5f), new Vector2(72f, 72f), Vector2.Zero, bold: true);
        cell.m_nameText = ContentUI.Label(row.SceneObject, "Name", string.Empty, 40, Palette.Cocoa, new Vector2(0f, 0.5f), new Vector2(520f, 70f), new Vector2(380f, 0f), bold: true);
        cell.m_nameText.Alignment = TextAnchor.MiddleLeft;
        cell.m_pointsText = ContentUI.Label(row.SceneObject, "Points", string.Empty, 40, Palette.Strawberry, new Vector2(1f, 0.5f), new Vector2(220f, 70f), new Vector2(-130f, 0f), bold: true);
        cell.m_pointsText.Alignment = TextAnchor.MiddleRight;
        cell.m_pointsFormat = "{0} ★";
        cell.m_colorLocalPlayerDifferent = true;
        (cell.m_otherBackgroundColor, cell.m_playeBackgroundrColor, cell.m_otherTextColor, cell.m_playerTextColor) = (RowColour, Palette.Butter, Palette.Cocoa, Palette.Strawberry);
        (cell.m_firstColor, cell.m_secondColor, cell.m_thirdColor, cell.m_normalColor) = (Gold, Silver, Bronze, PlainBadge);
        return cell;
    }
}
