using Crumbwick.Engine.Rendering;
using Crumbwick.Game.Content.Cosmetics;
using Crumbwick.Game.Tests.Piping;
using QZGameplay;

namespace Crumbwick.Game.Tests.Cosmetics;

public class TipGeometryTests : PipingFixture
{
    [Theory]
    // tip, ridges counted around the tube (0: round, no ridges)
    [InlineData("tip_round", 0)]
    [InlineData("tip_star", 6)]
    [InlineData("tip_french", 10)]
    public void TheWornTipGivesThePipedTubeItsCrossSection(string tip, int ridges)
    {
        StartPiping(DoughStage());
        CosmeticManager.Instance!.UnlockItemWithClientID(tip, true);
        PipeStroke(Line(Above(-9f, 0f), new Vector3(0.1f, 0f, 0f)), 140);

        var piece = Dough.StaticDoughSections[0];
        Assert.Same(CosmeticCatalogue.Find(tip)!.Tip, piece.m_buildShapeExtruder!.Shape);
        Assert.Same(piece.m_buildShapeExtruder.Shape, Dough.DynamicDoughSections[^1].m_buildShapeExtruder!.Shape);

        // Round the tube, half way along the piece: the distance from the tube's axis, by angle.
        var tube = piece.m_buildVolumeMesh!;
        var slice = tube.Mesh!.Vertices.Select(v => tube.Transform.TransformPoint(v)).Where(p => MathF.Abs(p.X + 6f) < 0.2f).ToList();
        Assert.True(slice.Count >= 12, $"only {slice.Count} vertices round the tube");
        var axis = new Vector2((slice.Min(p => p.Y) + slice.Max(p => p.Y)) / 2f, (slice.Min(p => p.Z) + slice.Max(p => p.Z)) / 2f);
        var profile = slice.Select(p => new Vector2(p.Y, p.Z) - axis)
            .GroupBy(d => MathF.Round(MathF.Atan2(d.Y, d.X), 3))
            .OrderBy(g => g.Key)
            .Select(g => g.Max(d => d.Length()))
            .ToList();
        var (min, max) = (profile.Min(), profile.Max());
        if (ridges == 0)
        {
            Assert.True(min / max > 0.95f, $"a round tip gave radii {min} … {max}");
            return;
        }

        // Ribbed: grooves well inside the crests, and as many crests round the tube as the tip has ridges.
        Assert.True(min / max < 0.8f, $"a ridged tip gave radii {min} … {max}");
        var mid = (min + max) / 2f;
        var crests = profile.Select((r, i) => r >= mid && profile[(i + profile.Count - 1) % profile.Count] < mid).Count(up => up);
        Assert.Equal(ridges, crests);
    }
}
