/*
 * Checks how sprinkles are spawned and how they fall, by playing one-stage levels in the headless
 * engine. A test starts a level with a given rate and templates, switches sprinkling on through
 * the controller, steps a known number of frames and counts the controller's children. Expected
 * counts follow from rate times elapsed time, with the unspent fraction kept in PendingSprinkles.
 * The remaining tests cover the scatter, the landing height, the nozzle's look and the template
 * registry.
 */
using Crumbwick.Game.Content.Sprinkles;
using Crumbwick.Game.Tests.EndToEnd;

namespace Crumbwick.Game.Tests.Sprinkles;

public class SprinkleTests : PlayFixture
{
    private static SprinkleController Controller => SprinkleController.Instance!;

    /// <summary>
    /// Pieces are parented to the controller, so its child count is the number of pieces now on the
    /// table.
    /// </summary>
    private static int Spawned => Controller.Transform.ChildCount;

    /// <summary>
    /// The count is the whole part of rate × time: 5 frames at 10 per second give 0.83, so none
    /// yet, while one long frame of 0.3 s must spawn 3 at once.
    /// </summary>
    [Theory]
    // rate per second, frame time, frames → pieces spawned
    [InlineData(10f, 1f / 60f, 60, 10)]
    [InlineData(10f, 1f / 60f, 5, 0)]
    [InlineData(10f, 0.3f, 1, 3)]
    [InlineData(0f, 1f / 60f, 120, 0)]
    public void SprinklesSpawnAtTheStageRate(float rate, float frameTime, int frames, int expected)
    {
        StartPlay(LevelPlan.Of(Stage(1f, rate: rate, sprinkles: "Rod_Pink")));
        Host.FrameTime = frameTime;
        Controller.DoSprinkling(true);
        Host.Step(frames);

        Assert.Equal(expected, Spawned);
        // Whole pieces are taken out of the pending amount as they spawn, so less than one is left
        // after any frame.
        Assert.InRange(Controller.PendingSprinkles, 0f, 0.9999f);
        if (rate == 0f)
        {
            Assert.Equal(0f, Controller.PendingSprinkles);
        }
    }

    [Fact]
    public void ASprinkleThatIsNoTemplateIsSkippedWithOneError()
    {
        StartPlay(LevelPlan.Of(Stage(1f, rate: 10f, sprinkles: "Rod_Pink")));
        // Made directly in the scene and not registered as a template, so the controller cannot
        // spawn from it.
        var loose = new SceneObject("Loose").AddComponent<Sprinkle>();
        Controller.SetSprinkleTemplates(new[] { loose });
        using var log = new LogCapture();

        Controller.DoSprinkling(true);
        Host.Step(60);

        Assert.Equal(0, Spawned);
        // At 10 per second, 60 frames call for about ten pieces, yet the error may be logged only
        // once.
        Assert.Single(log.Errors, e => e.Contains("Loose"));
    }

    [Fact]
    public void TheFractionNotYetSpawnedCarriesOverAStopAndResetClearsTheTable()
    {
        StartPlay(LevelPlan.Of(Stage(1f, rate: 10f, sprinkles: "Rod_Pink")));

        // Half a sprinkle in three frames, then a pause: the half stays and the next comes three frames after the restart.
        Controller.DoSprinkling(true);
        Host.Step(3);
        Controller.DoSprinkling(false);
        Host.Step(30);
        Assert.Equal(0, Spawned);
        Assert.Equal(0.5f, Controller.PendingSprinkles, 3);
        // Each frame adds 10 / 60 = 0.167, so two frames bring the kept 0.5 to 0.83 and the third
        // reaches 1.
        Controller.DoSprinkling(true);
        Host.Step(2);
        Assert.Equal(0, Spawned);
        Host.Step();
        Assert.Equal(1, Spawned);

        // The boost rate while the nozzle says so.
        Controller.SetSprinkleBoost(true);
        Host.Step(30);
        // Ten pieces in 30 frames, or half a second, is 20 per second: the boost doubles the
        // stage's rate.
        Assert.Equal(1 + 10, Spawned);

        Controller.Reset();
        Assert.False(Controller.IsSprinkling);
        // Sprinkling stops at once, but the pieces are checked only after a further frame.
        Host.Step();
        Assert.Equal(0, Spawned);
    }

    [Fact]
    public void PiecesScatterOverADiscUnderTheNozzleAtItsHeight()
    {
        // 600 per second over one frame of 1/60 s gives exactly the ten pieces expected below.
        StartPlay(LevelPlan.Of(Stage(1f, rate: 600f, sprinkles: "Nonpareil_White")));
        var nozzle = Manager.m_nozzle!;
        var centre = nozzle.Position();
        Controller.DoSprinkling(true);
        Host.Step();
        Controller.DoSprinkling(false);

        // Spawned this frame, they have not fallen yet.
        var pieces = Controller.Transform.Children.Select(c => c.Position).ToArray();
        Assert.Equal(10, pieces.Length);
        Assert.All(pieces, p =>
        {
            Assert.Equal(centre.Y, p.Y, 3);
            // Only x and z are compared, since the disc is horizontal; the small margin absorbs
            // rounding.
            Assert.InRange(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(centre.X, centre.Z)), 0f, nozzle.NozzleRadius() + 1e-4f);
        });
        Assert.True(pieces.Select(p => p.X).Distinct().Count() > 1);
    }

    [Theory]
    // where a piece starts (x, z), and whether a hidden judging volume lies under it → resting height
    [InlineData(0f, 0f, false, TRAY_TOP)]
    [InlineData(2f, 2f, true, TRAY_TOP)]
    [InlineData(40f, 40f, false, 0f)]
    public void APieceFallsToTheSurfaceFoundWhereItStarted(float x, float z, bool judgeVolumeBelow, float rest)
    {
        StartPlay(new LevelPlan(new[] { Stage() }, judgeVolumeBelow ? new[] { new Vector2(x, z) } : null));
        var template = SprinkleTemplates.Find(World, "Rod_Blue")!;
        var piece = Template.Instantiate(template, Controller.Transform);
        piece.Transform.Position = new Vector3(x, 30f, z);
        // This frame lets the piece settle on its landing height before the late surface appears.
        Host.Step();

        // A surface that appears under the piece after it started does not catch it.
        var late = new SceneObject("Late");
        // The box reaches 100 units each way and its top is at 10.5, between the piece and the
        // tray, so a piece that searched again while falling would stop there.
        late.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        late.Transform.Position = new Vector3(0f, 10f, 0f);
        // Only the peak is tested, so the speed read after landing does not matter. With gravity
        // 10 and drag 2 the limit would be 5, and the peak would have to lie between 4.75 and 5.
        var speeds = new List<float>();
        for (var i = 0; i < 240; i++)
        {
            Host.Step();
            speeds.Add(piece.FallSpeed);
        }

        Assert.Equal(rest, piece.Transform.Position.Y, 4);
        Assert.Equal(new Vector2(x, z), new Vector2(piece.Transform.Position.X, piece.Transform.Position.Z));
        // The fall speed approaches gravity over drag and never passes it.
        Assert.InRange(speeds.Max(), 0.95f * piece.m_gravity / piece.m_airResistance, piece.m_gravity / piece.m_airResistance);
    }

    [Fact]
    public void AStageWithOneCherryShowsTheJarAndMixesItsPieces()
    {
        StartPlay(LevelPlan.Of(Stage(1f, rate: 120f, sprinkles: new[] { "Rod_Pink", "Cherry", "SugarStar_Gold" })));
        var nozzle = Manager.m_nozzle!;
        Assert.True(nozzle.m_cherryJarObject!.ActiveSelf);
        Assert.False(nozzle.m_shakerObject!.ActiveSelf);
        Assert.False(nozzle.m_icingBagObject!.ActiveSelf);

        Controller.DoSprinkling(true);
        // About 120 pieces fall in this second, enough for each of the three templates to turn up.
        Host.Step(60);

        var kinds = Controller.Transform.Children.Select(c => c.Name).Distinct().OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "Cherry", "Rod_Pink", "SugarStar_Gold" }, kinds);
    }

    [Fact]
    public void EveryNamedTemplateIsRegisteredAndOnlyTheCherryIsACherry()
    {
        foreach (var name in SprinkleTemplates.Names)
        {
            var sprinkle = SprinkleTemplates.Find(World, name);
            Assert.NotNull(sprinkle);
            // Comparing the two booleans tests both directions: the cherry must say yes and every
            // other template no.
            Assert.Equal(name == SprinkleTemplates.CHERRY, sprinkle!.IsACherry());
            Assert.True(sprinkle.m_gravity > 0f && sprinkle.m_airResistance > 0f);
        }

        // The loop would also pass on an empty list, so these lines require each family to be
        // present.
        Assert.Contains(SprinkleTemplates.Names, n => n.StartsWith("Rod_", StringComparison.Ordinal));
        Assert.Contains(SprinkleTemplates.Names, n => n.StartsWith("Nonpareil_", StringComparison.Ordinal));
        Assert.Contains(SprinkleTemplates.Names, n => n.StartsWith("SugarStar_", StringComparison.Ordinal));
        // An unknown name gives null instead of an exception.
        Assert.Null(SprinkleTemplates.Find(World, "Rod_Plaid"));
    }
}
