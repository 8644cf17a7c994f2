using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Serialization;
using Crumbwick.Engine.Rendering;

namespace Crumbwick.Game.Content.Levels;

/// <summary>
/// One level as read from its data file: named outlines on the tray, the stages in playing order, the
/// two-star allowance, the judging layout and the colours of the reference picture. Positions are in
/// world units on the tray top: x to the right, z away from the player.
/// </summary>
/// <remarks>
/// These records are the level file's own shape (docs/levels.md, docs/level.schema.json): the file is
/// read into them through <see cref="LevelJsonContext"/> once <see cref="LevelParser"/> has checked it,
/// and the game, the editor, user levels and a single level file all use them as they are.
/// </remarks>
public sealed record LevelDefinition
{
    public LevelDefinition()
    {
    }

    /// <summary>The members of a file; those it may leave out take their defaults.</summary>
    [JsonConstructor]
    [SetsRequiredMembers]
    public LevelDefinition(string name, IReadOnlyList<PathDefinition> paths, IReadOnlyList<StageDefinition> stages, PictureColours picture, string? title = null, int numBadsAllowedFor2Stars = -1, JudgingLayout? judging = null)
    {
        (Name, Paths, Stages, Picture) = (name, paths, stages, picture);
        Title = title ?? string.Empty;
        NumBadsAllowedFor2Stars = numBadsAllowedFor2Stars;
        Judging = judging ?? new JudgingLayout();
    }

    /// <summary>The file it came from, for messages ("levels/03_heart.json").</summary>
    [JsonIgnore]
    public string Source { get; init; } = string.Empty;

    /// <summary>Name of the scenario scene built from it; unique within the level set.</summary>
    public required string Name { get; init; }

    /// <summary>SHA-256 of the file's text (UTF-8), in lower-case hex: a replay notices a changed level by it.</summary>
    [JsonIgnore]
    public string ContentHash { get; init; } = string.Empty;

    /// <summary>The name shown to people ("Sweetheart Cookie"); a file without one shows its name.</summary>
    public string Title { get; init; } = string.Empty;

    /// <summary>Most bad contacts that still earn two stars; −1 leaves it to the game manager.</summary>
    public int NumBadsAllowedFor2Stars { get; init; } = -1;

    /// <summary>The outlines by name, in file order (in the file: one object whose members are the outlines).</summary>
    [JsonConverter(typeof(LevelJsonConverters.NamedPathsConverter))]
    public required IReadOnlyList<PathDefinition> Paths { get; init; }

    public required IReadOnlyList<StageDefinition> Stages { get; init; }

    public JudgingLayout Judging { get; init; } = new();

    public required PictureColours Picture { get; init; }

    public static string HashOf(string text) =>
        Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text)));

    public PathDefinition Path(string name) => Paths.First(p => p.Name == name);

    /// <summary>
    /// The stages whose dough is judged: judging counts until the first bake starts, so these are the
    /// stages up to and including the first baking one (all of them when none bakes).
    /// </summary>
    [JsonIgnore]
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
    [JsonIgnore]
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
public sealed record StageDefinition
{
    public StageDefinition()
    {
    }

    /// <summary>The members of a stage in a file; those it may leave out take their defaults.</summary>
    [JsonConstructor]
    [SetsRequiredMembers]
    public StageDefinition(IReadOnlyList<string> paths, string doughMaterial, float doughRadius, float bakeIncrease, NozzleControlParams nozzleControlParams, float drawingTimeLimit, Color icingBagColour, Color gaugeColour, IReadOnlyList<string>? sprinkleTemplates = null, float sprinkleRate = 0f, float sprinkleBoostRate = 0f, float collidersOffset = 0f)
    {
        (Paths, DoughMaterial, DoughRadius, BakeIncrease, NozzleControlParams) = (paths, doughMaterial, doughRadius, bakeIncrease, nozzleControlParams);
        (DrawingTimeLimit, IcingBagColour, GaugeColour) = (drawingTimeLimit, icingBagColour, gaugeColour);
        SprinkleTemplates = sprinkleTemplates ?? Array.Empty<string>();
        (SprinkleRate, SprinkleBoostRate, CollidersOffset) = (sprinkleRate, sprinkleBoostRate, collidersOffset);
    }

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

    /// <summary>The nozzle's limits as the file groups them; the same values as <see cref="MaxSpeed"/>, <see cref="MaxAcceleration"/> and <see cref="Sensitivity"/>.</summary>
    public NozzleControlParams NozzleControlParams
    {
        get => new() { MaxSpeed = MaxSpeed, MaxAcceleration = MaxAcceleration, Sensitivity = Sensitivity };
        init => (MaxSpeed, MaxAcceleration, Sensitivity) = (value.MaxSpeed, value.MaxAcceleration, value.Sensitivity);
    }

    /// <summary>Maximum nozzle speed (units/s), maximum acceleration (units/s²) and sensitivity.</summary>
    [JsonIgnore]
    public float MaxSpeed { get; init; }

    [JsonIgnore]
    public float MaxAcceleration { get; init; }

    [JsonIgnore]
    public float Sensitivity { get; init; }

    public float DrawingTimeLimit { get; init; }

    public Color IcingBagColour { get; init; }

    public Color GaugeColour { get; init; }

    public float CollidersOffset { get; init; }

    /// <summary>The stage's kind, by the game's one rule (<see cref="StageKinds"/>).</summary>
    [JsonIgnore]
    public GameManager.StageType Kind => StageKinds.Classify(SprinkleTemplates.Count > 0, BakeIncrease);

    [JsonIgnore]
    public bool IsSprinkles => Kind == GameManager.StageType.SPRINKLES;

    /// <summary>Baked when continue is pressed (<see cref="StageKinds.Bakes(float)"/>).</summary>
    [JsonIgnore]
    public bool Bakes => StageKinds.Bakes(BakeIncrease);
}

/// <summary>A named outline: a start point and segments (straight runs, arcs, Bezier pieces), open or closed.</summary>
public sealed record PathDefinition
{
    /// <summary>The outline's name: in the file, the member of "paths" that holds it.</summary>
    [JsonIgnore]
    public string Name { get; init; } = string.Empty;

    public bool Closed { get; init; }

    public Vector2 Start { get; init; }

    public required IReadOnlyList<PathSegment> Segments { get; init; }
}

/// <summary>One piece of an outline, starting where the previous one ended (in the file: an object with one member, "line", "arc" or "bezier").</summary>
[JsonConverter(typeof(LevelJsonConverters.SegmentConverter))]
public abstract record PathSegment;

/// <summary>A straight run to <paramref name="End"/>.</summary>
public sealed record LineSegment(Vector2 End) : PathSegment;

/// <summary>An arc about <paramref name="Centre"/> through <paramref name="Degrees"/> (positive turns anticlockwise seen from above).</summary>
public sealed record ArcSegment(Vector2 Centre, float Degrees) : PathSegment;

/// <summary>A quadratic (one control point) or cubic (two control points) Bezier piece to <paramref name="End"/>.</summary>
public sealed record BezierSegment(IReadOnlyList<Vector2> Controls, Vector2 End) : PathSegment;

/// <summary>Where the hidden volumes go. Distances in world units; the bad offset is measured from the outline's centre line.</summary>
public sealed record JudgingLayout
{
    public JudgingLayout()
    {
    }

    /// <summary>The members of a file's judging settings; those it leaves out take their defaults.</summary>
    [JsonConstructor]
    public JudgingLayout(float goodSpacing = 1.2f, float goodRadius = 0.3f, float badSpacing = 1.6f, float badRadius = 0.3f, float badClearance = 0.9f) =>
        (GoodSpacing, GoodRadius, BadSpacing, BadRadius, BadClearance) = (goodSpacing, goodRadius, badSpacing, badRadius, badClearance);

    public float GoodSpacing { get; init; } = 1.2f;

    public float GoodRadius { get; init; } = 0.3f;

    public float BadSpacing { get; init; } = 1.6f;

    public float BadRadius { get; init; } = 0.3f;

    /// <summary>Clearance between the edge of the piped tube and the edge of a bad volume.</summary>
    public float BadClearance { get; init; } = 0.9f;
}

/// <summary>Colours of the reference picture: its background, the tray, and one colour per stage.</summary>
public sealed record PictureColours
{
    public Color Background { get; init; }

    public Color Plate { get; init; }

    public required IReadOnlyList<Color> Stages { get; init; }
}

/// <summary>The nozzle's limits of a stage: units/s, units/s², world units per screen width of drag.</summary>
public readonly record struct NozzleControlParams
{
    public float MaxSpeed { get; init; }

    public float MaxAcceleration { get; init; }

    public float Sensitivity { get; init; }
}
