/*
 * Drives DailyCake through Preparing, Ready and Unavailable with a scripted trial instead of a
 * real play-through. Configure takes the data folder and a trial that returns the stars for a
 * candidate's file; with null for the trial, only a kept file can supply a cake. The clock is
 * fixed to Today, so the same candidates come up on each run. Preparation runs beside the frames,
 * so the tests step Host until Poll or the button reports Ready.
 */
using Crumbwick.Game.Autopilot;
using Crumbwick.Game.Daily;
using Crumbwick.Game.Tests.Support;
using QZUserInterface;

namespace Crumbwick.Game.Tests.Daily;

/// <summary>Preparing today's cake beside the game, keeping it in the data folder, and playing it as a one-off level.</summary>
public sealed class DailyCakeTests : GameTest, IDisposable
{
    private static readonly DateOnly Today = new(2027, 1, 5);
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case finds a file kept by another.
    /// </summary>
    private readonly string m_folder = Directory.CreateTempSubdirectory("crumbwick-daily-").FullName;

    /// <summary>
    /// The base constructor runs first, so this clock replaces any that it sets.
    /// </summary>
    public DailyCakeTests() => DailyClock.Now = () => Today.ToDateTime(new TimeOnly(9, 30));

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Fact]
    public void ACandidateThatMissesThreeStarsIsPassedOverAndTheAcceptedOneIsKeptForTheNextStart()
    {
        StartShippedGame();
        // Holds the trial back until the test has seen the Preparing state, which could otherwise
        // be over too soon to observe.
        var release = new TaskCompletionSource();
        var tried = new List<string>();
        DailyCake.Configure(m_folder, async (file, cancel) =>
        {
            await release.Task.WaitAsync(cancel);
            // The trial may run off the test's thread, so the list is guarded. The first candidate
            // gets 2 stars and is passed over, the second gets 3.
            lock (tried)
            {
                tried.Add(File.ReadAllText(file));
                return tried.Count == 1 ? 2 : 3;
            }
        });

        // While the trial runs the game goes on drawing frames, and the button says so.
        var button = World.FindObjectOfType<DailyCakeButton>()!;
        Host.Step(3);
        Assert.Equal(DailyCakeState.Preparing, button.State);
        Assert.Equal("Preparing…", button.m_status!.Value);
        release.SetResult();
        Assert.True(Host.StepUntil(() => button.State == DailyCakeState.Ready, 600), button.State.ToString());

        Assert.Equal([DailyCakeGenerator.Candidate(Today, 0), DailyCakeGenerator.Candidate(Today, 1)], tried);
        Assert.Equal(tried[1], File.ReadAllText(DailyCake.CacheFile(m_folder, Today)));
        // The three stars of the trial are not the player's: a cake not yet played shows no stars
        // and no streak.
        Assert.Equal("☆☆☆ · 0 days", button.m_status!.Value);
        // One file only: neither the rejected candidate nor a working copy stays in the folder.
        Assert.Single(Directory.GetFiles(Path.Combine(m_folder, DailyCake.FOLDER)));

        // The next start takes the kept file without a trial.
        _ = new World(new EngineOptions { Preferences = new MemoryPreferenceStore(), RandomSeed = 1 });
        DailyClock.Now = () => Today.ToDateTime(new TimeOnly(9, 30));
        DailyCake.Configure(m_folder, null);
        // Ready on the first poll, with no frame stepped and no trial to call, so the cake can
        // only come from the kept file.
        Assert.Equal(DailyCakeState.Ready, DailyCake.Poll(World.Current, out var kept));
        Assert.Equal(1, kept!.Candidate);
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("edited")]
    [InlineData("tomorrow's")]
    public void AKeptFileThatIsNotOneOfTheDaysCandidatesIsPreparedAgain(string damage)
    {
        var file = DailyCake.CacheFile(m_folder, Today);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var json = DailyCakeGenerator.Candidate(Today, 0);
        // Half a file is broken JSON. The edit puts a 4 before the time limit's digits, as 30
        // would become 430, which leaves a readable but different level. Tomorrow's file is a
        // genuine cake of the wrong day.
        File.WriteAllText(file, damage switch
        {
            "cut short" => json[..(json.Length / 2)],
            "edited" => json.Replace("\"drawingTimeLimit\": ", "\"drawingTimeLimit\": 4", StringComparison.Ordinal),
            _ => DailyCakeGenerator.Candidate(Today.AddDays(1), 0),
        });

        var trials = 0;
        DailyCake.Configure(m_folder, (_, _) =>
        {
            Interlocked.Increment(ref trials);
            return Task.FromResult(3);
        });
        StartShippedGame();
        Assert.True(Host.StepUntil(() => DailyCake.Poll(World, out _) == DailyCakeState.Ready, 600));
        // Candidate 0 gets its three stars at once, so one trial is enough, and its text replaces
        // the damaged file.
        Assert.Equal(1, trials);
        Assert.Equal(json, File.ReadAllText(file));
    }

    [Fact]
    public void WithoutAWayToCheckACakeNoneIsOffered()
    {
        StartShippedGame();
        DailyCake.Configure(m_folder, null);
        Assert.Equal(DailyCakeState.Unavailable, DailyCake.Poll(World, out _));
        Assert.False(DailyCake.Play(World));
        // The button takes up the new state on a frame, not when Configure is called.
        Host.Step();
        Assert.Equal("No cake today", World.FindObjectOfType<DailyCakeButton>()!.m_status!.Value);
    }

    [Fact]
    public void PlayingTheCakeRecordsItsDayAndLeavesTheLevelProgressAlone()
    {
        // Set before the start, so that the game begins at level index 4, the one named "Ring".
        Prefs.SetInt(GameManager.LEVEL_KEY, 4);
        StartShippedGame();
        DailyCake.Configure(m_folder, (_, _) => Task.FromResult(3));
        Assert.True(Host.StepUntil(() => DailyCake.Poll(World, out _) == DailyCakeState.Ready, 600));
        Assert.True(DailyCake.Play(World));
        // The level from the start may still be there, so this waits for a live one with no load
        // pending.
        Assert.True(Host.StepUntil(() => GameManager.Instance!.CurrentLevel() is { IsDestroyed: false } && !GameManager.Instance.IsWaitingForLevel, 60));
        Assert.Equal(DailyCakeGenerator.ScenarioName(Today), VTScenarioManager.Instance!.LoadedScenarioName);
        Host.Step();
        Assert.Equal(DailyCake.LABEL, Assert.IsType<StartScreen>(ScreenManager.Instance!.GetCurrentScreen()).m_levelText!.Value);

        // Two levels, so that the run goes on past the cake; the world stays up for the checks
        // after it.
        var autopilot = Crumbwick.Game.Autopilot.Autopilot.Start(World, new AutopilotOptions { LevelLimit = 2, QuitWhenDone = false });
        Assert.True(Host.StepUntil(() => autopilot.Finished, 60 * 60 * 6), "not finished");

        // The cake, then the level the game was on: its number unchanged by the cake.
        Assert.Equal([DailyCakeGenerator.ScenarioName(Today), "Ring"], autopilot.Results.Select(r => r.Scenario));
        // Three stars for the cake, a streak of one day, and six stars this week: three from the
        // cake and three from "Ring".
        Assert.Equal((3, 1, 6), (DailyProgress.BestStars(Today), DailyProgress.Streak(Today), WeeklyRanking.PlayerStars(Today)));
        // Two levels were finished but the number rose only from 4 to 5, and just index 4 has
        // stars.
        Assert.Equal(5, Prefs.GetInt(GameManager.LEVEL_KEY));
        Assert.Equal([0, 0, 0, 0, 3], Enumerable.Range(0, 5).Select(LevelProgress.BestStars));

        // The cake pays under its own day's key, and the level after it under the level's.
        Assert.Equal(3, Crumbwick.Game.Rewards.LevelRewards.Best(DailyCakeGenerator.LevelKey(Today)).Stars);
        Assert.Equal(3, Crumbwick.Game.Rewards.LevelRewards.Best(Crumbwick.Game.Rewards.LevelRewards.ShippedKey(4)).Stars);

        // Both were first completions: two of the three a prize key needs.
        Assert.Equal(2, Crumbwick.Game.Content.Cosmetics.PrizeKeys.Progress);
    }
}
