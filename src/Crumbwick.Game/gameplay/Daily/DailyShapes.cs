namespace Crumbwick.Game.Daily;

/// <summary>A point of an outline on the tray: x to the right, z away from the player.</summary>
public readonly record struct TrayPoint(double X, double Z)
{
    public static TrayPoint operator +(TrayPoint a, TrayPoint b) => new(a.X + b.X, a.Z + b.Z);

    public static TrayPoint operator -(TrayPoint a, TrayPoint b) => new(a.X - b.X, a.Z - b.Z);

    public static TrayPoint operator *(TrayPoint a, double s) => new(a.X * s, a.Z * s);

    public double Length => Math.Sqrt((X * X) + (Z * Z));
}

/// <summary>One piece of an outline: a straight run (no controls), a quadratic (one control) or a cubic (two) Bezier to <see cref="End"/>.</summary>
public sealed record ShapeSegment(TrayPoint[] Controls, TrayPoint End);

/// <summary>One outline of a generated cake, in the level file's terms.</summary>
public sealed record ShapeOutline(string Name, bool Closed, TrayPoint Start, IReadOnlyList<ShapeSegment> Segments)
{
    /// <summary>The outline's length, measured along 16 steps of every curved piece.</summary>
    public double Length()
    {
        var total = 0.0;
        var from = Start;
        foreach (var s in Segments)
        {
            if (s.Controls.Length == 0)
            {
                total += (s.End - from).Length;
            }
            else
            {
                var previous = from;
                for (var i = 1; i <= 16; i++)
                {
                    var p = Point(from, s, i / 16.0);
                    total += (p - previous).Length;
                    previous = p;
                }
            }

            from = s.End;
        }

        return total;
    }

    /// <summary>The farthest any piece's points (ends and controls, which hold the curve) lie from the centre.</summary>
    public double Reach() => Segments.SelectMany(s => s.Controls.Append(s.End)).Append(Start).Max(p => p.Length);

    public ShapeOutline Map(Func<TrayPoint, TrayPoint> f) =>
        this with { Start = f(Start), Segments = Segments.Select(s => new ShapeSegment(s.Controls.Select(f).ToArray(), f(s.End))).ToArray() };

    private static TrayPoint Point(TrayPoint a, ShapeSegment s, double t)
    {
        var u = 1 - t;
        if (s.Controls.Length == 1)
        {
            return (a * (u * u)) + (s.Controls[0] * (2 * u * t)) + (s.End * (t * t));
        }

        return (a * (u * u * u)) + (s.Controls[0] * (3 * u * u * t)) + (s.Controls[1] * (3 * u * t * t)) + (s.End * (t * t * t));
    }
}

/// <summary>
/// The outlines the daily cake is made of: a wobbly round curve, a wave, a star, a heart, a spiral, or
/// a capital letter of the game's own font. Each is drawn from the random numbers given, centred on the
/// tray and at most about 5.5 from its centre (the tray takes 7.2).
/// </summary>
public static class DailyShapes
{
    /// <summary>The shape kinds, in the order a seed picks them.</summary>
    public static readonly string[] Kinds = ["Curve", "Wave", "Star", "Heart", "Spiral", "Letter"];

    /// <summary>Capitals whose DejaVu Sans Bold outlines are simple glyphs.</summary>
    public const string LETTERS = "ABCDEGHJKLMNOPRSTUVWXYZ";

    /// <summary>The outlines of one shape of <paramref name="kind"/>, and the name people see.</summary>
    public static (IReadOnlyList<ShapeOutline> Outlines, string Title) Make(string kind, DailyRandom random) => kind switch
    {
        "Curve" => ([Curve(random)], "Round and round"),
        "Wave" => ([Wave(random)], "Making waves"),
        "Star" => Star(random),
        "Heart" => ([Heart(random)], "Sweetheart"),
        "Spiral" => ([Spiral(random)], "Swirl"),
        _ => Letter(random),
    };

    /// <summary>A closed smooth loop through points round a circle whose radius swells and dips.</summary>
    private static ShapeOutline Curve(DailyRandom random)
    {
        var n = random.Next(6, 10);
        var radius = random.Range(4.2, 5.2);
        var depth = random.Range(0.08, 0.2);
        var lobes = random.Next(2, 5);
        var phase = random.Range(0, 2 * DailyMath.PI);
        var points = new TrayPoint[n];
        for (var i = 0; i < n; i++)
        {
            var a = 2 * DailyMath.PI * i / n;
            var r = radius * (1 + (depth * DailyMath.Sin((lobes * a) + phase)));
            points[i] = new TrayPoint(r * DailyMath.Cos(a), r * DailyMath.Sin(a));
        }

        return Smooth("curve", points, closed: true);
    }

    /// <summary>An open wave across the tray.</summary>
    private static ShapeOutline Wave(DailyRandom random)
    {
        var periods = random.Range(1.0, 2.0);
        var amplitude = random.Range(1.4, 2.6);
        var tilt = random.Range(-25, 25);
        var points = new TrayPoint[13];
        for (var i = 0; i < points.Length; i++)
        {
            var x = -5 + (10.0 * i / (points.Length - 1));
            points[i] = Turn(new TrayPoint(x, amplitude * DailyMath.Sin(periods * DailyMath.PI * (x + 5) / 5)), tilt);
        }

        return Smooth("wave", points, closed: false);
    }

    private static (IReadOnlyList<ShapeOutline>, string) Star(DailyRandom random)
    {
        var tips = random.Next(5, 8);
        var outer = random.Range(4.8, 5.5);
        var inner = outer * random.Range(0.5, 0.62);
        var turn = random.Range(0, 360.0 / tips);
        var points = new List<TrayPoint>();
        for (var i = 0; i < tips * 2; i++)
        {
            var a = DailyMath.Radians(turn + (90 + (180.0 * i / tips)));
            var r = i % 2 == 0 ? outer : inner;
            points.Add(new TrayPoint(r * DailyMath.Cos(a), r * DailyMath.Sin(a)));
        }

        var segments = points.Skip(1).Append(points[0]).Select(p => new ShapeSegment([], p)).ToArray();
        return ([new ShapeOutline("star", true, points[0], segments)], tips + "-point star");
    }

    /// <summary>Two cubic lobes from the point at the bottom to the cusp at the top.</summary>
    private static ShapeOutline Heart(DailyRandom random)
    {
        var s = random.Range(0.9, 1.05);
        var tilt = random.Range(-12, 12);
        TrayPoint P(double x, double z) => Turn(new TrayPoint(x * s, z * s), tilt);
        var segments = new[]
        {
            new ShapeSegment([P(-1.6, -3.0), P(-5.4, -1.2)], P(-5.0, 1.8)),
            new ShapeSegment([P(-4.6, 4.8), P(-1.0, 5.0)], P(0, 2.6)),
            new ShapeSegment([P(1.0, 5.0), P(4.6, 4.8)], P(5.0, 1.8)),
            new ShapeSegment([P(5.4, -1.2), P(1.6, -3.0)], P(0, -4.6)),
        };
        return new ShapeOutline("heart", true, P(0, -4.6), segments);
    }

    /// <summary>An open spiral from near the middle outwards, its arms at least 2.2 apart.</summary>
    private static ShapeOutline Spiral(DailyRandom random)
    {
        var turns = random.Range(1.5, 2.1);
        var inner = 1.0;
        var outer = random.Range(4.8, 5.5);
        var phase = random.Range(0, 360);
        var direction = random.Next(0, 2) == 0 ? 1 : -1;
        var steps = (int)Math.Ceiling(turns * 10);
        var points = new TrayPoint[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var t = (double)i / steps;
            var a = DailyMath.Radians(phase + (direction * 360 * turns * t));
            var r = inner + ((outer - inner) * t);
            points[i] = new TrayPoint(r * DailyMath.Cos(a), r * DailyMath.Sin(a));
        }

        return Smooth("spiral", points, closed: false);
    }

    /// <summary>A capital of the game's font: every contour of its glyph, scaled to 9 units tall.</summary>
    private static (IReadOnlyList<ShapeOutline>, string) Letter(DailyRandom random)
    {
        var letter = LETTERS[random.Next(0, LETTERS.Length)];
        var contours = GlyphOutlines.Read(Crumbwick.Game.Content.GameFont.Face, letter)
            ?? throw new InvalidOperationException($"The game font has no simple outline for {letter}.");
        var all = contours.SelectMany(c => c).ToArray();
        var (minX, maxX, minY, maxY) = (all.Min(p => p.X), all.Max(p => p.X), all.Min(p => p.Y), all.Max(p => p.Y));
        var scale = 9.0 / Math.Max(maxX - minX, maxY - minY);
        var (cx, cy) = ((minX + maxX) / 2.0, (minY + maxY) / 2.0);
        TrayPoint Map(double x, double y) => new((x - cx) * scale, (y - cy) * scale);
        var outlines = contours.Select((c, i) => FromGlyph("letter" + (i + 1), c, Map)).ToArray();
        return (outlines, "Letter " + letter);
    }

    /// <summary>A TrueType contour as quadratic pieces and straight runs (an off-curve pair implies an on-curve point between).</summary>
    private static ShapeOutline FromGlyph(string name, GlyphPoint[] contour, Func<double, double, TrayPoint> map)
    {
        // Every off-curve point between two on-curve ones: insert the implied points first.
        var points = new List<(TrayPoint P, bool On)>();
        for (var i = 0; i < contour.Length; i++)
        {
            var (a, b) = (contour[i], contour[(i + 1) % contour.Length]);
            points.Add((map(a.X, a.Y), a.OnCurve));
            if (!a.OnCurve && !b.OnCurve)
            {
                points.Add((map((a.X + b.X) / 2.0, (a.Y + b.Y) / 2.0), true));
            }
        }

        var first = points.FindIndex(p => p.On);
        var n = points.Count;
        (TrayPoint P, bool On) At(int i) => points[(first + i) % n];
        var segments = new List<ShapeSegment>();
        for (var i = 1; i <= n; i++)
        {
            if (At(i).On)
            {
                segments.Add(new ShapeSegment([], At(i).P));
                continue;
            }

            segments.Add(new ShapeSegment([At(i).P], At(i + 1).P));
            i++;
        }

        // The last piece ends at the first point: closed outlines end where they start.
        return new ShapeOutline(name, true, At(0).P, segments);
    }

    /// <summary>A Catmull–Rom curve through the points, as cubic pieces.</summary>
    private static ShapeOutline Smooth(string name, TrayPoint[] p, bool closed)
    {
        var n = p.Length;
        TrayPoint At(int i) => closed ? p[((i % n) + n) % n] : p[Math.Clamp(i, 0, n - 1)];
        var segments = new List<ShapeSegment>();
        var pieces = closed ? n : n - 1;
        for (var i = 0; i < pieces; i++)
        {
            var c1 = At(i) + ((At(i + 1) - At(i - 1)) * (1 / 6.0));
            var c2 = At(i + 1) - ((At(i + 2) - At(i)) * (1 / 6.0));
            segments.Add(new ShapeSegment([c1, c2], At(i + 1)));
        }

        return new ShapeOutline(name, closed, p[0], segments);
    }

    private static TrayPoint Turn(TrayPoint p, double degrees)
    {
        var a = DailyMath.Radians(degrees);
        var (c, s) = (DailyMath.Cos(a), DailyMath.Sin(a));
        return new TrayPoint((p.X * c) - (p.Z * s), (p.X * s) + (p.Z * c));
    }
}
