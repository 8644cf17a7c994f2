using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Album;
using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Cosmetics;
using Crumbwick.Game.Daily;
using Crumbwick.Game.UI.Sharing;
using Crumbwick.Game.Tests.Support;
using Crumbwick.Tools.Editor;
using QZCore;
using QZUserInterface;

namespace Crumbwick.Tools.Tests.Layout;

/// <summary>
/// Every screen and pop-up laid out at 100, 150 and 200 % interface size in a small and a large window,
/// tall and wide: no text is cut, broken inside a word or out of its box, no control leaves the window
/// and no two controls of one surface overlap. The surfaces are found from what is registered (every
/// screen template, every pop-up template, the settings pages among them), so new ones are checked too.
/// A class derived from this one runs every check again over other texts (<see cref="TextTransform"/>).
/// </summary>
public class InterfaceLayoutTests : GameTest, IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("crumbwick-layout-").FullName;

    public void Dispose()
    {
        GameLauncher.Current = null;
        Directory.Delete(m_data, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Rewrites every label before it is laid out (set by a derived class's constructor); none checks the texts as they are.</summary>
    protected Func<string, string>? TextTransform { get; init; }

    private LayoutCheck NewCheck() => new(World, Host) { TextTransform = TextTransform };

    private void StartGame()
    {
        World.Screen.Width = 540;
        World.Screen.Height = 960;

        // A program that can start itself: the start screen offers the editor too.
        GameLauncher.Current = new GameLauncher("true", [], m_data);
        GameContent.Install(World, null, new LevelSources { DataFolder = m_data }, ToolContent.Register);
        World.Scenes.Load(GameContent.MainSceneName);
        Assert.True(Host.StepUntil(() => GameManager.Instance?.CurrentLevel() != null, 10));

        // The goal card has come in over the tray and settled in its corner.
        Host.StepSeconds(3f);
    }

    /// <summary>The registered templates whose root carries a component of the type.</summary>
    private IEnumerable<string> TemplatesWith<T>()
        where T : class =>
        World.Templates.Paths.Order(StringComparer.Ordinal).Where(path => World.Templates.Load(path)!.Prototype.GetComponent<T>() != null).ToList();

    [Fact]
    public void EveryScreenFits()
    {
        StartGame();
        var check = NewCheck();
        var screens = TemplatesWith<Screen>().ToList();
        Assert.NotEmpty(screens);
        foreach (var path in screens)
        {
            var screen = ScreenManager.Instance!.PushScreen(path);
            Assert.NotNull(screen);
            Host.Step(30);
            check.CheckEverySize(path, () => [ScreenManager.Instance.GetCanvas()!.SceneObject]);
            ScreenManager.Instance.PopScreen();
            Host.Step(3);
        }

        check.AssertNoFaults();
    }

    [Fact]
    public void TheGameScreenFitsWhilePlaying()
    {
        StartGame();
        Host.Input.Tap(new Vector2(World.Screen.Width * 0.5f, World.Screen.Height * 0.5f));
        var check = NewCheck();

        // The goal card held large over the tray (its intro again, as at every level's start), then settled in its corner.
        World.FindObjectOfType<ReferencePicture>()!.GetComponent<Crumbwick.Engine.Animation.Animator>()!.Play(ReferencePicture.INTRO_STATE, 0, 0f);
        Host.StepSeconds(0.6f);
        check.CheckEverySize("the goal card coming in", () => [ScreenManager.Instance!.GetCanvas()!.SceneObject], settle: 1, overlaps: false);
        Host.StepSeconds(3f);
        var game = Assert.IsType<GameScreen>(ScreenManager.Instance!.GetCurrentScreen());
        check.CheckEverySize("the game screen", () => [ScreenManager.Instance.GetCanvas()!.SceneObject]);

        // The oven's "Baking…" (the bars have left), then the star card with all its stars.
        game.m_animator!.Play(GameScreen.OUT_STATE);
        game.m_bakingVignette!.SceneObject.SetActive(true);
        Host.StepSeconds(1f);
        check.CheckEverySize("the game screen baking", () => [ScreenManager.Instance.GetCanvas()!.SceneObject]);
        game.m_bakingVignette.SceneObject.SetActive(false);
        game.m_starsSequence!.SetActive(true);
        game.m_levelCompleteAnimator!.Play(GameScreen.THREE_STARS_STATE);

        // A result paid as the card comes in: the row under it counts the coins up and names the experience.
        Host.Step(1);
        var paid = Crumbwick.Game.Rewards.LevelRewards.Earn(Crumbwick.Game.Rewards.LevelRewards.ShippedKey(0), new Crumbwick.Game.Rewards.LevelOutcome(3, 40, 40, 0));
        Assert.True(paid.Coins > 0);
        Host.StepSeconds(3f);
        Assert.Equal(paid, World.FindObjectOfType<StarCardEarnings>()!.Shown);
        check.CheckEverySize("the star card with its earnings", () => [ScreenManager.Instance.GetCanvas()!.SceneObject]);
        check.AssertNoFaults();
    }

    [Fact]
    public void EveryPopUpFits()
    {
        StartGame();
        var check = NewCheck();
        var opened = new List<(string Name, Func<PopUpBase?> Open)>();
        foreach (var path in TemplatesWith<PopUpBase>())
        {
            opened.Add((path, () => PopUpBase.ShowPopup<PopUpBase>(path)));
        }

        // Pop-ups built by their own Open(), without a template.
        opened.Add(("the level list", () => PopUpLevelList.Open()));
        opened.Add(("the album", () => PopUpAlbum.Open()));
        opened.Add(("the shop", () => PopUpShop.Open()));
        opened.Add(("the ranking", () => PopUpRanking.Open()));
        opened.Add(("the prize box", () =>
        {
            Quazel.SetInt(BucketGameplaySubmodule.PRIZE_BOX_KEYS, PrizeKeys.KEYS_PER_BOX);
            return PopUpPrizeBox.Open();
        }));
        opened.Add(("the cake card of a file that is no cake", () => PopUpCake.Open(Path.Combine(m_data, "from a friend.cake"), null, "This file is not a cake, or it was cut short on its way.")));
        Assert.Contains(opened, o => o.Name == AccessibilitySettingsPage.TEMPLATE_PATH);
        foreach (var (name, open) in opened)
        {
            var popUp = open();
            Assert.True(popUp != null, $"{name} does not open");
            Host.StepSeconds(0.5f);
            check.CheckEverySize(name, () => [popUp.SceneObject]);
            SceneObject.Destroy(popUp.SceneObject);
            Host.Step(2);
        }

        // The share dialog covers the album's large photo: its own parts are checked.
        var (album, dialog) = OpenShareDialog();
        Host.StepSeconds(0.5f);
        check.CheckEverySize("the share dialog over the album's large photo", () => [dialog.SceneObject]);
        SceneObject.Destroy(album.SceneObject);
        check.AssertNoFaults();
    }

    /// <summary>The album with one photo shown large, and the share dialog opened over it.</summary>
    private (PopUpAlbum Album, ShareDialog Dialog) OpenShareDialog()
    {
        var album = AlbumStore.FolderIn(m_data);
        Directory.CreateDirectory(album);
        Png.Write(Path.Combine(album, "cake.png"), Enumerable.Repeat((byte)200, 8 * 8 * 4).ToArray(), 8, 8);
        AlbumStore.WriteSidecar(album, new AlbumEntry { Photo = "cake.png", Level = 12, Scenario = "Strawberry swirl", Stars = 3, Date = DateTimeOffset.UtcNow });
        PopUpAlbum.Folder = album;
        var popUp = PopUpAlbum.Open()!;

        // The photos are read in the background: settled twice running means nothing new came in.
        Assert.True(Host.StepUntil(() => popUp.IsSettled) && Host.StepUntil(() => popUp.IsSettled));
        popUp.Show(0);
        Host.Step(2);
        var dialog = popUp.ShareShown();
        Assert.NotNull(dialog);
        return (popUp, dialog);
    }

    [Fact]
    public void TheStartScreenFitsWithEveryDailyCakeState()
    {
        StartGame();
        var check = NewCheck();
        var daily = World.FindObjectOfType<DailyCakeButton>()!;
        Host.Step(2);
        foreach (var status in new[]
        {
            DailyCakeButton.StatusLine(DailyCakeState.Preparing, 0, 0),
            DailyCakeButton.StatusLine(DailyCakeState.Unavailable, 0, 0),
            DailyCakeButton.StatusLine(DailyCakeState.Ready, 2, 365),
        })
        {
            // The line is written only when the state changes: it keeps this one through the check.
            daily.m_status!.Value = status;
            check.CheckEverySize($"the start screen with the daily cake \"{status}\"", () => [ScreenManager.Instance!.GetCanvas()!.SceneObject]);
        }

        check.AssertNoFaults();
    }

    [Fact]
    public void TheLevelUpBannerFits()
    {
        StartGame();

        // Results paid until one reaches an experience level; the next start screen announces it.
        var reached = false;
        for (var level = 0; level < 50 && !reached; level++)
        {
            reached = Crumbwick.Game.Rewards.LevelRewards.Earn(Crumbwick.Game.Rewards.LevelRewards.ShippedKey(level), new Crumbwick.Game.Rewards.LevelOutcome(3, 40, 40, 0)).LevelsReached > 0;
        }

        Assert.True(reached);
        ScreenManager.Instance!.PushScreen(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.START_SCREEN));
        Host.StepSeconds(0.5f);
        var banner = World.FindObjectOfType<Crumbwick.Game.Rewards.LevelUpBanner>()!;
        Assert.NotNull(banner.Report);
        var check = NewCheck();
        check.CheckEverySize("the level-up banner", () => [banner.SceneObject]);
        check.AssertNoFaults();
    }

    [Fact]
    public void TheEditorFits()
    {
        GameContent.Install(World, null, new LevelSources { DataFolder = m_data }, ToolContent.Register);
        World.Scenes.Load(EditorScene.SCENE_NAME);
        Host.Step(3);
        var view = World.FindObjectOfType<EditorView>()!;
        var canvas = World.FindObjectOfType<Canvas>()!;
        var check = NewCheck();
        check.CheckEverySize("the editor", () => [canvas.SceneObject]);

        // Every kind of stage, each shown: the materials, radii, colours and sprinkles of each, and a full row of tabs.
        foreach (var kind in Enum.GetValues<GameManager.StageType>())
        {
            view.Editor.AddStage(kind);
        }

        for (var i = 0; i < view.Editor.Level.Stages.Count; i++)
        {
            view.Editor.SelectedStage = i;
            Host.Step(2);
            check.CheckEverySize($"the editor on stage {i + 1} ({view.Editor.Level.Stages[i].Kind})", () => [canvas.SceneObject]);
        }

        check.AssertNoFaults();
    }
}
