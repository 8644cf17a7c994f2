using Crumbwick.Engine.Rendering;
using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Levels;

namespace Crumbwick.Tools.Editor;

/// <summary>
/// A level as the editor holds it: the same content as a level file, but every part can be changed.
/// It converts to and from <see cref="LevelDefinition"/> without loss, so loading a level file and
/// saving it again keeps its meaning. Nothing here is checked; the level checks run on what is saved.
/// </summary>
public sealed class EditorLevel
{
    public string Name { get; set; } = "My_Cake";

    public string Title { get; set; } = "My Cake";

    public int NumBadsAllowedFor2Stars { get; set; } = -1;

    public JudgingLayout Judging { get; set; } = new();

    /// <summary>True when the file gave judging settings (written back even when they are the defaults).</summary>
    public bool HasJudging { get; set; }

    public Color Background { get; set; } = Color.FromHex("#FDE7D6");

    public Color Plate { get; set; } = Color.FromHex("#FBF1DE");

    public List<EditorOutline> Outlines { get; } = new();

    public List<EditorStage> Stages { get; } = new();

    /// <summary>A fresh level: no outline yet, a sugar dough stage and a white icing stage over the same outlines.</summary>
    public static EditorLevel CreateDefault()
    {
        var level = new EditorLevel();
        level.Stages.Add(EditorStage.Create(GameManager.StageType.DOUGH));
        level.Stages.Add(EditorStage.Create(GameManager.StageType.ICING));
        return level;
    }

    public EditorLevel Clone()
    {
        var copy = new EditorLevel
        {
            Name = Name,
            Title = Title,
            NumBadsAllowedFor2Stars = NumBadsAllowedFor2Stars,
            Judging = Judging,
            HasJudging = HasJudging,
            Background = Background,
            Plate = Plate,
        };
        copy.Outlines.AddRange(Outlines.Select(o => o.Clone()));
        copy.Stages.AddRange(Stages.Select(s => s.Clone()));
        return copy;
    }

    public EditorOutline? Outline(string name) => Outlines.FirstOrDefault(o => o.Name == name);

    /// <summary>A name for a new outline that no outline has yet ("outline1", "outline2", ...).</summary>
    public string NewOutlineName()
    {
        for (var i = 1; ; i++)
        {
            var name = "outline" + i;
            if (Outline(name) == null)
            {
                return name;
            }
        }
    }

    public static EditorLevel FromDefinition(LevelDefinition definition)
    {
        var level = new EditorLevel
        {
            Name = definition.Name,
            Title = definition.Title,
            NumBadsAllowedFor2Stars = definition.NumBadsAllowedFor2Stars,
            Judging = definition.Judging,
            HasJudging = !SameJudging(definition.Judging, new JudgingLayout()),
            Background = definition.Picture.Background,
            Plate = definition.Picture.Plate,
        };
        foreach (var path in definition.Paths)
        {
            var outline = new EditorOutline { Name = path.Name, Closed = path.Closed, Start = path.Start };
            outline.Segments.AddRange(path.Segments);
            level.Outlines.Add(outline);
        }

        for (var i = 0; i < definition.Stages.Count; i++)
        {
            level.Stages.Add(EditorStage.FromDefinition(definition.Stages[i], definition.Picture.Stages[i]));
        }

        return level;
    }

    /// <summary>
    /// The level as the game would read it. Unlike a parsed file it may be unplayable (an outline
    /// with no segment, a stage without outlines); only the level checks on the saved text decide.
    /// </summary>
    public LevelDefinition ToDefinition(string source = "editor") => new()
    {
        Source = source,
        Name = Name,
        Title = Title,
        NumBadsAllowedFor2Stars = NumBadsAllowedFor2Stars,
        Paths = Outlines.Select(o => o.ToDefinition()).ToArray(),
        Stages = Stages.Select(s => s.ToDefinition()).ToArray(),
        Judging = Judging,
        Picture = new PictureColours { Background = Background, Plate = Plate, Stages = Stages.Select(s => s.PictureColour).ToArray() },
    };

    internal static bool SameJudging(JudgingLayout a, JudgingLayout b) =>
        a.GoodSpacing == b.GoodSpacing && a.GoodRadius == b.GoodRadius && a.BadSpacing == b.BadSpacing && a.BadRadius == b.BadRadius && a.BadClearance == b.BadClearance;
}

/// <summary>One named outline: a start point and segments of the file format (lines, arcs, Bezier pieces).</summary>
public sealed class EditorOutline
{
    public required string Name { get; set; }

    public bool Closed { get; set; }

    public Vector2 Start { get; set; }

    public List<PathSegment> Segments { get; } = new();

    /// <summary>The start and the end of every segment, in order: the points a player moves and deletes.</summary>
    public IReadOnlyList<Vector2> Points
    {
        get
        {
            var points = new List<Vector2> { Start };
            var current = Start;
            foreach (var segment in Segments)
            {
                current = EndOf(segment, current);
                points.Add(current);
            }

            return points;
        }
    }

    public EditorOutline Clone()
    {
        var copy = new EditorOutline { Name = Name, Closed = Closed, Start = Start };
        copy.Segments.AddRange(Segments);
        return copy;
    }

    public PathDefinition ToDefinition() => new() { Name = Name, Closed = Closed, Start = Start, Segments = Segments.ToArray() };

    /// <summary>Where <paramref name="segment"/> ends when it starts at <paramref name="from"/>.</summary>
    public static Vector2 EndOf(PathSegment segment, Vector2 from) => segment switch
    {
        LineSegment l => l.End,
        BezierSegment b => b.End,
        ArcSegment a => Rotate(from, a.Centre, a.Degrees),
        _ => from,
    };

    public static Vector2 Rotate(Vector2 point, Vector2 centre, float degrees)
    {
        var offset = point - centre;
        var angle = MathF.Atan2(offset.Y, offset.X) + (degrees * MathF.PI / 180f);
        return centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * offset.Length());
    }
}

/// <summary>One stage as the editor holds it, with the colour it has in the goal picture.</summary>
public sealed class EditorStage
{
    public List<string> Paths { get; } = new();

    public string Material { get; set; } = "Sugar";

    public float Radius { get; set; } = 0.16f;

    public float BakeIncrease { get; set; } = 1f;

    public List<string> SprinkleTemplates { get; } = new();

    public float SprinkleRate { get; set; }

    public float SprinkleBoostRate { get; set; }

    public float MaxSpeed { get; set; } = 16f;

    public float MaxAcceleration { get; set; } = 220f;

    public float Sensitivity { get; set; } = 20f;

    public float DrawingTimeLimit { get; set; } = 20f;

    public Color IcingBagColour { get; set; }

    public Color GaugeColour { get; set; }

    public float CollidersOffset { get; set; }

    public Color PictureColour { get; set; }

    /// <summary>The stage's kind, by the game's one rule (<see cref="StageKinds"/>).</summary>
    public GameManager.StageType Kind => StageKinds.Classify(SprinkleTemplates.Count > 0, BakeIncrease);

    /// <summary>A stage of the kind with the values the shipped levels use for it.</summary>
    public static EditorStage Create(GameManager.StageType kind)
    {
        var stage = new EditorStage();
        switch (kind)
        {
            case GameManager.StageType.DOUGH:
                stage.Material = "Sugar";
                stage.Radius = 0.16f;
                stage.BakeIncrease = 1.3f;
                stage.CollidersOffset = -0.3f;
                stage.GaugeColour = Color.FromHex("#FFD36E");
                break;
            case GameManager.StageType.ICING:
                stage.Material = "WhiteIcing";
                stage.Radius = 0.1f;
                break;
            default:
                stage.Material = "WhiteIcing";
                stage.Radius = 0.1f;
                stage.SprinkleTemplates.AddRange(new[] { "Rod_Pink", "Rod_Blue", "Rod_Yellow", "Rod_White" });
                stage.SprinkleRate = 30f;
                stage.SprinkleBoostRate = 90f;
                stage.DrawingTimeLimit = 8f;
                break;
        }

        stage.ApplyMaterialColours();
        return stage;
    }

    /// <summary>Sets the material and the colours that follow it (picture and bag; for icings the gauge too).</summary>
    public void SetMaterial(string material)
    {
        Material = material;
        ApplyMaterialColours();
    }

    private void ApplyMaterialColours()
    {
        PictureColour = Kind == GameManager.StageType.DOUGH ? DoughMaterials.BakedColour(Material) : DoughMaterials.RawColour(Material);

        // The bag holds the material as it is piped: raw dough, or the icing.
        IcingBagColour = DoughMaterials.RawColour(Material);
        if (Kind != GameManager.StageType.DOUGH)
        {
            GaugeColour = PictureColour;
        }
    }

    public EditorStage Clone() => FromDefinition(ToDefinition(), PictureColour);

    public static EditorStage FromDefinition(StageDefinition s, Color pictureColour)
    {
        var stage = new EditorStage
        {
            Material = s.DoughMaterial,
            Radius = s.DoughRadius,
            BakeIncrease = s.BakeIncrease,
            SprinkleRate = s.SprinkleRate,
            SprinkleBoostRate = s.SprinkleBoostRate,
            MaxSpeed = s.MaxSpeed,
            MaxAcceleration = s.MaxAcceleration,
            Sensitivity = s.Sensitivity,
            DrawingTimeLimit = s.DrawingTimeLimit,
            IcingBagColour = s.IcingBagColour,
            GaugeColour = s.GaugeColour,
            CollidersOffset = s.CollidersOffset,
            PictureColour = pictureColour,
        };
        stage.Paths.AddRange(s.Paths);
        stage.SprinkleTemplates.AddRange(s.SprinkleTemplates);
        return stage;
    }

    public StageDefinition ToDefinition() => new()
    {
        Paths = Paths.ToArray(),
        DoughMaterial = Material,
        DoughRadius = Radius,
        BakeIncrease = BakeIncrease,
        SprinkleTemplates = SprinkleTemplates.ToArray(),
        SprinkleRate = SprinkleRate,
        SprinkleBoostRate = SprinkleBoostRate,
        MaxSpeed = MaxSpeed,
        MaxAcceleration = MaxAcceleration,
        Sensitivity = Sensitivity,
        DrawingTimeLimit = DrawingTimeLimit,
        IcingBagColour = IcingBagColour,
        GaugeColour = GaugeColour,
        CollidersOffset = CollidersOffset,
    };
}
