using Crumbwick.Engine.Rendering;
using Crumbwick.Game.Content.Sprinkles;

namespace Crumbwick.Game.Content.Levels;

/// <summary>
/// Turns a level definition into the objects of its scenario scene: the table with the tray and the
/// decorations, the faint template drawn on the tray, the hidden judging volumes along the judged
/// outlines, the reference picture and the <see cref="Level"/> with its stages. Runs inside the scene's
/// build, so the level registers with the game manager only once everything exists.
/// </summary>
public static class LevelBuilder
{

    /// <summary>Dash pattern of the template line, in world units.</summary>
    public const float DASH_LENGTH = 0.42f;
    public const float DASH_GAP = 0.3f;
    public const float LINE_WIDTH = 0.16f;

    /// <summary>Resource path of a sprinkle template named in a level file.</summary>
    public static string SprinkleTemplatePath(string name) => SprinkleTemplates.PathOf(name);

    /// <summary>Builds the scene's objects; returns the level component.</summary>
    public static Level Build(LevelDefinition definition)
    {
        var difficulty = Difficulty.Chosen;
        var table = new SceneObject("Table");
        var tray = BakerySet.Build(table.Transform, definition.Picture.Stages[0], StableSeed(definition.Name));

        // The tray glows while baking: its rim and baking paper carry the heat haze.
        var heat = tray.AddComponent<Tray>();
        heat.m_heatedRenderers.AddRange(new[] { "Rim", "BakingPaper" }
            .Select(n => tray.Transform.Find(n)?.SceneObject.GetComponent<MeshRenderer>())
            .OfType<MeshRenderer>());
        var plate = tray.AddComponent<Cosmetics.PlateDressing>();
        plate.m_paper = tray.Transform.Find("BakingPaper")?.SceneObject.GetComponent<MeshRenderer>();
        plate.m_dough = OutlineLook.FirstDough(definition);
        var trayTop = BakerySet.TRAY_DEPTH * 0.5f;

        var template = new SceneObject("Template");
        template.Transform.SetParent(tray.Transform, false);
        template.Transform.LocalPosition = new Vector3(0f, trayTop + BakerySet.TEMPLATE_HEIGHT, 0f);
        var judged = definition.JudgedPaths.Select(p => p.Name).ToHashSet();
        var faint = definition.Paths.Where(p => !judged.Contains(p.Name) && definition.Stages.Any(s => !s.IsSprinkles && s.Paths.Contains(p.Name)))
            .Select(PathGeometry.Flatten).ToArray();
        OutlineLook.Apply(tray.Transform, template.Transform, definition, difficulty);
        if (faint.Length > 0)
        {
            AddLine(template.Transform, "Decoration", faint, Palette.Cocoa with { A = 0.28f });
        }

        var volumes = new SceneObject("JudgeVolumes");
        volumes.Transform.SetParent(tray.Transform, false);
        volumes.Transform.LocalPosition = new Vector3(0f, trayTop, 0f);
        var layer = JudgeLayer();
        foreach (var v in JudgeVolumeLayout.Compute(OutlineLook.JudgedAs(definition, difficulty)))
        {
            var o = new SceneObject(v.Good ? "Good" : "Bad") { Layer = layer };
            o.Transform.SetParent(volumes.Transform, false);
            o.Transform.LocalPosition = new Vector3(v.Position.X, 0f, v.Position.Y);
            var sphere = o.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = v.Radius;
            o.AddComponent<JudgeTrigger>().m_isGood = v.Good;
        }

        var levelObject = new SceneObject("Level " + definition.Name);
        var level = levelObject.AddComponent<Level>();
        level.m_tray = tray;
        level.m_template = template;
        level.m_referencePicture = ReferencePictureRenderer.Render(definition);
        level.m_numBadsAllowedFor2Stars = definition.NumBadsAllowedFor2Stars;
        level.m_difficulty = difficulty;
        level.m_stages = definition.Stages.Select((s, i) => ToStage(definition, s, i)).ToArray();
        if (difficulty == DifficultyMode.Relaxed)
        {
            foreach (var stage in level.m_stages)
            {
                stage.drawingTimeLimit *= Difficulty.RELAXED_TIME_FACTOR;
            }
        }

        levelObject.AddComponent<LevelInfo>().Definition = definition;
        return level;
    }

    private static Level.Stage ToStage(LevelDefinition level, StageDefinition stage, int index) => new()
    {
        doughMaterial = DoughMaterials.Create(stage.DoughMaterial),
        doughRadius = stage.DoughRadius,
        bakeIncrease = stage.BakeIncrease,
        sprinkleTemplates = ResolveSprinkles(level, stage, index),
        sprinkleRate = stage.SprinkleRate,
        sprinkleBoostRate = stage.SprinkleBoostRate,
        nozzleControlParams = new Vector3(stage.MaxSpeed, stage.MaxAcceleration, stage.Sensitivity),
        drawingTimeLimit = stage.DrawingTimeLimit,
        icingBagColour = stage.IcingBagColour,
        gaugeColour = stage.GaugeColour,
        collidersOffset = stage.CollidersOffset,
    };

    /// <summary>
    /// The stage's sprinkle templates by name (the names were checked when the file was loaded). A name
    /// whose template is not registered is reported with the file and the field and left out; a
    /// sprinkles stage that is left with none is then piped like icing.
    /// </summary>
    private static Sprinkle[] ResolveSprinkles(LevelDefinition level, StageDefinition stage, int index)
    {
        var result = new List<Sprinkle>();
        for (var k = 0; k < stage.SprinkleTemplates.Count; k++)
        {
            var path = SprinkleTemplatePath(stage.SprinkleTemplates[k]);
            var sprinkle = SprinkleTemplates.Find(World.Current, stage.SprinkleTemplates[k]);
            if (sprinkle == null)
            {
                Log.Error($"{level.Source}: stages[{index}].sprinkleTemplates[{k}]: no sprinkle template at \"{path}\"");
                continue;
            }

            result.Add(sprinkle);
        }

        return result.ToArray();
    }

    private static int JudgeLayer()
    {
        var layer = LayerMask.NameToLayer(GameLayers.JUDGE_TRIGGERS);
        if (layer < 0)
        {
            PhysicsLayers.Register(GameLayers.JUDGE_TRIGGERS_LAYER, GameLayers.JUDGE_TRIGGERS);
            layer = GameLayers.JUDGE_TRIGGERS_LAYER;
        }

        return layer;
    }

    /// <summary>The judged outlines, flattened: the ones the template draws strongly.</summary>
    public static Polyline[] JudgedLines(LevelDefinition definition)
    {
        var judged = definition.JudgedPaths.Select(p => p.Name).ToHashSet();
        return definition.Paths.Where(p => judged.Contains(p.Name)).Select(PathGeometry.Flatten).ToArray();
    }

    /// <summary>A ribbon lying flat along the outlines, drawn see-through over the paper: dashed, or solid with <paramref name="solid"/>.</summary>
    internal static SceneObject AddLine(Transform parent, string name, IReadOnlyList<Polyline> lines, Color colour, float width = LINE_WIDTH, bool solid = false)
    {
        var b = new MeshBuilder();
        var half = width * 0.5f;
        foreach (var line in lines)
        {
            var period = solid ? DASH_LENGTH : DASH_LENGTH + DASH_GAP;
            var count = Math.Max(1, (int)MathF.Round(line.Length / period));
            var scale = line.Length / (count * period);
            for (var i = 0; i < count + (line.Closed ? 0 : 1); i++)
            {
                var from = i * period * scale;
                var to = MathF.Min(from + (DASH_LENGTH * scale), line.Length);
                var steps = Math.Max(1, (int)MathF.Ceiling((to - from) / 0.1f));
                for (var k = 0; k < steps; k++)
                {
                    var s0 = from + ((to - from) * k / steps);
                    var s1 = from + ((to - from) * (k + 1) / steps);
                    var p0 = line.PointAt(s0);
                    var p1 = line.PointAt(s1);
                    var t = p1 - p0;
                    if (t.LengthSquared() < 1e-8f)
                    {
                        continue;
                    }

                    var n = Vector2.Normalize(new Vector2(-t.Y, t.X)) * half;
                    b.AddQuad(At(p0 - n), At(p0 + n), At(p1 + n), At(p1 - n), Vector3.UnitY);
                }
            }
        }

        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.AddComponent<MeshFilter>().Mesh = b.ToMesh(name);
        var material = new Material(Material.UnlitTransparent) { Name = "Template " + name, Color = colour, Cull = CullMode.Off };
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;

        static Vector3 At(Vector2 p) => new(p.X, 0f, p.Y);
    }

    private static int StableSeed(string name)
    {
        var h = 17;
        foreach (var c in name)
        {
            h = unchecked((h * 31) + c);
        }

        return Math.Abs(h % 1000);
    }
}

/// <summary>Keeps the definition a scenario was built from beside its <see cref="Level"/> (read by the autopilot and by tests).</summary>
public sealed class LevelInfo : Component
{
    public LevelDefinition? Definition { get; set; }
}
