/*
 * Checks that the first column of the README's key table equals the keys of
 * ControlsSettingsPage.KeysHelp, in the same order.
 */
using Crumbwick.Game.Content;
using Crumbwick.Game.Tests.Levels;

namespace Crumbwick.Game.Tests.Settings;

/// <summary>The README's list of keys is the list the settings pop-up shows the player.</summary>
public class KeysListTests
{
    [Fact]
    public void TheReadmeListsExactlyTheKeysOfTheSettingsPopUp()
    {
        var readme = File.ReadAllLines(Path.Combine(UserLevelTests.ShippedFolder(), "..", "..", "..", "..", "README.md"));
        var section = readme.SkipWhile(line => line != "## Keys").Skip(1).TakeWhile(line => !line.StartsWith("## ", StringComparison.Ordinal));
        // The heading row goes by its "| key " start. Splitting "| A | Left |" gives an empty text
        // before the first bar, so the key is at index 1.
        var keys = section
            .Where(line => line.StartsWith("| ", StringComparison.Ordinal) && !line.StartsWith("| key ", StringComparison.Ordinal))
            .Select(line => line.Split('|')[1].Trim())
            .ToArray();

        Assert.Equal(ControlsSettingsPage.KeysHelp.Select(k => k.Key), keys);
    }
}
