/*
 * Runs the whole program through `ProgramMain.Run` with string writers for its two outputs, so a
 * test can compare the exit code and both texts at once. Option mistakes and runs with different
 * endings come from two data tables, while help and autoplay have tests of their own. All of them
 * go through the private `Run`, which fills in the test's folders before the call. The collection
 * at the end keeps these tests from running in parallel with each other.
 */
using System.Text.RegularExpressions;

namespace Crumbwick.Tests;

/// <summary>
/// The program run inside the test process through <see cref="ProgramMain.Run"/>, with its standard
/// output and standard error captured: the options, the exit codes and the autopilot's result line.
/// The runs share the process's engine state, so they stay in this one class and run one after another.
/// </summary>
[Collection(InProcessEngine.NAME)]
public sealed class InProcessTests : ProgramTest
{
    /// <summary>
    /// The theory tables are static and cannot know the folders of a test instance, so they write
    /// `{data}` and `{folder}`, which are replaced here: `{folder}/broken.json` becomes a path
    /// inside this test's `Folder`.
    /// </summary>
    private (int Code, string Output, string Errors) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var code = ProgramMain.Run(args.Select(a => a.Replace("{data}", Data).Replace("{folder}", Folder)).ToArray(), output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Each message is matched as the start of the error text right after `Crumbwick: `, so a row
    /// may stop early, as `--seed needs` does.
    /// </summary>
    public static TheoryData<string[], string> Mistakes => new()
    {
        { ["--bogus"], "unknown option '--bogus'" },
        { ["--frames"], "--frames needs a value" },
        { ["--frames", "0"], "--frames needs a positive whole number, not '0'" },
        { ["--seed", "x"], "--seed needs" },
        { ["--headless"], "--headless needs --frames N, --autoplay or --replay FILE" },
        { ["--levels", "2"], "--levels goes with --autoplay" },
        { ["--style", "player"], "--style goes with --autoplay" },
        { ["--autoplay", "--style", "sloppy"], "--style needs careful, player or cut, not 'sloppy'" },
        { ["--autoplay", "--style"], "--style needs a value" },
        { ["--replay", "r.json", "--autoplay"], "--replay plays a recorded run by itself" },
        { ["--screenshot", "a.png", "--headless", "--frames", "1"], "--screenshot needs the window" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void AMistakeInTheOptionsIsSaidWithTheUsageAndExitsWithTwo(string[] args, string message)
    {
        var run = Run(args);

        Assert.Equal(2, run.Code);
        Assert.StartsWith("Crumbwick: " + message, run.Errors);
        Assert.Contains("Usage: Crumbwick [options]", run.Errors);
        Assert.Equal(string.Empty, run.Output);
    }

    [Fact]
    public void HelpPrintsTheUsageOnStandardOutputAndExitsWithZero()
    {
        var run = Run("--help");

        Assert.Equal(0, run.Code);
        Assert.StartsWith("Usage: Crumbwick [options]", run.Output);
        foreach (var option in new[] { "--headless", "--autoplay", "--level FILE", "--data-dir DIR", "--replay FILE" })
        {
            Assert.Contains(option, run.Output);
        }

        Assert.Equal(string.Empty, run.Errors);
    }

    public static TheoryData<string, string[], int, string> Runs => new()
    {
        { "a headless run", ["--headless", "--frames", "3", "--data-dir", "{data}"], 0, "" },
        { "an unknown scene", ["--scene", "Nope", "--headless", "--frames", "3", "--data-dir", "{data}"], 2, "there is no scene 'Nope'; scenes: " },
        { "a level file that fails a check", ["--level", "{folder}/broken.json", "--headless", "--frames", "3", "--data-dir", "{data}"], 2, "broken.json: stages: needs at least one stage" },
        { "a save that cannot be written", ["--headless", "--frames", "3", "--data-dir", "{folder}/unwritable"], 1, "could not be saved" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void ARunEndsWithTheExitCodeOfHowItWent(string what, string[] args, int code, string error)
    {
        // Both obstacles are laid out for every row, but only the rows that name these paths meet
        // them. This level ends in an empty `stages` list, which the expected message complains
        // about.
        File.WriteAllText(Path.Combine(Folder, "broken.json"), """{ "name": "Broken", "paths": { "a": { "start": [0, 0], "segments": [ { "line": [3, 0] } ] } }, "picture": { "background": "#FFFFFF", "plate": "#FFFFFF", "stages": [] }, "stages": [] }""");
        // A folder takes the name `prefs.json`, so no file of that name can be written there,
        // whatever rights the user running the tests has.
        Directory.CreateDirectory(Path.Combine(Folder, "unwritable", "prefs.json"));

        var run = Run(args);

        Assert.True(run.Code == code, $"{what}: exit code {run.Code}\n{run.Errors}");
        Assert.Contains(error, run.Errors);
        Assert.Equal(string.Empty, run.Output);
        Assert.DoesNotContain("Unhandled exception", run.Errors);
    }

    [Fact]
    public void AutoplayPrintsOneResultLinePerLevelAndNothingElse()
    {
        // `--level` takes a file, so the embedded level is copied out first. The `using` block
        // closes the copy before the run, so all its bytes are on disk when the program reads it.
        var level = Path.Combine(Folder, "circle.json");
        var shipped = typeof(QZCore.Compression).Assembly;
        using (var circle = shipped.GetManifestResourceStream("levels/01_circle.json")!)
        using (var copy = File.Create(level))
        {
            circle.CopyTo(copy);
        }

        var run = Run("--level", level, "--autoplay", "--headless", "--levels", "1", "--seed", "3", "--data-dir", "{data}");

        Assert.True(run.Code == 0, run.Errors);
        // `\A` and `\z` pin the whole output, so a second line fails the test. `\1` repeats the
        // first number: `good=12/12` matches and `good=11/12` does not.
        Assert.Matches(new Regex(@"\Alevel=1 scenario=Circle stars=3 good=(\d+)/\1 bad=0 memory=\d+ MB\r?\n\z"), run.Output);
    }
}

/// <summary>The tests that run the engine inside the test process: its engine state is one per process, so they run one after another.</summary>
[CollectionDefinition(NAME)]
public sealed class InProcessEngine
{
    /// <summary>
    /// A constant, because attributes accept nothing else; the definition and the test class must
    /// use the same name to be joined.
    /// </summary>
    public const string NAME = "The engine in this process";
}
