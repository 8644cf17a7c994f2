/*
 * Holds the daily cake generator to two promises: a date gives the same text whatever the culture,
 * and its candidates load and lead to a three-star cake. The first test hashes candidate 0 of
 * three dates against fixed digests. The second parses the candidates of sixty days, then lets
 * DailyCake.ChooseAsync pick each day's cake with InProcessTrial as the judge. The two are tied
 * together: those three dates must also accept candidate 0.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Daily;
using Crumbwick.Game.Tests.Support;
using Xunit.Abstractions;

namespace Crumbwick.Game.Tests.Daily;

public class DailyCakeGeneratorTests(ITestOutputHelper output) : GameTest
{
    // The level files of three days (each day's first candidate, the one its cake is made of), fixed: any change to the generator's output (a step that depends on
    // the machine, the culture or the runtime's float formatting included) shows here.
    [Theory]
    [InlineData(2027, 1, 5, "Letter Z", "37d333b45e7be6e333ae332c4fbe6f5b4fa672897b563154bd9d51a1a04df88a")]
    [InlineData(2027, 1, 6, "Swirl", "79dc0fac4e32ba6a1ced4433325134d1727af319a8ef529c27c2b897793eb77b")]
    [InlineData(2027, 2, 3, "Round and round", "6c2eadb5ad10b234ae89604e29a81688941e5e9b84f718fa465a726ae7fd7a37")]
    public void ADateGivesTheSameLevelFileInEveryCulture(int year, int month, int day, string title, string sha256)
    {
        var date = new DateOnly(year, month, day);
        var before = CultureInfo.CurrentCulture;
        try
        {
            // Each culture can break careless formatting in its own way: de-DE writes a decimal
            // comma, ar-SA and fa-IR use other calendars by default, and tr-TR changes the case of
            // the letter i differently.
            foreach (var culture in new[] { "en-US", "de-DE", "ar-SA", "fa-IR", "tr-TR" })
            {
                CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
                var json = DailyCakeGenerator.Candidate(date, 0);
                // Checked before the digest, since a wrong title says what changed and a wrong
                // hash does not.
                Assert.Contains("\"title\": \"Daily cake: " + title + "\"", json, StringComparison.Ordinal);
                Assert.Equal(sha256, Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(json))));
            }
        }
        finally
        {
            // Restored even when an assertion throws, so that later code does not run under the
            // last culture tried.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public async Task SixtyDaysOfCandidatesPassTheLevelChecksAndEachDaysCakeEarnsThreeStars()
    {
        var first = new DateOnly(2027, 1, 5);
        var titles = new HashSet<string>();
        for (var d = 0; d < 60; d++)
        {
            var date = first.AddDays(d);
            // All candidates are checked, not just the first, because choosing a cake can move on
            // to any of them.
            for (var c = 0; c < DailyCakeGenerator.MAX_CANDIDATES; c++)
            {
                var json = DailyCakeGenerator.Candidate(date, c);
                var level = LevelParser.TryParse("daily.json", json, out var error);
                Assert.True(level != null, $"{DailyCakeGenerator.DateText(date)} candidate {c}: {error}");
                Assert.Equal(DailyCakeGenerator.ScenarioName(date), level.Name);
                // The last word stands for the shape: "Daily cake: Round and round" gives "round",
                // "Daily cake: Letter Z" gives "Z".
                titles.Add(level.Title!.Split(' ')[^1]);
            }
        }

        // Every kind of shape comes up (the letters as "Letter X", the stars as "N-point star").
        Assert.Superset(new HashSet<string> { "round", "waves", "star", "Sweetheart", "Swirl" }, titles);
        Assert.Contains(titles, t => t.Length == 1 && char.IsAsciiLetterUpper(t[0]));

        // From here on each trial starts an engine of its own, so the fixture's world is not used
        // again.
        var watch = Stopwatch.StartNew();
        var tried = 0;
        var accepted = new Dictionary<DateOnly, int>();
        for (var d = 0; d < 60; d++)
        {
            var date = first.AddDays(d);
            // Stars by level text, so the score of the chosen cake can be looked up afterwards.
            var played = new Dictionary<string, int>();
            var choice = await DailyCake.ChooseAsync(date, (json, cancel) =>
            {
                tried++;
                played[json] = InProcessTrial.Stars(json);
                return Task.FromResult(played[json]);
            });
            Assert.True(choice != null, $"no cake for {DailyCakeGenerator.DateText(date)}");
            // The lookup throws if the chosen text was never played, so a cake accepted without a
            // trial fails here too.
            Assert.Equal(3, played[choice.Json]);
            // The candidate number alone must be enough to make the same text again.
            Assert.Equal(DailyCakeGenerator.Candidate(date, choice.Candidate), choice.Json);
            accepted[date] = choice.Candidate;
        }

        // The three days whose files are fixed above are made of their first candidates.
        Assert.Equal([0, 0, 0], new[] { accepted[new(2027, 1, 5)], accepted[new(2027, 1, 6)], accepted[new(2027, 2, 3)] });

        output.WriteLine($"60 days: {tried} candidates played, then each accepted cake again, in {watch.Elapsed.TotalSeconds:F1} s");
    }
}
