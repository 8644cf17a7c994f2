using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Album;
using Crumbwick.Game.Content.Showcase;
using QZUserInterface;

namespace Crumbwick.Game.Content.Album;

/// <summary>
/// The album's look: a tall panel with a title and a close button, a scrolling grid of photo cards
/// (photo, stars, level) and a detail view of one photo with its stars, date and a play button; and the
/// album button on the start screen.
/// <code>
/// PopUpAlbum (PopUpAlbum)
///   Dim, Panel
///     Title, CloseButton
///     Viewport (ShowcaseScroll) / Grid     the cards
///     Empty                                 "No cakes yet …"
///     Detail (off)                          Photo, Title, Stars, Info, PlayButton, BackButton
/// </code>
/// </summary>
public static class AlbumContent
{
    private static readonly Vector2 PanelSize = new(1000f, 1700f);

    /// <summary>The album button, bottom right of the start screen (the settings gear is top left).</summary>
    public static Button AddAlbumButton(SceneObject startScreen)
    {
        var button = UIFactory.CreateButton(startScreen, "AlbumButton", "Album", () => PopUpAlbum.Open(), Palette.Cream with { A = 0.96f }, Palette.Cocoa, 46, 50f);
        button.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(230f, 110f), new Vector2(-40f, 40f), new Vector2(1f, 0f));
        ContentUI.AddShadow(button.SceneObject, 6f, 14f);
        return button;
    }

    public static SceneObject Build()
    {
        var root = PopUpContent.NewPopUpRoot<PopUpAlbum>("PopUpAlbum", PanelSize, out var popUp, out var panel);
        ContentUI.Label(panel, "Title", "Cake album", 80, Palette.Cocoa, new Vector2(0.5f, 1f), new Vector2(700f, 120f), new Vector2(0f, -90f), bold: true);

        var close = UIFactory.CreateImage(panel, "CloseButton", Palette.Strawberry, 52f);
        close.RectTransform!.Place(new Vector2(1f, 1f), new Vector2(104f, 104f), new Vector2(-30f, -30f));
        close.SceneObject.AddComponent<Button>().OnClick.AddListener(popUp.OnClosePressed);
        foreach (var angle in new[] { 45f, -45f })
        {
            var bar = UIFactory.CreateImage(close.SceneObject, "Bar", Color.White, 6f);
            bar.RaycastTarget = false;
            bar.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(52f, 12f));
            bar.Transform.LocalRotation = Quat.Euler(0f, 0f, angle);
        }

        var viewport = UIFactory.CreateElement(panel, "Viewport");
        viewport.Place(new Vector2(0.5f, 1f), new Vector2(PanelSize.X - 60f, PanelSize.Y - 220f), new Vector2(0f, -180f), new Vector2(0.5f, 1f));
        viewport.SceneObject.AddComponent<InvisibleGraphic>();
        var scroll = viewport.SceneObject.AddComponent<ShowcaseScroll>();
        var grid = UIFactory.CreateElement(viewport.SceneObject, "Grid");
        grid.AnchorMin = new Vector2(0f, 1f);
        grid.AnchorMax = new Vector2(1f, 1f);
        grid.Pivot = new Vector2(0.5f, 1f);
        grid.SizeDelta = new Vector2(0f, 1000f);
        grid.AnchoredPosition = Vector2.Zero;
        scroll.m_content = grid;
        popUp.m_scroll = scroll;
        popUp.m_grid = grid.SceneObject;
        popUp.m_cellBuilder = Cell;

        popUp.m_emptyText = ContentUI.Label(panel, "Empty", "No cakes yet. Finish a level and its photo lands here.", 50, Palette.Cocoa with { A = 0.6f }, new Vector2(0.5f, 0.5f), new Vector2(800f, 300f), Vector2.Zero);

        var detail = UIFactory.CreateImage(panel, "Detail", Palette.Cream, 56f);
        detail.RectTransform!.Stretch();
        var photo = UIFactory.CreateImage(detail.SceneObject, "Photo", Color.White, 0f);
        photo.RaycastTarget = false;
        photo.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(900f, 900f), new Vector2(0f, -170f), new Vector2(0.5f, 1f));
        popUp.m_detailPhoto = photo;
        AlbumSpotOverlay.Create(photo);
        popUp.m_detailTitle = ContentUI.Label(detail.SceneObject, "Title", "", 64, Palette.Cocoa, new Vector2(0.5f, 1f), new Vector2(800f, 100f), new Vector2(0f, -100f), bold: true);
        var stars = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            stars[i] = UIFactory.CreateImage(detail.SceneObject, "Star" + (i + 1), ScreenTemplates.StarSlot, 0f, StarSprite());
            stars[i].RaycastTarget = false;
            stars[i].RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(120f, 120f), new Vector2((i - 1) * 140f, -1150f));
        }

        popUp.m_detailStars = stars;
        popUp.m_detailInfo = ContentUI.Label(detail.SceneObject, "Info", "", 40, Palette.Cocoa with { A = 0.75f }, new Vector2(0.5f, 1f), new Vector2(900f, 80f), new Vector2(0f, -1290f));
        var play = UIFactory.CreateButton(detail.SceneObject, "PlayButton", "Play replay", popUp.PlayShownReplay, Palette.Strawberry, Color.White, 50, 56f);
        play.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(420f, 130f), new Vector2(-230f, 110f), new Vector2(0.5f, 0.5f));
        popUp.m_playButton = play;
        var back = UIFactory.CreateButton(detail.SceneObject, "BackButton", "Back", popUp.HideDetail, Palette.Cocoa with { A = 0.85f }, Color.White, 50, 56f);
        back.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(320f, 130f), new Vector2(230f, 110f), new Vector2(0.5f, 0.5f));
        popUp.m_detail = detail.SceneObject;
        detail.SceneObject.SetActive(false);
        return root;
    }

    /// <summary>One card of the grid: the photo, its stars and its level.</summary>
    private static Button Cell(SceneObject grid, AlbumEntry entry, Texture2D? photo)
    {
        var card = UIFactory.CreateImage(grid, "Cell", Color.White, 28f);
        var button = card.SceneObject.AddComponent<Button>();
        var picture = UIFactory.CreateImage(card.SceneObject, "Photo", photo != null ? Color.White : Palette.Cocoa with { A = 0.15f }, 0f, photo != null ? Sprite.Create(photo) : null);
        picture.RaycastTarget = false;
        picture.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(270f, 270f), new Vector2(0f, -14f), new Vector2(0.5f, 1f));
        for (var i = 0; i < 3; i++)
        {
            var star = UIFactory.CreateImage(card.SceneObject, "Star" + (i + 1), i < entry.Stars ? ScreenTemplates.Gold : ScreenTemplates.StarSlot, 0f, StarSprite());
            star.RaycastTarget = false;
            star.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(46f, 46f), new Vector2((i - 1) * 50f - 60f, 38f));
        }

        ContentUI.Label(card.SceneObject, "Level", "Level " + entry.Level.ToString(System.Globalization.CultureInfo.InvariantCulture), 30, Palette.Cocoa, new Vector2(0.5f, 0f), new Vector2(140f, 50f), new Vector2(80f, 38f), bold: true);
        return button;
    }

    private static Sprite StarSprite() => ContentUI.CachedSprite("album-star", () => ShapeSprites.Star(128, 5, 0.5f, Color.White));
}
