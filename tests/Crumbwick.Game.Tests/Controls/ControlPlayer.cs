using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Input;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Tests.Shared;
using QZUserInterface;

namespace Crumbwick.Game.Tests.Controls;

/// <summary>
/// Plays the current level with the keyboard alone (the arrow keys, Space, Enter) or a gamepad alone
/// (the left stick, A, Y), one input frame at a time through the headless host's scripted input. It
/// knows the level's outlines, as the autopilot does, only to decide which keys to press: the nozzle
/// moves and pipes from what the input layer reports (<see cref="KeyPilot"/> chooses; keys give eight
/// directions at one speed, so the keyboard run holds the nearest of them).
/// </summary>
internal sealed class ControlPlayer(HeadlessHost host, bool gamepad)
{
    /// <summary>Frames in which the pointer was pressed (stays 0: nothing here touches the pointer).</summary>
    public int PointerPresses { get; private set; }

    private static MoveNozzle Nozzle => GameManager.Instance!.m_nozzle!;

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>Starts the game from the start screen, pipes every stage of the level and returns its stars.</summary>
    public int PlayLevel()
    {
        var stars = -1;
        void End() => stars = JudgingSystemManager.Instance!.NumStars();
        var endBaking = false;
        void Baked() => endBaking = true;
        GameplayEvents.StartEndSequence += End;
        GameplayEvents.EndBaking += Baked;
        try
        {
            Press(start: true);
            Idle(() => ScreenManager.Instance!.GetCurrentScreen() is GameScreen, 120);
            Idle(() => false, 30);
            var level = GameManager.Instance!.CurrentLevel()!;
            var definition = level.GetComponent<LevelInfo>()!.Definition!;
            while (stars < 0)
            {
                var stage = level.m_stageNumber;
                var pilot = new KeyPilot(definition.Stages[stage].Paths.Select(n => PathGeometry.Flatten(definition.Path(n))).ToList());
                for (var i = 0; i < 20_000 && !pilot.Done; i++)
                {
                    var (direction, pipe) = pilot.Next(Flat(Nozzle.Position()), Nozzle.IsDrawing, Nozzle.KeySpeed, host.FrameTime);
                    Frame(direction, pipe);
                }

                Assert.True(pilot.Done, "the outlines were never traced");
                Idle(() => DoughController.Instance!.DynamicDoughSections.Count == 0, 600);
                var screen = (GameScreen)ScreenManager.Instance!.GetCurrentScreen()!;
                Assert.True(Idle(() => screen.m_continueButton is { IsActiveAndEnabled: true } b && b.IsInteractable(), 300), "the continue button never lit up");
                Idle(() => false, 30);
                var last = level.IsFinalStage();
                endBaking = false;
                Press(start: false);
                if (last)
                {
                    Assert.True(Idle(() => stars >= 0, 900), "the level never ended");
                }
                else
                {
                    Assert.True(Idle(() => level.m_stageNumber != stage && (!StageKinds.Bakes(level) || endBaking) && Nozzle.CanPipe, 1800), "the next stage never came");
                    Idle(() => false, 40);
                }
            }
        }
        finally
        {
            GameplayEvents.StartEndSequence -= End;
            GameplayEvents.EndBaking -= Baked;
        }

        return stars;
    }

    /// <summary>One frame asking for <paramref name="direction"/> (eight ways on keys, any way on the stick) with pipe held or not.</summary>
    private void Frame(Vector2 direction, bool pipe)
    {
        if (gamepad)
        {
            var stick = direction.LengthSquared() > 1e-8f ? Vector2.Normalize(direction) : Vector2.Zero;
            host.Input.Pad(new GamepadState(true, stick, Held: pipe ? GamepadButtons.A : GamepadButtons.None));
        }
        else
        {
            var keys = new List<Key>();
            var (up, down, left, right) = KeyPilot.Keys(direction);
            keys.AddRange(new[] { (up, Key.Up), (down, Key.Down), (left, Key.Left), (right, Key.Right) }.Where(k => k.Item1).Select(k => k.Item2));
            if (pipe)
            {
                keys.Add(Key.Space);
            }

            host.Input.HoldKeys(keys);
        }

        Step();
    }

    /// <summary>Start (Enter, or A) on the start screen; continue (Enter, or Y) on the game screen.</summary>
    private void Press(bool start)
    {
        if (gamepad)
        {
            host.Input.PadPress(start ? GamepadButtons.A : GamepadButtons.Y);
        }
        else
        {
            host.Input.Press(Key.Enter);
        }

        Step();
        Step();
    }

    /// <summary>Frames with nothing pressed until the condition holds; whether it did.</summary>
    private bool Idle(Func<bool> condition, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            if (gamepad)
            {
                host.Input.Pad(new GamepadState(true));
            }
            else
            {
                host.Input.HoldKeys([]);
            }

            Step();
        }

        return condition();
    }

    private void Step()
    {
        host.Step();
        PointerPresses += host.World.Input.PointerPressed ? 1 : 0;
    }
}
