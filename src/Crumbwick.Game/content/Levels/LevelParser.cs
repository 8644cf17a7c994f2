using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Crumbwick.Engine.Rendering;
using Crumbwick.Game.Content.Sprinkles;

namespace Crumbwick.Game.Content.Levels;

/// <summary>
/// Checks one level file and reads it into the level records. A level that fails any check is refused
/// with one line naming the file, the field and the problem ("levels/03_heart.json: stages[1].doughRadius:
/// missing"), so a broken file is left out of the level list instead of starting a level that cannot be
/// played. The checks walk the file once, in file order, and stop at the first problem; a file that
/// passes them is read into <see cref="LevelDefinition"/> by <see cref="LevelJsonContext"/>.
/// </summary>
public static partial class LevelParser
{
    /// <summary>Outlines must stay this close to the tray centre (the tray's inner radius less a margin).</summary>
    public const float TRAY_USABLE_RADIUS = 7.2f;

    /// <summary>
    /// Most points the outlines of one file may flatten into (the shipped levels use under a thousand);
    /// counted from the segments' numbers before anything is traced, so no file can make the game
    /// trace or hold millions of points.
    /// </summary>
    public const int MAX_POINTS_PER_FILE = 20_000;

    private static readonly JsonDocumentOptions s_options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Parses <paramref name="json"/>; on failure <paramref name="error"/> is the one-line reason and the result is none.</summary>
    public static LevelDefinition? TryParse(string source, string json, out string error)
    {
        error = string.Empty;
        if (LoneSurrogateLine(json) is { } line)
        {
            error = $"{source}: line {line}: not valid text (a lone surrogate character)";
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(json, s_options);
            var root = new Node(document.RootElement, string.Empty);
            root.CheckTexts();
            CheckLevel(root);
            var level = LevelJsonContext.Read(json);
            return level with
            {
                Source = source,
                ContentHash = LevelDefinition.HashOf(json),
                Title = level.Title.Length > 0 ? level.Title : level.Name,
            };
        }
        catch (JsonException e)
        {
            var where = e.LineNumber.HasValue ? $"line {e.LineNumber + 1}" : "(file)";
            error = $"{source}: {where}: not valid JSON ({FirstSentence(e.Message)})";
            return null;
        }
        catch (FieldException e)
        {
            error = $"{source}: {(e.Field.Length == 0 ? "(file)" : e.Field)}: {e.Message}";
            return null;
        }
    }

    /// <summary>The line (from 1) of the first UTF-16 surrogate without its partner, or none.</summary>
    private static int? LoneSurrogateLine(string text)
    {
        var line = 1;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n')
            {
                line++;
            }
            else if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return line;
            }
        }

        return null;
    }

    private static void CheckLevel(Node root)
    {
        root.Only("name", "title", "numBadsAllowedFor2Stars", "paths", "judging", "picture", "stages");
        var name = root.Required("name").String();
        if (!NamePattern().IsMatch(name))
        {
            throw new FieldException(root.Child("name").Path, $"\"{name}\" is not a scenario name (letters, digits and _ only)");
        }

        root.Optional("title")?.String();
        root.Optional("numBadsAllowedFor2Stars")?.Int(min: -1);

        var pathsNode = root.Required("paths");
        var paths = new List<PathDefinition>();
        var points = 0.0;
        foreach (var (key, node) in pathsNode.Properties())
        {
            paths.Add(CheckPath(key, node, ref points));
        }

        if (paths.Count == 0)
        {
            throw new FieldException(pathsNode.Path, "needs at least one outline");
        }

        var stagesNode = root.Required("stages");
        var bakes = stagesNode.Items().Select(n => CheckStage(n, paths)).ToArray();
        if (bakes.Length == 0)
        {
            throw new FieldException(stagesNode.Path, "needs at least one stage");
        }

        if (bakes[^1])
        {
            throw new FieldException(stagesNode.Path + $"[{bakes.Length - 1}].bakeIncrease", "the last stage must not bake (1 or less), or the level could never end");
        }

        if (root.Optional("judging") is { } j)
        {
            CheckJudging(j);
        }

        CheckPicture(root.Required("picture"), bakes.Length);
    }

    /// <summary>
    /// One outline. Every segment is checked from its numbers before the outline is traced: it must stay
    /// on the tray (decided exactly for lines and arcs, and for Bezier pieces whenever their numbers
    /// settle it), and the points of the whole file must stay within <see cref="MAX_POINTS_PER_FILE"/>.
    /// Only then is it flattened, and the flattened points are checked once more.
    /// </summary>
    private static PathDefinition CheckPath(string name, Node node, ref double points)
    {
        node.Only("closed", "start", "segments");
        var closed = node.Optional("closed")?.Bool() ?? false;
        var start = node.Required("start").Point();
        var segmentsNode = node.Required("segments");
        var segments = new List<PathSegment>();
        var current = start;
        points += 1;
        foreach (var item in segmentsNode.Items())
        {
            var segment = ReadSegment(item, current);
            if (SegmentBounds.Within(current, segment, TRAY_USABLE_RADIUS, out var farthest) == SegmentBounds.Reach.Outside)
            {
                throw new FieldException(node.Path, LeavesTheTray(farthest));
            }

            points += SegmentBounds.PointCount(current, segment);
            if (points > MAX_POINTS_PER_FILE)
            {
                throw new FieldException(item.Path, $"makes the outlines of the file too long or too finely curved (more than {MAX_POINTS_PER_FILE} points)");
            }

            segments.Add(segment);
            current = SegmentBounds.End(current, segment);
        }

        if (segments.Count == 0)
        {
            throw new FieldException(segmentsNode.Path, "needs at least one segment");
        }

        var path = new PathDefinition { Name = name, Closed = closed, Start = start, Segments = segments };
        var polyline = PathGeometry.Flatten(path);
        if (polyline.Length < 0.5f)
        {
            throw new FieldException(node.Path, $"is too short to pipe ({polyline.Length.ToString("0.##", CultureInfo.InvariantCulture)} units)");
        }

        var far = polyline.Points.MaxBy(p => p.Length());
        if (far.Length() > TRAY_USABLE_RADIUS)
        {
            throw new FieldException(node.Path, LeavesTheTray(far.Length()));
        }

        return path;
    }

    private static string LeavesTheTray(float distance) =>
        string.Create(CultureInfo.InvariantCulture, $"leaves the tray (a point {distance:0.##} from the centre; the limit is {TRAY_USABLE_RADIUS})");

    private static PathSegment ReadSegment(Node node, Vector2 current)
    {
        var keys = node.Properties().Select(p => p.Key).ToArray();
        if (keys.Length != 1 || keys[0] is not ("line" or "arc" or "bezier"))
        {
            throw new FieldException(node.Path, "a segment is one of {\"line\": [x, z]}, {\"arc\": {\"centre\": [x, z], \"degrees\": d}} or {\"bezier\": [[x, z], ..., [x, z]]}");
        }

        switch (keys[0])
        {
            case "line":
                return new LineSegment(node.Child("line").Point());
            case "arc":
            {
                var arc = node.Child("arc");
                arc.Only("centre", "degrees");
                var centre = arc.Required("centre").Point();
                var degrees = arc.Required("degrees").Number();
                if (degrees == 0f || MathF.Abs(degrees) > 720f)
                {
                    throw new FieldException(arc.Child("degrees").Path, "must be non-zero and at most 720 either way");
                }

                if (Vector2.Distance(centre, current) < 0.05f)
                {
                    throw new FieldException(arc.Child("centre").Path, "is where the arc starts; an arc needs a radius");
                }

                return new ArcSegment(centre, degrees);
            }

            default:
            {
                var bezier = node.Child("bezier");
                var points = bezier.Items().Select(p => p.Point()).ToArray();
                if (points.Length is not (2 or 3))
                {
                    throw new FieldException(bezier.Path, "needs one or two control points and the end point");
                }

                return new BezierSegment(points[..^1], points[^1]);
            }
        }
    }

    /// <summary>Checks one stage; returns whether continue bakes it.</summary>
    private static bool CheckStage(Node node, IReadOnlyList<PathDefinition> paths)
    {
        node.Only("paths", "doughMaterial", "doughRadius", "bakeIncrease", "sprinkleTemplates", "sprinkleRate", "sprinkleBoostRate",
            "nozzleControlParams", "drawingTimeLimit", "icingBagColour", "gaugeColour", "collidersOffset");
        var pathsNode = node.Required("paths");
        var names = pathsNode.Items().Select(n => (Node: n, Name: n.String())).ToArray();
        if (names.Length == 0)
        {
            throw new FieldException(pathsNode.Path, "needs at least one outline name");
        }

        foreach (var (n, name) in names)
        {
            if (paths.All(p => p.Name != name))
            {
                throw new FieldException(n.Path, $"no outline is called \"{name}\"");
            }
        }

        var materialNode = node.Required("doughMaterial");
        var material = materialNode.String();
        if (!DoughMaterials.Exists(material))
        {
            throw new FieldException(materialNode.Path, $"unknown material \"{material}\" (known: {string.Join(", ", DoughMaterials.Names)})");
        }

        var sprinkleNodes = node.Optional("sprinkleTemplates")?.Items().ToArray() ?? Array.Empty<Node>();
        var sprinkles = sprinkleNodes.Select(n => n.String()).ToArray();
        for (var k = 0; k < sprinkles.Length; k++)
        {
            if (!SprinkleTemplates.Names.Contains(sprinkles[k]))
            {
                throw new FieldException(sprinkleNodes[k].Path, $"unknown sprinkle template \"{sprinkles[k]}\" (known: {string.Join(", ", SprinkleTemplates.Names)})");
            }
        }

        var sprinkleRate = node.Optional("sprinkleRate")?.Number(min: 0f) ?? 0f;
        node.Optional("sprinkleBoostRate")?.Number(min: 0f);
        if (sprinkles.Length > 0 && sprinkleRate <= 0f)
        {
            throw new FieldException(node.Child("sprinkleRate").Path, "a sprinkles stage needs a rate above 0");
        }

        var nozzle = node.Required("nozzleControlParams");
        nozzle.Only("maxSpeed", "maxAcceleration", "sensitivity");

        node.Required("doughRadius").Number(minExclusive: 0f, max: 1f);
        var bakeIncrease = BakeIncrease(node.Required("bakeIncrease"));
        nozzle.Required("maxSpeed").Number(minExclusive: 0f);
        nozzle.Required("maxAcceleration").Number(minExclusive: 0f);
        nozzle.Required("sensitivity").Number(minExclusive: 0f);
        node.Required("drawingTimeLimit").Number(minExclusive: 0f);
        node.Required("icingBagColour").Colour();
        node.Required("gaugeColour").Colour();
        node.Optional("collidersOffset")?.Number(min: -1f, max: 1f);
        return StageKinds.Bakes(bakeIncrease);
    }

    /// <summary>
    /// 1 (no bake: an icing stage, or a sprinkles stage) or above 1 (baked). A value between 0 and 1
    /// would make a dough stage whose button says bake but which never bakes: an authoring mistake.
    /// </summary>
    private static float BakeIncrease(Node node)
    {
        var value = node.Number(minExclusive: 0f, max: 4f);
        if (value < 1f)
        {
            throw new FieldException(node.Path, $"must be 1 (no bake) or above 1 (baked), not {value.ToString(CultureInfo.InvariantCulture)}: a stage below 1 would say bake but never bake");
        }

        return value;
    }

    private static void CheckJudging(Node node)
    {
        node.Only("goodSpacing", "goodRadius", "badSpacing", "badRadius", "badClearance");
        node.Optional("goodSpacing")?.Number(minExclusive: 0.2f);
        node.Optional("goodRadius")?.Number(minExclusive: 0f, max: 2f);
        node.Optional("badSpacing")?.Number(minExclusive: 0.2f);
        node.Optional("badRadius")?.Number(minExclusive: 0f, max: 2f);
        node.Optional("badClearance")?.Number(min: 0f, max: 5f);
    }

    private static void CheckPicture(Node node, int stageCount)
    {
        node.Only("background", "plate", "stages");
        var stagesNode = node.Required("stages");
        var colours = stagesNode.Items().Select(n => n.Colour()).ToArray();
        if (colours.Length != stageCount)
        {
            throw new FieldException(stagesNode.Path, $"needs one colour per stage ({stageCount}), not {colours.Length}");
        }

        node.Required("background").Colour();
        node.Required("plate").Colour();
    }

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(". ", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.');
    }

    [GeneratedRegex("^[A-Za-z0-9_]+$")]
    private static partial Regex NamePattern();

    /// <summary>A problem with one field; its message is the problem alone.</summary>
    private sealed class FieldException(string field, string problem) : Exception(problem)
    {
        public string Field { get; } = field;
    }

    /// <summary>A JSON value with the dotted path that names it in messages.</summary>
    private readonly struct Node(JsonElement element, string path)
    {
        public string Path { get; } = path;

        public Node Child(string name) =>
            new(element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var e) ? e : default, Join(name));

        public Node Required(string name)
        {
            ExpectObject();
            if (!element.TryGetProperty(name, out var e) || e.ValueKind == JsonValueKind.Null)
            {
                throw new FieldException(Join(name), "missing");
            }

            return new Node(e, Join(name));
        }

        public Node? Optional(string name)
        {
            ExpectObject();
            return element.TryGetProperty(name, out var e) && e.ValueKind != JsonValueKind.Null ? new Node(e, Join(name)) : null;
        }

        /// <summary>Refuses fields other than <paramref name="names"/>, so a misspelt field is not silently ignored.</summary>
        public void Only(params string[] names)
        {
            ExpectObject();
            foreach (var property in element.EnumerateObject())
            {
                if (Array.IndexOf(names, property.Name) < 0)
                {
                    throw new FieldException(Join(property.Name), "unknown field");
                }
            }
        }

        /// <summary>
        /// Checks every text of the document below this node, field names included, before anything is
        /// read: a text with a lone surrogate (an escaped "\ud800" without its partner) cannot be read
        /// as text, and is refused naming where it is.
        /// </summary>
        public void CheckTexts()
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.String when !IsText():
                    throw new FieldException(Path, "not valid text (a lone surrogate character)");
                case JsonValueKind.Object:
                    var index = 0;
                    foreach (var property in element.EnumerateObject())
                    {
                        string name;
                        try
                        {
                            name = property.Name;
                        }
                        catch (InvalidOperationException)
                        {
                            throw new FieldException(Path.Length == 0 ? "(file)" : Path, $"the name of field {index + 1} is not valid text (a lone surrogate character)");
                        }

                        new Node(property.Value, Join(Path, name)).CheckTexts();
                        index++;
                    }

                    break;
                case JsonValueKind.Array:
                    foreach (var item in Items())
                    {
                        item.CheckTexts();
                    }

                    break;
            }
        }

        /// <summary>Whether a JSON string reads as text.</summary>
        private bool IsText()
        {
            try
            {
                _ = element.GetString();
                return true;
            }
            catch (InvalidOperationException)
            {
                return false;
            }
        }

        public IEnumerable<(string Key, Node Node)> Properties()
        {
            ExpectObject();
            var path = Path;
            return element.EnumerateObject().Select(p => (p.Name, new Node(p.Value, Join(path, p.Name)))).ToArray();
        }

        public IEnumerable<Node> Items()
        {
            if (element.ValueKind != JsonValueKind.Array)
            {
                throw new FieldException(Path, $"expected a list, got {Describe()}");
            }

            var path = Path;
            return element.EnumerateArray().Select((e, i) => new Node(e, $"{path}[{i}]")).ToArray();
        }

        public string String()
        {
            if (element.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(element.GetString()))
            {
                throw new FieldException(Path, $"expected a non-empty text, got {Describe()}");
            }

            return element.GetString()!;
        }

        public bool Bool() => element.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FieldException(Path, $"expected true or false, got {Describe()}"),
        };

        public float Number(float? min = null, float? minExclusive = null, float? max = null)
        {
            if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > 1e6)
            {
                throw new FieldException(Path, $"expected a number, got {Describe()}");
            }

            var value = (float)d;
            var text = value.ToString(CultureInfo.InvariantCulture);
            if (min is { } lo && value < lo)
            {
                throw new FieldException(Path, $"must be at least {lo.ToString(CultureInfo.InvariantCulture)}, not {text}");
            }

            if (minExclusive is { } lx && value <= lx)
            {
                throw new FieldException(Path, $"must be above {lx.ToString(CultureInfo.InvariantCulture)}, not {text}");
            }

            if (max is { } hi && value > hi)
            {
                throw new FieldException(Path, $"must be at most {hi.ToString(CultureInfo.InvariantCulture)}, not {text}");
            }

            return value;
        }

        public int Int(int min)
        {
            if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out var value))
            {
                throw new FieldException(Path, $"expected a whole number, got {Describe()}");
            }

            if (value < min)
            {
                throw new FieldException(Path, $"must be at least {min}, not {value}");
            }

            return value;
        }

        public Vector2 Point()
        {
            var items = element.ValueKind == JsonValueKind.Array ? Items().ToArray() : Array.Empty<Node>();
            if (items.Length != 2)
            {
                throw new FieldException(Path, $"expected a point [x, z], got {Describe()}");
            }

            return new Vector2(items[0].Number(), items[1].Number());
        }

        public Color Colour()
        {
            var text = element.ValueKind == JsonValueKind.String ? element.GetString() : null;
            if (text == null || !text.StartsWith('#') || text.Length is not (7 or 9) || !Color.TryParseHex(text, out var colour))
            {
                throw new FieldException(Path, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got {Describe()}");
            }

            return colour;
        }

        private void ExpectObject()
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                throw new FieldException(Path, $"expected an object, got {Describe()}");
            }
        }

        private string Describe() => element.ValueKind switch
        {
            JsonValueKind.Undefined => "nothing",
            JsonValueKind.String => $"\"{element.GetString()}\"",
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => element.GetRawText(),
            JsonValueKind.Array => "a list",
            JsonValueKind.Object => "an object",
            _ => "null",
        };

        private string Join(string name) => Join(Path, name);

        private static string Join(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";
    }
}
