/*
 * Checks the level records behind the parser: which values they take when a file is silent, and
 * whether writing them out and reading them again loses anything. The tests on defaults and
 * unknown members edit the small MINIMAL text by replacing pieces of it, while the round trip runs
 * over the shipped files. Reading goes through LevelParser.TryParse, writing through
 * LevelJsonContext, so the two must agree on names and shapes.
 */
using System.Text.Json;
using Crumbwick.Game.Content.Levels;

namespace Crumbwick.Game.Tests.Levels;

/// <summary>A checked file read into the level records: the defaults of what it leaves out, the round trip of every shipped level, unknown members.</summary>
public class LevelRecordsTests
{
    /// <summary>
    /// Holds no optional member, so what the tests read for those must be a default. The edits
    /// below search for exact pieces of this text, spaces included, so reformatting it stops them
    /// from matching.
    /// </summary>
    private const string MINIMAL = """
        {
          "name": "Plain",
          "paths": { "a": { "start": [-3, 0], "segments": [ { "line": [3, 0] } ] } },
          "picture": { "background": "#FFFFFF", "plate": "#EEEEEE", "stages": ["#C98B4A80"] },
          "stages": [ { "paths": ["a"], "doughMaterial": "Sugar", "doughRadius": 0.16, "bakeIncrease": 1,
            "nozzleControlParams": { "maxSpeed": 15, "maxAcceleration": 170, "sensitivity": 22 },
            "drawingTimeLimit": 9, "icingBagColour": "#F3D9A4", "gaugeColour": "#FFD36E" } ]
        }
        """;

    /// <summary>The minimal file with every optional member given as null, which the checks take for left out.</summary>
    private static string WithNulls => MINIMAL
        .Replace("\"name\": \"Plain\",", "\"name\": \"Plain\", \"title\": null, \"numBadsAllowedFor2Stars\": null, \"judging\": null,", StringComparison.Ordinal)
        .Replace("\"start\": [-3, 0],", "\"closed\": null, \"start\": [-3, 0],", StringComparison.Ordinal)
        .Replace("\"bakeIncrease\": 1,", "\"bakeIncrease\": 1, \"sprinkleTemplates\": null, \"sprinkleRate\": null, \"sprinkleBoostRate\": null, \"collidersOffset\": null,", StringComparison.Ordinal);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WhatAFileLeavesOutTakesItsDefault(bool nulls)
    {
        var text = nulls ? WithNulls : MINIMAL;
        // Replace returns the text unchanged when it finds nothing, which would turn the null case
        // into a second run of the plain one. Counting catches that: 3 nulls beside the name, 1 in
        // the path and 4 in the stage make 8.
        Assert.Equal(nulls ? 8 : 0, text.Split("null").Length - 1);
        var level = LevelParser.TryParse("levels/plain.json", text, out var error);
        Assert.True(level != null, error);
        // The title falls back to the name, and the allowance to -1. The hash is worked out from
        // the text of this run, since the two cases have different texts.
        Assert.Equal(("Plain", "Plain", -1, "levels/plain.json", LevelDefinition.HashOf(text)), (level.Name, level.Title, level.NumBadsAllowedFor2Stars, level.Source, level.ContentHash));
        // A file without a judging block must equal a newly made layout by value. The next
        // assertion pins the numbers themselves, so a changed default fails there even though this
        // line would still pass.
        Assert.Equal(new JudgingLayout(), level.Judging);
        Assert.Equal((1.2f, 0.3f, 1.6f, 0.3f, 0.9f), (level.Judging.GoodSpacing, level.Judging.GoodRadius, level.Judging.BadSpacing, level.Judging.BadRadius, level.Judging.BadClearance));
        var path = Assert.Single(level.Paths);
        Assert.Equal(("a", false, new Vector2(-3f, 0f)), (path.Name, path.Closed, path.Start));
        var stage = Assert.Single(level.Stages);
        Assert.Empty(stage.SprinkleTemplates);
        // With no sprinkle templates and a rate of 0 the stage counts as ICING.
        Assert.Equal((0f, 0f, 0f, GameManager.StageType.ICING), (stage.SprinkleRate, stage.SprinkleBoostRate, stage.CollidersOffset, stage.Kind));
        Assert.Equal((15f, 170f, 22f, 9f), (stage.MaxSpeed, stage.MaxAcceleration, stage.Sensitivity, stage.DrawingTimeLimit));
        // The colour's last two digits are its alpha: hexadecimal 80 is 128, and 128 / 255 is
        // about 0.502, which is 0.5 at two decimals.
        Assert.Equal(0.5f, level.Picture.Stages[0].A, 2);
    }

    [Fact]
    public void EveryShippedLevelWrittenFromItsRecordsReadsBackTheSame()
    {
        foreach (var file in Directory.GetFiles(UserLevelTests.ShippedFolder(), "*.json"))
        {
            var level = LevelParser.TryParse(file, File.ReadAllText(file), out var error);
            Assert.True(level != null, error);
            var written = JsonSerializer.Serialize(level, LevelJsonContext.Default.LevelDefinition);
            // The written text goes through the full parser and its checks, so a member written
            // under a name or in a form that the checks refuse fails here with the file's name.
            var again = LevelParser.TryParse(file, written, out error);
            Assert.True(again != null, $"{file}: {error}");
            // Comparing the two written texts covers the members that are written, but one that is
            // left out of both would go unnoticed. The path names and segments are therefore also
            // compared on the records.
            Assert.Equal(written, JsonSerializer.Serialize(again, LevelJsonContext.Default.LevelDefinition));
            Assert.Equal(level.Paths.Select(p => p.Name), again.Paths.Select(p => p.Name));
            Assert.Equal(level.Paths.SelectMany(p => p.Segments), again.Paths.SelectMany(p => p.Segments), new SegmentComparer());
        }
    }

    [Fact]
    public void TheRecordsRefuseAMemberTheyDoNotHave()
    {
        var json = MINIMAL.Replace("\"drawingTimeLimit\": 9,", "\"drawingTimeLimit\": 9, \"colour\": \"#FFFFFF\",", StringComparison.Ordinal);
        // Read must throw by itself, without the parser's checks in front of it. The parser then
        // has to report the same mistake as a text that names the field.
        Assert.Throws<JsonException>(() => LevelJsonContext.Read(json));
        Assert.StartsWith("levels/plain.json: stages[0].colour: unknown field", Fails(json));
    }

    private static string Fails(string json)
    {
        // Asserts the refusal before handing back the error, so a caller never compares the
        // message of a file that was accepted.
        Assert.Null(LevelParser.TryParse("levels/plain.json", json, out var error));
        return error;
    }

    /// <summary>Segments by their numbers (a Bezier's control points are a list).</summary>
    private sealed class SegmentComparer : IEqualityComparer<PathSegment>
    {
        /// <summary>
        /// Two Beziers are equal when their ends match and their control points match in order,
        /// whichever list objects hold them. Other pairs, a Bezier against a line included, fall
        /// through to their own Equals.
        /// </summary>
        public bool Equals(PathSegment? a, PathSegment? b) => (a, b) switch
        {
            (BezierSegment x, BezierSegment y) => x.End == y.End && x.Controls.SequenceEqual(y.Controls),
            _ => object.Equals(a, b),
        };

        /// <summary>
        /// A constant satisfies the rule that equal segments have equal hashes. The comparison goes
        /// pair by pair in order, so nothing is gained from a better one.
        /// </summary>
        public int GetHashCode(PathSegment obj) => 0;
    }
}
