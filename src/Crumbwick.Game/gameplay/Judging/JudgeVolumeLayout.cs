using Crumbwick.Game.Content.Levels;

/// <summary>
/// Where a level's hidden volumes go: good volumes on the judged outlines at even spacing, bad volumes
/// on both sides of them (and just past the ends of open outlines), far enough out that dough piped on
/// the line never reaches them, and never nearer to another part of an outline than to their own.
/// </summary>
public static class JudgeVolumeLayout
{
    /// <summary>
    /// Radius of the dough's contact spheres per unit of stage dough radius: the piping drops spheres of
    /// diameter 8 × the dough radius (a unit-diameter collider scaled by 8), so their radius is 4 × it.
    /// </summary>
    public const float CONTACT_RADIUS_PER_DOUGH_RADIUS = 4f;

    /// <summary>Bad volumes further than this from the tray centre are left out (nothing is piped there).</summary>
    public const float MAX_BAD_RADIUS = LevelParser.TRAY_USABLE_RADIUS + 0.6f;

    public readonly record struct Volume(Vector2 Position, bool Good, float Radius);

    /// <summary>Radius of the dough's contact spheres in the judged stages (the largest of them).</summary>
    public static float ContactRadius(LevelDefinition level)
    {
        var judged = level.JudgedStages.Where(s => !s.IsSprinkles).ToArray();
        return judged.Length == 0 ? 0f : judged.Max(s => s.DoughRadius) * CONTACT_RADIUS_PER_DOUGH_RADIUS;
    }

    /// <summary>Distance of the bad volumes' centres from the outline's centre line.</summary>
    public static float BadOffset(LevelDefinition level) =>
        ContactRadius(level) + level.Judging.BadRadius + level.Judging.BadClearance;

    public static IReadOnlyList<Volume> Compute(LevelDefinition level)
    {
        var lines = level.JudgedPaths.Select(PathGeometry.Flatten).ToArray();
        return Compute(lines, level.Judging, BadOffset(level));
    }

    public static IReadOnlyList<Volume> Compute(IReadOnlyList<Polyline> lines, JudgingLayout layout, float badOffset)
    {
        var result = new List<Volume>();
        foreach (var line in lines)
        {
            foreach (var p in line.Resample(layout.GoodSpacing))
            {
                result.Add(new Volume(p, true, layout.GoodRadius));
            }
        }

        var bads = new List<Vector2>();
        foreach (var line in lines)
        {
            // Half a step in, so the bad volumes sit between the good ones along the line.
            foreach (var s in line.EvenStations(layout.BadSpacing))
            {
                var at = MathF.Min(s + (layout.BadSpacing * 0.5f), line.Length);
                var p = line.PointAt(at);
                var t = line.TangentAt(at);
                var n = new Vector2(-t.Y, t.X);
                TryAddBad(bads, p + (n * badOffset), lines, layout, badOffset);
                TryAddBad(bads, p - (n * badOffset), lines, layout, badOffset);
            }

            if (!line.Closed)
            {
                TryAddBad(bads, line.Start - (line.TangentAt(0f) * badOffset), lines, layout, badOffset);
                TryAddBad(bads, line.End + (line.TangentAt(line.Length) * badOffset), lines, layout, badOffset);
            }
        }

        result.AddRange(bads.Select(p => new Volume(p, false, layout.BadRadius)));
        return result;
    }

    private static void TryAddBad(List<Vector2> bads, Vector2 p, IReadOnlyList<Polyline> lines, JudgingLayout layout, float badOffset)
    {
        if (p.Length() > MAX_BAD_RADIUS)
        {
            return;
        }

        // Inside a tight bend or between two close outlines the spot would be nearer to dough that is
        // piped correctly than the offset allows; no bad volume goes there.
        foreach (var line in lines)
        {
            if (line.DistanceTo(p) < badOffset - 1e-3f)
            {
                return;
            }
        }

        var minGap = layout.BadSpacing * 0.75f;
        foreach (var other in bads)
        {
            if (Vector2.DistanceSquared(other, p) < minGap * minGap)
            {
                return;
            }
        }

        bads.Add(p);
    }
}
