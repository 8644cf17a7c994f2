/*
 * Plays short made-up levels and checks the level list against the progress held in Prefs. Tests
 * write their stored values first, call StartPlay, and then open the list from the start screen
 * with OpenList. Choose taps a cell and waits until that level is ready, after which
 * OpenGameScreen and CompleteLevel can play it. Level numbers are zero-based in Prefs, cells and
 * scenario names, but the texts on the screen count from 1.
 */
using Crumbwick.Engine.UI;
using Crumbwick.Game.Tests.EndToEnd;
using QZCore;
using QZUserInterface;

namespace Crumbwick.Game.Tests.Screens;

/// <summary>The level list: what it shows of the stored progress, and playing an earlier level again.</summary>
public class LevelListTests : PlayFixture
{
    // Level 1 has a good spot nobody reaches without piping: finishing it untouched gives 1 star; the others give 3.
    private static LevelPlan[] Levels() =>
    [
        LevelPlan.Of(Stage()),
        new LevelPlan([Stage()], Good: [new Vector2(6f, 6f)]),
        LevelPlan.Of(Stage()),
        LevelPlan.Of(Stage()),
    ];

    [Fact]
    public void PlayingAnEarlierLevelAgainKeepsTheStoredLevelAndOnlyRaisesItsBest()
    {
        // The stored values agree with each other: bests of 2 and 3 stars make the total of 5, and
        // the stored number 2 means that levels 0 and 1 are behind the player.
        Prefs.SetInt(GameManager.LEVEL_KEY, 2);
        Prefs.SetInt(LevelProgress.BEST_STARS_KEY + "0", 2);
        Prefs.SetInt(LevelProgress.BEST_STARS_KEY + "1", 3);
        Prefs.SetInt(LevelProgress.TOTAL_STARS_KEY, 5);
        StartPlay(Levels());
        var start = Assert.IsType<StartScreen>(CurrentScreen);
        Host.Step();
        Assert.Equal("Next: Level 3", start.m_levelText!.Value);

        var list = OpenList();
        Assert.Equal([(0, 2, false), (1, 3, false), (2, 0, true)], ShownEntries(list));
        // The 6 is three stars for each of the two levels already passed. The next level, although
        // listed, does not count towards it.
        Assert.Equal("★ 5 of 6", list.m_totalText!.Value);
        Assert.False(Manager.PlayLevel(3), "a level not reached yet was played");

        // Level 2 again, finished with 1 star: its best of 3 stays, and the game goes on at level 3.
        Choose(list, 1);
        Assert.Equal("Play again: Level 2", Assert.IsType<StartScreen>(CurrentScreen).m_levelText!.Value);
        Assert.Equal("Level 2", OpenGameScreen().m_levelNumberText!.Value);
        CompleteLevel();
        Assert.Equal(3, LevelProgress.BestStars(1));
        Assert.Equal(5, LevelProgress.TotalStars());
        // Finishing an earlier level leaves the stored number at 2, and the played level returns
        // to it. The scenario name shows that the next level has really been loaded again, not
        // just its number restored.
        Assert.Equal(2, Prefs.GetInt(GameManager.LEVEL_KEY));
        Assert.Equal(2, Manager.PlayedLevelNumber());
        Assert.Equal("Play_2", VTScenarioManager.Instance!.LoadedScenarioName);

        // Level 1 again, now with 3 stars: its best and the total rise, the stored level stays.
        Choose(OpenList(), 0);
        OpenGameScreen();
        CompleteLevel();
        Assert.Equal(3, LevelProgress.BestStars(0));
        // Only the gain is added: the best goes from 2 to 3, so the total goes from 5 to 6. Adding
        // the full 3 stars would give 8.
        Assert.Equal(6, LevelProgress.TotalStars());
        Assert.Equal(2, Prefs.GetInt(GameManager.LEVEL_KEY));

        // The next level itself, completed, moves the stored number on and records its stars.
        OpenGameScreen();
        CompleteLevel();
        Assert.Equal(3, Prefs.GetInt(GameManager.LEVEL_KEY));
        Assert.Equal(3, LevelProgress.BestStars(2));
        Assert.Equal("Next: Level 4", Assert.IsType<StartScreen>(CurrentScreen).m_levelText!.Value);
    }

    /// <summary>
    /// A page holds 12 levels and starts at a multiple of 12. For a stored 40 the page starts at 36
    /// and shows 36 to 40, which is 5 cells. The last case does the same at the top of the number
    /// range, where 2147483640 is still a multiple of 12. The next button stays off because the
    /// page ends with the next level to play.
    /// </summary>
    [Theory]
    // stored level number → first level number on the page shown, cells shown, previous / next page buttons
    [InlineData(0, 0, 1, false, false)]
    [InlineData(11, 0, 12, false, false)]
    [InlineData(12, 12, 1, true, false)]
    [InlineData(40, 36, 5, true, false)]
    [InlineData(GameManager.MAX_LEVEL_NUMBER, 2147483640, 7, true, false)]
    public void TheListOpensOnThePageOfTheNextLevel(int stored, int first, int shown, bool previous, bool next)
    {
        Prefs.SetInt(GameManager.LEVEL_KEY, stored);
        StartPlay(Levels());
        var list = OpenList();
        var entries = ShownEntries(list);
        Assert.Equal(shown, entries.Length);
        Assert.Equal(first, entries[0].Number);
        Assert.True(entries[^1].IsNext);
        Assert.Equal(stored, entries[^1].Number);
        Assert.Equal(previous, list.m_previousButton!.SceneObject.ActiveSelf);
        Assert.Equal(next, list.m_nextButton!.SceneObject.ActiveSelf);

        if (previous)
        {
            // An earlier page is full, since the levels on it have been reached: from first = 36
            // it shows 24 to 35. Its next button must now be on, or there would be no way back.
            Tap(list.m_previousButton);
            Assert.Equal(first - 12, ShownEntries(list)[0].Number);
            Assert.Equal(12, ShownEntries(list).Length);
            Assert.True(list.m_nextButton.SceneObject.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1300, 480)]
    [InlineData(1366, 768)]
    public void TheListFitsTheWindowAndItsCellsStillTakeAPress(int width, int height)
    {
        World.Screen.Width = width;
        World.Screen.Height = height;
        Prefs.SetInt(GameManager.LEVEL_KEY, 3);
        StartPlay(Levels());
        var list = OpenList();
        var panel = World.FindObjectOfType<PopUpLevelList>()!.m_panel!.ScreenRect;
        Assert.True(panel.YMin >= 0f && panel.YMax <= height && panel.XMin >= 0f && panel.XMax <= width, $"the panel {panel} leaves the {width}×{height} window");
        // Cells without a level on this page are inactive and are skipped. With 3 stored, four
        // cells are measured.
        foreach (var cell in list.m_cells.Where(c => c.SceneObject.ActiveSelf))
        {
            var rect = cell.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(rect.XMin >= panel.XMin && rect.XMax <= panel.XMax && rect.YMin >= panel.YMin && rect.YMax <= panel.YMax, $"cell {cell.Entry.Number} at {rect} is outside the panel {panel}");
        }

        Choose(list, 2);
        Assert.Equal(2, Manager.PlayedLevelNumber());
    }

    /// <summary>
    /// Works only while the start screen is current, because the button is looked up there.
    /// Assert.Single also fails if a second list is open.
    /// </summary>
    private LevelList OpenList()
    {
        Tap(CurrentScreen!.SceneObject.Transform.Find("LevelsButton")!.SceneObject);
        Host.Step(20);
        return Assert.Single(World.FindObjectsOfType<LevelList>());
    }

    /// <summary>Taps a level's cell; returns once the list has closed and that level has registered.</summary>
    private void Choose(LevelList list, int number)
    {
        Tap(list.CellOf(number)!);
        // The waits go in this order because the choice closes the list and loads a scenario. The
        // loaded name alone is not enough: CurrentLevel can still be null until the new level has
        // registered.
        Assert.True(Host.StepUntil(() => !PopUpBase.IsTherePopupActive(), 30), "the list stayed open");
        Assert.True(Host.StepUntil(() => VTScenarioManager.Instance!.LoadedScenarioName == $"Play_{number}" && Manager.CurrentLevel() != null, 10));
        Host.Step(2);
    }

    /// <summary>
    /// Reads the active cells in the order of m_cells. A hidden star row counts as 0, whatever
    /// number it still holds.
    /// </summary>
    private static (int Number, int Stars, bool IsNext)[] ShownEntries(LevelList list) =>
        list.m_cells.Where(c => c.SceneObject.ActiveSelf)
            .Select(c => (c.Entry.Number, c.m_stars!.SceneObject.ActiveSelf ? c.m_stars.Shown : 0, c.m_nextMark!.ActiveSelf)).ToArray();
}
