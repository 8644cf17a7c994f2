using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Album;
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
///     Detail (off)                          Photo, Title, Stars, Info, PlayButton, RaceButton, ShareButton, BackButton
/// </code>
/// </summary>
public static class AlbumContent
{
    private static readonly Vector2 PanelSize = new(1000f, 1360f);

    /// <summary>The album button, bottom right of the start screen (the settings gear is top left).</summary>
    public static Button AddAlbumButton(SceneObject startScreen)
    {
        var button = UIFactory.CreateButton(startScreen, "AlbumButton", "Album", () => PopUpAlbum.Open(), Palette.Cream with { A = 0.96f }, Palette.Cocoa, 46, 50f);
        // Anchor and pivot are both the bottom right corner, so the offset leaves a gap of 40
        // units to the right and bottom edges at any screen size.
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
        popUp.m_cardBuilder = Card;

        popUp.m_emptyText = ContentUI.Label(panel, "Empty", "No cakes yet. Finish a level and its photo lands here.", 50, Palette.Cocoa with { A = 0.6f }, new Vector2(0.5f, 0.5f), new Vector2(800f, 300f), Vector2.Zero);
        popUp.m_loadingText = ContentUI.Label(panel, "Loading", "Opening the album …", 50, Palette.Cocoa with { A = 0.6f }, new Vector2(0.5f, 0.5f), new Vector2(800f, 300f), Vector2.Zero);

        var detail = UIFactory.CreateImage(panel, "Detail", Palette.Cream, 56f);
        detail.RectTransform!.Stretch();
        var photo = UIFactory.CreateImage(detail.SceneObject, "Photo", Color.White, 0f);
        photo.RaycastTarget = false;
        photo.PreserveAspect = true;
        photo.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(900f, 900f), new Vector2(0f, -170f), new Vector2(0.5f, 1f));
        popUp.m_detailPhoto = photo;
        AlbumSpotOverlay.Create(photo);
        popUp.m_detailTitle = ContentUI.Label(detail.SceneObject, "Title", "", 64, Palette.Cocoa, new Vector2(0.5f, 1f), new Vector2(800f, 100f), new Vector2(0f, -100f), bold: true);
        FitToBox(popUp.m_detailTitle, 36);
        var stars = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            stars[i] = UIFactory.CreateImage(detail.SceneObject, "Star" + (i + 1), StarArt.MissingColour, 0f, StarArt.Outline);
            stars[i].RaycastTarget = false;
            stars[i].RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(120f, 120f), new Vector2((i - 1) * 140f, -1150f));
        }

        popUp.m_detailStars = stars;
        popUp.m_detailInfo = ContentUI.Label(detail.SceneObject, "Info", "", 40, Palette.Cocoa with { A = 0.75f }, new Vector2(0.5f, 1f), new Vector2(900f, 80f), new Vector2(0f, -1290f));
        var play = UIFactory.CreateButton(detail.SceneObject, "PlayButton", "Play replay", popUp.PlayShownReplay, Palette.Strawberry, Color.White, 50, 56f);
        play.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(420f, 130f), new Vector2(-230f, 110f), new Vector2(0.5f, 0.5f));
        popUp.m_playButton = play;
        var race = UIFactory.CreateButton(detail.SceneObject, "RaceButton", "Race the ghost", popUp.RaceShownGhost, Palette.Mint, Color.White, 40, 56f);
        race.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(420f, 120f), new Vector2(-230f, 260f), new Vector2(0.5f, 0.5f));
        popUp.m_raceButton = race;
        var share = UIFactory.CreateButton(detail.SceneObject, "ShareButton", "Share", () => popUp.ShareShown(), Palette.Butter, Palette.Cocoa, 46, 56f);
        share.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(320f, 120f), new Vector2(230f, 260f), new Vector2(0.5f, 0.5f));
        popUp.m_shareButton = share;
        var back = UIFactory.CreateButton(detail.SceneObject, "BackButton", "Back", popUp.HideDetail, Palette.Cocoa with { A = 0.85f }, Color.White, 50, 56f);
        back.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(320f, 130f), new Vector2(230f, 110f), new Vector2(0.5f, 0.5f));
        popUp.m_detail = detail.SceneObject;
        detail.SceneObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// One card of the grid: the photo on top, below it the stars, and under them the level on a line of
    /// its own, wide enough for any level number.
    /// </summary>
    private static AlbumCard Card(SceneObject grid)
    {
        var card = UIFactory.CreateImage(grid, "Cell", Color.White, 28f);
        var button = card.SceneObject.AddComponent<Button>();
        var picture = UIFactory.CreateImage(card.SceneObject, "Photo", Color.White, 0f);
        picture.RaycastTarget = false;
        picture.PreserveAspect = true;
        picture.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(240f, 240f), new Vector2(0f, -16f), new Vector2(0.5f, 1f));
        var stars = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            stars[i] = UIFactory.CreateImage(card.SceneObject, "Star" + (i + 1), StarArt.MissingColour, 0f, StarArt.Outline);
            stars[i].RaycastTarget = false;
            stars[i].RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(42f, 42f), new Vector2((i - 1) * 48f, 86f));
        }

        var level = ContentUI.Label(card.SceneObject, "Level", string.Empty, 30, Palette.Cocoa, new Vector2(0.5f, 0f), new Vector2(260f, 44f), new Vector2(0f, 36f), bold: true);
        FitToBox(level, 18);
        level.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return new AlbumCard(button, picture, stars, level);
    }

    /// <summary>A label that shrinks down to <paramref name="minSize"/> to fit a longer line ("Relaxed · Level 12").</summary>
    private static void FitToBox(Text text, int minSize)
    {
        text.ResizeTextForBestFit = true;
        text.ResizeTextMaxSize = text.FontSize;
        text.ResizeTextMinSize = minSize;
    }
}

/// <summary>A card of the album grid; the grid moves cards between entries as it scrolls.</summary>
public sealed class AlbumCard(Button button, Image photo, Image[] stars, Text level)
{
    public Button Button { get; } = button;

    public Image Photo { get; } = photo;

    public IReadOnlyList<Image> Stars { get; } = stars;

    public Text Level { get; } = level;

    public SceneObject SceneObject => Button.SceneObject;

    public RectTransform Rect => Button.GetComponent<RectTransform>()!;

    /// <summary>The entry shown (its index in the album), none while the card is spare.</summary>
    public int Index { get; private set; } = -1;

    public AlbumEntry? Entry { get; private set; }

    /// <summary>Shows an entry's stars and level, with an empty frame until its picture arrives.</summary>
    public void Bind(int index, AlbumEntry? entry)
    {
        Index = index;
        Entry = entry;
        SetPhoto(null);
        for (var i = 0; i < stars.Length; i++)
        {
            StarArt.Show(stars[i], entry != null && i < entry.Stars);
        }

        Level.Value = entry != null ? StarCardCaption.WithDifficulty(entry.Name, entry.Mode) : string.Empty;
    }

    public void SetPhoto(Texture2D? texture)
    {
        Photo.Sprite = texture != null ? Sprite.Create(texture) : null;
        Photo.Color = texture != null ? Color.White : Palette.Cocoa with { A = 0.15f };
    }
}
