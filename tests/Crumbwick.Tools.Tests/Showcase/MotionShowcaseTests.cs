using Crumbwick.Engine.Rendering;
using Crumbwick.Game.Tests.Support;
using Crumbwick.Tools.Showcase;
using QZGameplay;

namespace Crumbwick.Tools.Tests.Showcase;

/// <summary>The showcase's spline rig: the motion kit's spline, drawer, placer and pattern movement working together.</summary>
public class MotionShowcaseTests : GameTest
{
    [Fact]
    public void ShowcaseDrawsTheSplinePlacesMarkersAndRunsAlongIt()
    {
        MotionShowcase.Register(World.Templates);
        var root = World.Templates.Load(MotionShowcase.TEMPLATE_PATH)!.Instantiate();
        var spline = root.GetComponent<Spline>()!;
        var runner = root.Transform.Find("Runner")!;

        Host.Step();
        var line = root.GetComponent<SplineDrawer>()!.LineRender!;
        Assert.Equal(101, line.PositionCount);
        Assert.Equal(MotionShowcase.MARKER_COUNT, root.Transform.Children.Count(c => c.Name == "SplineMarker"));

        var seen = new List<Vector3>();
        for (var i = 0; i < 8; i++)
        {
            Host.StepSeconds(0.5f);
            var position = runner.Position;
            Assert.True(Vector3.Distance(spline.FindClosestPoint(position, out _, 1000f), position) < 0.05f, $"runner off the curve at {position}");
            seen.Add(position);
        }

        // Over a run there and back it covers the curve from one end to the other.
        Assert.True(seen.Max(p => p.X) - seen.Min(p => p.X) > 4f);
    }
}
