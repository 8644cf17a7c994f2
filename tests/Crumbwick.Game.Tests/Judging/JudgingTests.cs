/*
 * Checks how contacts between dough and judge volumes turn into counts, a score line and stars.
 * Some tests feed the counts straight into JudgingSystemManager through Count; others place real
 * volumes and touch them with objects on a named layer, so that physics reports the contact.
 * Volumes need a couple of frames after creation to register, and touches need a few more to be
 * detected, which is why steps separate the stages of each test.
 */
using Crumbwick.Game.Tests.Support;
using static Crumbwick.Game.Tests.Support.JudgeVolumes;

namespace Crumbwick.Game.Tests.Judging;

public class JudgingTests : GameFixture
{
    private static JudgingSystemManager Judge => JudgingSystemManager.Instance!;

    /// <summary>Registers volumes and counts contacts through the manager's own operations.</summary>
    private static void Count(int goodVolumes, int badVolumes, int goodHits, int badHits)
    {
        // Volumes are registered before any hit because stars and score compare the hits with
        // these totals.
        for (var i = 0; i < goodVolumes; i++)
        {
            Judge.RegisterCollider(true);
        }

        for (var i = 0; i < badVolumes; i++)
        {
            Judge.RegisterCollider(false);
        }

        for (var i = 0; i < goodHits; i++)
        {
            Assert.True(Judge.CollisionDetected(true));
        }

        for (var i = 0; i < badHits; i++)
        {
            Assert.True(Judge.CollisionDetected(false));
        }
    }

    /// <summary>
    /// Three stars need every good volume hit and no bad contact; two allow bad contacts up to the
    /// allowance, so 3 passes and 4 drops to one star. A missed good volume gives one star even
    /// when 9 bad contacts are within an allowance of 10. With no good volumes and no contacts,
    /// nothing was missed and the result is three.
    /// </summary>
    [Theory]
    // good volumes, good hit, bad hit, the level's allowance (-1: the manager's 3) → stars
    [InlineData(5, 5, 0, -1, 3)]
    [InlineData(5, 5, 1, -1, 2)]
    [InlineData(5, 5, 3, -1, 2)]
    [InlineData(5, 5, 4, -1, 1)]
    [InlineData(5, 5, 1, 0, 1)]
    [InlineData(5, 5, 2, 2, 2)]
    [InlineData(5, 4, 0, -1, 1)]
    [InlineData(5, 4, 9, 10, 1)]
    [InlineData(0, 0, 0, -1, 3)]
    public void StarsFollowTheGoodAndBadCounts(int goodVolumes, int goodHits, int badHits, int allowance, int stars)
    {
        StartGame(new[] { Stage() });
        Manager.CurrentLevel()!.m_numBadsAllowedFor2Stars = allowance;
        Count(goodVolumes, 10, goodHits, badHits);
        Assert.Equal(stars, Judge.NumStars());
    }

    /// <summary>
    /// In these rows, a run without bad contacts scores halfway between the good share and 1: 3 of
    /// 4 gives (0.75 + 1) / 2 = 0.875. With a bad contact the score is the good share itself, 0.75.
    /// No good volumes gives 0 rather than a division by zero showing up as NaN.
    /// </summary>
    [Theory]
    // good volumes, bad volumes, good hit, bad hit → the debug line after the last contact
    [InlineData(4, 1, 3, 1, "good 3, bad 1, score0.75")]
    [InlineData(4, 0, 3, 0, "good 3, bad 0, score0.875")]
    [InlineData(3, 2, 1, 0, "good 1, bad 0, score0.6666667")]
    [InlineData(2, 1, 0, 5, "good 0, bad 5, score0")]
    [InlineData(0, 2, 0, 1, "good 0, bad 1, score0")]
    public void EachContactWritesTheCountsAndTheScore(int goodVolumes, int badVolumes, int goodHits, int badHits, string line)
    {
        StartGame(new[] { Stage() });
        using var log = new LogCapture();
        Count(goodVolumes, badVolumes, goodHits, badHits);
        Assert.Equal(goodHits + badHits, log.Infos.Count(l => l.StartsWith("good ", StringComparison.Ordinal)));
        Assert.Equal(line, log.Infos.Last());
    }

    [Fact]
    public void DoughCountsOncePerVolumeAndOtherLayersAreIgnored()
    {
        StartGame(new[] { Stage() });
        var good = Volume(new Vector3(0f, 0f, 0f), good: true);
        var bad = Volume(new Vector3(5f, 0f, 0f), good: false);
        Host.Step(2);
        Assert.Equal((1, 1), (Judge.NumGoodColliders, Judge.NumBadColliders));

        // Touches on another layer must neither count nor use up the volumes, which the dough
        // touches below still need.
        Touch(new Vector3(0f, 0f, 0f), "Default");
        Touch(new Vector3(5f, 0f, 0f), "Default");
        Host.Step(3);
        Assert.Equal((0, 0), (Judge.CountGoodCollisions, Judge.CountBadCollisions));
        Assert.True(good.ActiveSelf && bad.ActiveSelf);

        Touch(new Vector3(0.1f, 0f, 0f), "Dough");
        Touch(new Vector3(5f, 0f, 0.1f), "Dough");
        Host.Step(3);
        // This lands on the good volume already spent, which is inactive by now, so the count
        // stays at 1.
        Touch(new Vector3(-0.1f, 0f, 0f), "Dough");
        Host.Step(3);
        Assert.Equal((1, 1), (Judge.CountGoodCollisions, Judge.CountBadCollisions));
        Assert.False(good.ActiveSelf || bad.ActiveSelf);
    }

    [Fact]
    public void NothingCountsOnceBakingHasStarted()
    {
        // The increase of 1.2 makes the continue press start a bake; counting is off as soon as
        // that call returns, before any frame runs.
        StartGame(new[] { Stage(bakeIncrease: 1.2f), Stage() });
        var good = Volume(Vector3.Zero, good: true);
        Host.Step(2);
        Manager.PressedContinue();
        Assert.False(Judge.IsCounting);

        Touch(Vector3.Zero, "Dough");
        Host.Step(3);
        Assert.Equal(0, Judge.CountGoodCollisions);
        Assert.True(good.ActiveSelf);
    }

    [Fact]
    public void AResetClearsTheContactsAFrameLaterAndGivesTheSpentVolumesBack()
    {
        StartGame(new[] { Stage() });
        var good = Volume(Vector3.Zero, good: true);
        Volume(new Vector3(5f, 0f, 0f), good: true);
        Host.Step(2);
        var dough = Touch(Vector3.Zero, "Dough");
        Host.Step(3);
        Assert.Equal(1, Judge.CountGoodCollisions);
        Assert.False(good.ActiveSelf);

        // The old dough goes first; left in place, it would overlap the volume when the reset
        // reactivates it and could count again.
        SceneObject.Destroy(dough);
        Manager.Reset();
        // The count survives the Reset call itself and is cleared in the next frame.
        Assert.Equal(1, Judge.CountGoodCollisions);
        Host.Step();
        Assert.Equal(0, Judge.CountGoodCollisions);
        // Still 2: a volume that is switched back on must not be registered twice, or full stars
        // would be out of reach.
        Assert.Equal(2, Judge.NumGoodColliders);
        Assert.True(good.ActiveSelf);

        // Piped again after the reset, the level can still reach every good volume.
        Touch(Vector3.Zero, "Dough");
        Touch(new Vector3(5f, 0f, 0f), "Dough");
        Host.Step(3);
        Assert.Equal(3, Judge.NumStars());
    }

    [Fact]
    public void LoadingTheNextLevelForgetsTheVolumesOfThePreviousOne()
    {
        StartGame(new[] { Stage() }, new[] { Stage() });
        Volume(Vector3.Zero, good: true);
        Volume(Vector3.One, good: false);
        Host.Step(2);
        Assert.Equal((1, 1), (Judge.NumGoodColliders, Judge.NumBadColliders));
        // The totals are checked without a step, so the load itself has to clear them.
        Manager.LoadNextLevel();
        Assert.Equal((0, 0), (Judge.NumGoodColliders, Judge.NumBadColliders));
    }
}
