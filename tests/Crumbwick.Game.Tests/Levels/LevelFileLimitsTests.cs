/*
 * Feeds broken, oversized and out-of-range level text to LevelParser and pins the error each one
 * gives. The cases start from the valid sample: Level() parses it into a JSON tree, which a case
 * changes in place, or Edit splices raw text into its serialised form where a tree could not hold
 * the wanted spelling. Most tests read the one-line error of TryParse, and one reads the separate
 * parts of the problem that Check hands out. The last test goes through UserLevels.Load instead,
 * with real files in a temporary folder that Dispose deletes.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Crumbwick.Game.Content.Levels;

namespace Crumbwick.Game.Tests.Levels;

/// <summary>
/// Whatever JSON a level file holds, the checker answers with one short error line or a level, never an
/// exception; every number has a bound; the problem says where it lies.
/// </summary>
public sealed class LevelFileLimitsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees another's files.
    /// </summary>
    private readonly string m_data = Directory.CreateTempSubdirectory("crumbwick-limits-").FullName;

    public void Dispose() => Directory.Delete(m_data, recursive: true);

    /// <summary>
    /// Parses afresh on each call, so a test may change its tree without touching another case. The
    /// options let the sample hold comments and trailing commas, which the strict default would
    /// refuse.
    /// </summary>
    private static JsonObject Level() => JsonNode.Parse(LevelJson.Valid(), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();

    private static JsonObject Stage(JsonObject level, int index) => level["stages"]![index]!.AsObject();

    /// <summary>A text change of the valid file: the first occurrence of <paramref name="from"/> becomes <paramref name="to"/>.</summary>
    private static string Edit(string from, string to)
    {
        // ToJsonString writes compact text, so the fragments to search for must have no space
        // after a colon.
        var text = Level().ToJsonString();
        var at = text.IndexOf(from, StringComparison.Ordinal);
        // Without this check a missing fragment would give -1 and a bare range exception below;
        // here the failure names the fragment.
        Assert.True(at >= 0, from);
        return text[..at] + to + text[(at + from.Length)..];
    }

    /// <summary>
    /// Each row is a label, the raw text and a fragment of the expected error. Raw text is needed
    /// because a JsonObject cannot hold a member twice and a tree cannot hold broken JSON. The
    /// numbers sit just past a limit of their type: 1e400 is over the largest double, about
    /// 1.8e308, and 2147483648 is one more than the largest int. The runs of 5000 characters prove
    /// that a quoted value is cut short.
    /// </summary>
    public static TheoryData<string, string, string> Hostile => new()
    {
        { "repeated member", Edit("\"name\":\"Test\"", "\"name\":\"Test\",\"name\":\"Test\""), "name: is given twice" },
        { "repeated nested member", Edit("\"maxSpeed\":14", "\"maxSpeed\":14,\"maxSpeed\":14"), "stages[0].nozzleControlParams.maxSpeed: is given twice" },
        { "repeated outline", Edit("\"ring\":{", "\"ring\":{},\"ring\":{"), "paths.ring: is given twice" },
        // The reader's own repeated-member check throws on a member name that is not valid text.
        { "repeated member whose name is not text", Edit("\"name\":\"Test\"", "\"\\ud800\":1,\"\\ud800\":1,\"name\":\"Test\""), "(file): the name of field 1 is not valid text" },
        { "deep nesting", Edit("\"title\":\"Test Cookie\"", "\"title\":" + new string('[', 5000) + new string(']', 5000)), ": line 1: not valid JSON (The maximum configured depth" },
        { "a number past a double", Edit("\"doughRadius\":0.16", "\"doughRadius\":1e400"), "stages[0].doughRadius: must be a number from 0 to 1, not 1e400" },
        { "a whole number past 32 bits", Edit("\"numBadsAllowedFor2Stars\":2", "\"numBadsAllowedFor2Stars\":2147483648"), "numBadsAllowedFor2Stars: must be at most 10000, not 2147483648" },
        { "a fraction where a whole number goes", Edit("\"numBadsAllowedFor2Stars\":2", "\"numBadsAllowedFor2Stars\":2.5"), "numBadsAllowedFor2Stars: must be a whole number from -1 to 10000, not 2.5" },
        { "an unknown word with the rest of the file after it", Edit("\"doughRadius\":0.16", "\"doughRadius\":nan" + new string('x', 5000)), "not valid JSON ('nanxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx…' is an invalid JSON literal)" },
        { "control characters in a name", Edit("\"name\":\"Test\"", "\"name\":\"A\\u001b[31m\\r\\nB\""), "name: \"A\\u001b[31m\\r\\nB\" is not a scenario name" },
        { "a name with a line break at its end", Edit("\"name\":\"Test\"", "\"name\":\"Test\\n\""), "name: \"Test\\n\" is not a scenario name" },
        { "a long text where a number goes", Edit("\"doughRadius\":0.16", "\"doughRadius\":\"" + new string('y', 5000) + "\""), "expected a number, got \"yyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyy…\"" },
        { "an outline name of control characters", Edit("\"paths\":[\"ring\"", "\"paths\":[\"\\u0007\""), "stages[0].paths[0]: no outline is called \"\\u0007\"" },
        { "not an object", "[1, 2, 3]", "(file): expected an object, got a list" },
        { "nothing", "", "line 1: not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void AnyJsonGivesOneShortLineNamingWhere(string what, string json, string expected)
    {
        // The path is only a label for the error line; the content comes from the string.
        var level = LevelParser.TryParse("levels/test.json", json, out var error);
        Assert.True(level == null, what);
        Assert.Contains(expected, error);
        Assert.StartsWith("levels/test.json: ", error);
        // The length limit fails if a 5000-character value is echoed whole, and the control
        // character test fails if a line break or escape from the input reaches the message
        // unescaped.
        Assert.True(error.Length < 400 && !error.Any(char.IsControl), $"{what}: {error.Length} characters: {error}");
    }

    /// <summary>
    /// Each row is a label, a change to the tree and the whole message after the file name. A total
    /// is broken while the limits of a single stage still hold, so that the total is what gets
    /// reported: 13 outlines in each of two stages make 26, though one stage may list 16; 7 rings
    /// in each make 14 names, under 24, but 351.8 units; and 45 + 45 + 0.5 seconds make 90.5.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> Bounds => new()
    {
        { "sprinkle rate", j => Stage(j, 1)["sprinkleRate"] = 1e6, "stages[1].sprinkleRate: must be at most 60, not 1000000" },
        { "sprinkle boost rate", j => Stage(j, 1)["sprinkleBoostRate"] = 201, "stages[1].sprinkleBoostRate: must be at most 200, not 201" },
        { "drawing time", j => Stage(j, 0)["drawingTimeLimit"] = 1e5, "stages[0].drawingTimeLimit: must be at most 45, not 100000" },
        { "a number beyond any bound", j => j["paths"]!["ring"]!["start"] = new JsonArray(1e7, 0), "paths.ring.start[0]: must be a number from -1000000 to 1000000, not 10000000" },
        // A nozzle that barely moves never reaches the outline, and piping time only runs while piping.
        { "a nozzle that barely moves", j => Stage(j, 0)["nozzleControlParams"]!["maxSpeed"] = 1e-6, "stages[0].nozzleControlParams.maxSpeed: must be at least 8, not 1E-06" },
        {
            "stage count", j =>
            {
                var stages = (JsonArray)j["stages"]!;
                var colours = (JsonArray)j["picture"]!["stages"]!;
                // Runs until there is one stage more than allowed: with a limit of 8 it stops at
                // 9.
                while (stages.Count <= LevelParser.MAX_STAGES)
                {
                    // A JsonNode can have only one parent, hence the clone. It goes in at the
                    // front so that the last stage, which must not bake, stays last.
                    stages.Insert(0, Stage(j, 0).DeepClone());
                    // Keeps one colour per stage, a rule of its own that would otherwise be broken
                    // too.
                    colours.Add("#FFFFFF");
                }
            },
            "stages: has 9 stages; a level has at most 8"
        },
        { "outlines of all stages", j => { foreach (var i in new[] { 0, 1 }) { Stage(j, i)["paths"] = new JsonArray(Enumerable.Range(0, 13).Select(_ => (JsonNode?)JsonValue.Create("line")).ToArray()); } }, "stages: list 26 outline names in all; a level lists at most 24" },
        { "outline piped in all", j => { foreach (var i in new[] { 0, 1 }) { Stage(j, i)["paths"] = new JsonArray(Enumerable.Range(0, 7).Select(_ => (JsonNode?)JsonValue.Create("ring")).ToArray()); } }, "stages: pipe 351.8 units of outline in all; a level pipes at most 300" },
        {
            "piping time in all", j =>
            {
                ((JsonArray)j["stages"]!).Insert(0, Stage(j, 0).DeepClone());
                ((JsonArray)j["picture"]!["stages"]!).Add("#FFFFFF");
                (Stage(j, 0)["drawingTimeLimit"], Stage(j, 1)["drawingTimeLimit"], Stage(j, 2)["drawingTimeLimit"]) = (45, 45, 0.5);
            },
            "stages: give 90.5 seconds of piping in all; a level gives at most 90"
        },
        { "outlines of one stage", j => Stage(j, 0)["paths"] = new JsonArray(Enumerable.Range(0, 17).Select(_ => (JsonNode?)JsonValue.Create("ring")).ToArray()), "stages[0].paths: lists 17 outlines; a stage lists at most 16" },
    };

    /// <summary>
    /// Compares the whole line, where the test above looks for a fragment, so a changed limit,
    /// field path or number format fails here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bounds))]
    public void EveryNumberHasABoundThatSaysTheRange(string what, Action<JsonObject> change, string expected)
    {
        // The tree is made here and not in the row, because the change alters it in place.
        var json = Level();
        change(json);
        Assert.Null(LevelParser.TryParse("levels/test.json", json.ToJsonString(), out var error));
        Assert.True(error == "levels/test.json: " + expected, $"{what}: {error}");
    }

    /// <summary>
    /// The value decides, not the spelling: 3.0 is taken as 3, while 2.5 is refused in the hostile
    /// cases.
    /// </summary>
    [Fact]
    public void AWholeNumberWrittenWithAFractionIsThatNumber()
    {
        // Spliced in as text, because a double of 3.0 put into the tree would be written out as
        // plain 3.
        var level = LevelParser.TryParse("levels/test.json", Edit("\"numBadsAllowedFor2Stars\":2", "\"numBadsAllowedFor2Stars\":3.0"), out var error);
        Assert.True(level != null, error);
        Assert.Equal(3, level.NumBadsAllowedFor2Stars);
    }

    [Fact]
    public void AProblemSaysItsOutlineStageAndPoint()
    {
        var json = Level();
        // This start is about 9.01 from the origin, the root of 7.5² + 5², and so outside the 7.2
        // allowed around the tray centre.
        json["paths"]!["line"]!["start"] = new JsonArray(-7.5, -5);
        LevelParser.Check("levels/test.json", json.ToJsonString(), out var problem);
        // Stage is null because the outline belongs to the file's shared paths and not to one
        // stage.
        Assert.Equal(("levels/test.json", "paths.line", "line", (int?)null), (problem!.File, problem.Field, problem.Outline, problem.Stage));
        // Compares distances from the origin, about 9.01 for both, with room for rounding.
        Assert.True(problem.Point is { } p && MathF.Abs(p.Length() - new Vector2(-7.5f, -5f).Length()) < 0.01f, $"{problem.Point}");

        json = Level();
        Stage(json, 1)["doughRadius"] = 2;
        LevelParser.Check("levels/test.json", json.ToJsonString(), out problem);
        // A stage's own number gives the zero-based stage index and no outline; Line then joins
        // file, field and message with colons.
        Assert.Equal(("stages[1].doughRadius", (string?)null, (int?)1, "must be at most 1, not 2"), (problem!.Field, problem.Outline, problem.Stage, problem.Message));
        Assert.Equal("levels/test.json: stages[1].doughRadius: must be at most 1, not 2", problem.Line);
    }

    /// <summary>
    /// The file name is escaped like quoted content. The empty object gets past the JSON reader and
    /// fails on the missing name, so the error line is known exactly.
    /// </summary>
    [Fact]
    public void AFileNameWithControlCharactersStaysOnOneLine()
    {
        Assert.Null(LevelParser.TryParse("levels/a\nb\u001b.json", "{}", out var error));
        Assert.Equal("levels/a\\nb\\u001b.json: name: missing", error);
    }

    [Fact]
    public async Task OnlyRegularFilesInTheLevelsFolderAreReadAndNoneBlocks()
    {
        // /dev/zero and mkfifo are needed below; on other systems the test passes without checking
        // anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var folder = UserLevels.FolderIn(m_data);
        Directory.CreateDirectory(folder);
        // Reading /dev/zero never comes to an end, so the kind of file behind the link has to be
        // found out before its content is read.
        File.CreateSymbolicLink(Path.Combine(folder, "a_zero.json"), "/dev/zero");
        using (var mkfifo = Process.Start("mkfifo", Path.Combine(folder, "b_pipe.json")))
        {
            // The pipe must exist before the folder is loaded, or its error would be missing from
            // the list.
            mkfifo.WaitForExit();
        }

        // A space is one byte in UTF-8, so this file is exactly one byte over the limit.
        File.WriteAllText(Path.Combine(folder, "c_big.json"), new string(' ', (int)UserLevels.MAX_FILE_BYTES + 1));
        File.WriteAllText(Path.Combine(folder, "d_good.json"), LevelJson.Valid(name: "Good"));

        // A FIFO blocks a plain open for ever: on its own task, a regression fails here instead of hanging the run.
        var (levels, errors) = await Task.Run(() => UserLevels.Load(folder, Array.Empty<string>())).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal("Good", Assert.Single(levels).Name);
        // The letters at the front of the file names fix the order of the errors. The slice drops
        // the folder and the separator after it.
        Assert.Equal(
            new[] { "a_zero.json: (file): is a character device, not a regular file", "b_pipe.json: (file): is a FIFO, not a regular file", "c_big.json: (file): is larger than 1 MB, the most this reader takes" },
            errors.Select(e => e[(folder.Length + 1)..]));
    }
}
