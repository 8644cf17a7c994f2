/*
 * Checks the command line inside the test process, without starting the program. CommandLine.Parse
 * turns an argument array into options or an error text, and CommandLine.Options is the list of
 * declarations that the usage text and the README are held against. The README is compared in both
 * directions, so adding or removing an option without its table row fails here.
 */
using System.Text.RegularExpressions;

namespace Crumbwick.Tests;

/// <summary>Each option is declared once; the parser, the usage text and the README's table follow the declarations.</summary>
public sealed class OptionDeclarationTests
{
    // The same options written with an equals sign parse as written with a separate value.
    [Theory]
    [InlineData("--seed=7 --frames=12 --headless", "--seed 7 --frames 12 --headless")]
    [InlineData("--data-dir=/tmp/a --scene=Editor", "--data-dir /tmp/a --scene Editor")]
    [InlineData("--autoplay --levels=2 --record=x.cwreplay", "--autoplay --levels 2 --record x.cwreplay")]
    [InlineData("--seed 0 --headless --frames 1", "--seed=0 --headless --frames=1")]
    public void AValueAfterAnEqualsSignIsTheSameAsTheNextArgument(string joined, string separate)
    {
        // The first case splits into three arguments here and into five on the next line; both
        // must yield the same option values.
        var a = CommandLine.Parse(joined.Split(' '), out var errorA);
        var b = CommandLine.Parse(separate.Split(' '), out var errorB);

        Assert.True(a != null, errorA);
        Assert.True(b != null, errorB);
        Assert.Equal(
            (b.Seed, b.Frames, b.Headless, b.DataDir, b.Scene, b.Autoplay, b.Levels, b.RecordPath),
            (a.Seed, a.Frames, a.Headless, a.DataDir, a.Scene, a.Autoplay, a.Levels, a.RecordPath));
    }

    [Theory]
    [InlineData("--headless=1", "--headless takes no value")]
    [InlineData("--seed=-1", "--seed needs a whole number, 0 or more, not '-1'")]
    [InlineData("--frames=0", "--frames needs a positive whole number, not '0'")]
    [InlineData("--bogus=3", "unknown option '--bogus'")]
    [InlineData("--data-dir=", "--data-dir needs a usable folder path")]
    public void MistakesWithAnEqualsSignAreSaid(string arg, string message)
    {
        // A mistake yields null and an error text. Only the start of that text is compared, so
        // more may follow the expected message.
        Assert.Null(CommandLine.Parse([arg], out var error));
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void TheUsageAndTheReadmeTableShowEveryDeclaredOptionAndNoOther()
    {
        var declared = CommandLine.Options.Select(o => o.Name).ToHashSet();
        foreach (var option in CommandLine.Options)
        {
            // With (?m) the ^ matches at each line start, so the option must open a usage line,
            // after exactly two spaces.
            Assert.Matches($"(?m)^  {Regex.Escape(option.Usage)} ", CommandLine.Usage);
        }

        // Both headings bound the search: without the first no row is found, and without the
        // second the rows of later tables count too.
        var readme = File.ReadAllLines(Path.Combine(RepositoryFolder.Root(), "README.md"));
        var table = readme.SkipWhile(line => line != "## Options").TakeWhile(line => line != "## The window")
            .Where(line => line.StartsWith("| `", StringComparison.Ordinal))
            .Select(line => line.Split('|')[1])
            .ToArray();
        var shown = string.Join(" ", table);
        foreach (var option in CommandLine.Options)
        {
            // The backtick or space required afterwards keeps a longer name from passing for a
            // shorter one, as --levels would for --level.
            Assert.True(Regex.IsMatch(shown, $"{Regex.Escape(option.Usage)}(`| )"), $"the README's options table does not show {option.Usage}");
        }

        Assert.All(Regex.Matches(shown, "--[a-z-]+").Select(m => m.Value), name => Assert.Contains(name, declared));
    }
}
