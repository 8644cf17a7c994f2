/*
 * Checks the stretch between pressing continue on a level's last stage and the loading of the next
 * level: a short wait, then a turning of the tray that goes on until FinishEndOfLevelSequence is
 * called. The tests start the main scene through StartPlay and step the host by frames, so waits
 * and angles can be counted exactly. The StartEndSequence event marks the end of the wait and the
 * start of the turning, and m_endSequences counts it.
 */
using QZHaptics;

namespace Crumbwick.Game.Tests.EndToEnd;

public class EndOfLevelSequenceTests : PlayFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the count starts at zero every time.
    /// </summary>
    private int m_endSequences;

    /// <summary>
    /// Looked up afresh on each access, so once the next level has registered this is that level's
    /// tray, not the one that turned.
    /// </summary>
    private Transform Tray => Manager.CurrentLevel()!.Tray()!.Transform;

    private static Transform CakeRoot => Manager.m_cakeRoot!;

    private void StartOneStageLevels()
    {
        // With a single stage, one press of continue ends the level; the second level gives the
        // finish something to load.
        StartPlay(LevelPlan.Of(Stage(1f)), LevelPlan.Of(Stage(1f)));
        GameplayEvents.StartEndSequence += () => m_endSequences++;
    }

    [Fact]
    public void AFinishBeforeTheTurningIsForgottenAndOneDuringItEndsTheLevelInTheNextFrame()
    {
        StartOneStageLevels();
        Manager.PressedContinue();
        // Ten frames fall inside the wait of about 30, so this finish comes before the turning.
        Host.Step(10);
        Manager.FinishEndOfLevelSequence();
        Assert.True(Host.StepUntil(() => m_endSequences == 1, 60));

        // 90 frames at 60 per second are 1.5 s, and 60 degrees a second make 90 degrees; the range
        // allows five frames either way.
        Host.Step(90);
        Assert.Equal(0, Manager.GetLevelNumber());
        Assert.Equal("Play_0", VTScenarioManager.Instance!.LoadedScenarioName);
        Assert.Same(Tray, DoughController.Instance!.Transform.Parent);
        Assert.Same(Tray, SprinkleController.Instance!.Transform.Parent);
        Assert.InRange(Tray.LocalEulerAngles.Y, 85f, 95f);

        Manager.FinishEndOfLevelSequence();
        Host.Step();
        Assert.Same(CakeRoot, DoughController.Instance.Transform.Parent);
        Assert.Same(CakeRoot, SprinkleController.Instance.Transform.Parent);
        Assert.Equal(1, Manager.GetLevelNumber());
        Assert.Equal("Play_1", VTScenarioManager.Instance.LoadedScenarioName);
    }

    // The completion is stored (and written out) once the result is shown, so a quit or a kill during the
    // presentation keeps it; the level shown and reported stays the presented one until the presentation ends.
    [Fact]
    public void TheFinishedLevelIsStoredWhenItsResultIsShownWhileTheShownLevelStays()
    {
        StartOneStageLevels();
        var screen = OpenGameScreen();
        Manager.PressedContinue();
        Assert.True(Host.StepUntil(() => m_endSequences == 1, 60));
        // A missing key reads as -99, so an unwritten value cannot pass for a stored level.
        Assert.Equal(1, Prefs.GetInt(GameManager.LEVEL_KEY, -99));

        Host.Step(30);
        Assert.Equal(0, Manager.GetLevelNumber());
        Assert.Equal("Level 1", screen.m_levelNumberText!.Value);
        Assert.Equal("Play_0", VTScenarioManager.Instance!.LoadedScenarioName);

        // Finishing must not count the level twice: the shown number goes from 0 to 1 while the
        // stored one stays 1.
        Manager.FinishEndOfLevelSequence();
        Host.Step();
        Assert.Equal((1, 1), (Manager.GetLevelNumber(), Prefs.GetInt(GameManager.LEVEL_KEY, -99)));
        Assert.Equal("Play_1", VTScenarioManager.Instance.LoadedScenarioName);
    }

    /// <summary>
    /// Both the wait and the turning run on scaled time: at 0.5 the half second takes 60 frames
    /// instead of 30, and a real second turns 30 degrees instead of 60.
    /// </summary>
    [Theory]
    // global time scale, initial yaw → frames of the first wait at 60 fps, degrees turned in one real second
    [InlineData(1f, 0f, 30, 60f)]
    [InlineData(0.5f, 0f, 60, 30f)]
    [InlineData(1f, 90f, 30, 60f)]
    public void TheTimeScaleSlowsTheWaitAndTheTurning(float timeScale, float initialYaw, int waitFrames, float degreesPerSecond)
    {
        StartOneStageLevels();
        Manager.m_slowMotionRatio = timeScale;
        Manager.m_initialRotForEndOfLevelSequence = initialYaw;
        Manager.Reset();
        Host.Step();

        Manager.PressedContinue();
        var frames = 0;
        // The cap keeps a sequence that never starts from hanging the test; 200 frames then fail
        // the range check.
        while (m_endSequences == 0 && frames < 200)
        {
            Host.Step();
            frames++;
        }

        Assert.InRange(frames, waitFrames - 1, waitFrames + 1);
        Assert.Equal(initialYaw, Tray.LocalEulerAngles.Y, 2);
        Host.Step(60);
        Assert.Equal(initialYaw + degreesPerSecond, Tray.LocalEulerAngles.Y, 0);
    }

    [Fact]
    public void EverythingBesideTheTrayIsHiddenAndTheCakeTurnsWithIt()
    {
        StartOneStageLevels();
        var table = Tray.Parent!;
        var decoration = table.Find("Decoration")!.SceneObject;
        Manager.PressedContinue();
        Assert.True(Host.StepUntil(() => m_endSequences == 1, 60));

        // The template is a child of the tray, so hiding the tray's siblings does not reach it; it
        // has to be switched off itself.
        Assert.False(decoration.ActiveSelf);
        Assert.True(Tray.SceneObject.ActiveInHierarchy);
        Assert.True(DoughController.Instance!.SceneObject.ActiveInHierarchy);
        Assert.True(SprinkleController.Instance!.SceneObject.ActiveInHierarchy);
        Assert.False(Manager.CurrentLevel()!.m_template!.ActiveSelf);
    }

    [Fact]
    public void HidingSiblingsLeavesTheObjectItsChildrenAndItsParentAlone()
    {
        StartOneStageLevels();
        var parent = new SceneObject("Parent");
        var (a, b, c, d) = (new SceneObject("A"), new SceneObject("B"), new SceneObject("C"), new SceneObject("D"));
        foreach (var o in new[] { a, b, c })
        {
            o.Transform.SetParent(parent.Transform, false);
        }

        d.Transform.SetParent(b.Transform, false);
        Manager.HideSiblings(b.Transform);

        Assert.Equal(new[] { false, true, false, true, true }, new[] { a, b, c, d, parent }.Select(o => o.ActiveSelf));
    }

    /// <summary>
    /// The limit is strict: 3072 MB is exactly 3 × 1024 and gives no pulse, one megabyte more gives
    /// all four.
    /// </summary>
    [Theory]
    [InlineData(3072, 0)]
    [InlineData(3073, 4)]
    public void AnAndroidDeviceGetsTheFourPulsesOnlyWithMoreThan3GigabytesOfMemory(int memoryMb, int pulses)
    {
        World.Device.Platform = RuntimePlatform.Android;
        World.Device.SystemMemoryMb = memoryMb;
        StartOneStageLevels();
        var before = AndroidBridge.PlayerView!.CountCalls(HapticsAndroid.PERFORM_HAPTIC_FEEDBACK);

        Manager.PressedContinue();
        Host.Step(120);

        Assert.Equal(pulses, AndroidBridge.PlayerView!.CountCalls(HapticsAndroid.PERFORM_HAPTIC_FEEDBACK) - before);
    }
}
