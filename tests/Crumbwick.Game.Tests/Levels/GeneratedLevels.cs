/*
 * Builds the text of a level file from a seed, for tests that need many odd but repeatable inputs.
 * Make first has Plausible assemble a JSON tree, then applies randomly picked entries of the
 * Changes table to that same tree, and finally writes it out with the names of the changes that
 * ran through. One Random is passed through all of it, so the result depends on the order of the
 * draws. Adding a draw, or adding or reordering entries in a table, gives existing seeds different
 * files.
 */
using System.Text.Json.Nodes;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Content.Sprinkles;

namespace Crumbwick.Game.Tests.Levels;

/// <summary>
/// Level files made from a seed: a plausible level (one to three outlines, one to three stages, maybe
/// sprinkles) with up to three changes from a table of the mistakes and edge values authors make and
/// hostile files use. The same seed gives the same file.
/// </summary>
internal static class GeneratedLevels
{
    /// <summary>The file text and the names of the changes made to it.</summary>
    public static (string Json, string[] Changes) Make(int seed)
    {
        var random = new Random(seed);
        var level = Plausible(random);
        var changes = new List<string>();
        // Next(4) gives 0 to 3, so some seeds leave the plausible level unchanged.
        for (var n = random.Next(4); n > 0; n--)
        {
            // Entries are drawn with replacement: the same change can come twice, and a later one
            // works on what earlier ones left.
            var (name, change) = Changes[random.Next(Changes.Length)];
            try
            {
                change(random, level);
                // Reached only when the change ran to its end, so one that threw is not named.
                changes.Add(name);
            }
            catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException or NullReferenceException or InvalidCastException)
            {
                // An earlier change took away what this one changes (no stages left, a member made null).
            }
        }

        return (level.ToJsonString(), changes.ToArray());
    }

    /// <summary>
    /// Draws the unchanged level. The parts must agree with each other: stages name outlines that
    /// exist, and the picture has one colour for each stage.
    /// </summary>
    private static JsonObject Plausible(Random random)
    {
        var paths = new JsonObject();
        var outlines = random.Next(1, 4);
        for (var i = 0; i < outlines; i++)
        {
            // A size from 1 to 6, rounded to two decimals to keep the file readable.
            var r = Math.Round(1 + (random.NextDouble() * 5), 2);
            // Either a closed full circle that starts at (r, 0) and turns 360 degrees about the
            // origin, or an open outline: a line from (-r, -1) to (r, -1), then a Bezier given by
            // two points.
            paths[$"o{i}"] = random.Next(2) == 0
                ? new JsonObject { ["closed"] = true, ["start"] = Point(r, 0), ["segments"] = new JsonArray(Arc(0, 0, 360)) }
                : new JsonObject { ["start"] = Point(-r, -1), ["segments"] = new JsonArray(new JsonObject { ["line"] = Point(r, -1) }, new JsonObject { ["bezier"] = new JsonArray(Point(r, 0), Point(0, 1)) }) };
        }

        var stages = new JsonArray();
        var colours = new JsonArray();
        var count = random.Next(1, 4);
        for (var i = 0; i < count; i++)
        {
            // Only a first stage that is not also the last gets a bakeIncrease of 1.2. A level of
            // one stage therefore has 1, and the last stage always starts out with 1.
            var last = i == count - 1;
            // One outline is drawn for each stage, so two stages may share an outline and another
            // may stay unused.
            var stage = new JsonObject
            {
                ["paths"] = new JsonArray(JsonValue.Create($"o{random.Next(outlines)}")),
                ["doughMaterial"] = i == 0 ? "Sugar" : "WhiteIcing",
                ["doughRadius"] = 0.12,
                ["bakeIncrease"] = !last && i == 0 ? 1.2 : 1,
                ["nozzleControlParams"] = new JsonObject { ["maxSpeed"] = 15, ["maxAcceleration"] = 170, ["sensitivity"] = 22 },
                ["drawingTimeLimit"] = 10,
                ["icingBagColour"] = "#F3D9A4",
                ["gaugeColour"] = "#FFD36E",
            };
            // Sprinkles come only on the last of several stages. The coin is tossed only when the
            // first two conditions hold, so the number of draws differs between levels.
            if (last && count > 1 && random.Next(2) == 0)
            {
                stage["sprinkleTemplates"] = new JsonArray("Cherry");
                stage["sprinkleRate"] = 5;
                stage["sprinkleBoostRate"] = 10;
            }

            stages.Add(stage);
            // Added in step with the stage, which keeps both arrays the same length; one of the
            // changes breaks exactly this.
            colours.Add("#C98B4A");
        }

        var level = new JsonObject
        {
            ["name"] = $"Gen{random.Next(1000)}",
            ["paths"] = paths,
            ["picture"] = new JsonObject { ["background"] = "#FFF4E0", ["plate"] = "#FBF1DE", ["stages"] = colours },
            ["stages"] = stages,
        };
        // The title is optional, so about half of the levels go without one.
        if (random.Next(2) == 0)
        {
            level["title"] = "A cake";
        }

        return level;
    }

    private static JsonArray Point(double x, double z) => new(x, z);

    /// <summary>
    /// No radius is written. It follows from the distance between the centre and the point where
    /// the arc starts, which is why one change can move the centre onto the start.
    /// </summary>
    private static JsonObject Arc(double x, double z, double degrees) => new() { ["arc"] = new JsonObject { ["centre"] = Point(x, z), ["degrees"] = degrees } };

    /// <summary>
    /// With an empty array Next(0) gives 0 and the indexer throws ArgumentOutOfRangeException; with
    /// stages null or missing, Count throws NullReferenceException. Make catches both and moves on
    /// to the next change.
    /// </summary>
    private static JsonObject AnyStage(Random r, JsonObject j) => (JsonObject)((JsonArray)j["stages"]!)[r.Next(((JsonArray)j["stages"]!).Count)]!;

    /// <summary>
    /// Throws on missing or empty paths just as AnyStage does on stages, and Make relies on that in
    /// the same way.
    /// </summary>
    private static JsonObject AnyOutline(Random r, JsonObject j) => (JsonObject)((JsonObject)j["paths"]!).ElementAt(r.Next(((JsonObject)j["paths"]!).Count)).Value!;

    /// <summary>
    /// Takes exactly one draw, whatever the number of values. The values must not be empty.
    /// </summary>
    private static T Pick<T>(Random r, params T[] values) => values[r.Next(values.Length)];

    /// <summary>A value as written, so that 2.0 stays "2.0" in the file.</summary>
    private static JsonNode Raw(string json) => JsonNode.Parse(json)!;

    /// <summary>
    /// Kept as JSON text and parsed by Raw, so wrong types fit in the same list: "\"3\"" is a text,
    /// "[]" an array, and "null" parses to a null node that is written as null. Neighbours such as
    /// 60 and 61 or 720 and 721 give both sides of an edge.
    /// </summary>
    private static readonly string[] Numbers = ["-1", "0", "0.05", "0.2", "0.21", "0.5", "1", "1.0", "2.0", "2.5", "4", "4.5", "60", "61", "200", "201", "720", "721", "-720", "1000000", "1e7", "10000", "10001", "-2", "\"3\"", "true", "null", "[]", "{}"];

    private static readonly string[] StageNumbers = ["doughRadius", "bakeIncrease", "drawingTimeLimit", "sprinkleRate", "sprinkleBoostRate", "collidersOffset"];

    /// <summary>
    /// Some of these are absent from a plausible stage, such as collidersOffset. Setting one then
    /// adds it, while removing one changes nothing and is still named as a change.
    /// </summary>
    private static readonly string[] StageMembers = ["paths", "doughMaterial", "doughRadius", "bakeIncrease", "nozzleControlParams", "drawingTimeLimit", "icingBagColour", "gaugeColour", "sprinkleTemplates", "sprinkleRate", "sprinkleBoostRate", "collidersOffset"];

    /// <summary>
    /// The entry "null" has two readings: the change to a stage's colour turns it into a JSON null,
    /// while the change to a picture colour stores it as a four-letter text. The others are
    /// serialized on the way, so the line break is escaped.
    /// </summary>
    private static readonly string[] Colours = ["#FFFFFF", "#ffffff80", "#FFF", "FFFFFF", "#FFFFF ", " #FFFFF", "#GGGGGG", "#FFFFFF\n", "#12345678", "#1234567", "", "null"];

    /// <summary>
    /// As with the colours, "null" becomes a JSON null here; each other entry becomes a quoted
    /// text.
    /// </summary>
    private static readonly string[] Names = ["A", "a_1", "Two words", "", " ", "x\n", "Main", "é", "_", "null", "7"];

    /// <summary>
    /// Each entry edits the tree in place and may assume the plausible shape, since Make catches
    /// what fails when an earlier change has removed it. Values are built inside the lambdas
    /// because a JsonNode can have only one parent, so a node shared between calls could not be
    /// inserted twice. Within an entry the target is drawn before the member and the value.
    /// </summary>
    private static readonly (string Name, Action<Random, JsonObject> Change)[] Changes =
    [
        ("a stage number", (r, j) => AnyStage(r, j)[Pick(r, StageNumbers)] = Raw(Pick(r, Numbers))),
        ("a nozzle number", (r, j) => AnyStage(r, j)["nozzleControlParams"]![Pick(r, "maxSpeed", "maxAcceleration", "sensitivity")] = Raw(Pick(r, Numbers))),
        ("a judging number", (r, j) => j["judging"] = new JsonObject { [Pick(r, "goodSpacing", "goodRadius", "badSpacing", "badRadius", "badClearance")] = Raw(Pick(r, Numbers)) }),
        ("the allowance", (r, j) => j["numBadsAllowedFor2Stars"] = Raw(Pick(r, Numbers))),
        ("a stage member left out", (r, j) => AnyStage(r, j).Remove(Pick(r, StageMembers))),
        ("a stage member null", (r, j) => AnyStage(r, j)[Pick(r, StageMembers)] = null),
        ("a top member null", (r, j) => j[Pick(r, "name", "title", "numBadsAllowedFor2Stars", "judging", "paths", "picture", "stages")] = null),
        ("a top member left out", (r, j) => j.Remove(Pick(r, "name", "title", "paths", "picture", "stages"))),
        ("closed null", (r, j) => AnyOutline(r, j)["closed"] = null),
        ("closed a text", (r, j) => AnyOutline(r, j)["closed"] = "yes"),
        ("an unknown member", (r, j) => AnyStage(r, j)["colour"] = 1),
        ("a colour", (r, j) => AnyStage(r, j)[Pick(r, "icingBagColour", "gaugeColour")] = Raw(Pick(r, Colours) is var c && c == "null" ? "null" : System.Text.Json.JsonSerializer.Serialize(c))),
        ("a picture colour", (r, j) => j["picture"]![Pick(r, "background", "plate")] = Pick(r, Colours)),
        ("a name", (r, j) => j["name"] = Raw(Pick(r, Names) is var n && n == "null" ? "null" : System.Text.Json.JsonSerializer.Serialize(n))),
        ("a title", (r, j) => j["title"] = Pick(r, "", " ", "Title", "\u001b[31m")),
        ("a material", (r, j) => AnyStage(r, j)["doughMaterial"] = Pick(r, "Cardboard", "Chocolate", "chocolate", "")),
        ("a sprinkle template", (r, j) => AnyStage(r, j)["sprinkleTemplates"] = Raw(Pick(r, "[]", "[\"Cherry\"]", "[\"Glitter\"]", "null", "\"Cherry\"", "[\"Cherry\", \"Rod_Pink\"]"))),
        ("a sprinkles stage's rate", (r, j) => { var s = AnyStage(r, j); s["sprinkleTemplates"] = new JsonArray(Pick(r, SprinkleTemplates.Names.ToArray())); s["sprinkleRate"] = Raw(Pick(r, "0", "null", "1", "60", "61")); }),
        ("a stage's outline", (r, j) => AnyStage(r, j)["paths"] = Raw(Pick(r, "[]", "[\"nowhere\"]", "[\"o0\", \"o0\"]", "[\"\"]", "[1]", "\"o0\""))),
        ("many outlines in a stage", (r, j) => AnyStage(r, j)["paths"] = new JsonArray(Enumerable.Range(0, Pick(r, 16, 17)).Select(_ => (JsonNode?)JsonValue.Create("o0")).ToArray())),
        ("the last stage bakes", (r, j) => ((JsonObject)((JsonArray)j["stages"]!)[^1]!)["bakeIncrease"] = 1.5),
        ("one picture colour too few or many", (r, j) => { var c = (JsonArray)j["picture"]!["stages"]!; if (r.Next(2) == 0 && c.Count > 0) { c.RemoveAt(0); } else { c.Add("#FFFFFF"); } }),
        ("no stage", (r, j) => { j["stages"] = new JsonArray(); j["picture"]!["stages"] = new JsonArray(); }),
        (
            "many stages", (r, j) =>
            {
                // Both arrays are fetched before the loop, so a level whose picture was made null
                // throws here with its stages still untouched.
                var stages = (JsonArray)j["stages"]!;
                var colours = (JsonArray)j["picture"]!["stages"]!;
                // The total to reach, not the number to add: a level of three stages and a target
                // of 8 gets five more.
                var target = Pick(r, 8, 9);
                while (stages.Count < target)
                {
                    // Inserted at the front, so an existing last stage stays last and keeps its
                    // sprinkles. Each turn needs a new object, and o0 is the outline that every
                    // plausible level has.
                    stages.Insert(0, new JsonObject { ["paths"] = new JsonArray("o0"), ["doughMaterial"] = "Sugar", ["doughRadius"] = 0.1, ["bakeIncrease"] = 1, ["nozzleControlParams"] = new JsonObject { ["maxSpeed"] = 15, ["maxAcceleration"] = 170, ["sensitivity"] = 22 }, ["drawingTimeLimit"] = 5, ["icingBagColour"] = "#FFFFFF", ["gaugeColour"] = "#FFFFFF" });
                    // One colour for each added stage, so this change alone does not upset the
                    // match between the two counts.
                    colours.Add("#FFFFFF");
                }
            }
        ),
        ("an outline off the tray", (r, j) => AnyOutline(r, j)["start"] = Point(Pick(r, 7.1, 7.3, 9, 1e6, 1e7), 0)),
        ("a short outline", (r, j) => { var o = AnyOutline(r, j); o["start"] = Point(0, 0); o["closed"] = false; o["segments"] = new JsonArray(new JsonObject { ["line"] = Point(Pick(r, 0.3, 0.49, 0.51, 1), 0) }); }),
        ("an arc about its start", (r, j) => { var o = AnyOutline(r, j); o["start"] = Point(1, 0); o["segments"] = new JsonArray(Arc(Pick(r, 1.0, 1.01, 0.9), 0, 90)); }),
        ("an arc's degrees", (r, j) => { var o = AnyOutline(r, j); o["start"] = Point(2, 0); o["segments"] = new JsonArray(Arc(0, 0, Pick(r, 0, 0.5, 720, 721, -720, -721))); }),
        ("a Bezier's points", (r, j) => AnyOutline(r, j)["segments"] = Raw(Pick(r, "[{\"bezier\": [[1, 1]]}]", "[{\"bezier\": [[1, 1], [2, 2]]}]", "[{\"bezier\": [[1, 1], [2, 2], [3, 3], [4, 4]]}]"))),
        ("a segment's shape", (r, j) => AnyOutline(r, j)["segments"] = Raw(Pick(r, "[]", "[{}]", "[{\"curve\": [1, 1]}]", "[{\"line\": [1, 1], \"arc\": {}}]", "[{\"line\": null}]", "[{\"line\": [1]}]", "[{\"line\": [1, 2, 3]}]", "[{\"line\": [\"1\", 2]}]"))),
        ("the point cap", (r, j) => { var o = AnyOutline(r, j); o["start"] = Point(7, 0); o["closed"] = false; o["segments"] = new JsonArray(Enumerable.Range(0, Pick(r, 2, 60)).Select(_ => (JsonNode?)Arc(0, 0, 720)).ToArray()); }),
        ("no outline", (r, j) => j["paths"] = new JsonObject()),
    ];
}
