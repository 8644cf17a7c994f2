/*
 * Holds the unlock table in docs/cosmetics.md equal to the one UnlockSchedule.Table() makes from
 * the catalogue, comparing only the text between two markers.
 */
using Crumbwick.Game.Content.Cosmetics;
using Crumbwick.Game.Tests.Levels;

namespace Crumbwick.Game.Tests.Cosmetics;

public class UnlockTableDocTests
{
    private const string START = "<!-- unlock table: made from the catalogue -->";
    private const string END = "<!-- end of unlock table -->";

    private static string DocPath => Path.GetFullPath(Path.Combine(UserLevelTests.ShippedFolder(), "..", "..", "..", "..", "docs", "cosmetics.md"));

    /// <summary>
    /// docs/cosmetics.md carries the catalogue's unlock table. With CRUMBWICK_WRITE_UNLOCK_TABLE=1 the test
    /// writes the table into the file instead of checking it.
    /// </summary>
    [Fact]
    public void TheDocumentedUnlockTableIsTheCatalogues()
    {
        var text = File.ReadAllText(DocPath);
        var from = text.IndexOf(START, StringComparison.Ordinal);
        var to = text.IndexOf(END, StringComparison.Ordinal);
        // IndexOf gives -1 for a missing marker; without this check the slices below would throw
        // or cut at the wrong place.
        Assert.True(from >= 0 && to > from, "docs/cosmetics.md has no unlock table markers");
        // The newline ends the start marker's line, so it belongs to the compared text and to the
        // written one alike.
        var table = "\n" + UnlockSchedule.Table();
        if (Environment.GetEnvironmentVariable("CRUMBWICK_WRITE_UNLOCK_TABLE") == "1")
        {
            File.WriteAllText(DocPath, text[..(from + START.Length)] + table + text[to..]);
            return;
        }

        Assert.Equal(table, text[(from + START.Length)..to]);
    }
}
