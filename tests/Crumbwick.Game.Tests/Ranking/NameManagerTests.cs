/*
 * Checks the two name lists for computer opponents and the single index that general and
 * restricted picks share. A pick returns the name at the index and moves it on; a general pick
 * beyond its shorter list starts again at 0. The tests also pin down the order and size of the
 * name groups, and that shuffling reorders both lists without losing names.
 */
using Crumbwick.Game.Tests.Support;
using QZGameplay;

namespace Crumbwick.Game.Tests.Ranking;

public class NameManagerTests : GameTest
{
    [Fact]
    public void TheGeneralListWrapsAfterItsLastNameAndStartsWithAiden()
    {
        // One pick more than the 255 names, so the last one wraps to the first name and leaves the
        // index at 1.
        var names = Enumerable.Range(0, 256).Select(_ => RandomAINameManager.GetRandomName()).ToList();

        Assert.Equal("Aiden", names[0]);
        Assert.Equal("Aiden", names[255]);
        Assert.Equal(RandomAINameManager.NameList, names.Take(255));
        Assert.Equal(1, RandomAINameManager.CurrentIndex);
    }

    [Fact]
    public void AGeneralPickAfterRestrictedPicksPastItsEndStartsTheGeneralListAgain()
    {
        // The restricted list has 270 names, so 260 picks fit in it but carry the shared index
        // past the general list's 255.
        for (var i = 0; i < 260; i++)
        {
            RandomAINameManager.GetRandomNameRestricted();
        }

        Assert.Equal(260, RandomAINameManager.CurrentIndex);
        // Index 260 is out of range here, so the pick restarts at 0. The next takes 1, and the
        // restricted pick after it goes on with 2.
        Assert.Equal("Aiden", RandomAINameManager.GetRandomName());
        Assert.Equal(RandomAINameManager.NameList[1], RandomAINameManager.GetRandomName());
        Assert.Equal(RandomAINameManager.NameListRestricted[2], RandomAINameManager.GetRandomNameRestricted());
    }

    [Fact]
    public void TheListsHaveTheirGroupsInOrderAndTheRestrictedOneIsLatinOnly()
    {
        var general = RandomAINameManager.NameList;
        var restricted = RandomAINameManager.NameListRestricted;
        Assert.Equal(255, general.Length);
        Assert.Equal(270, restricted.Length);

        // General: 62 male, 20 Chinese, 11 Japanese, 10 Korean, 24 nicknames, 61 female, 20 Chinese, 11 Japanese, 10 Korean, 24 nicknames, 2.
        var scripts = string.Concat(general.Select(Script));
        // One letter per name turns the groups into runs that can be compared at once. The closing
        // 26 are the 24 nicknames plus the 2 further names.
        Assert.Equal(new string('L', 62) + new string('C', 20) + new string('J', 11) + new string('K', 10) + new string('L', 24)
            + new string('L', 61) + new string('C', 20) + new string('J', 11) + new string('K', 10) + new string('L', 26), scripts);
        Assert.All(restricted, name => Assert.Equal('L', Script(name)));

        // Restricted: the same male names, the first nickname group without its first three, the female names,
        // the second nickname group, the two further names, then 100 tags.
        var expected = general[..62].Concat(general[106..127]).Concat(general[127..188]).Concat(general[229..255]).ToArray();
        Assert.Equal(expected, restricted[..170]);
        Assert.Equal(100, restricted[170..].Distinct().Count());
    }

    [Fact]
    public void ShufflingWithASeedRepeatsAndMixesBothLists()
    {
        var general = RandomAINameManager.NameList;
        var restricted = RandomAINameManager.NameListRestricted;

        RandomAINameManager.ShuffleList(7);
        var first = (RandomAINameManager.NameList, RandomAINameManager.NameListRestricted);
        Assert.NotEqual(general, first.Item1);
        Assert.NotEqual(restricted, first.Item2);
        // Sorted copies must match, so no name was lost, added or doubled. The arrays read before
        // the shuffle still hold the old order.
        Assert.Equal(general.Order(), first.Item1.Order());
        Assert.Equal(restricted.Order(), first.Item2.Order());
        Assert.Equal(first.Item1[0], RandomAINameManager.GetRandomName());

        World.Random.Seed(99);
        RandomAINameManager.ShuffleList();
        Assert.NotEqual(first.Item1, RandomAINameManager.NameList);
    }

    /// <summary>L for Latin letters only, C for Chinese characters, J for hiragana, K for Hangul, ? otherwise.</summary>
    private static char Script(string name)
    {
        // The limit admits accented letters, but also digits and spaces, and an empty name counts
        // as Latin too.
        if (name.All(c => c < 0x250))
        {
            return 'L';
        }

        // Only the Chinese test trims, so spaces around such a name are accepted there and not in
        // the two tests after it.
        return name.Trim().All(c => c >= 0x4E00 && c <= 0x9FFF) ? 'C'
            : name.All(c => c >= 0x3040 && c <= 0x309F) ? 'J'
            : name.All(c => c >= 0xAC00 && c <= 0xD7AF) ? 'K'
            : '?';
    }
}
