/*
 * Starts the built program with option values it must reject, and expects exit code 2 and a
 * message instead of an unhandled exception.
 */
namespace Crumbwick.Tests;

/// <summary>Option values that cannot be used end the program with a clear mistake.</summary>
public sealed class OptionTests : ProgramTest
{
    /// <summary>
    /// The table is static, so {file} stands in for a path that exists only once the test has
    /// created it.
    /// </summary>
    public static TheoryData<string[], string> BadOptionValues => new()
    {
        { ["--data-dir", ""], "--data-dir" },
        { ["--data-dir", " "], "--data-dir" },
        { ["--screenshot", ""], "--screenshot" },
        { ["--screenshot", "{file}/shot.png"], "is a file, not a folder" },
    };

    [Theory]
    [MemberData(nameof(BadOptionValues))]
    public void AnOptionValueThatCannotBeUsedIsAClearMistake(string[] args, string message)
    {
        // An ordinary file used as a parent: "a-file/shot.png" can never be created beneath it.
        var file = Path.Combine(Folder, "a-file");
        File.WriteAllText(file, "not a folder");

        var run = ProgramRun.Run(args.Select(a => a.Replace("{file}", file)).ToArray());

        Assert.Equal(2, run.Code);
        Assert.Contains(message, run.Errors);
        Assert.DoesNotContain("Unhandled exception", run.Errors);
    }
}
