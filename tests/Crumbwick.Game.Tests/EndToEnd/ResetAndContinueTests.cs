/*
 * Plays a three-stage level in the real main scene to check two guarantees: a reset during play
 * brings back the starting state, and repeated continue presses move the game on a single time.
 * Each theory starts the level, steps frames to a named moment and presses reset or continue
 * there. Reset is judged by comparing text snapshots of the level, nozzle, dough, screen and
 * camera, while continue is judged by event counts, the stage number and the level number. A
 * second, one-stage level is installed as well, so that the end of the first has somewhere to go.
 */
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using QZUserInterface;

namespace Crumbwick.Game.Tests.EndToEnd;

/// <summary>Reset from every moment of a level gives back the fresh level; continue acts once.</summary>
public class ResetAndContinueTests : PlayFixture
{
    /// <summary>
    /// These colours differ from each other and from the gauge colour that Stage sets, so a bag or
    /// gauge left over from the icing stage shows up as a snapshot difference after a reset.
    /// </summary>
    private static readonly Color DoughBag = new(0.9f, 0.8f, 0.6f, 1f);
    private static readonly Color IcingBag = new(1f, 0.95f, 0.2f, 1f);
    private static readonly Color IcingGauge = new(0.1f, 0.9f, 0.1f, 1f);

    /// <summary>A baking dough stage, an icing stage with its own bag and gauge colours, a final icing stage.</summary>
    private GameScreen StartThreeStageLevel()
    {
        // The bake increase of 1.5 makes continue on this stage run a bake, whereas the 1.0 stages
        // move on without one. The bake moments therefore press continue on stage 0.
        var dough = Stage(1.5f);
        dough.icingBagColour = DoughBag;
        var icing = Stage(1f);
        icing.icingBagColour = IcingBag;
        icing.gaugeColour = IcingGauge;
        var last = Stage(1f);
        last.icingBagColour = IcingBag;
        StartPlay(LevelPlan.Of(dough, icing, last), LevelPlan.Of(Stage()));
        return OpenGameScreen();
    }

    /// <summary>Everything a player can see or feel of the level's state, once the animations have settled.</summary>
    private string Snapshot(GameScreen screen, bool settle = true)
    {
        // Settling steps 90 frames, which changes the state being read. Pass false to capture a
        // passing moment, such as the second frame of a bake, without moving beyond it.
        if (settle)
        {
            Host.Step(90);
        }

        var nozzle = Manager.m_nozzle!;
        var dough = DoughController.Instance!;
        var camera = MainCamera.Transform.Position;
        var bottom = screen.SceneObject.Transform.Find("Hud/BottomBar")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        var hud = screen.SceneObject.Transform.Find("Hud")!.SceneObject.GetComponent<CanvasGroup>()!;
        // One line per group of values makes a failed comparison point at the part that differs.
        // Animated figures such as the camera, the HUD alpha and the bottom bar are rounded, so
        // tiny float remainders don't count as a difference.
        return string.Join(
            "\n",
            $"stage={Manager.CurrentLevel()!.m_stageNumber} type={Manager.CurrentStageType()} scale={Time.TimeScale}",
            $"canPipe={nozzle.CanPipe} down={nozzle.NozzleIsDown} drawing={nozzle.IsDrawing} timer={nozzle.DrawingTimer} reticuleHidden={nozzle.ReticuleHidden}",
            $"nozzleAt={nozzle.Position()} bag={nozzle.m_icingBagMaterial!.Color} geometry={nozzle.m_geometryNode!.Position.Y:0.00}",
            $"baking={dough.IsBaking} extrusion={dough.m_extrusionScale} fader={dough.m_shaderFader} pieces={dough.StaticDoughSections.Count + dough.DynamicDoughSections.Count}",
            $"hudOut={screen.HudOut} alpha={hud.Alpha:0.00} bottom={bottom.Y:0} vignette={screen.m_bakingVignette!.SceneObject.ActiveSelf} bakingAnim={screen.BakingAnimIsPlaying}",
            $"button={screen.m_continueButton!.Enabled} label={ShownLabel(screen)} gauge={screen.m_gaugeFillImage!.Color} message={screen.m_outOfDoughMessage!.ActiveSelf} level={screen.m_levelNumberText!.Value}",
            $"camera={camera.X:0.0},{camera.Y:0.0},{camera.Z:0.0} template={Manager.CurrentLevel()!.m_template!.ActiveSelf} trayHeat={Manager.CurrentLevel()!.Tray()!.GetComponent<Tray>()!.IsBaking}",
            $"levelNumber={Manager.GetLevelNumber()}");
    }

    /// <summary>Continue on the current stage, and frames until the next one is set up.</summary>
    private void ContinueToNextStage()
    {
        // The number is read before the press because the wait is for exactly one higher. Use this
        // only when another stage follows: on the last stage the number stays at 2 and the wait
        // would run out after 600 frames.
        var stage = Manager.CurrentLevel()!.m_stageNumber;
        Manager.PressedContinue();
        Assert.True(Host.StepUntil(() => Manager.CurrentLevel()!.m_stageNumber == stage + 1, 600), $"stage {stage} did not end");
    }

    public static TheoryData<string> Moments => new()
    {
        "piping",
        "out of dough",
        "two frames into a bake",
        "late in a bake",
        "between stages",
        "icing stage",
        "wait before the end sequence",
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void ResetFromAnyMomentGivesBackTheFreshLevel(string moment)
    {
        var screen = StartThreeStageLevel();
        var fresh = Snapshot(screen);
        var centre = new Vector2(World.Screen.Width * 0.5f, World.Screen.Height * 0.5f);

        switch (moment)
        {
            case "piping":
                // Reset comes while the finger is still down and dough flows; it lifts afterwards.
                Host.Input.Hold(centre, 20).Drag(centre, centre + new Vector2(120f, 40f), 30);
                // The 20 held and 30 dragged frames are used up exactly, with no release queued,
                // so the nozzle is still drawing when Reset is called.
                Host.Step(50);
                Assert.True(Manager.m_nozzle!.IsDrawing);
                break;
            case "out of dough":
                Host.Input.Hold(centre, 10).Drag(centre, centre + new Vector2(80f, 0f), 60 * 11);
                // The 670 frames of piping have to outlast the stage's drawing time limit of 10;
                // the message checked next proves that they did.
                Host.Step(10 + (60 * 11));
                Assert.True(screen.m_outOfDoughMessage!.ActiveSelf);
                break;
            case "two frames into a bake":
                Manager.PressedContinue();
                Host.Step(2);
                Assert.True(DoughController.Instance!.IsBaking);
                break;
            case "late in a bake":
                Manager.PressedContinue();
                Host.Step(100);
                Assert.True(DoughController.Instance!.IsBaking);
                break;
            case "between stages":
                ContinueToNextStage();
                // The stage number has just gone up, so two frames later the change of stage is
                // caught before its animations settle.
                Host.Step(2);
                break;
            case "icing stage":
                ContinueToNextStage();
                Host.Step(60);
                Host.Input.Hold(centre, 30).Release();
                // Thirty frames cover the hold and one more lets the release be processed, so here
                // Reset comes with the pointer already up.
                Host.Step(31);
                break;
            case "wait before the end sequence":
                ContinueToNextStage();
                ContinueToNextStage();
                // Two continues lead from stage 0 to stage 2, and this third one ends the level.
                // Ten frames on, the nozzle is up.
                Manager.PressedContinue();
                Host.Step(10);
                Assert.False(Manager.m_nozzle!.NozzleIsDown);
                break;
        }

        // Guards against an empty test: if the moment had left the state looking fresh, the
        // equality after the reset would prove nothing.
        Assert.NotEqual(fresh, Snapshot(screen, settle: false));
        Manager.Reset();
        // The pointer is lifted only after the reset, so a finger still down must not start piping
        // again in the fresh level. The 90 settling frames of the next snapshot process the
        // release.
        Host.Input.Release();
        Assert.Equal(fresh, Snapshot(screen));

        // The level still plays through to its end and the next level loads.
        for (var i = 0; i < 2; i++)
        {
            ContinueToNextStage();
        }

        Manager.PressedContinue();
        Host.Step(60);
        // Called directly instead of waiting for the presentation to play out; it raises the level
        // number from 0 to 1 and leads to the loading of Play_1.
        Manager.FinishEndOfLevelSequence();
        Assert.True(Host.StepUntil(() => VTScenarioManager.Instance!.LoadedScenarioName == "Play_1", 120));
        Assert.Equal(1, Manager.GetLevelNumber());
    }

    [Fact]
    public void ResetDuringThePresentationOfACompletedLevelChangesNothing()
    {
        var screen = StartThreeStageLevel();
        ContinueToNextStage();
        ContinueToNextStage();
        var starts = 0;
        GameplayEvents.StartEndSequence += () => starts++;
        Manager.PressedContinue();
        Assert.True(Host.StepUntil(() => starts == 1, 60));
        // The piece count is taken once the presentation has begun, so a reset that cleared the
        // cake would change it.
        var pieces = DoughController.Instance!.StaticDoughSections.Count;

        screen.OnResetPressed();
        Host.Step(5);

        Assert.Equal(2, Manager.CurrentLevel()!.m_stageNumber);
        Assert.True(screen.HudOut);
        Assert.Equal(pieces, DoughController.Instance.StaticDoughSections.Count);
        // The ignored reset must not block the ending either: finishing still has to raise the
        // level number to 1.
        Manager.FinishEndOfLevelSequence();
        Assert.True(Host.StepUntil(() => Manager.GetLevelNumber() == 1, 10));
    }

    public static TheoryData<string> ContinueMoments => new()
    {
        "twice on the last stage",
        "during the wait before the presentation",
        "during the presentation",
        "between the request for the next level and its arrival",
        "during a bake",
    };

    [Theory]
    [MemberData(nameof(ContinueMoments))]
    public void ContinueActsOnce(string moment)
    {
        var screen = StartThreeStageLevel();
        var bakes = 0;
        var ends = 0;
        GameplayEvents.StartBaking += () => bakes++;
        GameplayEvents.EndBaking += () => ends++;
        if (moment == "during a bake")
        {
            Manager.PressedContinue();
            Host.Step(30);
            // The second press goes through the manager and the third through the screen's bake
            // button, so both routes must ignore a bake that is already running.
            Manager.PressedContinue();
            screen.OnBakePressed();
            Assert.True(Host.StepUntil(() => ends == 1, 600));
            // Extra frames give a wrongly queued second bake or stage change time to appear before
            // the counts are compared.
            Host.Step(5);
            Assert.Equal((1, 1, 1), (bakes, ends, Manager.CurrentLevel()!.m_stageNumber));
            return;
        }

        // The remaining moments all start from the last stage with continue pressed once; the
        // switch adds the surplus press.
        ContinueToNextStage();
        ContinueToNextStage();
        Manager.PressedContinue();
        switch (moment)
        {
            case "twice on the last stage":
                Manager.PressedContinue();
                break;
            case "during the wait before the presentation":
                Host.Step(10);
                Manager.PressedContinue();
                break;
            case "during the presentation":
                Host.Step(60);
                Manager.PressedContinue();
                break;
            case "between the request for the next level and its arrival":
                Host.Step(60);
                Manager.FinishEndOfLevelSequence();
                // The level number goes up before the next level has registered, so waiting for
                // the number alone lands the press in that gap.
                Assert.True(Host.StepUntil(() => Manager.GetLevelNumber() == 1, 10));
                Manager.PressedContinue();
                break;
        }

        Host.Step(60);
        Manager.FinishEndOfLevelSequence();
        Host.Step(120);
        // Finishing again, with frames to spare, would expose a surplus press that had queued
        // another ending: the level number would then pass 1.
        Manager.FinishEndOfLevelSequence();
        Host.Step(120);

        Assert.Equal(1, Manager.GetLevelNumber());
        Assert.Equal("Play_1", VTScenarioManager.Instance!.LoadedScenarioName);
    }
}
