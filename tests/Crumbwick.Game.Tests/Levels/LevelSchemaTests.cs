/*
 * Holds the JSON schema of level files against the game's own view of them. Shipped levels must
 * pass the schema, a list of shape mistakes must be refused by both the schema and LevelParser,
 * and the names the schema lists must be those the game knows. The schema is read from the docs
 * folder at run time, so a rule, material or template changed on one side only fails here.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Content.Sprinkles;
using Json.Schema;

namespace Crumbwick.Game.Tests.Levels;

/// <summary>The published schema of the level file (docs/level.schema.json) holds for every shipped level and refuses what the level checks refuse for the file's shape.</summary>
public class LevelSchemaTests
{
    /// <summary>
    /// Level files may hold comments and trailing commas, which JsonNode.Parse refuses by default.
    /// </summary>
    private static readonly JsonDocumentOptions s_fileOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Climbs four folders from the shipped levels and then enters docs, so moving either folder
    /// breaks this path.
    /// </summary>
    private static string SchemaPath => Path.GetFullPath(Path.Combine(UserLevelTests.ShippedFolder(), "..", "..", "..", "..", "docs", "level.schema.json"));

    private static JsonSchema Schema() => JsonSchema.FromText(File.ReadAllText(SchemaPath));

    /// <summary>
    /// The list format puts the results of nested rules side by side in Details. Describe looks
    /// only one level deep and would miss inner errors in a nested format.
    /// </summary>
    private static EvaluationResults Evaluate(JsonSchema schema, JsonNode level) => schema.Evaluate(level, new EvaluationOptions { OutputFormat = OutputFormat.List });

    /// <summary>
    /// Joins the place in the level and the message of each error. Entries without errors have null
    /// there and are skipped first.
    /// </summary>
    private static string Describe(EvaluationResults results) =>
        string.Join("; ", results.Details.Where(d => d.Errors != null).SelectMany(d => d.Errors!.Select(e => $"{d.InstanceLocation}: {e.Value}")));

    [Fact]
    public void EveryShippedLevelMatchesTheSchema()
    {
        var schema = Schema();
        var files = Directory.GetFiles(UserLevelTests.ShippedFolder(), "*.json");
        // The exact count keeps an empty or wrong folder from passing the loop unseen. It has to
        // be changed when a level is added or removed.
        Assert.Equal(18, files.Length);
        foreach (var file in files)
        {
            var results = Evaluate(schema, JsonNode.Parse(File.ReadAllText(file), documentOptions: s_fileOptions)!);
            Assert.True(results.IsValid, $"{Path.GetFileName(file)}: {Describe(results)}");
        }
    }

    /// <summary>
    /// Each row is a mistake that can be seen from the shape of the file, with a label for the
    /// failure message. Rules that tie one part of the file to another, such as one picture colour
    /// per stage or a path name that must exist, are tested in LevelParserTests and have no row
    /// here. A rate of 0 is a mistake in stage 1 because that stage lists sprinkle templates.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>> ShapeMistakes => new()
    {
        { "missing dough radius", j => Stage(j, 0).Remove("doughRadius") },
        { "dough radius a text", j => Stage(j, 0)["doughRadius"] = "thick" },
        { "dough radius below 0", j => Stage(j, 0)["doughRadius"] = -1 },
        { "no drawing time", j => Stage(j, 0)["drawingTimeLimit"] = 0 },
        { "unknown material", j => Stage(j, 0)["doughMaterial"] = "Cardboard" },
        { "misspelt field", j => Stage(j, 0)["collidersOfset"] = 0.1 },
        { "colour by name", j => Stage(j, 0)["icingBagColour"] = "pink" },
        { "bake increase below 1", j => Stage(j, 0)["bakeIncrease"] = 0.5 },
        { "sprinkles without a rate", j => Stage(j, 1)["sprinkleRate"] = 0 },
        { "unknown sprinkle template", j => Stage(j, 1)["sprinkleTemplates"] = new JsonArray("Glitter") },
        { "no stage", j => j["stages"] = new JsonArray() },
        { "no picture", j => j.Remove("picture") },
        { "name with a space", j => j["name"] = "Two words" },
        { "allowance below -1", j => j["numBadsAllowedFor2Stars"] = -2 },
        { "point of one number", j => j["paths"]!["ring"]!["start"] = new JsonArray(1) },
        { "unknown segment", j => ((JsonArray)j["paths"]!["line"]!["segments"]!)[0] = new JsonObject { ["curve"] = 1 } },
        { "arc of no degrees", j => j["paths"]!["ring"]!["segments"]![0]!["arc"]!["degrees"] = 0 },
        { "Bezier without a control point", j => ((JsonArray)j["paths"]!["line"]!["segments"]!)[1] = new JsonObject { ["bezier"] = new JsonArray(new JsonArray(0, 0)) } },
        { "unknown judging field", j => j["judging"] = new JsonObject { ["goodSpace"] = 1 } },
    };

    [Theory]
    [MemberData(nameof(ShapeMistakes))]
    public void TheSchemaRefusesWhatTheChecksRefuseForTheShapeOfTheFile(string mistake, Action<JsonObject> breakIt)
    {
        var schema = Schema();
        var valid = JsonNode.Parse(LevelJson.Valid(), documentOptions: s_fileOptions)!.AsObject();
        // The untouched sample must pass first, or a later refusal would prove nothing about the
        // edit. This has to come before breakIt, which changes the same tree in place.
        Assert.True(Evaluate(schema, valid).IsValid, Describe(Evaluate(schema, valid)));

        breakIt(valid);
        // The parser must refuse the edit too, so a row cannot make the schema stricter than the
        // game.
        Assert.Null(LevelParser.TryParse("levels/test.json", valid.ToJsonString(), out _));
        Assert.False(Evaluate(schema, valid).IsValid, $"the schema lets \"{mistake}\" through");
    }

    [Fact]
    public void TheSchemaNamesTheGamesMaterialsAndSprinkleTemplates()
    {
        var stage = JsonNode.Parse(File.ReadAllText(SchemaPath))!["$defs"]!["stage"]!["properties"]!;
        // Both sides are sorted, so the order in the schema is free, but a missing, extra or
        // repeated name fails.
        Assert.Equal(DoughMaterials.Names.Order(), stage["doughMaterial"]!["enum"]!.AsArray().Select(n => n!.GetValue<string>()).Order());
        // The field is a list, so its allowed names sit under items and not directly on the
        // property.
        Assert.Equal(SprinkleTemplates.Names.Order(), stage["sprinkleTemplates"]!["items"]!["enum"]!.AsArray().Select(n => n!.GetValue<string>()).Order());
    }

    /// <summary>
    /// Gives the stage inside the tree itself, so the edits in the rows change the level that is
    /// then checked.
    /// </summary>
    private static JsonObject Stage(JsonObject level, int index) => level["stages"]![index]!.AsObject();
}
