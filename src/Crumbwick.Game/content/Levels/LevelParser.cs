using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Crumbwick.Engine.Rendering;
using Crumbwick.Game.Content.Sprinkles;

namespace Crumbwick.Game.Content.Levels;

/// <summary>
/// Where a level file goes wrong, as data: the file, the field's path ("stages[1].doughRadius"), the
/// outline or stage it lies in (and the point, when the problem is a place on the tray) and the
/// problem alone. <see cref="Line"/> is the one error line made from it.
/// </summary>
public sealed record LevelProblem(string File, string Field, string Message)
{
    /// <summary>The outline the problem lies in, when it lies in one.</summary>
    public string? Outline { get; init; }

    /// <summary>The index of the stage the problem lies in, when it lies in one.</summary>
    public int? Stage { get; init; }

    /// <summary>Where on the tray the problem is (the point farthest from the centre of an outline that leaves the tray).</summary>
    public Vector2? Point { get; init; }

    /// <summary>"file: field: problem", control characters escaped, on one line.</summary>
    public string Line => $"{ErrorText.Escape(File)}: {(Field.Length == 0 ? "(file)" : ErrorText.Escape(Field, 200))}: {ErrorText.Escape(Message)}";

    public override string ToString() => Line;
}

/// <summary>
/// Checks one level file and reads it into the level records in the same walk: the file is parsed once
/// (<see cref="JsonDocument"/>, repeated members refused, nesting limited) and every value the records
/// hold is the value the checks passed. A level that fails any check is refused with one
/// <see cref="LevelProblem"/> naming the file, the field and the problem ("levels/03_heart.json:
/// stages[1].doughRadius: missing"), so a broken file is left out of the level list instead of
/// starting a level that cannot be played. The checks go in file order and stop at the first problem.
/// Every number has a bound, so the worst file the checks pass still plays in bounded time and memory
/// (docs/levels.md says how long).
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

    /// <summary>Most stages a level may have (the shipped levels have two or three).</summary>
    public const int MAX_STAGES = 8;

    /// <summary>Most outline names one stage may list (an outline listed twice is piped twice).</summary>
    public const int MAX_STAGE_OUTLINES = 16;

    /// <summary>Most outline names all stages of a level may list together (the shipped levels list at most 19).</summary>
    public const int MAX_LISTED_OUTLINES = 24;

    /// <summary>Most units of outline all stages of a level may pipe together, counting an outline once per listing (the shipped levels pipe at most 142).</summary>
    public const float MAX_PIPED_LENGTH = 300f;

    /// <summary>Most seconds of piping all stages of a level may give together (the shipped levels give at most 46).</summary>
    public const float MAX_LEVEL_DRAWING_TIME = 90f;

    /// <summary>Most seconds of piping a stage may give (the shipped levels give at most 23).</summary>
    public const float MAX_DRAWING_TIME = 45f;

    /// <summary>Most sprinkle pieces per second, normal and boosted (the shipped levels use at most 30 and 90).</summary>
    public const float MAX_SPRINKLE_RATE = 60f;

    public const float MAX_SPRINKLE_BOOST_RATE = 200f;

    /// <summary>The nozzle's limits: units/s, units/s², world units per screen width (the shipped levels use 13–16, 110–220 and 20–25).</summary>
    public const float MIN_NOZZLE_SPEED = 8f;

    public const float MAX_NOZZLE_SPEED = 100f;

    public const float MIN_NOZZLE_ACCELERATION = 10f;

    public const float MAX_NOZZLE_ACCELERATION = 10_000f;

    public const float MIN_SENSITIVITY = 1f;

    public const float MAX_SENSITIVITY = 1000f;

    /// <summary>Any coordinate or other number of a file lies within this either way.</summary>
    public const double MAX_MAGNITUDE = 1e6;

    /// <summary>Largest two-star allowance.</summary>
    public const int MAX_BADS_ALLOWED = 10_000;

    private static readonly System.Buffers.SearchValues<char> s_hexDigits = System.Buffers.SearchValues.Create("0123456789ABCDEFabcdef");

    private static readonly JsonDocumentOptions s_options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        // Repeated members are refused by the walk over the texts (CheckTexts), which can name them; the
        // reader's own check throws on a member name that is not valid text.
        MaxDepth = 32,
    };

    /// <summary>Parses <paramref name="json"/>; on failure <paramref name="error"/> is the one-line reason and the result is none.</summary>
    public static LevelDefinition? TryParse(string source, string json, out string error)
    {
        var level = Check(source, json, out var problem);
        error = problem?.Line ?? string.Empty;
        return level;
    }

    /// <summary>Checks and reads <paramref name="json"/>; on failure the result is none and <paramref name="problem"/> says where and why.</summary>
    public static LevelDefinition? Check(string source, string json, out LevelProblem? problem)
    {
        problem = null;
        if (LoneSurrogateLine(json) is { } line)
        {
            problem = new LevelProblem(source, $"line {line}", "not valid text (a lone surrogate character)");
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(json, s_options);
            var root = new Node(document.RootElement, string.Empty);
            root.CheckTexts();
            var level = ReadLevel(root);
            return level with
            {
                Source = source,
                ContentHash = LevelDefinition.HashOf(json),
                Title = level.Title.Length > 0 ? level.Title : level.Name,
            };
        }
        catch (JsonException e)
        {
            var where = e.LineNumber.HasValue ? $"line {e.LineNumber + 1}" : string.Empty;
            problem = new LevelProblem(source, where, $"not valid JSON ({JsonReason(e.Message)})");
            return null;
        }
        catch (FieldException e)
        {
            problem = new LevelProblem(source, e.Field, e.Message) { Outline = e.Outline, Stage = e.Stage, Point = e.Point };
            return null;
        }
    }

    /// <summary>
    /// The reader's reason without its position (the field says the line), with any quoted excerpt of
    /// the file cut short: the reader quotes an unknown word up to the next delimiter, which may be the
    /// rest of the file.
    /// </summary>
    private static string JsonReason(string message)
    {
        var reason = FirstSentence(message);
        return ErrorText.Escape(reason.Length > 160 ? QuoteCut().Replace(reason, m => "'" + ErrorText.Escape(m.Groups[1].Value, ErrorText.EXCERPT_LENGTH) + "'") : reason, 200);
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

    private static LevelDefinition ReadLevel(Node root)
    {
        root.Only("name", "title", "numBadsAllowedFor2Stars", "paths", "judging", "picture", "stages");
        var name = root.Required("name").String();
        if (!NamePattern().IsMatch(name))
        {
            throw new FieldException(root.Child("name").Path, $"{ErrorText.Quote(name)} is not a scenario name (letters, digits and _ only)");
        }

        var title = root.Optional("title")?.String();
        var allowance = root.Optional("numBadsAllowedFor2Stars")?.Int(min: -1, max: MAX_BADS_ALLOWED) ?? -1;

        var pathsNode = root.Required("paths");
        var paths = new List<PathDefinition>();
        var lengths = new Dictionary<string, float>(StringComparer.Ordinal);
        var points = 0.0;
        foreach (var (key, node) in pathsNode.Properties())
        {
            try
            {
                var path = CheckPath(key, node, ref points, out var length);
                paths.Add(path);
                lengths[key] = length;
            }
            catch (FieldException e) when (e.Outline == null)
            {
                e.Outline = key;
                throw;
            }
        }

        if (paths.Count == 0)
        {
            throw new FieldException(pathsNode.Path, "needs at least one outline");
        }

        var stagesNode = root.Required("stages");
        var stageNodes = stagesNode.Items().ToArray();
        if (stageNodes.Length == 0)
        {
            throw new FieldException(stagesNode.Path, "needs at least one stage");
        }

        if (stageNodes.Length > MAX_STAGES)
        {
            throw new FieldException(stagesNode.Path, $"has {stageNodes.Length} stages; a level has at most {MAX_STAGES}");
        }

        var stages = new List<StageDefinition>();
        foreach (var (n, index) in stageNodes.Select((n, i) => (n, i)))
        {
            try
            {
                stages.Add(ReadStage(n, paths));
            }
            catch (FieldException e) when (e.Stage == null)
            {
                e.Stage = index;
                throw;
            }
        }

        CheckWholeLevel(stagesNode, stages, lengths);
        if (stages[^1].Bakes)
        {
            throw new FieldException(stagesNode.Path + $"[{stages.Count - 1}].bakeIncrease", "the last stage must not bake (1 or less), or the level could never end") { Stage = stages.Count - 1 };
        }

        var judging = root.Optional("judging") is { } j ? ReadJudging(j) : new JudgingLayout();
        var picture = ReadPicture(root.Required("picture"), stages.Count);
        return new LevelDefinition(name, paths, stages, picture, title, allowance, judging);
    }

    /// <summary>
    /// The bounds on the level as a whole, which keep the longest legal level short to play: what all
    /// its stages list, pipe and give in piping time together.
    /// </summary>
    private static void CheckWholeLevel(Node stagesNode, IReadOnlyList<StageDefinition> stages, IReadOnlyDictionary<string, float> lengths)
    {
        var listed = stages.Sum(s => s.Paths.Count);
        if (listed > MAX_LISTED_OUTLINES)
        {
            throw new FieldException(stagesNode.Path, $"list {listed} outline names in all; a level lists at most {MAX_LISTED_OUTLINES}");
        }

        var piped = stages.Sum(s => s.Paths.Sum(n => (double)lengths[n]));
        if (piped > MAX_PIPED_LENGTH)
        {
            throw new FieldException(stagesNode.Path, string.Create(CultureInfo.InvariantCulture, $"pipe {piped:0.#} units of outline in all; a level pipes at most {MAX_PIPED_LENGTH}"));
        }

        var drawing = stages.Sum(s => (double)s.DrawingTimeLimit);
        if (drawing > MAX_LEVEL_DRAWING_TIME)
        {
            throw new FieldException(stagesNode.Path, string.Create(CultureInfo.InvariantCulture, $"give {drawing:0.#} seconds of piping in all; a level gives at most {MAX_LEVEL_DRAWING_TIME}"));
        }
    }

    /// <summary>
    /// One outline. Every segment is checked from its numbers before the outline is traced: it must stay
    /// on the tray (decided exactly for lines and arcs, and for Bezier pieces whenever their numbers
    /// settle it), and the points of the whole file must stay within <see cref="MAX_POINTS_PER_FILE"/>.
    /// Only then is it flattened, and the flattened points are checked once more.
    /// </summary>
    private static PathDefinition CheckPath(string name, Node node, ref double points, out float length)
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
                throw new FieldException(node.Path, LeavesTheTray(farthest)) { Point = FarthestOf(current, segment) };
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

        length = polyline.Length;
        var far = polyline.Points.MaxBy(p => p.Length());
        if (far.Length() > TRAY_USABLE_RADIUS)
        {
            throw new FieldException(node.Path, LeavesTheTray(far.Length())) { Point = far };
        }

        return path;
    }

    /// <summary>
    /// The point of one segment farthest from the centre, for placing a marker: a segment that leaves the
    /// tray by a little is traced; one that leaves it by far is marked where it ends or at its centre's side.
    /// </summary>
    private static Vector2 FarthestOf(Vector2 current, PathSegment segment)
    {
        if (SegmentBounds.PointCount(current, segment) <= MAX_POINTS_PER_FILE)
        {
            var piece = PathGeometry.Flatten(new PathDefinition { Start = current, Segments = [segment] });
            return piece.Points.MaxBy(p => p.Length());
        }

        var end = SegmentBounds.End(current, segment);
        return end.Length() > current.Length() ? end : current;
    }

    private static string LeavesTheTray(float distance) =>
        string.Create(CultureInfo.InvariantCulture, $"leaves the tray (a point {distance:0.##} from the centre; the limit is {TRAY_USABLE_RADIUS})");

    /// <summary>
    /// current is the point where this segment begins; only an arc needs it, to check its radius.
    /// </summary>
    private static PathSegment ReadSegment(Node node, Vector2 current)
    {
        var keys = node.Properties().Select(p => p.Key).ToArray();
        // The single key selects the kind of segment. The length is tested first, so keys[0] is
        // not touched for an empty object.
        if (keys.Length != 1 || keys[0] is not ("line" or "arc" or "bezier"))
        {
            throw new FieldException(node.Path, "a segment is one of {\"line\": [x, z]}, {\"arc\": {\"centre\": [x, z], \"degrees\": d}} or {\"bezier\": [[x, z], ..., [x, z]]}");
        }

        switch (keys[0])
        {
            case "line":
                // The key is known to exist, so Child is enough; a null value is then refused by
                // Point as "got null".
                return new LineSegment(node.Child("line").Point());
            case "arc":
            {
                var arc = node.Child("arc");
                arc.Only("centre", "degrees");
                var centre = arc.Required("centre").Point();
                var degrees = arc.Required("degrees").Number();
                // The sign gives the direction of the turn, and the limit allows two full turns
                // either way.
                if (degrees == 0f || MathF.Abs(degrees) > 720f)
                {
                    throw new FieldException(arc.Child("degrees").Path, "must be non-zero and at most 720 either way");
                }

                // The file states no radius: it is the distance from the arc's start to its
                // centre, so the two must not coincide.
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
                // The last point is the end and those before it are controls, so two points make a
                // quadratic curve and three a cubic. Flatten handles only these: it reads
                // controls[1] whenever there is not exactly one control.
                if (points.Length is not (2 or 3))
                {
                    throw new FieldException(bezier.Path, "needs one or two control points and the end point");
                }

                return new BezierSegment(points[..^1], points[^1]);
            }
        }
    }

    /// <summary>Checks and reads one stage.</summary>
    private static StageDefinition ReadStage(Node node, IReadOnlyList<PathDefinition> paths)
    {
        node.Only("paths", "doughMaterial", "doughRadius", "bakeIncrease", "sprinkleTemplates", "sprinkleRate", "sprinkleBoostRate",
            "nozzleControlParams", "drawingTimeLimit", "icingBagColour", "gaugeColour", "collidersOffset");
        var pathsNode = node.Required("paths");
        var names = pathsNode.Items().Select(n => (Node: n, Name: n.String())).ToArray();
        if (names.Length == 0)
        {
            throw new FieldException(pathsNode.Path, "needs at least one outline name");
        }

        if (names.Length > MAX_STAGE_OUTLINES)
        {
            throw new FieldException(pathsNode.Path, $"lists {names.Length} outlines; a stage lists at most {MAX_STAGE_OUTLINES}");
        }

        foreach (var (n, name) in names)
        {
            if (paths.All(p => p.Name != name))
            {
                throw new FieldException(n.Path, $"no outline is called {ErrorText.Quote(name)}");
            }
        }

        var materialNode = node.Required("doughMaterial");
        var material = materialNode.String();
        if (!DoughMaterials.Exists(material))
        {
            throw new FieldException(materialNode.Path, $"unknown material {ErrorText.Quote(material)} (known: {string.Join(", ", DoughMaterials.Names)})");
        }

        var sprinkleNodes = node.Optional("sprinkleTemplates")?.Items().ToArray() ?? Array.Empty<Node>();
        var sprinkles = sprinkleNodes.Select(n => n.String()).ToArray();
        for (var k = 0; k < sprinkles.Length; k++)
        {
            if (!SprinkleTemplates.Names.Contains(sprinkles[k]))
            {
                throw new FieldException(sprinkleNodes[k].Path, $"unknown sprinkle template {ErrorText.Quote(sprinkles[k])} (known: {string.Join(", ", SprinkleTemplates.Names)})");
            }
        }

        var sprinkleRate = node.Optional("sprinkleRate")?.Number(min: 0f, max: MAX_SPRINKLE_RATE) ?? 0f;
        var sprinkleBoostRate = node.Optional("sprinkleBoostRate")?.Number(min: 0f, max: MAX_SPRINKLE_BOOST_RATE) ?? 0f;
        if (sprinkles.Length > 0 && sprinkleRate <= 0f)
        {
            throw new FieldException(node.Child("sprinkleRate").Path, "a sprinkles stage needs a rate above 0");
        }

        var nozzle = node.Required("nozzleControlParams");
        nozzle.Only("maxSpeed", "maxAcceleration", "sensitivity");

        var doughRadius = node.Required("doughRadius").Number(minExclusive: 0f, max: 1f);
        var bakeIncrease = BakeIncrease(node.Required("bakeIncrease"));
        // A nozzle that barely moves would never reach the outline, and piping time only runs while piping.
        var maxSpeed = nozzle.Required("maxSpeed").Number(min: MIN_NOZZLE_SPEED, max: MAX_NOZZLE_SPEED);
        var maxAcceleration = nozzle.Required("maxAcceleration").Number(min: MIN_NOZZLE_ACCELERATION, max: MAX_NOZZLE_ACCELERATION);
        var sensitivity = nozzle.Required("sensitivity").Number(min: MIN_SENSITIVITY, max: MAX_SENSITIVITY);
        var drawingTime = node.Required("drawingTimeLimit").Number(minExclusive: 0f, max: MAX_DRAWING_TIME);
        var bagColour = node.Required("icingBagColour").Colour();
        var gaugeColour = node.Required("gaugeColour").Colour();
        var offset = node.Optional("collidersOffset")?.Number(min: -1f, max: 1f) ?? 0f;
        return new StageDefinition(
            names.Select(n => n.Name).ToArray(),
            material,
            doughRadius,
            bakeIncrease,
            new NozzleControlParams { MaxSpeed = maxSpeed, MaxAcceleration = maxAcceleration, Sensitivity = sensitivity },
            drawingTime,
            bagColour,
            gaugeColour,
            sprinkles,
            sprinkleRate,
            sprinkleBoostRate,
            offset);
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

    private static JudgingLayout ReadJudging(Node node)
    {
        node.Only("goodSpacing", "goodRadius", "badSpacing", "badRadius", "badClearance");
        var defaults = new JudgingLayout();
        return new JudgingLayout(
            node.Optional("goodSpacing")?.Number(minExclusive: 0.2f) ?? defaults.GoodSpacing,
            node.Optional("goodRadius")?.Number(minExclusive: 0f, max: 2f) ?? defaults.GoodRadius,
            node.Optional("badSpacing")?.Number(minExclusive: 0.2f) ?? defaults.BadSpacing,
            node.Optional("badRadius")?.Number(minExclusive: 0f, max: 2f) ?? defaults.BadRadius,
            node.Optional("badClearance")?.Number(min: 0f, max: 5f) ?? defaults.BadClearance);
    }

    private static PictureColours ReadPicture(Node node, int stageCount)
    {
        node.Only("background", "plate", "stages");
        var stagesNode = node.Required("stages");
        var colours = stagesNode.Items().Select(n => n.Colour()).ToArray();
        if (colours.Length != stageCount)
        {
            throw new FieldException(stagesNode.Path, $"needs one colour per stage ({stageCount}), not {colours.Length}");
        }

        return new PictureColours { Background = node.Required("background").Colour(), Plate = node.Required("plate").Colour(), Stages = colours };
    }

    private static string FirstSentence(string message)
    {
        // JSON error messages continue with position details after the first sentence, and
        // TryParse already gives the line. When ". " is not found, cut is -1 and the whole message
        // is kept, less its final full stop.
        var cut = message.IndexOf(". ", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.');
    }

    // \z, not $: "$" also matches before a final line break, which would let "name\n" through.
    [GeneratedRegex(@"\A[A-Za-z0-9_]+\z")]
    private static partial Regex NamePattern();

    /// <summary>A quoted word in a reader's message ('nan...').</summary>
    [GeneratedRegex("'([^']*)'")]
    private static partial Regex QuoteCut();

    /// <summary>A problem with one field; its message is the problem alone.</summary>
    private sealed class FieldException(string field, string problem) : Exception(problem)
    {
        public string Field { get; } = field;

        public string? Outline { get; set; }

        public int? Stage { get; set; }

        public Vector2? Point { get; set; }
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
        /// as text, and is refused naming where it is; a member given twice in one object is refused too.
        /// </summary>
        public void CheckTexts()
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.String when !IsText():
                    throw new FieldException(Path, "not valid text (a lone surrogate character)");
                case JsonValueKind.Object:
                    var index = 0;
                    var seen = new HashSet<string>(StringComparer.Ordinal);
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

                        if (!seen.Add(name))
                        {
                            throw new FieldException(Join(Path, name), "is given twice (a member may appear once)");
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

        /// <summary>
        /// A number within the given bounds (and within <see cref="MAX_MAGNITUDE"/> either way), compared
        /// as written (64-bit) and then kept as a 32-bit float.
        /// </summary>
        public float Number(float? min = null, float? minExclusive = null, float? max = null)
        {
            if (element.ValueKind != JsonValueKind.Number)
            {
                throw new FieldException(Path, $"expected a number, got {Describe()}");
            }

            // The bounds as written in the code (0.2, not the float nearest it), as the schema states them.
            double? lo = min is { } a ? (double)(decimal)a : null;
            double? lx = minExclusive is { } b ? (double)(decimal)b : null;
            double? hi = max is { } c ? (double)(decimal)c : null;
            var lowest = lo ?? lx ?? -MAX_MAGNITUDE;
            var highest = hi ?? MAX_MAGNITUDE;
            if (!element.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > MAX_MAGNITUDE)
            {
                throw new FieldException(Path, $"must be a number from {Format(lowest)} to {Format(highest)}, not {Describe()}");
            }

            var text = Format(d);
            if (d < lo)
            {
                throw new FieldException(Path, $"must be at least {Format(lo.Value)}, not {text}");
            }

            if (d <= lx)
            {
                throw new FieldException(Path, $"must be above {Format(lx.Value)}, not {text}");
            }

            if (d > hi)
            {
                throw new FieldException(Path, $"must be at most {Format(hi.Value)}, not {text}");
            }

            return (float)d;
        }

        /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; <c>2.0</c> is the whole number 2.</summary>
        public int Int(int min, int max)
        {
            if (element.ValueKind != JsonValueKind.Number)
            {
                throw new FieldException(Path, $"expected a whole number, got {Describe()}");
            }

            if (!element.TryGetDouble(out var d) || !double.IsFinite(d) || d != Math.Floor(d))
            {
                throw new FieldException(Path, $"must be a whole number from {min} to {max}, not {Describe()}");
            }

            if (d < min)
            {
                throw new FieldException(Path, $"must be at least {min}, not {Format(d)}");
            }

            if (d > max)
            {
                throw new FieldException(Path, $"must be at most {max}, not {Format(d)}");
            }

            return (int)d;
        }

        private static string Format(double value) => value.ToString(CultureInfo.InvariantCulture);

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
            // Hex digits only: the colour parser also takes surrounding spaces ("#FFFFF ").
            if (text == null || !text.StartsWith('#') || text.Length is not (7 or 9) || text.AsSpan(1).ContainsAnyExcept(s_hexDigits) || !Color.TryParseHex(text, out var colour))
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
            JsonValueKind.String => ErrorText.Quote(element.GetString()!),
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => ErrorText.Escape(element.GetRawText(), ErrorText.EXCERPT_LENGTH),
            JsonValueKind.Array => "a list",
            JsonValueKind.Object => "an object",
            _ => "null",
        };

        private string Join(string name) => Join(Path, name);

        private static string Join(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";
    }
}
