/*
 * Checks how a level file's text becomes a level, and what a writer of a broken file is told. The
 * tests start from the text of LevelJson.Valid: one reads it unchanged, one damages a single field
 * per row through a JSON tree and compares the error, and one loads several files together as a
 * set. TryParse hands back either a level or an error text, so the tests assert on one and use the
 * other as the explanation. Other tests also build on LevelJson.Valid, so a change to its stages,
 * paths or numbers reaches beyond these.
 */
using System.Text.Json.Nodes;
using Crumbwick.Game.Content.Levels;

namespace Crumbwick.Game.Tests.Levels;

public class LevelParserTests
{
    [Fact]
    public void AValidFileGivesEveryField()
    {
        // The sample text still holds its comment and trailing commas here, so this call also
        // proves that the parser accepts both.
        var level = LevelParser.TryParse("levels/test.json", LevelJson.Valid(), out var error);
        // The error is passed as the failure message, so a refused sample shows which field was at
        // fault.
        Assert.True(level != null, error);
        Assert.Equal(("Test", "Test Cookie", 2), (level.Name, level.Title, level.NumBadsAllowedFor2Stars));
        var dough = level.Stages[0];
        Assert.Equal(("Shortbread", 0.16f, 1.3f, 14f, 150f, 20f, 12f, 0.05f), (dough.DoughMaterial, dough.DoughRadius, dough.BakeIncrease, dough.MaxSpeed, dough.MaxAcceleration, dough.Sensitivity, dough.DrawingTimeLimit, dough.CollidersOffset));
        var sprinkles = level.Stages[1];
        Assert.Equal(new[] { "Cherry" }, sprinkles.SprinkleTemplates);
        // The second stage gives no collidersOffset, so the last 0 is the default and not a value
        // read from the file.
        Assert.Equal((5f, 10f, 0f), (sprinkles.SprinkleRate, sprinkles.SprinkleBoostRate, sprinkles.CollidersOffset));
        // Both stages use the ring, yet it is expected once: the names run ring, line from the
        // first stage, and the second stage's ring adds nothing.
        Assert.Equal(new[] { "ring", "line" }, level.JudgedPaths.Select(p => p.Name));
        Assert.Equal(new[] { typeof(ArcSegment) }, level.Path("ring").Segments.Select(s => s.GetType()));
        // The two curves differ in their number of points. The first has one control point and an
        // end, the second two control points and an end, and both must become a BezierSegment.
        Assert.Equal(new[] { typeof(LineSegment), typeof(BezierSegment), typeof(BezierSegment) }, level.Path("line").Segments.Select(s => s.GetType()));
    }

    /// <summary>
    /// Each row pairs one edit of the valid tree with the start of the error it must cause. The
    /// text begins with the path of the field, with list positions counted from 0, so "moon" as the
    /// second path is paths[1]. Some rows lean on the sample's numbers: moving the ring's start to
    /// [9, 0] around the centre [0, 0] gives a circle of radius 9, past the limit of 7.2, and
    /// removing one of two picture colours leaves 1 for 2 stages. A row must cause its own error
    /// first, because only the beginning of the text is compared.
    /// </summary>
    public static TheoryData<Action<JsonObject>, string> Broken => new()
    {
        { j => Stage(j, 0).Remove("doughRadius"), "stages[0].doughRadius: missing" },
        { j => Stage(j, 0)["doughRadius"] = "thick", "stages[0].doughRadius: expected a number, got \"thick\"" },
        { j => Stage(j, 0)["doughRadius"] = -1, "stages[0].doughRadius: must be above 0, not -1" },
        { j => Stage(j, 0)["drawingTimeLimit"] = 0, "stages[0].drawingTimeLimit: must be above 0, not 0" },
        { j => Stage(j, 0)["doughMaterial"] = "Cardboard", "stages[0].doughMaterial: unknown material \"Cardboard\"" },
        { j => Stage(j, 0)["collidersOfset"] = 0.1, "stages[0].collidersOfset: unknown field" },
        { j => Stage(j, 0)["icingBagColour"] = "pink", "stages[0].icingBagColour: expected a colour" },
        { j => Stage(j, 0)["paths"] = new JsonArray("ring", "moon"), "stages[0].paths[1]: no outline is called \"moon\"" },
        { j => ((JsonObject)Stage(j, 0)["nozzleControlParams"]!).Remove("maxSpeed"), "stages[0].nozzleControlParams.maxSpeed: missing" },
        { j => Stage(j, 1)["bakeIncrease"] = 1.2, "stages[1].bakeIncrease: the last stage must not bake" },
        { j => Stage(j, 1)["sprinkleRate"] = 0, "stages[1].sprinkleRate: a sprinkles stage needs a rate above 0" },
        { j => Stage(j, 1)["sprinkleTemplates"] = new JsonArray("Cherry", "Glitter"), "stages[1].sprinkleTemplates[1]: unknown sprinkle template \"Glitter\"" },
        { j => j["stages"] = new JsonArray(), "stages: needs at least one stage" },
        { j => j.Remove("picture"), "picture: missing" },
        { j => ((JsonArray)j["picture"]!["stages"]!).RemoveAt(1), "picture.stages: needs one colour per stage (2), not 1" },
        { j => j["name"] = "Two words", "name: \"Two words\" is not a scenario name" },
        { j => j["numBadsAllowedFor2Stars"] = -2, "numBadsAllowedFor2Stars: must be at least -1, not -2" },
        { j => j["paths"]!["ring"]!["start"] = new JsonArray(9, 0), "paths.ring: leaves the tray (a point 9 from the centre; the limit is 7.2)" },
        { j => j["paths"]!["ring"]!["start"] = new JsonArray(1), "paths.ring.start: expected a point [x, z], got a list" },
        { j => ((JsonArray)j["paths"]!["line"]!["segments"]!)[0] = new JsonObject { ["curve"] = 1 }, "paths.line.segments[0]: a segment is one of" },
        { j => j["paths"]!["ring"]!["segments"]![0]!["arc"]!["degrees"] = 0, "paths.ring.segments[0].arc.degrees: must be non-zero" },
        { j => ((JsonArray)j["paths"]!["line"]!["segments"]!)[1] = new JsonObject { ["bezier"] = new JsonArray(new JsonArray(0, 0)) }, "paths.line.segments[1].bezier: needs one or two control points and the end point" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenFieldIsNamedWithTheFileInOneLine(Action<JsonObject> breakIt, string expected)
    {
        // JsonNode refuses comments and trailing commas unless told otherwise, so the sample needs
        // these options. A new tree is parsed for each row, which keeps one row's edit out of the
        // next.
        var json = JsonNode.Parse(LevelJson.Valid(), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        breakIt(json);
        // The tree is written back to text because the parser takes text. Comments are gone by
        // now, so the error can only come from the edit.
        var level = LevelParser.TryParse("levels/test.json", json.ToJsonString(), out var error);
        Assert.Null(level);
        // Only the start is compared, which lets a row stop before the end of a long message, as
        // "a segment is one of" does.
        Assert.StartsWith("levels/test.json: " + expected, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void BadFilesAreLeftOutOfTheSetAndTheRestStay()
    {
        // The second text breaks off in the middle of an object, and the third is valid by itself
        // but repeats the name of the first.
        var set = LevelSet.Load(new[]
        {
            ("levels/01_a.json", LevelJson.Valid(name: "A")),
            ("levels/02_b.json", "{ \"name\": \"B\", "),
            ("levels/03_c.json", LevelJson.Valid(name: "A")),
            ("levels/04_d.json", LevelJson.Valid(name: "D")),
        });
        // The first file to use a name keeps it, so A comes from 01_a.json, and D still loads
        // after two refusals.
        Assert.Equal(new[] { "A", "D" }, set.ScenarioNames);
        Assert.Equal(2, set.Errors.Count);
        // Text that is not JSON has no field to name, so the message gives a line instead.
        Assert.StartsWith("levels/02_b.json: line ", set.Errors[0]);
        Assert.Equal("levels/03_c.json: name: \"A\" is already the name of levels/01_a.json", set.Errors[1]);
        // The count rests on the levels that stayed. By the rule checked in LevelSetTests, count
        // minus half the count, 2 levels give 2 - 1 = 1, while all four files would have given 2.
        Assert.Equal(1, set.NumberOfLevelsThatLoop);
    }

    /// <summary>
    /// Returns the node inside the tree, not a copy, so an edit made through it shows up in the
    /// text that is parsed later. The stage must exist and be an object, otherwise this throws.
    /// </summary>
    private static JsonObject Stage(JsonObject level, int index) => level["stages"]![index]!.AsObject();
}

/// <summary>A small valid level file: a ring and an open line with a Bezier tail, a dough stage and a cherry stage.</summary>
internal static class LevelJson
{
    /// <summary>
    /// The two dollar signs make {{name}} the placeholder and leave single braces as plain JSON.
    /// The name is inserted without escaping, so a quote in it would break the text.
    /// </summary>
    public static string Valid(string name = "Test") => $$"""
        {
          // Comments and trailing commas are allowed in level files.
          "name": "{{name}}",
          "title": "Test Cookie",
          "numBadsAllowedFor2Stars": 2,
          "paths": {
            "ring": { "closed": true, "start": [4, 0], "segments": [ { "arc": { "centre": [0, 0], "degrees": 360 } } ] },
            "line": { "start": [-3, -5], "segments": [ { "line": [3, -5] }, { "bezier": [[4, -5], [4, -4]] }, { "bezier": [[4, -3], [3, -2], [2, -2]] } ] },
          },
          "picture": { "background": "#FFF4E0", "plate": "#FBF1DE", "stages": ["#C98B4A", "#C8102E"] },
          "stages": [
            {
              "paths": ["ring", "line"], "doughMaterial": "Shortbread", "doughRadius": 0.16, "bakeIncrease": 1.3,
              "nozzleControlParams": { "maxSpeed": 14, "maxAcceleration": 150, "sensitivity": 20 },
              "drawingTimeLimit": 12, "icingBagColour": "#F3D9A4", "gaugeColour": "#FFD36E", "collidersOffset": 0.05
            },
            {
              "paths": ["ring"], "doughMaterial": "WhiteIcing", "doughRadius": 0.1, "bakeIncrease": 1,
              "sprinkleTemplates": ["Cherry"], "sprinkleRate": 5, "sprinkleBoostRate": 10,
              "nozzleControlParams": { "maxSpeed": 14, "maxAcceleration": 150, "sensitivity": 20 },
              "drawingTimeLimit": 4, "icingBagColour": "#C8102E", "gaugeColour": "#C8102E"
            },
          ]
        }
        """;
}
