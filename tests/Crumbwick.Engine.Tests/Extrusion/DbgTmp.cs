/*
 * Writes the rings that the extruder places along a fixed path of twenty points to a text file for
 * reading by eye, and asserts nothing. It gathers the spline's points, samples one segment after
 * another and lists each point with its rings below it. The output folder must exist, because
 * WriteAllLines creates only the file.
 */
using System.Numerics;
using Crumbwick.Engine.Extrusion;
using static Crumbwick.Engine.Tests.Extrusion.TubeFixture;
namespace Crumbwick.Engine.Tests.Extrusion;
public class DbgTmp : EngineTest
{
    [Fact]
    public void Dump()
    {
        var (spline, ex, b) = Tube(CrossSection.StarTip(8, 4.24f, 3.2f, 2, 0.4f, 0.7f));
        ex.Scale = 0.35f; ex.RingSpacing = 0.8f; ex.MaxRingAngle = 18f; ex.MaxRefinement = 3; ex.EndInset = 0.04f;
        var raw = "(8.1,0.0,2.2) (8.2,0.0,2.4) (8.3,0.0,2.6) (8.4,0.0,2.9) (8.5,0.0,3.1) (8.6,0.0,3.3) (8.7,0.0,3.5) (8.8,0.0,3.7) (8.9,0.2,3.9) (9.0,0.8,4.1) (9.1,1.3,4.3) (9.2,1.9,4.5) (9.3,2.3,4.7) (9.4,2.8,4.8) (9.5,3.3,5.0) (9.6,3.7,5.1) (9.7,4.1,5.3) (9.8,4.4,5.4) (9.9,4.7,5.5) (10.0,5.0,5.6)";
        var pts = raw.Split(' ').Select(t => t.Trim('(', ')').Split(',').Select(float.Parse).ToArray()).Select(a => new Vector3(a[0], a[1], a[2])).ToArray();
        AddPoints(spline, pts);
        var lines = new List<string>();
        var tp = new List<TubePoint>();
        ShapeExtruder.Gather(spline, tp);
        var rings = new List<TubeRing>();
        // Passed by reference through all segments, so each call starts from the direction the
        // previous one left.
        var last = Vector3.UnitY;
        for (var i = 0; i + 1 < tp.Count; i++)
        {
            // Marks where this segment's rings begin in the shared list, so only the new ones are
            // printed.
            var before = rings.Count;
            ex.SampleSegment(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(tp), i, rings, ref last);
            lines.Add($"pt {i} {tp[i].Position} d {tp[i].Distance:F2} step {ex.RingStep(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(tp), i):F3}");
            for (var r = before; r < rings.Count; r++) lines.Add($"   ring {rings[r].Position} T {rings[r].Tangent} N {rings[r].Normal}");
        }
        File.WriteAllLines("/tmp/dbg/rings.txt", lines);
    }
}
