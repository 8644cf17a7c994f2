/*
 * Plays key presses and finger strokes through the host's scripted input against the loaded main
 * scene, and checks pop-ups, dough pieces and bake events. StartGame must come first in each test:
 * it loads the scene and taps past the start screen. Press and Pipe then queue input and step the
 * host until it has been played, so assertions can follow them directly.
 */
using Crumbwick.Engine.Input;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using Crumbwick.Game.Tests.Support;
using QZCore;
using QZUserInterface;

namespace Crumbwick.Game.Tests.Input;

/// <summary>The desktop's keys act on the real main scene as the controls they stand for.</summary>
public class KeyboardShortcutsTests : GameTest
{
    private Vector2 Centre => new(World.Screen.Width / 2f, World.Screen.Height / 2f);

    [Fact]
    public void Escape_opens_the_settings_then_closes_the_top_pop_up_only()
    {
        StartGame();
        Press(InputKeys.Menu);
        var settings = Assert.IsType<PopUpSettings>(KeyboardShortcuts.TopPopUp());

        // Opens a second pop-up above the settings, so the next Menu press has to choose which one
        // to close.
        Umbrella.Instance.Core!.ShowPopUpInfo(null);
        Host.StepSeconds(0.5f);
        Assert.Equal(2, PopUpBase.NumPopupsActive());
        var info = KeyboardShortcuts.TopPopUp();
        Assert.NotSame(settings, info);

        Press(InputKeys.Menu);
        Host.StepSeconds(1f);
        Assert.Equal(1, PopUpBase.NumPopupsActive());
        Assert.Same(settings, KeyboardShortcuts.TopPopUp());

        Press(InputKeys.Menu);
        Host.StepSeconds(1f);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void Ctrl_z_takes_back_the_last_stroke_but_not_while_a_pop_up_is_open()
    {
        StartGame();
        Pipe(Centre, Centre + new Vector2(60f, 0f));
        // Copied to a separate list, so the next stroke can't change what the undo result is
        // compared with.
        var first = DoughController.Instance!.StaticDoughSections.ToList();
        Pipe(Centre + new Vector2(0f, 60f), Centre + new Vector2(60f, 60f));
        var pieces = DoughController.Instance!.StaticDoughSections.Count;
        // Guards the undo check: if the second stroke left no pieces, the comparison below would
        // pass without anything being undone.
        Assert.True(pieces > first.Count, $"piping left {pieces} pieces");

        Press(InputKeys.Undo);
        Assert.Equal(first, DoughController.Instance!.StaticDoughSections);

        Press(InputKeys.Menu);
        Assert.Equal(1, PopUpBase.NumPopupsActive());
        // One stroke is still there to take back, so an unchanged list shows that the open pop-up
        // blocked the key.
        Press(InputKeys.Undo);
        Assert.Equal(first, DoughController.Instance!.StaticDoughSections);
    }

    [Fact]
    public void Space_or_enter_presses_the_continue_button_only_once_it_is_lit()
    {
        StartGame();
        var baked = 0;
        GameplayEvents.StartBaking += () => baked++;
        Press(InputKeys.Confirm);
        Host.Step(5);
        Assert.Equal(0, baked);

        // Pipe until the continue button lights up.
        var shown = false;
        GameplayEvents.ShowContinue += () => shown = true;
        Host.Input.Hold(Centre, 1);
        // The finger sways up to 80 to either side of the centre, one queued frame per step, until
        // the event fires or 400 frames pass.
        for (var i = 0; i < 400 && !shown; i++)
        {
            Host.Input.Hold(Centre + new Vector2(MathF.Sin(i * 0.05f) * 80f, 0f), 1);
            Host.Step();
        }

        Host.Input.Release(5);
        Host.Step(5);
        Assert.True(shown, "the continue button never lit up");
        Press(InputKeys.Confirm);
        Assert.Equal(1, baked);
    }

    private void StartGame()
    {
        GameContent.Install(World);
        World.Scenes.Load(GameContent.MainSceneName);
        // The tap needs a loaded level behind the start screen, so the wait for CurrentLevel comes
        // before it.
        Assert.True(Host.StepUntil(() => GameManager.Instance?.CurrentLevel() != null, 10));
        Host.Input.Tap(Centre).Wait(5);
        Host.Step(10);
        Assert.IsType<GameScreen>(ScreenManager.Instance!.GetCurrentScreen());
    }

    private void Press(InputKeys keys)
    {
        Host.Input.Keys(keys).Wait(2);
        Host.Step(3);
    }

    private void Pipe(Vector2 from, Vector2 to)
    {
        Host.Input.Hold(from, 40).Drag(from, to, 60).Release(1);
        // Covers the whole queued gesture: 40 frames held, 60 dragged and 1 released make 101.
        Host.Step(101);
        // The stroke drains into finished pieces once the finger lifts.
        Assert.True(Host.StepUntil(() => DoughController.Instance!.DynamicDoughSections.Count == 0, 600));
    }
}
