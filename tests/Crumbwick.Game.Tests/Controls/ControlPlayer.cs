using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Input;
using Crumbwick.Game.Content.Levels;
using QZUserInterface;

namespace Crumbwick.Game.Tests.Controls;

/// <summary>
/// Plays the current level with the keyboard alone (the arrow keys, Space, Enter) or a gamepad alone
/// (the left stick, A, Y), one input frame at a time through the headless host's scripted input. It
/// knows the level's outlines, as the autopilot does, only to decide which keys to press: the nozzle
/// moves and pipes from what the input layer reports. Keys give eight directions at one speed, so the
/// keyboard run chases a point a little ahead on the outline with the nearest of them.
/// </summary>
internal sealed class ControlPlayer(HeadlessHost host, bool gamepad)
{
    /// <summary>How far ahead on the outline the chased point runs (world units).</summary>
    private const float LOOKAHEAD = 0.2f;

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
                foreach (var name in definition.Stages[stage].Paths)
                {
                    var line = PathGeometry.Flatten(definition.Path(name));
                    Travel(line.Start);
                    Trace(line);
                }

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

    /// <summary>Moves the nozzle to <paramref name="target"/> without piping.</summary>
    private void Travel(Vector2 target)
    {
        for (var i = 0; i < 1200 && Vector2.Distance(Flat(Nozzle.Position()), target) > 0.06f; i++)
        {
            Frame(target - Flat(Nozzle.Position()), pipe: false);
        }

        Frame(Vector2.Zero, pipe: false);
    }

    /// <summary>Holds pipe on the start until the dough flows, then chases a point running along the outline (past the start again when it is closed).</summary>
    private void Trace(Polyline line)
    {
        for (var i = 0; i < 120 && !Nozzle.IsDrawing; i++)
        {
            Frame(Vector2.Zero, pipe: true);
        }

        Assert.True(Nozzle.IsDrawing, "holding pipe never started the dough");
        var end = line.Length + (line.Closed ? 0.25f : 0f);
        Vector2 At(float s) => line.Closed ? line.PointAt(s % line.Length) : line.PointAt(MathF.Min(s, line.Length));
        var carrot = LOOKAHEAD;
        for (var i = 0; i < 6000; i++)
        {
            var position = Flat(Nozzle.Position());
            if (carrot >= end && Vector2.Distance(position, At(end)) < 0.08f)
            {
                break;
            }

            if (Vector2.Distance(position, At(carrot)) <= LOOKAHEAD * 1.5f)
            {
                carrot = MathF.Min(end, carrot + (Nozzle.KeySpeed * host.FrameTime));
            }

            Frame(At(carrot) - position, pipe: true);
        }

        Frame(Vector2.Zero, pipe: false);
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
            if (direction.LengthSquared() > 1e-8f)
            {
                var sector = MathF.Round(MathF.Atan2(direction.Y, direction.X) / (MathF.PI / 4f)) * (MathF.PI / 4f);
                var (x, y) = (MathF.Cos(sector), MathF.Sin(sector));
                keys.AddRange([.. x > 0.3f ? [Key.Right] : x < -0.3f ? [Key.Left] : Array.Empty<Key>()]);
                keys.AddRange([.. y > 0.3f ? [Key.Up] : y < -0.3f ? [Key.Down] : Array.Empty<Key>()]);
            }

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
