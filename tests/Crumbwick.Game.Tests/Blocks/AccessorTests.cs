/*
 * Checks how an Accessor picks an item for an index, where it stores its current index and how its
 * list is changed. The two small accessors differ in storage: LevelList writes a preference
 * directly, BucketLevelList goes through the save store. Levels sets the list and the looping
 * switches on the shared LevelList instance. After Restart the instance must be fetched again, as
 * the tests do, to see what was really stored.
 */
using Crumbwick.Game.Tests.Kit;
using QZCore;
using QZGameplay;

namespace Crumbwick.Game.Tests.Blocks;

/// <summary>An accessor keeping its index as a preference entry "level_index" + "_easy".</summary>
public sealed class LevelList : Accessor<LevelList, string>
{
    public override string SetIndexSaveKey() => "level_index";

    public override string SetIndexSaveSubKey() => "_easy";
}

/// <summary>An accessor keeping its index in the save store under a bucket key, without a sub-key.</summary>
public sealed class BucketLevelList : Accessor<BucketLevelList, int>
{
    public override string SetIndexSaveKey() => BucketGameplaySubmodule.PRIZE_BOX_CURRENT_INDEX;

    public override bool UseBuckets() => true;
}

public class AccessorTests : KitTest
{
    /// <summary>
    /// Each item is named after its position, so an expected number in the tables is the position
    /// that was picked.
    /// </summary>
    private static readonly string[] Items = Enumerable.Range(0, 10).Select(i => "L" + i).ToArray();

    [Theory]
    // loop, clamp, last X, index → item
    [InlineData(true, false, -1, 12, 2)]
    [InlineData(true, false, -1, -1, 0)]
    [InlineData(true, false, -1, -11, 0)]
    [InlineData(true, false, -1, 29, 9)]
    [InlineData(false, true, -1, 25, 9)]
    [InlineData(false, true, -1, 4, 4)]
    [InlineData(true, false, 3, 10, 7)]
    [InlineData(true, false, 3, 11, 8)]
    [InlineData(true, false, 3, 12, 9)]
    [InlineData(true, false, 3, 13, 7)]
    [InlineData(true, false, 3, int.MaxValue, 7)]
    [InlineData(true, false, 15, 12, 0)]
    [InlineData(true, true, 3, -4, 0)]
    public void IndicesWrapClampOrRepeatTheLastItems(bool loop, bool clamp, int lastX, int index, int expected)
    {
        var levels = Levels(loop, clamp, lastX);
        // Plain looping takes the remainder: 12 gives 2. With a last X of 3, indices from 10 on go
        // round positions 7, 8 and 9, so 13 is 7 again. Negative indices give the first item, and
        // so does index 12 when last X is 15, longer than the list.
        Assert.Equal(Items[expected], levels.Get(index));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(-1)]
    public void WithoutLoopingOrClampingAnIndexOutsideIsARangeError(int index)
    {
        var levels = Levels(loop: false, clamp: false, lastX: -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => levels.Get(index));
    }

    [Theory]
    [InlineData(0, 10, "above 0")]
    [InlineData(-2, 10, "above 0")]
    [InlineData(-1, 0, "empty")]
    [InlineData(3, 0, "empty")]
    public void ALoopThatCouldNeverEndIsRefusedWithAnErrorLine(int lastX, int count, string reason)
    {
        var levels = Levels(loop: true, clamp: false, lastX: lastX);
        levels.SetList(Items[..count]);
        using var log = new LogCapture();

        // Nothing is thrown here: the caller gets null, and a single error line names the accessor
        // and the reason.
        Assert.Null(levels.Get(12));
        var line = Assert.Single(log.Errors);
        Assert.Contains("LevelList", line);
        Assert.Contains(reason, line);
    }

    [Fact]
    public void TheIndexIsAPreferenceUnderKeyAndSubKeyThatSurvivesARestart()
    {
        var levels = Levels(loop: true, clamp: false, lastX: -1);
        // Nothing is stored yet, so the argument comes back as the default.
        Assert.Equal(5, levels.GetIndex(5));
        levels.SetIndex(11);
        levels.IncrementIndex(2);
        levels.IncrementIndex();
        Assert.Equal(13, Prefs.GetInt("level_index_easy", -1));
        // The stored index stays at 13 and is wrapped only when an item is read: 13 in a list of
        // ten is position 3.
        Assert.Equal("L3", levels.GetCurrent());

        // Restarting without quitting shows that the preference was written at once and does not
        // wait for a save on exit.
        Restart(quit: false);
        Assert.Equal(13, LevelList.Instance!.GetIndex());
    }

    [Fact]
    public void ABucketedIndexGoesThroughTheSaveStoreAndReachesThePreferencesAtTheSavePoint()
    {
        var levels = BucketLevelList.Instance!;
        levels.SetList(new[] { 10, 20, 30 });
        levels.IncrementIndex(4);
        Assert.Equal(4, Quazel.GetInt(BucketGameplaySubmodule.PRIZE_BOX_CURRENT_INDEX, -1));
        // Index 4 in a list of three wraps to position 1, which holds 20.
        Assert.Equal(20, levels.GetCurrent());

        // A bucketed index needs the proper quit, because that is the save point where the store
        // reaches the preferences.
        Restart(quit: true);
        Assert.Equal(4, BucketLevelList.Instance!.GetIndex());
    }

    [Fact]
    public void TheListCanBeReplacedExtendedAndThinned()
    {
        var levels = LevelList.Instance!;
        var adopted = new List<string> { "a", "b", "a", "c" };
        levels.SetList(adopted);
        // A List is taken over as it is, so the accessor and the caller share it. An array is
        // copied, as the later change to source[0] shows.
        Assert.Same(adopted, levels.GetList());

        levels.Remove("a");
        levels.Add("d");
        levels.Add(new List<string> { "e", "a" });
        levels.Remove(new List<string> { "a", "e", "x" });
        // Each removal takes only the first match: "a" goes once by itself and once through the
        // list, leaving the one added last. The unknown "x" is ignored.
        Assert.Equal(new[] { "b", "c", "d", "a" }, levels.GetList());

        var source = new[] { "x", "y" };
        levels.SetList(source);
        source[0] = "changed";
        Assert.Equal(new[] { "x", "y" }, levels.GetList());
        Assert.Contains(levels.GetRandom(), new[] { "x", "y" });
        levels.SetList(Array.Empty<string>());
        Assert.Null(levels.GetRandom());
    }

    private static LevelList Levels(bool loop, bool clamp, int lastX)
    {
        var levels = LevelList.Instance!;
        levels.SetList(Items);
        levels.m_loop = loop;
        levels.m_clamp = clamp;
        levels.m_loopLastX = lastX;
        return levels;
    }
}
