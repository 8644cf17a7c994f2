/*
 * Checks the turning of outlines into polylines and the measuring along them. A small helper
 * builds each outline, PathGeometry.Flatten makes the line, and the tests compare lengths, points,
 * stations and turns with values that can be worked out by hand.
 */
using Crumbwick.Game.Content.Levels;

namespace Crumbwick.Game.Tests.Levels;

public class PathGeometryTests
{
    /// <summary>
    /// A positive angle turns from x towards y. The full circle has radius 4, so its length is 8π,
    /// and a quarter is 2π with its middle at 4 · cos 45° = 2.828. The square names three sides and
    /// gets the fourth from being closed, hence length 8 and an end at its start. The quadratic's
    /// middle is a quarter of each end plus half the control point: (1, 1).
    /// </summary>
    public static TheoryData<string, PathDefinition, float, Vector2, Vector2> Paths => new()
    {
        // name, outline, length, end point, the point halfway along
        { "full circle", Path(true, new(4f, 0f), new ArcSegment(Vector2.Zero, 360f)), 8f * MathF.PI, new(4f, 0f), new(-4f, 0f) },
        { "anticlockwise quarter", Path(false, new(4f, 0f), new ArcSegment(Vector2.Zero, 90f)), 2f * MathF.PI, new(0f, 4f), new(2.828f, 2.828f) },
        { "clockwise quarter", Path(false, new(4f, 0f), new ArcSegment(Vector2.Zero, -90f)), 2f * MathF.PI, new(0f, -4f), new(2.828f, -2.828f) },
        { "closed square", Path(true, new(0f, 0f), new LineSegment(new(2f, 0f)), new LineSegment(new(2f, 2f)), new LineSegment(new(0f, 2f))), 8f, new(0f, 0f), new(2f, 2f) },
        { "quadratic", Path(false, new(0f, 0f), new BezierSegment(new[] { new Vector2(1f, 2f) }, new(2f, 0f))), 2.958f, new(2f, 0f), new(1f, 1f) },
        { "cubic", Path(false, new(0f, 0f), new BezierSegment(new[] { new Vector2(0f, 1f), new Vector2(1f, 1f) }, new(1f, 0f))), 2f, new(1f, 0f), new(0.5f, 0.75f) },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void OutlinesFlattenToTheirShape(string name, PathDefinition path, float length, Vector2 end, Vector2 halfway)
    {
        var line = PathGeometry.Flatten(path);
        // Straight pieces cut the corners of a curve and come out slightly short, so the length
        // may differ by 2 percent, about 0.5 for the full circle. The end point gets a much
        // tighter limit.
        Assert.True(MathF.Abs(line.Length - length) < 0.02f * length, $"{name}: length {line.Length}");
        Assert.True(Vector2.Distance(line.End, end) < 1e-3f, $"{name}: ends at {line.End}");
        Assert.True(Vector2.Distance(line.PointAt(line.Length / 2f), halfway) < 0.05f, $"{name}: halfway at {line.PointAt(line.Length / 2f)}");
    }

    [Fact]
    public void EvenStationsSpanTheLineAndSubdividingKeepsTheCorners()
    {
        var square = PathGeometry.Flatten(Path(true, new(0f, 0f), new LineSegment(new(2f, 0f)), new LineSegment(new(2f, 2f)), new LineSegment(new(0f, 2f))));
        // The closed line is 8 long, and a station at 8 would fall on the one at 0, so it is left
        // out.
        Assert.Equal(new[] { 0f, 2f, 4f, 6f }, square.EvenStations(2f));
        var open = PathGeometry.Flatten(Path(false, new(0f, 0f), new LineSegment(new(3f, 0f))));
        // An open line has stations at both ends. A spacing of 1.2 does not divide 3 evenly, so it
        // becomes three gaps of 1.
        Assert.Equal(new[] { 0f, 1f, 2f, 3f }, open.EvenStations(1.2f));

        var fine = square.Subdivided(0.1f);
        // Each side of 2 is cut into 20 pieces, which makes 80 pieces and 81 points, with the
        // start repeated at the end.
        Assert.Equal(81, fine.Points.Count);
        Assert.Contains(new Vector2(2f, 0f), fine.Points);
        // Point 20 ends the first side at the corner (2, 0), where the line turns by 90 degrees;
        // point 21 lies on the straight side after it.
        Assert.Equal(90f, fine.TurnAt(20), 3);
        Assert.Equal(0f, fine.TurnAt(21), 3);
    }

    private static PathDefinition Path(bool closed, Vector2 start, params PathSegment[] segments) =>
        new() { Name = "p", Closed = closed, Start = start, Segments = segments };
}
