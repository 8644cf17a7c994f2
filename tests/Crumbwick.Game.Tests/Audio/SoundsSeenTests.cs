/*
 * Checks the game's sound list against the table in the accessibility notes. Reflection gathers
 * the names of the sound fields that hold a clip, and each of them must be a row name in the
 * table, so a renamed or added sound needs its row changed too.
 */
using Crumbwick.Game.Content;
using Crumbwick.Game.Tests.Levels;
using Crumbwick.Game.Tests.Support;
using QZAudio;

namespace Crumbwick.Game.Tests.Audio;

/// <summary>Every sound the game has is listed in the accessibility notes with what shows the same on the screen.</summary>
public class SoundsSeenTests
{
    [Fact]
    public void EverySoundWithAClipIsListedWithWhatShowsItOnTheScreen()
    {
        var notes = File.ReadAllLines(Path.Combine(UserLevelTests.ShippedFolder(), "..", "..", "..", "..", "docs", "accessibility.md"));
        // A row like "| `A`, `B` | tells | shown |" splits with an empty cell 0, so cell 1 yields
        // two entries; a name listed twice makes ToDictionary throw.
        var table = notes
            .SkipWhile(line => line != "### Sounds and what shows them")
            .TakeWhile(line => !line.StartsWith("## ", StringComparison.Ordinal))
            .Where(line => line.StartsWith("| `", StringComparison.Ordinal))
            .Select(line => line.Split('|'))
            .SelectMany(cells => cells[1].Split(',').Select(name => (Name: name.Trim().Trim('`'), Tells: cells[2].Trim(), Shown: cells[3].Trim())))
            .ToDictionary(row => row.Name);

        var sounds = AudioContent.BuildSoundList();
        MusicHearing.WaitForMusic();
        Assert.True(AudioContent.TryFillMusic(sounds));
        var withClips = typeof(AudioSoundList).GetFields()
            .Where(f => f.FieldType == typeof(AudioClipReference) && ((AudioClipReference)f.GetValue(sounds)!).audioClip != null)
            .Select(f => f.Name)
            .ToArray();

        Assert.Contains("PrizeBoxCoins", withClips);
        Assert.Contains("MusicMain", withClips);
        foreach (var name in withClips)
        {
            Assert.True(table.TryGetValue(name, out var row), $"{name} has a clip but is not listed with what shows it");
            // Music needs a row but may leave the last column short; other sounds need more than
            // three characters there.
            var music = name.StartsWith("Music", StringComparison.Ordinal);
            Assert.True(music || row.Shown.Length > 3, $"{name} tells \"{row.Tells}\" but nothing shows it");
        }
    }
}
