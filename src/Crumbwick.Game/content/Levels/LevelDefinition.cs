using Crumbwick.Engine.Rendering;

namespace Crumbwick.Game.Content.Levels;

/// <summary>
/// One level as read from its data file: named outlines on the tray, the stages in playing order, the
/// two-star allowance, the judging layout and the colours of the reference picture. Positions are in
/// world units on the tray top: x to the right, z away from the player.
/// </summary>
public sealed class LevelDefinition
{
    /// <summary>The file it came from, for messages ("levels/03_heart.json").</summary>
    public required string Source { get; init; }

    /// <summary>Name of the scenario scene built from it; unique within the level set.</summary>
    public required string Name { get; init; }

    /// <summary>SHA-256 of the file's text (UTF-8), in lower-case hex: a replay notices a changed level by it.</summary>
    public string ContentHash { get; init; } = string.Empty;

    /// <summary>The name shown to people ("Sweetheart Cookie").</summary>
    public required string Title { get; init; }

    /// <summary>Most bad contacts that still earn two stars; −1 leaves it to the game manager.</summary>
    public int NumBadsAllowedFor2Stars { get; init; } = -1;

    /// <summary>The outlines by name, in file order.</summary>
    public required IReadOnlyList<PathDefinition> Paths { get; init; }

    public required IReadOnlyList<StageDefinition> Stages { get; init; }

    public required JudgingLayout Judging { get; init; }

    public required PictureColours Picture { get; init; }

    public static string HashOf(string text) =>
        Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text)));

    public PathDefinition Path(string name) => Paths.First(p => p.Name == name);

    /// <summary>
    /// The stages whose dough is judged: judging counts until the first bake starts, so these are the
    /// stages up to and including the first baking one (all of them when none bakes).
    /// </summary>
    public IEnumerable<StageDefinition> JudgedStages
    {
        get
        {
            foreach (var stage in Stages)
            {
                yield return stage;
                if (stage.Bakes)
                {
                    yield break;
                }
            }
        }
    }

    /// <summary>The outlines the judging volumes follow: every path of the judged stages, each once, in file order.</summary>
    public IReadOnlyList<PathDefinition> JudgedPaths
    {
        get
        {
            var names = JudgedStages.Where(s => !s.IsSprinkles).SelectMany(s => s.Paths).ToHashSet();
            return Paths.Where(p => names.Contains(p.Name)).ToArray();
        }
    }
}

/// <summary>One stage of a level: what is piped or scattered, along which outlines, and with which tuning.</summary>
public sealed class StageDefinition
{
    /// <summary>Names of the outlines piped (or, in a sprinkles stage, scattered over) in this stage, in order.</summary>
    public required IReadOnlyList<string> Paths { get; init; }

    /// <summary>Name of the dough or icing material (see <see cref="DoughMaterials"/>).</summary>
    public required string DoughMaterial { get; init; }

    public float DoughRadius { get; init; }

    public float BakeIncrease { get; init; }

    /// <summary>Names of the sprinkle templates dropped in this stage; non-empty makes it a sprinkles stage.</summary>
    public IReadOnlyList<string> SprinkleTemplates { get; init; } = Array.Empty<string>();

    public float SprinkleRate { get; init; }

    public float SprinkleBoostRate { get; init; }

    /// <summary>Maximum nozzle speed (units/s), maximum acceleration (units/s²) and sensitivity.</summary>
    public float MaxSpeed { get; init; }

    public float MaxAcceleration { get; init; }

    public float Sensitivity { get; init; }

    public float DrawingTimeLimit { get; init; }

    public Color IcingBagColour { get; init; }

    public Color GaugeColour { get; init; }

    public float CollidersOffset { get; init; }

    public bool IsSprinkles => SprinkleTemplates.Count > 0;

    /// <summary>Baked when continue is pressed (the game's rule: a bake increase above 1).</summary>
    public bool Bakes => BakeIncrease > 1f;
}

/// <summary>A named outline: a start point and segments (straight runs, arcs, Bezier pieces), open or closed.</summary>
public sealed class PathDefinition
{
    public required string Name { get; init; }

    public bool Closed { get; init; }

    public Vector2 Start { get; init; }

    public required IReadOnlyList<PathSegment> Segments { get; init; }
}

/// <summary>One piece of an outline, starting where the previous one ended.</summary>
public abstract record PathSegment;

/// <summary>A straight run to <paramref name="End"/>.</summary>
public sealed record LineSegment(Vector2 End) : PathSegment;

/// <summary>An arc about <paramref name="Centre"/> through <paramref name="Degrees"/> (positive turns anticlockwise seen from above).</summary>
public sealed record ArcSegment(Vector2 Centre, float Degrees) : PathSegment;

/// <summary>A quadratic (one control point) or cubic (two control points) Bezier piece to <paramref name="End"/>.</summary>
public sealed record BezierSegment(IReadOnlyList<Vector2> Controls, Vector2 End) : PathSegment;

/// <summary>Where the hidden volumes go. Distances in world units; the bad offset is measured from the outline's centre line.</summary>
public sealed class JudgingLayout
{
    public float GoodSpacing { get; init; } = 1.2f;

    public float GoodRadius { get; init; } = 0.3f;

    public float BadSpacing { get; init; } = 1.6f;

    public float BadRadius { get; init; } = 0.3f;

    /// <summary>Clearance between the edge of the piped tube and the edge of a bad volume.</summary>
    public float BadClearance { get; init; } = 0.9f;
}

/// <summary>Colours of the reference picture: its background, the tray, and one colour per stage.</summary>
public sealed class PictureColours
{
    public Color Background { get; init; }

    public Color Plate { get; init; }

    public required IReadOnlyList<Color> Stages { get; init; }
}
