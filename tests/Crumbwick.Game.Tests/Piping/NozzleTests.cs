/*
 * Drives the nozzle with scripted touches and checks when it pipes, how it moves and which effects
 * follow. Each test starts a stage through StartPiping, then overrides nozzle settings, queues
 * touches on Host.Input and lets Host.Step play them frame by frame. Because a frame is 1/64 s,
 * frame counts translate exactly into seconds, so tests can stand right on a threshold and one
 * frame beyond it. Stage and device values are set before StartPiping, nozzle fields after it,
 * since the fixture writes its own delay there.
 */
using QZHaptics;

namespace Crumbwick.Game.Tests.Piping;

/// <summary>The nozzle driven by the scripted finger, at 64 frames per second.</summary>
public class NozzleTests : PipingFixture
{
    private static readonly Vector2 Centre = new(270f, 480f);

    /// <summary>
    /// A delay of 0.125 s is exactly 8 frames of 1/64 s, with no rounding in the sum, so the first
    /// two cases pin a strict comparison: 8 frames equal the delay and do not pipe, the ninth
    /// exceeds it.
    /// </summary>
    [Theory]
    // hold delay, frames held, piping by then
    [InlineData(0.125f, 8, false)] // exactly the delay: not yet
    [InlineData(0.125f, 9, true)] // the first frame beyond it
    [InlineData(0f, 1, true)] // no delay: the first frame of the touch
    public void PipingStartsOnlyOnceTheFingerIsHeldLongerThanTheDelay(float delay, int frames, bool piping)
    {
        StartPiping(DoughStage());
        // Has to follow StartPiping, which sets the delay to 0.125 itself and would overwrite this
        // value.
        Nozzle.m_delayBeforeDraw = delay;
        Host.Input.Hold(Centre, frames);
        Host.Step(frames);

        Assert.Equal(piping, Nozzle.IsDrawing);
        Assert.Equal(piping ? 1 : 0, Dough.DynamicDoughSections.Count);
        // Before piping, the reticule size is the held share of the delay: 8 / 64 / 0.125 = 1.
        // Once piping it stays at 1, where the plain formula would give 1.125 for 9 frames and
        // divide by zero without a delay.
        Assert.Equal(piping ? 1f : frames * FRAME / delay, Nozzle.ReticuleSize, 5);
    }

    [Fact]
    public void ATapShorterThanTheDelayPipesNothingButMovesTheNozzle()
    {
        StartPiping(DoughStage());
        var start = Nozzle.Position();
        Host.Input.Hold(Centre).Drag(Centre, Centre + new Vector2(80f, 40f), 6).Release(10);
        Host.Step(17);

        Assert.Empty(Dough.DynamicDoughSections);
        Assert.Empty(Dough.StaticDoughSections);
        var moved = Nozzle.Position() - start;
        // Dragging right on the screen moves the nozzle along +X and dragging up moves it along
        // +Z; its height must not change at all.
        Assert.True(moved.X > 0.5f && moved.Z > 0.2f, $"moved {moved}");
        Assert.Equal(0f, moved.Y);
        Assert.Equal(Vector3.Zero, Nozzle.Velocity);
    }

    [Fact]
    public void TheNozzleFollowsTheDragWithinItsSpeedAndAccelerationLimits()
    {
        // The first control value is the speed limit and the second the acceleration limit
        // asserted below: at most 12 units per second, and a velocity change of at most 60 / 64 =
        // 0.9375 per frame.
        StartPiping(DoughStage(control: new Vector3(12f, 60f, 25f)));
        Host.Input.Hold(Centre).Drag(Centre, Centre + new Vector2(500f, 0f), 40).Drag(Centre + new Vector2(500f, 0f), Centre + new Vector2(500f, -400f), 10).Hold(Centre + new Vector2(500f, -400f), 40);
        var previous = Vector3.Zero;
        var position = Nozzle.Position();
        var fastest = 0f;
        for (var f = 0; f < 90; f++)
        {
            Host.Step();
            var v = Nozzle.Velocity;
            var p = Nozzle.Position();
            Assert.True(v.Length() <= 12f + 1e-3f, $"frame {f}: speed {v.Length()}");
            Assert.True((v - previous).Length() <= (60f * FRAME) + 1e-3f, $"frame {f}: velocity jumped by {(v - previous).Length()}");
            // The position advances by this frame's new velocity, not the previous one. Velocity
            // is two-dimensional, so its Y component drives world Z.
            Assert.Equal(position.X + (v.X * FRAME), p.X, 4);
            Assert.Equal(position.Z + (v.Y * FRAME), p.Z, 4);
            Assert.Equal(position.Y, p.Y);
            Assert.Equal(p, Dough.NozzlePos());
            fastest = MathF.Max(fastest, v.Length());
            previous = v;
            position = p;
        }

        // Without this, a nozzle that barely moved would pass the limit checks above.
        Assert.True(fastest > 11.9f, $"the nozzle never reached its top speed: {fastest}");

        // The finger stopped: the nozzle comes to rest where the drag took it (right, then towards the player).
        Assert.True(previous.Length() < 1e-3f);
        Assert.True(position.X > 5f && position.Z < -0.5f, $"rests at {position}");
    }

    /// <summary>
    /// The middle case matches neither branch in the test: its touch begins with the frozen drag
    /// itself, so the nozzle meets a new finger and zero elapsed time together.
    /// </summary>
    public static TheoryData<string> ZeroTimeCases => new() { "held", "first frame of a touch", "screen without width" };

    [Theory]
    [MemberData(nameof(ZeroTimeCases))]
    public void FramesWithoutElapsedTimeProduceNothingUndefined(string situation)
    {
        StartPiping(DoughStage());
        Nozzle.m_delayBeforeDraw = 0f;
        if (situation == "held")
        {
            Host.Input.Hold(Centre, 10);
            Host.Step(10);
        }

        if (situation == "screen without width")
        {
            // Changed only after the stage is set up, so that just the touch handling meets a
            // width of zero.
            World.Screen.Width = 0;
        }

        var spawned = Dough.DynamicDoughSections.Sum(d => d.NumberOfSpawnedNodes);
        Host.FrameTime = 0f;
        Host.Input.Drag(Centre, Centre + new Vector2(200f, 100f), 5);
        Host.Step(5);

        // Frozen frames move nothing and pipe nothing, not even at a standing nozzle.
        Assert.Equal(spawned, Dough.DynamicDoughSections.Sum(d => d.NumberOfSpawnedNodes));
        // Time runs again before the values are checked, so a NaN or infinity kept from the frozen
        // frames has a chance to spread into position, velocity or reticule.
        Host.FrameTime = FRAME;
        Host.Input.Hold(Centre + new Vector2(200f, 100f), 3);
        Host.Step(3);

        foreach (var v in new[] { Nozzle.Position(), Nozzle.Velocity, Dough.NozzlePos(), Nozzle.m_reticule!.Position, Nozzle.m_reticuleDot!.Position, Nozzle.m_reticuleShrinkRing!.LocalScale })
        {
            Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"{situation}: {v}");
        }

        Assert.True(float.IsFinite(Nozzle.ReticuleSize));
        Assert.True(float.IsFinite(Nozzle.DrawingPercentageRemaining()));
    }

    [Fact]
    public void ContinueShowsOncePerStageAndRunningOutStopsTheStrokeButNotTheNozzle()
    {
        // 3 s of dough; the continue button may appear after 2 s of piping, even over two strokes.
        StartPiping(DoughStage(drawingTime: 3f));
        var shown = 0;
        var outOfDough = 0;
        GameplayEvents.ShowContinue += () => shown++;
        GameplayEvents.OutOfDough += () => outOfDough++;
        Nozzle.m_delayBeforeDraw = 0f;

        // 64 frames spend exactly 1 s of dough; the 5 released frames spend none.
        Host.Input.Hold(Centre, 64).Release(5);
        Host.Step(69);
        Assert.Equal(0, shown);
        Assert.Equal(1f, Nozzle.DrawingTimer, 4);

        Host.Input.Hold(Centre, 64);
        // The timer carries over from the first stroke: 63 more frames make 1 + 63/64 s, just
        // short of 2 s, and the next frame reaches it.
        Host.Step(63);
        Assert.Equal(0, shown);
        Host.Step();
        Assert.Equal(1, shown);

        // Still the same stroke: the dough runs out at 3 s.
        Host.Input.Drag(Centre, Centre + new Vector2(300f, 0f), 100);
        Host.Step(63);
        Assert.True(Nozzle.IsDrawing);
        // The first of these frames brings the timer to 3 s and the second would pass it, so the
        // stroke has to end by then.
        Host.Step(2);
        Assert.False(Nozzle.IsDrawing);
        Assert.Equal(1, outOfDough);
        Assert.False(Dough.DynamicDoughSections[^1].IsComingFromNozzle);
        Assert.False(Nozzle.m_reticuleShrinkRing!.SceneObject.ActiveSelf);
        var x = Nozzle.Position().X;
        Host.Step(20);
        Assert.True(Nozzle.Position().X > x + 1f, "the nozzle stopped following the finger");

        // Later touches of the stage only move the nozzle.
        Host.Input.Release(3).Hold(Centre, 30);
        Host.Step(33);
        Assert.False(Nozzle.IsDrawing);
        Assert.Equal(1, outOfDough);
        Assert.Equal(1, shown);
        Assert.True(Nozzle.DrawingPercentageRemaining() <= 0f);
    }

    [Fact]
    public void WithInfiniteDoughTheTimerRunsOnButPipingNeverStops()
    {
        StartPiping(DoughStage(drawingTime: 1f));
        Manager.SetInfiniteDough(true);
        var outOfDough = 0;
        GameplayEvents.OutOfDough += () => outOfDough++;
        Host.Input.Hold(Centre, 200);
        Host.Step(200);

        Assert.True(Nozzle.IsDrawing);
        Assert.Equal(0, outOfDough);
        Assert.True(Nozzle.DrawingTimer > 2.5f);
        // The remaining share is not clamped at zero: with a limit of 1 s, a timer beyond 2.5 s
        // leaves less than 1 - 2.5 = -1.5.
        Assert.True(Manager.DrawingPercentageRemaining() < -1.5f);
        Assert.True(Nozzle.m_reticuleShrinkRing!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AFlickBoostsSprinklingForHalfASecondAndTouchesAreIgnoredWhileBaking()
    {
        StartPiping(DoughStage());
        // The finger jumps 120 along X between two frames instead of dragging, and the eleventh
        // frame is the one that sees the jump.
        Host.Input.Hold(Centre, 10).Hold(Centre + new Vector2(120f, 0f), 7);
        Host.Step(11);
        Assert.Equal(MoveNozzle.NozzleMode.DOUGH, Nozzle.Mode);
        Assert.Equal(0.5f, Nozzle.SprinkleBoostTimer, 4);

        // Stopping is a jump of the finger's speed too; once the nozzle is still the boost runs down.
        Host.Step();
        Assert.Equal(0.5f, Nozzle.SprinkleBoostTimer, 4);
        Host.Step(5);
        Assert.Equal(0.5f - (5 * FRAME), Nozzle.SprinkleBoostTimer, 4);

        Host.Input.Release(2);
        Host.Step(2);
        GameplayEvents.SendStartBakingEvent();
        var position = Nozzle.Position();
        // A full touch with a long drag, well past the delay, so only the baking state can keep
        // the nozzle still and the dough off.
        Host.Input.Hold(Centre, 5).Drag(Centre, Centre + new Vector2(200f, 200f), 30);
        Host.Step(35);
        Assert.Equal(position, Nozzle.Position());
        Assert.False(Nozzle.IsDrawing);
        Assert.DoesNotContain(Dough.DynamicDoughSections, d => d.IsComingFromNozzle);
        Assert.False(Nozzle.NozzleIsDown);
    }

    [Theory]
    // platform, system memory (MB) → light pulses in just over two seconds of dough
    [InlineData(RuntimePlatform.Android, 3072, 0)]
    [InlineData(RuntimePlatform.Android, 3073, 10)]
    public void DoughFlowGivesALightPulseEveryFifthOfASecondUnlessTheDeviceIsShortOfMemory(RuntimePlatform platform, int memory, int pulses)
    {
        // Set before the stage starts, so the values are in place whenever the game reads them.
        World.Device.Platform = platform;
        World.Device.SystemMemoryMb = memory;
        StartPiping(DoughStage());
        Nozzle.m_delayBeforeDraw = 0f;
        var view = AndroidBridge.PlayerView!;
        var before = view.CountCalls("performHapticFeedback");

        Host.Input.Hold(Centre, 130);
        // 130 frames are 2.03 s of flow, which holds ten whole intervals of 0.2 s. The two memory
        // cases put the cut-off between them: 3072 MB still counts as short.
        Host.Step(130);

        Assert.Equal(pulses, view.CountCalls("performHapticFeedback") - before);
    }

    [Theory]
    // sprinkle templates of the stage (c: a cherry) → the tool shown
    [InlineData("", "bag")]
    [InlineData("ss", "shaker")]
    [InlineData("scs", "jar")]
    public void TheStageDecidesTheToolAndTheIcingBagTakesTheStageColour(string sprinkles, string tool)
    {
        var stage = DoughStage();
        // Each letter becomes one template. A single cherry among other sprinkles is enough for
        // the jar, and an empty string gives no templates, which selects the bag.
        stage.sprinkleTemplates = sprinkles.Select(c => new Sprinkle { m_isACherry = c == 'c' }).ToArray();
        StartPiping(stage);

        Assert.Equal(tool == "bag", Nozzle.m_icingBagObject!.ActiveSelf);
        Assert.Equal(tool == "shaker", Nozzle.m_shakerObject!.ActiveSelf);
        Assert.Equal(tool == "jar", Nozzle.m_cherryJarObject!.ActiveSelf);
        // The stage's colour has an alpha of 0.5, yet the bag's material must come out opaque:
        // only red, green and blue are taken over.
        Assert.Equal(new Crumbwick.Engine.Rendering.Color(0.2f, 0.4f, 0.6f, 1f), Nozzle.m_icingBagMaterial!.Color);

        // The geometry is twice the nozzle radius (four times the stage's dough radius).
        Assert.Equal(new Vector3(2f * 0.3f * 4f), Nozzle.m_geometryNode!.LocalScale);
    }
}
