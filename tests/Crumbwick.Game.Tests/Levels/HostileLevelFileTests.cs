/*
 * Feeds damaged level files to LevelParser.TryParse and level names to LevelSet, and checks that a
 * refusal names the file and the field. The parser tests start from the text of a valid level,
 * change one thing in it, either in a JSON tree or in the text itself, and parse the result; a few
 * changes are harmless and must still be accepted. The last test goes one step further and loads a
 * set of valid files whose names may collide with scenes already registered in the World.
 */
using System.Text.Json.Nodes;
using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Tests.Support;

namespace Crumbwick.Game.Tests.Levels;

/// <summary>Level files that try to hang, exhaust or break the game are refused cheaply, in one line naming file and field.</summary>
public class HostileLevelFileTests : GameTest
{
    /// <summary>
    /// Parses a new tree on each call, so a change made for one row cannot reach another. The
    /// options admit comments and trailing commas, which the default ones reject.
    /// </summary>
    private static JsonObject Level() => JsonNode.Parse(LevelJson.Valid(), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();

    private static JsonArray RingSegments(JsonObject level) => (JsonArray)level["paths"]!["ring"]!["segments"]!;

    /// <summary>
    /// An arc has no radius of its own: it starts where the path stands, so the distance from there
    /// to the centre sets it. The sign of the degrees gives the direction.
    /// </summary>
    private static JsonObject Arc(double x, double z, double degrees) => new() { ["arc"] = new JsonObject { ["centre"] = new JsonArray(x, z), ["degrees"] = degrees } };

    /// <summary>
    /// A null expectation means the file is accepted. The distances follow from start and centre:
    /// from (5, -3) about (-5, 0) the radius is sqrt(109), about 10.44. A sweep of 30 degrees stays
    /// on the tray, 60 degrees ends 7.62 from the middle, and 200 degrees passes the far side at 5
    /// + 10.44 = 15.44. The tiny sweep of 0.001 degrees on a radius of 100000 is an arc about 1.75
    /// long.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string?> Geometry => new()
    {
        // An arc about a far centre would be traced into over a hundred million points.
        { "far arc", j => RingSegments(j)[0] = Arc(1e6, 0, 720), "paths.ring: leaves the tray (a point 1999996 from the centre" },
        { "far arc turning the other way", j => RingSegments(j)[0] = Arc(0, -1e6, -720), "paths.ring: leaves the tray" },
        // The same far centre with a sweep so small that the arc stays on the tray is fine.
        { "far centre, tiny sweep", j => { RingSegments(j)[0] = Arc(4 - 1e5, 0, 0.001); j["paths"]!["ring"]!["closed"] = false; }, null },
        // An arc that stays in the tray although its circle leaves it: only its ends count.
        { "part of a big circle", j => { j["paths"]!["ring"]!["start"] = new JsonArray(5, -3); RingSegments(j)[0] = Arc(-5, 0, 30); j["paths"]!["ring"]!["closed"] = false; }, null },
        { "arc whose end leaves the tray", j => { j["paths"]!["ring"]!["start"] = new JsonArray(5, -3); RingSegments(j)[0] = Arc(-5, 0, 60); }, "paths.ring: leaves the tray (a point 7.62 from the centre" },
        { "arc whose sweep passes the far side", j => { j["paths"]!["ring"]!["start"] = new JsonArray(5, -3); RingSegments(j)[0] = Arc(-5, 0, 200); }, "paths.ring: leaves the tray (a point 15.44 from the centre" },
        { "huge Bezier", j => ((JsonArray)j["paths"]!["line"]!["segments"]!)[1] = new JsonObject { ["bezier"] = new JsonArray(new JsonArray(1e6, 1e6), new JsonArray(-1e6, 1e6), new JsonArray(4, -4)) }, "paths.line: leaves the tray" },
        // A control point beyond the tray with the curve inside it is traced and accepted.
        { "Bezier with a control point beyond the tray", j => ((JsonArray)j["paths"]!["line"]!["segments"]!)[1] = new JsonObject { ["bezier"] = new JsonArray(new JsonArray(7.5, -4.5), new JsonArray(4, -4)) }, null },
        { "a far line", j => ((JsonArray)j["paths"]!["line"]!["segments"]!)[0] = new JsonObject { ["line"] = new JsonArray(-1e6, 3) }, "paths.line: leaves the tray (a point 1000000 from the centre" },
        {
            "too many points", j =>
            {
                var segments = RingSegments(j);
                // Two full turns about the middle end where they began, so no such arc leaves the
                // tray. Their points add up until the limit for the file is passed, and the error
                // names the segment at which that happens.
                for (var i = 0; i < 40; i++)
                {
                    segments.Add(Arc(0, 0, 720));
                }
            },
            "paths.ring.segments[40]: makes the outlines of the file too long or too finely curved (more than 20000 points)"
        },
    };

    [Theory]
    [MemberData(nameof(Geometry))]
    public void OutlinesAreCheckedFromTheirNumbersBeforeTheyAreTraced(string situation, Action<JsonObject> change, string? expected)
    {
        var json = Level();
        change(json);
        var text = json.ToJsonString();
        // Read once the text is ready, so building the tree does not count, and for this thread
        // alone, so tests running beside it do not disturb the figure.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var level = LevelParser.TryParse("levels/test.json", text, out var error);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        if (expected == null)
        {
            Assert.True(level != null, $"{situation}: {error}");
        }
        else
        {
            Assert.Null(level);
            // Compares the beginning only, so a row may leave out the rest of the message, such as
            // the distance.
            Assert.True(error.StartsWith("levels/test.json: " + expected, StringComparison.Ordinal), error);
        }

        // Holds for accepted and refused files alike. Storing the points of the far arc would take
        // far more than this, so the bound shows that it was judged before being traced.
        Assert.True(allocated < 20_000_000, $"{situation}: {allocated / 1_000_000} MB allocated to check the file");
    }

    /// <summary>Where "LONE" stands in the file, the escape of a lone surrogate goes (a JSON writer would not write one).</summary>
    public static TheoryData<Action<JsonObject>, string> Texts => new()
    {
        { j => j["title"] = "Cookie LONE", "title: not valid text (a lone surrogate character)" },
        { j => ((JsonArray)j["stages"]![0]!["paths"]!)[1] = "lineLONE", "stages[0].paths[1]: not valid text" },
        { j => j["stages"]![0]!["doughMaterial"] = "LONE", "stages[0].doughMaterial: not valid text" },
        { j => j["picture"]!["plate"] = "#FFFLONE", "picture.plate: not valid text" },
        { j => j["stages"]![1]!.AsObject().Add("xLONE", 1), "stages[1]: the name of field 12 is not valid text (a lone surrogate character)" },
        { j => j["paths"]!.AsObject().Add("LONE", j["paths"]!["ring"]!.DeepClone()), "paths: the name of field 3 is not valid text" },
        { j => j.Add("LONE", 1), "(file): the name of field 7 is not valid text" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void ALoneSurrogateInAnyTextIsOneErrorLineNamingTheField(Action<JsonObject> change, string expected)
    {
        // Covers both halves of a pair, each alone: d800 and d83d are leading halves, DFFF a
        // trailing one, and the hex digits come in either case.
        foreach (var escape in new[] { "\\ud800", "\\uDFFF", "\\ud83d" })
        {
            var json = Level();
            change(json);
            // The escape is put in after the tree has been written out, so it reaches the parser
            // exactly as spelled here. In a field name it makes the name unprintable, which is why
            // those rows expect a position instead.
            var level = LevelParser.TryParse("levels/test.json", json.ToJsonString().Replace("LONE", escape, StringComparison.Ordinal), out var error);
            Assert.Null(level);
            Assert.True(error.StartsWith("levels/test.json: " + expected, StringComparison.Ordinal), error);
            Assert.DoesNotContain('\n', error);
        }
    }

    [Fact]
    public void ALoneSurrogateInTheTextItselfNamesItsLine()
    {
        // Here the lone character stands in the text itself, not as an escape, and the error gives
        // a line instead of a field.
        var text = LevelJson.Valid().Replace("Test Cookie", "Test \ud800Cookie", StringComparison.Ordinal);
        Assert.Null(LevelParser.TryParse("levels/test.json", text, out var error));
        Assert.Equal("levels/test.json: line 4: not valid text (a lone surrogate character)", error);

        // A proper pair is text like any other.
        Assert.NotNull(LevelParser.TryParse("levels/test.json", LevelJson.Valid().Replace("Test Cookie", "Test \ud83c\udf6a", StringComparison.Ordinal), out error));
    }

    /// <summary>
    /// The limit is exact: 1 is accepted as no bake, while 0.999 is refused with no tolerance for
    /// rounding.
    /// </summary>
    [Theory]
    [InlineData(0.5, "stages[0].bakeIncrease: must be 1 (no bake) or above 1 (baked), not 0.5")]
    [InlineData(0.999, "stages[0].bakeIncrease: must be 1 (no bake) or above 1 (baked), not 0.999")]
    [InlineData(1.0, null)]
    public void AStageThatWouldSayBakeButNeverBakeIsRefused(double bake, string? expected)
    {
        var json = Level();
        json["stages"]![0]!["bakeIncrease"] = bake;
        var level = LevelParser.TryParse("levels/test.json", json.ToJsonString(), out var error);
        if (expected == null)
        {
            Assert.True(level != null, error);
        }
        else
        {
            Assert.True(error.StartsWith("levels/test.json: " + expected, StringComparison.Ordinal), error);
        }
    }

    [Fact]
    public void ALevelNamedLikeASceneOfTheGameIsLeftOut()
    {
        // Registered by hand next to the scenes of the install, to show that reserved names come
        // from what the World holds and not from a fixed list.
        World.Scenes.Register("Lobby", _ => { });
        GameContent.Install(World);
        var reserved = LevelSet.ReservedSceneNames(World);
        Assert.Contains(GameContent.MainSceneName, reserved);
        Assert.Contains("Lobby", reserved);

        // The shipped levels registered by the install are scenarios, not scenes of the game: installing again keeps them.
        Assert.DoesNotContain("Circle", reserved);
        Assert.Equal(LevelSet.LoadShipped().ScenarioNames, LevelSet.Register(World).ScenarioNames);

        // Each text is a valid level apart from its name. Names are compared with case, so "main"
        // passes beside the scene "Main", and the three refused files do not keep it from loading.
        var set = LevelSet.Load(
            new[]
            {
                ("levels/01_main.json", LevelJson.Valid(name: "Main")),
                ("levels/02_showcase.json", LevelJson.Valid(name: "Showcase")),
                ("levels/03_lobby.json", LevelJson.Valid(name: "Lobby")),
                ("levels/04_fine.json", LevelJson.Valid(name: "main")),
            },
            reserved);
        Assert.Equal(new[] { "main" }, set.ScenarioNames);
        Assert.Equal(
            new[]
            {
                "levels/01_main.json: name: \"Main\" is the name of a scene of the game; a level needs a name of its own",
                "levels/02_showcase.json: name: \"Showcase\" is the name of a scene of the game; a level needs a name of its own",
                "levels/03_lobby.json: name: \"Lobby\" is the name of a scene of the game; a level needs a name of its own",
            },
            set.Errors);
        // Null means no objection: the check used on its own agrees with the load.
        Assert.Null(LevelSet.CheckScenarioName(set.Levels[0], reserved));
    }
}
