/*
 * Measures how the nozzle answers scripted keys on the game screen, under different control
 * preferences. A test that needs a setting writes it to the preferences first, then starts the
 * game, then queues key frames and steps the host through them. Distances and delays are worked
 * out from the nozzle's own values, so retuning those does not break the tests.
 */
using Crumbwick.Engine.Input;
using Crumbwick.Game.Tests.Support;
using QZUserInterface;

namespace Crumbwick.Game.Tests.Controls;

/// <summary>The nozzle under keys: its speed setting, the pipe key's hold delay, hold or toggle, and the saved bindings.</summary>
public class NozzleKeysTests : GameTest
{
    private MoveNozzle Nozzle => GameManager.Instance!.m_nozzle!;

    /// <summary>
    /// Enter leaves the start screen, and the wait ends only when the game screen is up and
    /// gameplay owns the keys; keys queued earlier could go to the interface instead. Call it after
    /// the preferences are set.
    /// </summary>
    private void StartWithKeys()
    {
        StartShippedGame();
        Host.Input.Press(Key.Enter);
        Assert.True(Host.StepUntil(() => ScreenManager.Instance!.GetCurrentScreen() is GameScreen && KeyboardShortcuts.GameplayOwnsKeys(), 120));
        Host.Step(30);
    }

    [Theory]
    [InlineData(50)]
    [InlineData(100)]
    [InlineData(200)]
    public void The_speed_setting_scales_how_far_a_held_key_takes_the_nozzle(int percent)
    {
        Prefs.SetInt(ControlSettings.SPEED_KEY, percent);
        StartWithKeys();
        var start = Nozzle.Position();
        Host.Input.HoldKeys([Key.Right], 30);
        Host.Step(30);
        var moved = Nozzle.Position() - start;

        // A quarter of the stage's top speed at 100 %; the first frames reach it within the acceleration limit.
        var expected = MoveNozzle.KEY_SPEED_SHARE * Nozzle.MovementParams.X * percent / 100f * 0.5f;
        // Thirty frames at 1/60 s are the 0.5 s in the expected distance. The lower bound allows
        // for the run-up to full speed, the upper one only for rounding.
        Assert.InRange(moved.X, expected * 0.9f, expected * 1.01f);
        Assert.Equal(0f, moved.Z, 3);
        Assert.False(Nozzle.IsDrawing);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    [InlineData(400)]
    public void A_held_pipe_key_pipes_after_the_hold_delay_set(int percent)
    {
        Prefs.SetInt(ControlSettings.HOLD_DELAY_KEY, percent);
        StartWithKeys();
        var frames = 0;
        // The cap of 120 frames ends the loop if piping never starts; the frame count below then
        // fails.
        for (; frames < 120 && !Nozzle.IsDrawing; frames++)
        {
            Host.Input.HoldKeys([Key.Space]);
            Host.Step();
        }

        // Strictly more than the delay: the first frame past it (at 1/60 s a frame).
        var delay = Nozzle.m_delayBeforeDraw * percent / 100f;
        // At 0 % the delay is 0, and floor(0) + 1 gives 1: the first held frame already pipes.
        Assert.Equal((int)MathF.Floor(delay * 60f) + 1, frames);
        Host.Input.HoldKeys([], 2);
        Host.Step(2);
        Assert.False(Nozzle.IsDrawing);
    }

    [Fact]
    public void In_toggle_mode_one_press_starts_piping_and_the_next_stops_it()
    {
        Prefs.SetInt(ControlSettings.PIPE_TOGGLE_KEY, 1);
        StartWithKeys();
        Host.Input.Press(Key.Space).HoldKeys([], 30);
        Host.Step(32);
        Assert.True(Nozzle.IsDrawing);
        // Only Left is held here, so the dough keeps flowing because of the toggle and not a held
        // key.
        Host.Input.HoldKeys([Key.Left], 20);
        Host.Step(20);
        Assert.True(Nozzle.IsDrawing, "moving with the pipe toggled on stopped the dough");
        Host.Input.Press(Key.Space);
        Host.Step(2);
        Assert.False(Nozzle.IsDrawing);
        Assert.False(Nozzle.KeyPipeToggledOn);
    }

    [Fact]
    public void The_key_that_starts_the_game_does_not_pipe_while_it_is_still_held()
    {
        StartShippedGame();
        // The same unbroken hold starts the game and carries on into the game screen, where it
        // must not count as a pipe press.
        Host.Input.HoldKeys([Key.Space], 120);
        Host.Step(120);
        Assert.IsType<GameScreen>(ScreenManager.Instance!.GetCurrentScreen());
        Assert.False(Nozzle.IsDrawing);
        // A single frame with the key up is enough to make the next hold count; 1 + 30 frames are
        // queued and 31 stepped.
        Host.Input.HoldKeys([], 1).HoldKeys([Key.Space], 30);
        Host.Step(31);
        Assert.True(Nozzle.IsDrawing);
    }

    [Fact]
    public void Saved_bindings_are_in_effect_when_the_game_starts()
    {
        Prefs.SetString(ControlSettings.KEYS_KEY, "Pipe=Q,;Right=L,");
        StartWithKeys();
        var start = Nozzle.Position();
        // L must steer while Space, no longer bound to Pipe, does nothing; Q is tried separately
        // below.
        Host.Input.HoldKeys([Key.L, Key.Space], 40);
        Host.Step(40);
        Assert.False(Nozzle.IsDrawing);
        Assert.True(Nozzle.Position().X > start.X + 0.5f);
        Host.Input.HoldKeys([Key.Q], 40);
        Host.Step(40);
        Assert.True(Nozzle.IsDrawing);
    }

    [Fact]
    public void On_the_game_screen_the_arrows_steer_and_tab_reaches_the_buttons_whose_press_then_takes_enter_from_continue()
    {
        StartWithKeys();
        var focus = Crumbwick.Engine.UI.FocusNavigation.Current!;
        Host.Input.Press(Key.Down);
        Host.Step(3);
        // An arrow on the game screen must not give a button focus, or the Enter that follows
        // would press it.
        Assert.Null(focus.Focused);
        Host.Input.Press(Key.Enter);
        Host.Step(3);
        Assert.Equal(0, QZCore.PopUpBase.NumPopupsActive());

        // Tab is pressed until the focused element carries a SettingsButton, at most 12 times.
        for (var i = 0; i < 12 && focus.Focused?.GetComponent<SettingsButton>() == null; i++)
        {
            Host.Input.Press(Key.Tab);
            Host.Step(3);
        }

        Assert.NotNull(focus.Focused?.GetComponent<SettingsButton>());
        // The same Enter that opened no pop-up above now presses the focused settings button.
        Host.Input.Press(Key.Enter);
        Host.StepSeconds(0.5f);
        Assert.IsType<PopUpSettings>(KeyboardShortcuts.TopPopUp());
    }
}
