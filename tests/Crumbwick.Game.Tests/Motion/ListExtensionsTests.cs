/*
 * Checks the list extensions: shuffling, random picks, editing, index helpers, and destroying the
 * scene objects in a list. Shuffle and the exact draw order are tested by seeding the shared Rng,
 * running the method, then seeding again and replaying the draws by hand. The other random picks
 * are drawn many times and checked against what is allowed.
 */
using Crumbwick.Engine.Platform;
using Crumbwick.Engine.Scenes;
using Crumbwick.Game.Tests.Support;
using QZCore.Extensions;
using QZGameplay;

namespace Crumbwick.Game.Tests.Motion;

public class ListExtensionsTests : GameTest
{
    [Fact]
    public void ShuffleOfTwoReversesAndOfThreeGivesOneOfTheTwoRotations()
    {
        for (var seed = 0; seed < 20; seed++)
        {
            // For three items the first draw k is 0 or 1 and the second is 0. With k = 0, abc
            // becomes cba and then bca; with k = 1 it becomes acb and then cab. An item is never
            // swapped with itself, so the starting order cannot come out.
            Rng.Seed(seed);
            var two = new List<string> { "a", "b" };
            two.Shuffle();
            Assert.Equal(new[] { "b", "a" }, two);

            var three = new List<string> { "a", "b", "c" };
            three.Shuffle();
            Assert.Contains(string.Concat(three), new[] { "bca", "cab" });
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(9)]
    public void ShuffleDrawsOncePerStepFromTheTopAndMakesOneCycle(int count)
    {
        for (var seed = 0; seed < 25; seed++)
        {
            var list = Enumerable.Range(0, count).ToList();
            Rng.Seed(seed);
            list.Shuffle();
            // The next random value shows where the generator stands after the shuffle. If it
            // equals the value after the replay, Shuffle made the same number of draws.
            var after = Rng.Value;

            // The same draws, replayed: k from 0 to n − 1 for n from the top down.
            Rng.Seed(seed);
            var expected = Enumerable.Range(0, count).ToList();
            // For 0 or 1 items this loop does not run, so Shuffle must leave the list alone and
            // draw nothing.
            for (var n = count - 1; n > 0; n--)
            {
                var k = Rng.Range(0, n);
                (expected[k], expected[n]) = (expected[n], expected[k]);
            }

            Assert.Equal(expected, list);
            Assert.Equal(Rng.Value, after);

            // Following the permutation from 0 visits every position before coming back.
            if (count > 1)
            {
                // Reads the list as a permutation, where the item at a position names the next
                // position. Returning to 0 after exactly count steps means one single cycle, so no
                // item kept its place.
                var steps = 0;
                var position = 0;
                do
                {
                    position = list[position];
                    steps++;
                }
                while (position != 0);
                Assert.Equal(count, steps);
            }
        }
    }

    [Fact]
    public void RandomPicksReturnNoneWhenNothingQualifies()
    {
        var empty = new List<string>();
        Assert.Null(empty.GetRandom());
        Assert.Null(empty.LastItem());
        // Exclusion goes by value, so both copies of "x" drop out.
        Assert.Null(new List<string> { "x", "x" }.GetRandomExcluding("x"));
        Assert.Null(new List<string> { "x", "y" }.GetRandomExcluding(new List<string> { "y", "x" }));
        Assert.Null(new List<string> { "x" }.GetRandomExcludingIndex(0));
        // Weights of zero and below can never be picked, so here nothing is left to choose from.
        Assert.Null(new List<string> { "x", "y" }.GetRandomWithWeights(new List<float> { 0f, -1f }));
    }

    [Fact]
    public void RandomPicksStayWithinWhatIsAllowed()
    {
        var list = new List<string> { "a", "b", "c", "d" };
        var picked = new HashSet<string?>();
        for (var i = 0; i < 400; i++)
        {
            picked.Add(list.GetRandom());
            Assert.NotEqual("b", list.GetRandomExcluding("b"));
            Assert.Contains(list.GetRandomExcluding(new List<string> { "a", "c" }), new[] { "b", "d" });
            Assert.NotEqual("c", list.GetRandomExcludingIndex(2));
            Assert.Contains(list.GetRandomWithWeights(new List<float> { 0f, 1f, 0f, 3f }), new[] { "b", "d" });
        }

        // Over 400 draws the chance that one of four equally likely items never comes up is
        // negligible.
        Assert.Equal(4, picked.Count);
        Assert.Equal("d", list.LastItem());
    }

    [Fact]
    public void WeightedPickFollowsTheWeights()
    {
        var list = new List<string> { "rare", "common" };
        var common = Enumerable.Range(0, 2000).Count(_ => list.GetRandomWithWeights(new List<float> { 1f, 3f }) == "common");

        // Weight 3 out of 4 gives 1500 expected picks with a standard deviation of about 19, so
        // the range of ±150 does not fail by chance.
        Assert.InRange(common, 1350, 1650);
    }

    [Fact]
    public void ListEditingHelpers()
    {
        var list = new List<int> { 1, 2 };
        list.Concatenate(new[] { 3 });
        var other = new List<int> { 4, 5 };
        list.ConcatAndClear(other);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, list);
        Assert.Empty(other);

        // A list given as its own source must be neither doubled nor emptied.
        list.ConcatAndClear(list);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, list);

        list.Push(6);
        list.Unshift(0);
        Assert.Equal(6, list.Pop());
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, list);

        // The arguments are value, start and count, cut to the list. Start 4 with count 10 sets
        // only indices 4 and 5; start -2 with count 3 covers -2, -1 and 0, so only index 0
        // changes.
        list.Fill(9, 4, 10);
        list.Fill(7, -2, 3);
        Assert.Equal(new[] { 7, 1, 2, 3, 9, 9 }, list);

        // The first copy of each value stays in its place, and null counts as a value like the
        // others.
        var repeated = new List<string?> { "a", null, "b", "a", null, "c", "b" };
        repeated.RemoveDuplicates();
        Assert.Equal(new[] { "a", null, "b", "c" }, repeated);

        Assert.Equal(new[] { "1,2", "3,4", "5" }, new List<int> { 1, 2, 3, 4, 5 }.Split(2).Select(p => string.Join(",", p)));
        Assert.Empty(new List<int>().Split(3));

        // Pop on an empty list gives the default value, here 0, and does not throw.
        Assert.Equal(0, new List<int>().Pop());
        var filled = new List<int> { 1, 2, 3 };
        filled.Fill(0);
        Assert.Equal(new[] { 0, 0, 0 }, filled);
    }

    [Theory]
    [InlineData(3, 4, 1, 2, false)]
    [InlineData(3, -1, 2, 0, false)]
    [InlineData(3, -7, 2, 0, false)]
    [InlineData(3, 2, 2, 2, true)]
    [InlineData(0, 0, -1, -1, false)]
    public void IndexHelpers(int count, int index, int wrapped, int clamped, bool valid)
    {
        var list = Enumerable.Range(0, count).ToList();

        // Index -7 over three items leaves remainder -1, and adding 3 gives 2. An empty list has
        // no index to return, so both helpers give -1.
        Assert.Equal(wrapped, list.WrapIndex(index));
        Assert.Equal(clamped, list.ClampIndex(index));
        Assert.Equal(valid, list.IsValidIndex(index));
    }

    [Fact]
    public void ValidityAndDestructionOfSceneObjects()
    {
        var objects = new List<SceneObject> { new("One"), new("Two") };
        var chunks = new List<Chunk> { new SceneObject("Three").AddComponent<Chunk>() };
        Assert.True(objects.AreAllItemsValid());
        Assert.False(new List<SceneObject?> { objects[0], null }.AreAllItemsValid());

        // DestroyAllAndClear empties the lists, so the objects are remembered here to be checked
        // afterwards. For the list of components it is the whole scene object that must go.
        var kept = objects.ToList();
        var chunkObject = chunks[0].SceneObject;
        objects.DestroyAllAndClear();
        chunks.DestroyAllAndClear();
        Host.Step();

        Assert.Empty(objects);
        Assert.Empty(chunks);
        Assert.All(kept, o => Assert.True(o.IsDestroyed));
        Assert.True(chunkObject.IsDestroyed);
        Assert.False(kept.AreAllItemsValid());
    }

    [Fact]
    public void DebugLogWritesOneLine()
    {
        using var log = new LogCapture();

        // The line is the prefix, the items in brackets and the count in parentheses.
        new List<int> { 1, 2 }.DebugLog("ids ");

        Assert.Equal(new[] { "ids [1, 2] (2)" }, log.Infos);
    }
}
