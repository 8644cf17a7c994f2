/*
 * Tests the components that turn splines and movement patterns into scene objects: SplineDrawer
 * samples a curve into a line, SplinePlacer puts copies of a template along it, and PatternDrawer
 * draws a line for a position movement. Each test registers the templates it needs, builds its
 * objects inside a World.Construction scope and fills in their fields there. Host.Step then lets
 * the components do their work, and the test reads the children, lines or logged errors that come
 * out.
 */
using System.Numerics;
using Crumbwick.Engine;
using Crumbwick.Engine.Animation;
using Crumbwick.Engine.Platform;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.Scenes;
using Crumbwick.Game.Tests.Support;
using QZGameplay;

namespace Crumbwick.Game.Tests.Motion;

public class SplineToolsTests : GameTest
{
    private const string MARKER = "Test/Marker";

    /// <summary>
    /// Builds a drawer with its spline on the same object. The caller must step the host before it
    /// looks at LineRender. Without a template the drawer makes a line object of its own, called
    /// "LineRender".
    /// </summary>
    private SplineDrawer MakeDrawer(float accuracy, bool withSpline = true, bool realtime = false, bool withTemplate = false)
    {
        World.Templates.Register("Test/Line", () =>
        {
            var line = new SceneObject("TemplateLine");
            line.AddComponent<LineRenderer>();
            return line;
        });
        using (World.Construction.Begin())
        {
            var obj = new SceneObject("Drawer");
            var drawer = obj.AddComponent<SplineDrawer>();
            drawer.m_spline = withSpline ? obj.AddComponent<Spline>() : null;
            drawer.m_accuracy = accuracy;
            drawer.m_updateInRealtime = realtime;
            // A constant curve gives the same width all along the line, so the test can read it at
            // any place.
            drawer.m_lineCurve = AnimationCurve.Constant(0f, 1f, 0.2f);
            drawer.m_lineRenderTemplate = withTemplate ? World.Templates.Load("Test/Line") : null;
            return drawer;
        }
    }

    /// <summary>
    /// The number of points is the floor of the accuracy plus one: 4 gives 5, 2.5 gives 3, 100
    /// gives 101, and 0 still gives a single point.
    /// </summary>
    [Theory]
    [InlineData(4f, false)]
    [InlineData(4f, true)]
    [InlineData(100f, false)]
    [InlineData(0f, false)]
    [InlineData(2.5f, false)]
    public void DrawerSamplesFloorOfAccuracyPlusOnePoints(float accuracy, bool withTemplate)
    {
        var drawer = MakeDrawer(accuracy, withTemplate: withTemplate);

        Host.Step();

        var line = drawer.LineRender!;
        Assert.Equal((int)MathF.Floor(accuracy) + 1, line.PositionCount);
        Assert.Equal(drawer.Transform, line.Transform.Parent);
        Assert.Equal(withTemplate ? "TemplateLine" : "LineRender", line.SceneObject.Name);
        // The default spline runs from x = 1 to x = 4, so four equal steps are 0.75 each: 1, 1.75,
        // 2.5, 3.25, 4.
        if (accuracy == 4f)
        {
            Assert.Equal(new[] { 1f, 1.75f, 2.5f, 3.25f, 4f }, line.Positions.Select(p => p.X));
        }

        if (!withTemplate)
        {
            Assert.Equal(0.2f, line.WidthAt(0.5f), 4);
        }
    }

    /// <summary>
    /// Both cases move the end of the spline after the line is drawn. With realtime on the line
    /// follows to 5.5; with it off the end stays at 4, where the first step drew it.
    /// </summary>
    [Theory]
    [InlineData(true, 5.5f)]
    [InlineData(false, 4f)]
    public void DrawerRefreshesInThePhysicsStepOnlyWhenAskedTo(bool realtime, float expectedEnd)
    {
        var drawer = MakeDrawer(4f, realtime: realtime);
        Host.Step();

        // Point 3 is the last control point, and the curve ends on it, so the last position of the
        // line shows whether it was drawn again.
        drawer.m_spline!.SetControlPoint(3, new Vector3(5.5f, 0f, 0f));
        Host.Step(3);

        Assert.Equal(expectedEnd, drawer.LineRender!.Positions[^1].X, 4);
    }

    [Fact]
    public void MissingSplineOrObjectIsReportedAndNothingIsBuilt()
    {
        World.Templates.Register(MARKER, () => new SceneObject("Marker"));
        using var log = new LogCapture();
        SplineDrawer drawer;
        SplinePlacer noSpline, noObject;
        // Each object lacks just one thing: the drawer its spline, the first placer its spline,
        // the second placer its object to spawn.
        using (World.Construction.Begin())
        {
            drawer = new SceneObject("Drawer").AddComponent<SplineDrawer>();
            noSpline = new SceneObject("Placer").AddComponent<SplinePlacer>();
            noSpline.m_objectToSpawn = World.Templates.Load(MARKER);
            var obj = new SceneObject("Placer2");
            noObject = obj.AddComponent<SplinePlacer>();
            noObject.m_spline = obj.AddComponent<Spline>();
        }

        Host.Step();

        // The drawer and the first placer log the same text, so the line appears twice. The list
        // follows the order in which the objects were made.
        Assert.Equal(new[] { "Spline is null", "Spline is null", "Object to spawn on spline is null" }, log.Errors);
        Assert.Null(drawer.LineRender);
        Assert.Equal(0, drawer.Transform.ChildCount);
        Assert.Equal(0, noSpline.Transform.ChildCount);
        Assert.Equal(0, noObject.Transform.ChildCount);
    }

    /// <summary>
    /// Copies stand at the start of equal parts of the spline: three parts from x = 0 to x = 3 give
    /// 0, 1 and 2, and nothing at 3.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PlacerPutsDensityCopiesAlongTheSplineNoneAtTheEnd(bool faceDirection)
    {
        World.Templates.Register(MARKER, () => new SceneObject("Marker"));
        SplinePlacer placer;
        using (World.Construction.Begin())
        {
            var obj = new SceneObject("Placer");
            placer = obj.AddComponent<SplinePlacer>();
            var spline = obj.AddComponent<Spline>();
            // Evenly spaced points on a straight line make x grow evenly along the curve, which
            // keeps the expected places whole numbers.
            spline.Points = new List<Vector3> { Vector3.Zero, new(1f, 0f, 0f), new(2f, 0f, 0f), new(3f, 0f, 0f) };
            placer.m_spline = spline;
            placer.m_objectToSpawn = World.Templates.Load(MARKER);
            placer.m_faceDirection = faceDirection;
        }

        Host.Step();

        var copies = placer.Transform.Children;
        // Rounded to four places so that float error along the curve does not break the exact
        // comparison.
        Assert.Equal(new[] { 0f, 1f, 2f }, copies.Select(c => MathF.Round(c.Position.X, 4)));
        // Without faceDirection a copy keeps the default forward, +z, whatever way the spline
        // runs.
        var expectedForward = faceDirection ? Vector3.UnitX : Vector3.UnitZ;
        foreach (var copy in copies)
        {
            Assert.Equal("Marker", copy.Name);
            Assert.True(Vector3.Distance(expectedForward, copy.Forward) < 1e-4f, $"{copy.Forward}");
        }
    }

    /// <summary>
    /// Forward comes from the curve and up from m_rotationDirection. BACKWARD differs from the
    /// usual +y up, so a placer that ignored the setting would fail.
    /// </summary>
    [Fact]
    public void PlacedCopiesFaceAlongTheCurveWithThePlacersChosenUp()
    {
        World.Templates.Register(MARKER, () => new SceneObject("Marker"));
        SplinePlacer placer;
        using (World.Construction.Begin())
        {
            var obj = new SceneObject("Placer");
            placer = obj.AddComponent<SplinePlacer>();
            var spline = obj.AddComponent<Spline>();
            placer.m_spline = spline;
            placer.m_density = 2f;
            placer.m_objectToSpawn = World.Templates.Load(MARKER);
            placer.m_faceDirection = true;
            placer.m_rotationDirection = SplinePlacer.DirectionVector.BACKWARD;
        }

        Host.Step();

        // The default spline runs along +x; the placer's backward (−z) is the copies' up.
        foreach (var copy in placer.Transform.Children)
        {
            Assert.True(Vector3.Distance(Vector3.UnitX, copy.Forward) < 1e-4f, $"{copy.Forward}");
            Assert.True(Vector3.Distance(-Vector3.UnitZ, copy.Up) < 1e-4f, $"{copy.Up}");
        }
    }

    /// <summary>
    /// Covers both sources of a line: one the drawer makes itself with m_lineMat, and one copied
    /// from a template. Each object also has a delay movement, so finding a single child shows that
    /// a delay gets no line.
    /// </summary>
    [Fact]
    public void PatternDrawerDrawsOneLinePerPositionMovement()
    {
        World.Templates.Register("Test/Line", () =>
        {
            var line = new SceneObject("TemplateLine");
            line.AddComponent<LineRenderer>();
            return line;
        });
        var material = new Material(Material.Unlit);
        PatternDrawer plain, templated;
        using (World.Construction.Begin())
        {
            plain = BuildDrawerObject("Plain");
            plain.m_lineMat = material;
            templated = BuildDrawerObject("Templated");
            templated.m_lineRenderTemplate = World.Templates.Load("Test/Line");
        }

        Host.Step();

        // Assert.Single both checks that there is one child and returns it.
        var line = Assert.Single(plain.Transform.Children).SceneObject.GetComponent<LineRenderer>()!;
        Assert.Equal("LineRender", line.Name);
        Assert.Equal(new[] { new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f) }, line.Positions);
        // Checks for the same instance, so a line given a copy of the material would fail.
        Assert.Same(material, line.SharedMaterial);

        var copy = Assert.Single(templated.Transform.Children).SceneObject.GetComponent<LineRenderer>()!;
        Assert.Equal("TemplateLine", copy.Name);
        Assert.Equal(new[] { new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f) }, copy.Positions);
    }

    /// <summary>
    /// Call this inside a construction scope, as the test does, because the caller still sets the
    /// material or template on the drawer it returns. The movements sit on the drawer's own object.
    /// </summary>
    private static PatternDrawer BuildDrawerObject(string name)
    {
        var obj = new SceneObject(name);
        var drawer = obj.AddComponent<PatternDrawer>();
        var position = obj.AddComponent<PatternMovement>();
        position.m_type = PatternMovement.TYPE.POSITION;
        // The start and end of the movement become the two points of the drawn line.
        position.SetPositionInitial(new Vector3(1f, 0f, 0f));
        position.SetPositionEnd(new Vector3(2f, 0f, 0f));
        var delay = obj.AddComponent<PatternMovement>();
        delay.m_type = PatternMovement.TYPE.DELAY;
        return drawer;
    }
}
