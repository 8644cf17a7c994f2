/*
 * Turns the JSON text of one level into a LevelDefinition. TryParse opens the document and hands
 * its root to ReadLevel, which calls a reader for each part; the readers pull values through Node,
 * a view of a JSON value that carries its own path. The first failed check throws FieldException,
 * which unwinds to TryParse and becomes the error text, so one call reports one problem. Outlines
 * are read before stages, because stages refer to them by name, and stages before the picture,
 * which needs their count. Calls share only the fixed parser options.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Crumbwick.Engine.Rendering;
using Crumbwick.Game.Content.Sprinkles;

namespace Crumbwick.Game.Content.Levels;

/// <summary>
/// Reads and checks one level file. A level that fails any check is refused with one line naming the
/// file, the field and the problem ("levels/03_heart.json: stages[1].doughRadius: missing"), so a broken
/// file is left out of the level list instead of starting a level that cannot be played.
/// </summary>
public static partial class LevelParser
{
    /// <summary>Outlines must stay this close to the tray centre (the tray's inner radius less a margin).</summary>
    public const float TRAY_USABLE_RADIUS = 7.2f;

    /// <summary>
    /// Level files may hold comments and trailing commas, which strict JSON forbids and the parser
    /// would otherwise report as errors.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Parses <paramref name="json"/>; on failure <paramref name="error"/> is the one-line reason and the result is none.</summary>
    public static LevelDefinition? TryParse(string source, string json, out string error)
    {
        error = string.Empty;
        try
        {
            // Nodes are views into this document, which is disposed as the method returns.
            // Whatever goes into the result must therefore be read out by then, which is why the
            // readers finish their queries with ToArray.
            using var document = JsonDocument.Parse(json, s_options);
            return ReadLevel(source, json, new Node(document.RootElement, string.Empty));
        }
        catch (JsonException e)
        {
            var where = e.LineNumber.HasValue ? $"line {e.LineNumber + 1}" : "(file)";
            error = $"{source}: {where}: not valid JSON ({FirstSentence(e.Message)})";
            return null;
        }
        catch (FieldException e)
        {
            // The root value has an empty path, so a problem with the whole document is shown as
            // "(file)".
            error = $"{source}: {(e.Field.Length == 0 ? "(file)" : e.Field)}: {e.Message}";
            return null;
        }
    }

    private static LevelDefinition ReadLevel(string source, string json, Node root)
    {
        // Unknown fields are checked before any value is read, so a misspelt "stagse" is reported
        // as an unknown field and not as a missing "stages".
        root.Only("name", "title", "numBadsAllowedFor2Stars", "paths", "judging", "picture", "stages");
        var name = root.Required("name").String();
        if (!NamePattern().IsMatch(name))
        {
            throw new FieldException(root.Child("name").Path, $"\"{name}\" is not a scenario name (letters, digits and _ only)");
        }

        // Only an absent or null title falls back to the name; a blank one is refused by String.
        var title = root.Optional("title")?.String() ?? name;
        // -1 is both the default and the lowest value a file may give.
        var allowance = root.Optional("numBadsAllowedFor2Stars")?.Int(min: -1) ?? -1;

        var pathsNode = root.Required("paths");
        var paths = new List<PathDefinition>();
        // Each key under "paths" becomes the outline's name, which the stages use to refer to it.
        foreach (var (key, node) in pathsNode.Properties())
        {
            paths.Add(ReadPath(key, node));
        }

        if (paths.Count == 0)
        {
            throw new FieldException(pathsNode.Path, "needs at least one outline");
        }

        var stagesNode = root.Required("stages");
        // ToArray runs ReadStage on each item here, so a bad stage throws at this point and the
        // count below is final.
        var stages = stagesNode.Items().Select(n => ReadStage(n, paths)).ToArray();
        if (stages.Length == 0)
        {
            throw new FieldException(stagesNode.Path, "needs at least one stage");
        }

        // stages[^1] needs the check above for an empty list. With three stages the error names
        // "stages[2].bakeIncrease", counting from zero as the other paths do.
        if (stages[^1].Bakes)
        {
            throw new FieldException(stagesNode.Path + $"[{stages.Length - 1}].bakeIncrease", "the last stage must not bake (1 or less), or the level could never end");
        }

        // Without a "judging" object the whole default layout is used; with one, ReadJudging fills
        // in the fields it leaves out from the same defaults.
        var judging = root.Optional("judging") is { } j ? ReadJudging(j) : new JudgingLayout();
        var picture = ReadPicture(root.Required("picture"), stages.Length);

        return new LevelDefinition
        {
            Source = source,
            ContentHash = LevelDefinition.HashOf(json),
            Name = name,
            Title = title,
            NumBadsAllowedFor2Stars = allowance,
            Paths = paths,
            Stages = stages,
            Judging = judging,
            Picture = picture,
        };
    }

    /// <summary>
    /// Reads the segments in order while tracking where the line has got to, because a segment
    /// gives only its own geometry and starts where the one before it ended. The finished outline
    /// is then flattened to check its size.
    /// </summary>
    private static PathDefinition ReadPath(string name, Node node)
    {
        node.Only("closed", "start", "segments");
        var closed = node.Optional("closed")?.Bool() ?? false;
        var start = node.Required("start").Point();
        var segmentsNode = node.Required("segments");
        var segments = new List<PathSegment>();
        var current = start;
        foreach (var item in segmentsNode.Items())
        {
            var segment = ReadSegment(item, current);
            segments.Add(segment);
            // Lines and Beziers store their end point. An arc does not, so current stays at the
            // arc's start here and is moved on below.
            current = segment switch
            {
                LineSegment l => l.End,
                BezierSegment b => b.End,
                _ => current,
            };
            if (segment is ArcSegment arc)
            {
                // Turns the arc's start about its centre by the sweep, as PathGeometry.Flatten
                // does. From (2, 0) about (0, 0) by 90 degrees, the angle goes from 0 to a quarter
                // turn and the end is (0, 2).
                var offset = current - arc.Centre;
                var a = MathF.Atan2(offset.Y, offset.X) + (arc.Degrees * MathF.PI / 180f);
                current = arc.Centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * offset.Length());
            }
        }

        // Must come before Flatten: with no segments there is just the start point, and the
        // Polyline constructor throws an ArgumentException for that, which TryParse does not
        // catch.
        if (segments.Count == 0)
        {
            throw new FieldException(segmentsNode.Path, "needs at least one segment");
        }

        var path = new PathDefinition { Name = name, Closed = closed, Start = start, Segments = segments };
        var polyline = PathGeometry.Flatten(path);
        // The length of a closed outline includes the run back to its start. A single line from
        // (0, 0) to (0.3, 0) measures 0.6 and passes when closed, but 0.3 and is refused when
        // open.
        if (polyline.Length < 0.5f)
        {
            throw new FieldException(node.Path, $"is too short to pipe ({polyline.Length.ToString("0.##", CultureInfo.InvariantCulture)} units)");
        }

        // Checks the flattened points and not just the segment ends, since a curve can bulge out
        // between them. An arc from (5, 3) about (5, 0) by -180 degrees ends at (5, -3), within
        // the limit, but passes close to (8, 0) and is refused. On a straight run the farthest
        // point from the centre is one of its ends, so the points suffice.
        var far = polyline.Points.MaxBy(p => p.Length());
        if (far.Length() > TRAY_USABLE_RADIUS)
        {
            throw new FieldException(node.Path, string.Create(CultureInfo.InvariantCulture, $"leaves the tray (a point {far.Length():0.##} from the centre; the limit is {TRAY_USABLE_RADIUS})"));
        }

        return path;
    }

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

    private static StageDefinition ReadStage(Node node, IReadOnlyList<PathDefinition> paths)
    {
        node.Only("paths", "doughMaterial", "doughRadius", "bakeIncrease", "sprinkleTemplates", "sprinkleRate", "sprinkleBoostRate",
            "nozzleControlParams", "drawingTimeLimit", "icingBagColour", "gaugeColour", "collidersOffset");
        var pathsNode = node.Required("paths");
        // Each name keeps its node, so an unknown one can be reported at its own place, such as
        // "stages[0].paths[1]".
        var names = pathsNode.Items().Select(n => (Node: n, Name: n.String())).ToArray();
        if (names.Length == 0)
        {
            throw new FieldException(pathsNode.Path, "needs at least one outline name");
        }

        foreach (var (n, name) in names)
        {
            // Names are compared exactly, including case, with the outlines ReadLevel has already
            // read.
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

        // The nodes are kept in an array parallel to the names, so that index k finds the path for
        // the error. An absent list counts as empty.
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
        var boostRate = node.Optional("sprinkleBoostRate")?.Number(min: 0f) ?? 0f;
        if (sprinkles.Length > 0 && sprinkleRate <= 0f)
        {
            // Child and not Required, because the field may be absent here and only its path is
            // wanted.
            throw new FieldException(node.Child("sprinkleRate").Path, "a sprinkles stage needs a rate above 0");
        }

        var nozzle = node.Required("nozzleControlParams");
        nozzle.Only("maxSpeed", "maxAcceleration", "sensitivity");

        // The remaining fields are read as the object is filled, in the order written, so the
        // first bad one in this order is the one reported.
        return new StageDefinition
        {
            Paths = names.Select(n => n.Name).ToArray(),
            DoughMaterial = material,
            DoughRadius = node.Required("doughRadius").Number(minExclusive: 0f, max: 1f),
            BakeIncrease = node.Required("bakeIncrease").Number(minExclusive: 0f, max: 4f),
            SprinkleTemplates = sprinkles,
            SprinkleRate = sprinkleRate,
            SprinkleBoostRate = boostRate,
            MaxSpeed = nozzle.Required("maxSpeed").Number(minExclusive: 0f),
            MaxAcceleration = nozzle.Required("maxAcceleration").Number(minExclusive: 0f),
            Sensitivity = nozzle.Required("sensitivity").Number(minExclusive: 0f),
            DrawingTimeLimit = node.Required("drawingTimeLimit").Number(minExclusive: 0f),
            IcingBagColour = node.Required("icingBagColour").Colour(),
            GaugeColour = node.Required("gaugeColour").Colour(),
            CollidersOffset = node.Optional("collidersOffset")?.Number(min: -1f, max: 1f) ?? 0f,
        };
    }

    private static JudgingLayout ReadJudging(Node node)
    {
        node.Only("goodSpacing", "goodRadius", "badSpacing", "badRadius", "badClearance");
        // Supplies the value of each field left out, so the defaults are kept in JudgingLayout
        // alone and are not range-checked here.
        var d = new JudgingLayout();
        return new JudgingLayout
        {
            GoodSpacing = node.Optional("goodSpacing")?.Number(minExclusive: 0.2f) ?? d.GoodSpacing,
            GoodRadius = node.Optional("goodRadius")?.Number(minExclusive: 0f, max: 2f) ?? d.GoodRadius,
            BadSpacing = node.Optional("badSpacing")?.Number(minExclusive: 0.2f) ?? d.BadSpacing,
            BadRadius = node.Optional("badRadius")?.Number(minExclusive: 0f, max: 2f) ?? d.BadRadius,
            BadClearance = node.Optional("badClearance")?.Number(min: 0f, max: 5f) ?? d.BadClearance,
        };
    }

    private static PictureColours ReadPicture(Node node, int stageCount)
    {
        node.Only("background", "plate", "stages");
        var stagesNode = node.Required("stages");
        var colours = stagesNode.Items().Select(n => n.Colour()).ToArray();
        // Too many colours are refused as well as too few, so adding a stage to a level means
        // adding a colour too.
        if (colours.Length != stageCount)
        {
            throw new FieldException(stagesNode.Path, $"needs one colour per stage ({stageCount}), not {colours.Length}");
        }

        return new PictureColours
        {
            Background = node.Required("background").Colour(),
            Plate = node.Required("plate").Colour(),
            Stages = colours,
        };
    }

    private static string FirstSentence(string message)
    {
        // JSON error messages continue with position details after the first sentence, and
        // TryParse already gives the line. When ". " is not found, cut is -1 and the whole message
        // is kept, less its final full stop.
        var cut = message.IndexOf(". ", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.');
    }

    /// <summary>
    /// The ranges are spelt out because \w would also let in letters such as "é".
    /// </summary>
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

        /// <summary>
        /// Does not throw: a missing field, or a parent that is not an object, gives an undefined
        /// element with the right path, which the value readers refuse as "got nothing". The kind
        /// is tested first because TryGetProperty throws on anything but an object.
        /// </summary>
        public Node Child(string name) =>
            new(element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var e) ? e : default, Join(name));

        /// <summary>
        /// A field written as null counts as missing.
        /// </summary>
        public Node Required(string name)
        {
            ExpectObject();
            if (!element.TryGetProperty(name, out var e) || e.ValueKind == JsonValueKind.Null)
            {
                throw new FieldException(Join(name), "missing");
            }

            return new Node(e, Join(name));
        }

        /// <summary>
        /// A field written as null counts as absent. The nullable result lets callers chain "?."
        /// and "??" to a default, while a value that is present but wrong still throws.
        /// </summary>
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
                // Names are compared exactly, so "Title" is refused where "title" is expected.
                if (Array.IndexOf(names, property.Name) < 0)
                {
                    throw new FieldException(Join(property.Name), "unknown field");
                }
            }
        }

        public IEnumerable<(string Key, Node Node)> Properties()
        {
            ExpectObject();
            // A lambda inside a struct cannot use the struct's instance members, so the path is
            // copied to a local and the static Join is called.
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
            // Indexes count from zero: the second stage is "stages[1]".
            return element.EnumerateArray().Select((e, i) => new Node(e, $"{path}[{i}]")).ToArray();
        }

        public string String()
        {
            // Text of spaces alone is refused too, but accepted text is returned untrimmed.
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
            // The kind is tested first because TryGetDouble throws on other kinds. Numbers beyond
            // a million either way are refused here, whatever limits the caller gives.
            if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > 1e6)
            {
                throw new FieldException(Path, $"expected a number, got {Describe()}");
            }

            // The limits are tested after rounding to float, on the value the game will use. A
            // doughRadius of 1e-60 rounds to 0 and so fails "above 0", though it is positive in
            // the file.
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
            // Refuses fractions such as 2.5 and numbers that do not fit in 32 bits.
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
            // A value that is not a list is treated as having no items, so the error asks for a
            // point and not just for a list. The tray's z goes into the vector's Y.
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
            // The length includes the "#", so six or eight digits pass and the short form "#fff"
            // is refused.
            if (text == null || !text.StartsWith('#') || text.Length is not (7 or 9) || !Color.TryParseHex(text, out var colour))
            {
                throw new FieldException(Path, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got {Describe()}");
            }

            return colour;
        }

        /// <summary>
        /// Must run before the properties are looked up or listed: JsonElement throws
        /// InvalidOperationException on other kinds, which TryParse does not turn into an error
        /// line.
        /// </summary>
        private void ExpectObject()
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                throw new FieldException(Path, $"expected an object, got {Describe()}");
            }
        }

        /// <summary>
        /// Numbers and booleans are shown as written in the file. "nothing" is for the undefined
        /// element Child gives for a missing field.
        /// </summary>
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

        /// <summary>
        /// At the root there is no leading dot: "" and "stages" give "stages", while "stages[1]"
        /// and "doughRadius" give "stages[1].doughRadius".
        /// </summary>
        private static string Join(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";
    }
}
