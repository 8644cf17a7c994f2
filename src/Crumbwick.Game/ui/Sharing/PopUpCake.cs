using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Sharing;
using QZCore;

namespace Crumbwick.Game.UI.Sharing;

/// <summary>Starts a cake in a game of its own (set by the program; none hides "Play" and "Watch").</summary>
public interface ICakeLauncher
{
    /// <summary>Plays the cake's level, racing its replay's ghost when it has one.</summary>
    bool Play(CakeFile cake);

    /// <summary>Plays the cake's replay back.</summary>
    bool Watch(CakeFile cake);
}

/// <summary>
/// The card of an opened cake: its photo, title, maker and stars, with "Play" (the level, racing the
/// replay's ghost), "Watch" (the replay) and "Keep" (the level into the player's levels folder, see
/// <see cref="CakeKeeper"/>). A file that cannot be opened gets the same card saying what is wrong, with
/// only the close button.
/// <code>
/// PopUpCake (PopUpCake)
///   Dim, Panel
///     Title, Photo, Stars, Maker, Note, PlayButton, WatchButton, KeepButton, CloseButton
/// </code>
/// </summary>
public sealed class PopUpCake : PopUpBase
{
    private static readonly Vector2 PanelSize = new(1000f, 1600f);

    /// <summary>The data folder whose <c>levels/</c> "Keep" adds to; set by the program (none hides "Keep").</summary>
    public static string? DataFolder { get; set; }

    public static ICakeLauncher? Launcher { get; set; }

    static PopUpCake()
    {
        StaticState.Register(() =>
        {
            DataFolder = null;
            Launcher = null;
        });
    }

    public Text? m_title;
    public Text? m_maker;
    public Text? m_note;
    public Image? m_photo;
    public Image[] m_stars = Array.Empty<Image>();
    public Button? m_play;
    public Button? m_watch;
    public Button? m_keep;
    private Texture2D? m_texture;

    /// <summary>The cake shown; none on the card of a file that could not be opened.</summary>
    public CakeFile? Cake { get; private set; }

    /// <summary>The file the card shows.</summary>
    public string Path { get; private set; } = string.Empty;

    /// <summary>The level file "Keep" wrote, once it has.</summary>
    public string? Kept { get; private set; }

    public string Title => m_title?.Value ?? string.Empty;

    public string Maker => m_maker?.Value ?? string.Empty;

    public string Note => m_note?.Value ?? string.Empty;

    public bool ShowsPhoto => m_texture != null;

    /// <summary>Opens the card over everything: the cake, or (<paramref name="cake"/> none) the reason it cannot be opened.</summary>
    public static PopUpCake? Open(string path, CakeFile? cake, string error)
    {
        var root = Build();
        var popUp = InitialisePopup<PopUpCake>(root);
        if (popUp == null)
        {
            SceneObject.Destroy(root);
            return null;
        }

        popUp.Fill(path, cake, error);
        return popUp;
    }

    public void PlayCake()
    {
        if (Cake != null && Launcher?.Play(Cake) == true)
        {
            m_note!.Value = Cake.Replay != null ? "Playing in a window of its own, racing the ghost." : "Playing in a window of its own.";
        }
    }

    public void WatchCake()
    {
        if (Cake?.Replay != null && Launcher?.Watch(Cake) == true)
        {
            m_note!.Value = "Playing the replay in a window of its own.";
        }
    }

    /// <summary>Adds the level to the player's levels under a free name; the note says where (or why not).</summary>
    public void KeepCake()
    {
        if (Cake == null || DataFolder == null || Kept != null)
        {
            return;
        }

        var taken = new HashSet<string>(LevelSet.ReservedSceneNames(World), StringComparer.OrdinalIgnoreCase);
        taken.UnionWith(World.Scenes.RegisteredNames);
        taken.UnionWith(LevelSet.ShippedFiles().Select(f => LevelParser.TryParse(f.Source, f.Json, out _)?.Name).OfType<string>());
        Kept = CakeKeeper.Keep(Cake, DataFolder, taken, out var name, out var error);
        if (Kept == null)
        {
            Log.Error($"Sharing: {error}");
            m_note!.Value = "Not kept: " + error;
            return;
        }

        Log.Info($"Sharing: kept the cake's level as {Kept}");
        m_note!.Value = $"Kept as levels/{System.IO.Path.GetFileName(Kept)}{(name != Cake.Level!.Name ? $" (named {name})" : string.Empty)}; it joins your levels at the next start.";
        if (m_keep?.GetComponentInChildren<Text>() is { } label)
        {
            label.Value = "Kept";
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        m_texture?.Destroy();
        m_texture = null;
    }

    private void Fill(string path, CakeFile? cake, string error)
    {
        Path = path;
        Cake = cake;
        if (cake == null)
        {
            m_title!.Value = "A broken cake";
            m_photo?.SceneObject.SetActive(false);
            m_maker!.Value = System.IO.Path.GetFileName(path);
            m_note!.Value = error;
            foreach (var button in new[] { m_play, m_watch, m_keep })
            {
                button?.SceneObject.SetActive(false);
            }

            foreach (var star in m_stars)
            {
                star.SceneObject.SetActive(false);
            }

            return;
        }

        var manifest = cake.Manifest;
        m_title!.Value = manifest.Title.Length > 0 ? manifest.Title : cake.Level!.Name;
        m_maker!.Value = manifest.Maker.Length > 0 ? "baked by " + manifest.Maker : "baked by someone";
        m_note!.Value = cake.Replay != null
            ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Their run: good {cake.Replay.Good}/{cake.Replay.GoodTotal}, bad {cake.Replay.Bad}. Play to race its ghost.")
            : "This cake has no run to watch.";
        for (var i = 0; i < m_stars.Length; i++)
        {
            m_stars[i].Color = i < manifest.Stars ? ScreenTemplates.Gold : ScreenTemplates.StarSlot;
        }

        if (cake.PhotoRgba != null)
        {
            m_texture = QZUserInterface.PopUpAlbum.ToTexture(cake.PhotoRgba, cake.PhotoWidth, cake.PhotoHeight, "cake photo");
            m_photo!.Sprite = Sprite.Create(m_texture);
            m_photo.Color = Color.White;
        }

        m_play?.SceneObject.SetActive(Launcher != null);
        m_watch?.SceneObject.SetActive(Launcher != null && cake.Replay != null);
        m_keep?.SceneObject.SetActive(DataFolder != null);
    }

    private static SceneObject Build()
    {
        var root = PopUpContent.NewPopUpRoot<PopUpCake>("PopUpCake", PanelSize, out var popUp, out var panel);
        root.AddComponent<QZUserInterface.PanelFitter>().m_panel = panel.GetComponent<RectTransform>();
        popUp.m_title = ContentUI.Label(panel, "Title", string.Empty, 70, Palette.Cocoa, new Vector2(0.5f, 1f), new Vector2(820f, 110f), new Vector2(0f, -90f), bold: true);
        var close = UIFactory.CreateButton(panel, "CloseButton", "×", popUp.Close, Palette.Strawberry, Color.White, 70, 52f);
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(104f, 104f), new Vector2(-30f, -30f), new Vector2(1f, 1f));
        var photo = UIFactory.CreateImage(panel, "Photo", Palette.Cocoa with { A = 0.15f }, 0f);
        photo.RaycastTarget = false;
        photo.PreserveAspect = true;
        photo.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(760f, 760f), new Vector2(0f, -170f), new Vector2(0.5f, 1f));
        popUp.m_photo = photo;
        var stars = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            stars[i] = UIFactory.CreateImage(panel, "Star" + (i + 1), ScreenTemplates.StarSlot, 0f, ContentUI.CachedSprite("album-star", () => ShapeSprites.Star(128, 5, 0.5f, Color.White)));
            stars[i].RaycastTarget = false;
            stars[i].RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(100f, 100f), new Vector2((i - 1) * 120f, -990f));
        }

        popUp.m_stars = stars;
        popUp.m_maker = ContentUI.Label(panel, "Maker", string.Empty, 46, Palette.Cocoa, new Vector2(0.5f, 1f), new Vector2(860f, 80f), new Vector2(0f, -1120f), bold: true);
        popUp.m_note = ContentUI.Label(panel, "Note", string.Empty, 34, Palette.Cocoa with { A = 0.75f }, new Vector2(0.5f, 1f), new Vector2(880f, 150f), new Vector2(0f, -1235f));
        popUp.m_play = Pill(panel, "PlayButton", "Play", popUp.PlayCake, Palette.Strawberry, -310f);
        popUp.m_watch = Pill(panel, "WatchButton", "Watch", popUp.WatchCake, Palette.Cocoa with { A = 0.85f }, 0f);
        popUp.m_keep = Pill(panel, "KeepButton", "Keep", popUp.KeepCake, Palette.Mint, 310f);
        return root;

        static Button Pill(SceneObject panel, string name, string label, Action onClick, Color colour, float x)
        {
            var button = UIFactory.CreateButton(panel, name, label, onClick, colour, Color.White, 50, 56f);
            button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(280f, 130f), new Vector2(x, 110f), new Vector2(0.5f, 0.5f));
            ContentUI.AddShadow(button.SceneObject, 6f, 14f);
            return button;
        }
    }
}
