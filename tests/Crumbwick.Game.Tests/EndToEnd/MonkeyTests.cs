using Crumbwick.Engine.UI;
using Crumbwick.Game.Autopilot;
using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Content.Piping;
using Crumbwick.Game.Content.Sprinkles;
using Crumbwick.Game.Tests.Support;
using QZCore;
using QZUserInterface;
using Xunit.Abstractions;

namespace Crumbwick.Game.Tests.EndToEnd;

/// <summary>
/// A seeded monkey on the shipped game: random taps, holds, drags, undo, reset, continue (also twice, or
/// followed at once by reset), the settings gear and the pop-up's controls, the back key and the
/// keyboard shortcuts, all through the real pointer and keys, with the game's state checked after every frame. Between rounds the autopilot takes
/// over from wherever the monkey left the game and must finish the level in bounded time. A failure
/// names its seed; set CRUMBWICK_MONKEY_SEED to run one seed again.
/// </summary>
public class MonkeyTests : GameTest
{
    private const int ROUNDS = 3;
    private const int MONKEY_FRAMES_PER_ROUND = 1500;

    /// <summary>Frames (at 60 per second) the autopilot may take to finish a level from any state.</summary>
    private const int TAKE_OVER_LIMIT = 60 * 90;

    /// <summary>Frames without a bake, pop-up or end of level after which the bars must have slid fully in.</summary>
    private const int SETTLE_FRAMES = 45;

    private readonly ITestOutputHelper m_output;
    private readonly Queue<string> m_recent = new();
    private LogCapture m_log = null!;
    private Random m_rng = null!;
    private int m_frame;
    private int m_calmFrames;
    private Screen? m_screen;
    private int m_levelNumber;
    private int m_levelsCompleted;
    private Level? m_level;
    private int m_stage;
    private int m_bakes;
    private int m_restarts;
    private int m_endSequences;

    public MonkeyTests(ITestOutputHelper output) => m_output = output;

    private static GameManager Manager => GameManager.Instance!;

    public static TheoryData<int> Seeds()
    {
        var data = new TheoryData<int>();
        if (int.TryParse(Environment.GetEnvironmentVariable("CRUMBWICK_MONKEY_SEED"), out var only))
        {
            data.Add(only);
            return data;
        }

        foreach (var seed in new[] { 1, 2, 3, 4, 5, 6 })
        {
            data.Add(seed);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void RandomPlayNeverLeavesALevelStuckOrWrong(int seed)
    {
        m_rng = new Random(seed);
        using var log = m_log = new LogCapture();
        try
        {
            // Each seed starts at another level, so the monkey meets sprinkles, cherries and three-stage levels too.
            Prefs.SetInt(GameManager.LEVEL_KEY, ((seed - 1) * 3) % 18);
            StartShippedGame();
            GameplayEvents.StartBaking += () => m_bakes++;
            GameplayEvents.RestartedGame += () => m_restarts++;
            GameplayEvents.StartEndSequence += () => m_endSequences++;

            // Every new stage brings the bars in afresh ("In" at EndBaking, also after a stage that did not bake).
            GameplayEvents.EndBaking += () => m_calmFrames = -1;
            m_levelNumber = Manager.GetLevelNumber();
            for (var round = 0; round < ROUNDS; round++)
            {
                var end = m_frame + MONKEY_FRAMES_PER_ROUND;
                while (m_frame < end)
                {
                    Act();
                }

                TakeOver();
            }
        }
        catch (Exception e)
        {
            var message = $"monkey seed {seed} failed at frame {m_frame} (rerun with CRUMBWICK_MONKEY_SEED={seed}); last actions: {string.Join(" | ", m_recent)}\n{e.Message}";
            m_output.WriteLine(message);
            throw new Xunit.Sdk.XunitException(message + "\n" + e.StackTrace);
        }

        var summary = $"seed {seed}: {m_frame} frames, {m_levelsCompleted} levels completed, {m_bakes} bakes, {m_restarts} resets, {m_endSequences} end sequences";
        m_output.WriteLine(summary);
        Assert.True(m_levelsCompleted >= ROUNDS && m_bakes > ROUNDS && m_restarts > ROUNDS, summary);
    }

    /// <summary>One random action of a player, played frame by frame with the checks after every frame.</summary>
    private void Act()
    {
        var screen = ScreenManager.Instance!.GetCurrentScreen() as GameScreen;
        var popUp = PopUpBase.IsTherePopupActive();
        var roll = m_rng.Next(100);
        string name;
        var input = Host.Input;
        if (popUp && roll < 60)
        {
            if (roll < 45 && RandomButton(Umbrella.Instance.Core!.GetCanvas()!) is { } control)
            {
                name = $"pop-up {control.Name}";
                Tap(control.SceneObject);
            }
            else
            {
                name = "back key";
                input.Back().Release(2);
            }
        }
        else if (roll < 12)
        {
            name = "tap";
            Tap(RandomPoint());
        }
        else if (roll < 27)
        {
            name = "hold still";
            input.Hold(RandomPoint(), m_rng.Next(2, 100)).Release(m_rng.Next(1, 4));
        }
        else if (roll < 50)
        {
            name = "drag";
            var from = RandomPoint();
            input.Hold(from, m_rng.Next(1, 25)).Drag(from, RandomPoint(), m_rng.Next(5, 150)).Release(m_rng.Next(1, 4));
        }
        else if (roll < 57 && screen != null)
        {
            name = "reset";
            Tap(Find(screen, "Hud/BottomBar/ResetButton"));
        }
        else if (roll < 63 && screen != null)
        {
            name = "undo";
            Tap(Find(screen, "Hud/BottomBar/UndoButton"));
        }
        else if (roll < 76 && screen?.m_continueButton != null)
        {
            name = "continue";
            Tap(screen.m_continueButton.SceneObject);
        }
        else if (roll < 80 && screen?.m_continueButton != null)
        {
            name = "continue twice";
            var at = Centre(screen.m_continueButton.SceneObject);
            input.Tap(at).Tap(at).Release(2);
        }
        else if (roll < 84 && screen?.m_continueButton != null)
        {
            name = "continue, then reset at once";
            input.Tap(Centre(screen.m_continueButton.SceneObject)).Tap(Centre(Find(screen, "Hud/BottomBar/ResetButton"))).Release(2);
        }
        else if (roll < 88 && ScreenManager.Instance!.GetCurrentScreen() is { } any && any.SceneObject.Transform.Find("SettingsButton") is { } gear)
        {
            name = "settings";
            Tap(gear.SceneObject);
        }
        else if (roll < 90)
        {
            name = "back key";
            input.Back().Release(2);
        }
        else if (roll < 94)
        {
            var key = new[] { Crumbwick.Engine.Input.InputKeys.Confirm, Crumbwick.Engine.Input.InputKeys.Undo, Crumbwick.Engine.Input.InputKeys.Menu }[m_rng.Next(3)];
            name = $"key {key}";
            input.Keys(key).Release(2);
        }
        else
        {
            name = "wait";
            input.Release(m_rng.Next(1, 90));
        }

        Remember(name);
        while (input.Pending > 0)
        {
            Step();
        }
    }

    /// <summary>The autopilot takes over from wherever the game is and must finish the level within <see cref="TAKE_OVER_LIMIT"/> frames.</summary>
    private void TakeOver()
    {
        Remember("autopilot takes over");

        // A player closes a pop-up before playing on.
        for (var i = 0; i < 5 && PopUpBase.IsTherePopupActive(); i++)
        {
            Host.Input.Back().Release(40);
            while (Host.Input.Pending > 0)
            {
                Step();
            }
        }

        Assert.False(PopUpBase.IsTherePopupActive(), "the pop-up would not close");
        var level = Manager.CurrentLevel();
        var pilot = Crumbwick.Game.Autopilot.Autopilot.Start(World, new AutopilotOptions { LevelLimit = 1, QuitWhenDone = false });
        var frames = 0;
        while (!pilot.Finished || Manager.CurrentLevel() == level || Manager.IsWaitingForLevel)
        {
            Assert.True(frames++ < TAKE_OVER_LIMIT, $"the autopilot did not finish level {m_levelNumber + 1} ({VTScenarioManager.Instance!.LoadedScenarioName}, stage {Manager.CurrentLevel()!.m_stageNumber}) within {TAKE_OVER_LIMIT / 60} s");
            Step();
        }

        SceneObject.Destroy(pilot.SceneObject);
        Step();
        World.Input.Source = Host.Input;
        Host.Input.Release(2);
        while (Host.Input.Pending > 0)
        {
            Step();
        }
    }

    private void Step()
    {
        Host.Step();
        m_frame++;
        Check();
    }

    /// <summary>What must hold after every frame, whatever was pressed.</summary>
    private void Check()
    {
        if (m_log.Lines.FirstOrDefault(l => l.Level == LogLevel.Error) is { Message: { } error })
        {
            Assert.Fail($"an error line: {error}");
        }

        var level = Manager.CurrentLevel()!;
        Assert.InRange(level.m_stageNumber, 0, level.m_stages.Length - 1);

        // Within a level the stage only steps on by one, or back to 0 on a reset.
        if (level == m_level)
        {
            Assert.True(level.m_stageNumber == m_stage || level.m_stageNumber == m_stage + 1 || level.m_stageNumber == 0, $"the stage went from {m_stage} to {level.m_stageNumber}");
        }

        (m_level, m_stage) = (level, level.m_stageNumber);
        Assert.Equal(Manager.m_slowMotionRatio, Time.TimeScale);

        var number = Manager.GetLevelNumber();
        Assert.True(number == m_levelNumber || number == m_levelNumber + 1, $"the level number went from {m_levelNumber} to {number}");
        if (number != m_levelNumber)
        {
            m_levelNumber = number;
            m_levelsCompleted++;
        }

        // A new screen brings its bars in from the edges: the settling starts again.
        var current = ScreenManager.Instance!.GetCurrentScreen();
        var busy = DoughController.Instance!.IsBaking || Manager.IsEndSequenceRunning || Manager.IsWaitingForLevel || PopUpBase.IsTherePopupActive();
        m_calmFrames = busy || current != m_screen ? 0 : m_calmFrames + 1;
        m_screen = current;
        if (busy)
        {
            return;
        }

        var nozzle = Manager.m_nozzle!;
        Assert.True(nozzle.CanPipe, "piping is blocked with no bake, pop-up or end of level under way");
        Assert.True(nozzle.NozzleIsDown, "the bag is lifted with no bake or end of level under way");
        Assert.False(nozzle.ReticuleHidden, "the reticule is hidden during play");
        Assert.Equal(level.IcingBagColour(), nozzle.m_icingBagMaterial!.Color);
        if (current is not GameScreen screen)
        {
            return;
        }

        Assert.False(screen.HudOut, "the bars are out with no bake or end of level under way");
        Assert.False(screen.m_bakingVignette!.SceneObject.ActiveSelf, "the baking vignette shows with no bake under way");
        Assert.Equal(level.GaugeColour(), screen.m_gaugeFillImage!.Color);
        if (m_calmFrames >= SETTLE_FRAMES)
        {
            var hud = screen.SceneObject.Transform.Find("Hud")!.SceneObject.GetComponent<CanvasGroup>()!;
            Assert.True(hud.Alpha > 0.99f, $"the bars are faded ({hud.Alpha})");
            foreach (var bar in new[] { "Hud/TopBar", "Hud/BottomBar" })
            {
                var rect = RectTransform.Of(Find(screen, bar)).ScreenRect;
                Assert.True(rect.Y >= -1f && rect.Y + rect.Height <= World.Screen.Height + 1f, $"{bar} is off the screen at {rect}");
            }
        }
    }

    private void Remember(string action)
    {
        m_recent.Enqueue($"{m_frame}: {action}");
        while (m_recent.Count > 12)
        {
            m_recent.Dequeue();
        }
    }

    private void Tap(SceneObject element) => Tap(Centre(element));

    private void Tap(Vector2 at) => Host.Input.Hold(at, m_rng.Next(1, 4)).Release(m_rng.Next(1, 4));

    private Vector2 RandomPoint() => new(m_rng.NextSingle() * World.Screen.Width, m_rng.NextSingle() * World.Screen.Height);

    private Button? RandomButton(SceneObject root)
    {
        var buttons = root.GetComponentsInChildren<Button>().Where(b => b.IsActiveAndEnabled).ToArray();
        return buttons.Length == 0 ? null : buttons[m_rng.Next(buttons.Length)];
    }

    private static Vector2 Centre(SceneObject element) => RectTransform.Of(element).ScreenRect.Center;

    private static SceneObject Find(Screen screen, string path) => screen.SceneObject.Transform.Find(path)!.SceneObject;
}
