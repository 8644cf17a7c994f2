using System.Text.Json;
using System.Text.Json.Nodes;
using Crumbwick.Game.Content.Levels;
using Json.Schema;

namespace Crumbwick.Game.Tests.Levels;

/// <summary>
/// The published schema (docs/level.schema.json) and the game's checker agree over a thousand generated
/// level files: where they differ, the game refuses for a check the schema cannot say, and the schema's
/// description lists that check.
/// </summary>
public class LevelSchemaAgreementTests
{
    /// <summary>The checks a schema cannot say: a fragment of the checker's message, and what the schema's description says of it.</summary>
    private static readonly (string Message, string Described)[] Unsayable =
    [
        ("leaves the tray", "within 7.2 of the tray centre"),
        ("is too short to pipe", "shorter than 0.5"),
        ("makes the outlines of the file too long", "at most 20000 points"),
        ("is where the arc starts", "at least 0.05 from where the arc starts"),
        ("no outline is called", "every outline name a stage lists is an outline of the file"),
        ("needs one colour per stage", "picture.stages has one colour per stage"),
        ("the last stage must not bake", "the last stage does not bake"),
        ("outline names in all", "all stages together list at most 24 outline names"),
        ("units of outline in all", "pipe at most 300 units of outline"),
        ("seconds of piping in all", "give at most 90 seconds of piping"),
    ];

    [Fact]
    public void TheSchemaAndTheCheckerAgreeOnGeneratedLevels()
    {
        var text = File.ReadAllText(Path.GetFullPath(Path.Combine(UserLevelTests.ShippedFolder(), "..", "..", "..", "..", "docs", "level.schema.json")));
        var schema = JsonSchema.FromText(text);
        var description = JsonNode.Parse(text)!["description"]!.GetValue<string>();
        foreach (var (_, described) in Unsayable)
        {
            Assert.Contains(described, description);
        }

        var cases = int.TryParse(Environment.GetEnvironmentVariable("CRUMBWICK_SCHEMA_CASES"), out var n) ? n : 1000;
        var (accepted, refused, listed) = (0, 0, 0);
        var disagreements = new List<string>();
        for (var seed = 0; seed < cases; seed++)
        {
            var (json, changes) = GeneratedLevels.Make(seed);
            var results = schema.Evaluate(JsonNode.Parse(json), new EvaluationOptions { OutputFormat = OutputFormat.List });
            var level = LevelParser.Check("levels/generated.json", json, out var problem);
            if (results.IsValid == (level != null))
            {
                (accepted, refused) = level != null ? (accepted + 1, refused) : (accepted, refused + 1);
                continue;
            }

            if (level == null && Unsayable.Any(u => problem!.Message.Contains(u.Message, StringComparison.Ordinal)))
            {
                listed++;
                continue;
            }

            var schemaSays = string.Join("; ", results.Details.Where(d => d.Errors != null).SelectMany(d => d.Errors!.Select(e => $"{d.InstanceLocation}: {e.Value}")).Take(3));
            disagreements.Add($"seed {seed} ({string.Join(", ", changes)}): schema {(results.IsValid ? "accepts" : "refuses: " + schemaSays)}; game {(level != null ? "accepts" : "refuses: " + problem!.Line)}\n  {json}");
        }

        Assert.True(disagreements.Count == 0, $"{disagreements.Count} disagreements:\n{string.Join("\n", disagreements.Take(10))}");
        // The generator makes both kinds, and the listed checks do come up.
        Assert.True(accepted > cases / 5 && refused > cases / 5 && listed > 0, $"accepted {accepted}, refused {refused}, listed {listed}");
    }
}
