using Crumbwick.Engine.Input;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.Storage;

namespace Crumbwick.Game.Tests.Piping;

/// <summary>
/// A hovering desktop mouse aims the nozzle at the tray under it and pipes where it presses; a finger,
/// a scripted pointer and a mouse with aiming turned off keep the relative drag and the hold delay; a
/// drag travels as far over the drawn tray in any window.
/// </summary>
public class MouseAimTests : PipingFixture
{
    private static readonly Vector3 Limits = new(16f, 220f, 20f);

    private static Vector2 Pixel(float x, float z)
    {
        var p = Camera.Main!.WorldToScreenPoint(new Vector3(x, MoveNozzle.AIM_PLANE_HEIGHT, z));
        return new Vector2(p.X, p.Y);
    }

    private void Hover(Vector2 pixel, int frames, bool held = false)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Input.Enqueue(new InputFrame(held, pixel, PointerHovers: true));
        }
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>Starts the level and waits until the camera has come to rest, so that tray points keep their pixels.</summary>
    private void Start(Vector3 limits)
    {
        StartPiping(DoughStage(control: limits));
        var camera = Camera.Main!.Transform;
        for (var f = 0; f < 600; f++)
        {
            var before = (camera.Position, camera.Rotation);
            Host.Step();
            if (before == (camera.Position, camera.Rotation))
            {
                return;
            }
        }
    }

    [Fact]
    public void WithTheButtonUpTheNozzleHeadsForTheTrayUnderThePointerWithinItsLimitsAndPipesNothing()
    {
        Start(Limits);
        Hover(Pixel(5f, 2f), 90);
        var previous = Nozzle.Velocity;
        var fastest = 0f;
        for (var f = 0; f < 90; f++)
        {
            Host.Step();
            var v = Nozzle.Velocity;
            Assert.True(v.Length() <= Limits.X + 1e-3f, $"frame {f}: speed {v.Length()}");
            Assert.True((v - previous).Length() <= (Limits.Y * FRAME) + 1e-3f, $"frame {f}: velocity jumped by {(v - previous).Length()}");
            fastest = MathF.Max(fastest, v.Length());
            previous = v;
        }

        Assert.True(fastest > Limits.X - 0.1f, $"never reached its top speed: {fastest}");
        Assert.True(Vector2.Distance(new Vector2(5f, 2f), Flat(Nozzle.Position())) < 0.01f, $"rests at {Nozzle.Position()}");
        Assert.Equal(Nozzle.Position(), Dough.NozzlePos());
        Assert.True(previous.Length() < 1e-3f);
        Assert.Empty(Dough.DynamicDoughSections);
        Assert.Empty(Dough.StaticDoughSections);
        Assert.Equal(0f, Nozzle.DrawingTimer);
    }

    [Fact]
    public void APressPipesAtOnceWhereTheNozzleFollowedTheMouseAndOnlyOnArrivalWhenItWasStillOnItsWay()
    {
        Start(Limits);
        Nozzle.m_delayBeforeDraw = 0.125f;

        // Followed the mouse there: the first frame of the press pipes, without the finger's hold delay.
        Hover(Pixel(-3f, 1f), 60);
        Hover(Pixel(-3f, 1f), 1, held: true);
        Host.Step(61);
        Assert.True(Nozzle.IsDrawing);
        Assert.Single(Dough.DynamicDoughSections);

        Hover(Pixel(-3f, 1f), 10);
        Host.Step(10);
        Assert.False(Nozzle.IsDrawing);

        // Pressed far from the nozzle: no trail on the way, dough starts over the point pressed.
        var far = new Vector2(5f, -2f);
        Hover(Pixel(far.X, far.Y), 120, held: true);
        var sections = Dough.DynamicDoughSections.Count + Dough.StaticDoughSections.Count;
        var startedAt = (Vector2?)null;
        for (var f = 0; f < 120 && startedAt == null; f++)
        {
            Host.Step();
            if (Nozzle.IsDrawing)
            {
                startedAt = Flat(Dough.NozzlePos());
            }
            else
            {
                Assert.Equal(sections, Dough.DynamicDoughSections.Count + Dough.StaticDoughSections.Count);
            }
        }

        Assert.NotNull(startedAt);
        Assert.True(Vector2.Distance(far, startedAt!.Value) <= MoveNozzle.AIM_START_REACH * Nozzle.NozzleRadius() + 1e-3f, $"piping started at {startedAt}");
    }

    public static TheoryData<string, bool, int?> RelativeDragCases => new()
    {
        { "a finger or a scripted pointer", false, null },
        { "a mouse with aiming turned off", true, 0 },
    };

    [Theory]
    [MemberData(nameof(RelativeDragCases))]
    public void WithoutAimingAPressMovesNothingAndPipesOnlyAfterTheHoldDelay(string who, bool hovers, int? setting)
    {
        if (setting is { } value)
        {
            Preferences.SetInt(MoveNozzle.MOUSE_AIM_KEY, value);
        }

        Start(Limits);
        Nozzle.m_delayBeforeDraw = 0.125f;
        var start = Nozzle.Position();
        var pixel = Pixel(5f, -2f);
        for (var f = 0; f < 40; f++)
        {
            // Up for 30 frames, then held: 8 frames are exactly the hold delay, the 9th is beyond it.
            Host.Input.Enqueue(new InputFrame(f >= 30, pixel, PointerHovers: hovers));
        }

        Host.Step(38);
        Assert.False(Nozzle.IsDrawing, $"{who}: piping before the hold delay");
        Host.Step();
        Assert.True(Nozzle.IsDrawing, $"{who}: no piping after the hold delay");
        Assert.Null(Nozzle.AimPoint);
        Assert.Equal(start, Nozzle.Position());
        Assert.False(Nozzle.m_aimMarker!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheAimMarkerShowsOverThePointerWhileTheNozzleIsOnItsWay()
    {
        Start(Limits);
        var target = Pixel(6f, 3f);
        Hover(target, 2);
        Host.Step(2);

        var marker = Nozzle.m_aimMarker!;
        Assert.True(marker.SceneObject.ActiveInHierarchy);
        var onScreen = Camera.Main!.WorldToScreenPoint(marker.Position);
        Assert.True(Vector2.Distance(target, new Vector2(onScreen.X, onScreen.Y)) < 0.5f, $"marker drawn at {onScreen}, pointer at {target}");

        Hover(target, 90);
        Host.Step(90);
        Assert.False(marker.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(351, 624)]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    public void ADragOverTheSameStretchOfTheDrawnTrayMovesTheNozzleAsFarInEveryWindow(int width, int height)
    {
        Start(new Vector3(16f, 220f, MoveNozzle.REFERENCE_DRAG_WIDTH));
        World.Screen.Width = width;
        World.Screen.Height = height;

        // The game screen lays itself out for a wide window once it is in use, narrowing the camera's view
        // over a few frames: a tap (too short to pipe or move) brings it, then the view settles.
        Host.Input.Tap(Pixel(-3f, 1f));
        Host.Step(120);
        var start = Nozzle.Position();

        // A finger's drag from over (-3, 1) to over (3, 1) of the drawn tray, slow enough for the limits.
        Host.Input.Hold(Pixel(-3f, 1f)).Drag(Pixel(-3f, 1f), Pixel(3f, 1f), 120).Hold(Pixel(3f, 1f), 20);
        Host.Step(141);

        // At this sensitivity a drag over the drawn tray's centre moves the nozzle as far as it went on screen.
        var moved = Nozzle.Position() - start;
        Assert.InRange(moved.X, 5.9f, 6.1f);
        Assert.InRange(MathF.Abs(moved.Z), 0f, 0.1f);
    }
}
