using Crumbwick.Engine.Input;
using QZUserInterface;
using static Crumbwick.Game.Tests.Support.JudgeVolumes;

namespace Crumbwick.Game.Tests.Piping;

/// <summary>
/// The player's undo (Ctrl+Z and the button) takes the last press back whole: every piece it was cut
/// into, what those pieces counted on the judging volumes, and the dough it used, back on the gauge.
/// </summary>
public class StrokeUndoTests : PipingFixture
{
    private static readonly Vector2 Centre = new(270f, 480f);

    private static JudgingSystemManager Judge => JudgingSystemManager.Instance!;

    [Fact]
    public void UndoTakesBackTheWholeLastPressWithItsCountsAndItsDough()
    {
        StartOnTheGameScreen();
        var kept = Volume(new Vector3(-4f, TRAY_TOP, -4f), good: true);
        var good = Volume(new Vector3(2f, TRAY_TOP, 3f), good: true);
        var bad = Volume(new Vector3(6f, TRAY_TOP, 3f), good: false);
        Host.Step(2);

        // A short press that stays, then a long one over a good and a bad spot, cut into several pieces.
        Press(new Vector3(-4f, 0f, -4f), new Vector3(-4f, 0f, -4f), 20);
        var firstPieces = Dough.StaticDoughSections.ToList();
        var gaugeBefore = Nozzle.DrawingTimer;
        Press(new Vector3(-8f, 0f, 3f), new Vector3(7f, 0f, 3f), 150);
        Assert.True(Dough.StaticDoughSections.Count >= firstPieces.Count + 3, $"{Dough.StaticDoughSections.Count} pieces");
        Assert.Equal((2, 1, 2), (Judge.CountGoodCollisions, Judge.CountBadCollisions, Judge.NumStars()));
        Assert.True(Nozzle.DrawingTimer > gaugeBefore + 2f);

        Host.Input.Keys(InputKeys.Undo).Wait(2);
        Host.Step(3);

        // Only the first press is left; the spots the second one switched off are live again, and its dough is back.
        Assert.Equal(firstPieces, Dough.StaticDoughSections);
        Assert.Equal((1, 0), (Judge.CountGoodCollisions, Judge.CountBadCollisions));
        Assert.True(good.ActiveSelf && bad.ActiveSelf && !kept.ActiveSelf);
        Assert.Equal(gaugeBefore, Nozzle.DrawingTimer, 5);

        // Piped again without the bad spot, the level is worth three stars; undone again, nothing is left counted.
        Press(new Vector3(-3f, 0f, 3f), new Vector3(3f, 0f, 3f), 60);
        Assert.Equal((2, 0, 3), (Judge.CountGoodCollisions, Judge.CountBadCollisions, Judge.NumStars()));
        Screen().OnUndoPressed();
        Screen().OnUndoPressed();
        Assert.Empty(Dough.StaticDoughSections);
        Assert.Equal((0, 0), (Judge.CountGoodCollisions, Judge.CountBadCollisions));
        Assert.Equal(0f, Nozzle.DrawingTimer, 5);
    }

    [Fact]
    public void ABlobOnABadSpotUndoneNoLongerCostsAStarButOneStillCoveredByOtherDoughDoes()
    {
        StartOnTheGameScreen();
        var spot = Volume(new Vector3(1f, TRAY_TOP, 0f), good: false);
        Host.Step(2);
        Press(new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 0f), 20);
        Assert.Equal((1, 2), (Judge.CountBadCollisions, Judge.NumStars()));
        Screen().OnUndoPressed();
        Assert.Equal((0, 3), (Judge.CountBadCollisions, Judge.NumStars()));
        Assert.True(spot.ActiveSelf);

        // Two blobs on the spot; the one it counted for is taken off (by hand: the button takes the
        // newest), and the spot stays counted for the other, until that one goes too.
        Press(new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 0f), 20);
        Press(new Vector3(1.1f, 0f, 0f), new Vector3(1.1f, 0f, 0f), 20);
        var first = Dough.StaticDoughSections[0];
        Assert.True(spot.GetComponent<JudgeTrigger>()!.CountedBy!.Transform.IsChildOf(first.Transform));
        SceneObject.Destroy(first.SceneObject);
        Assert.Equal(0, Judge.ReleaseVolumesWithoutDough());
        Assert.Equal(1, Judge.CountBadCollisions);
        Assert.False(spot.ActiveSelf);
        Screen().OnUndoPressed();
        Assert.Equal(0, Judge.CountBadCollisions);
        Assert.True(spot.ActiveSelf);
    }

    private void StartOnTheGameScreen()
    {
        StartPiping(DoughStage(drawingTime: 20f));
        Host.Input.Tap(new Vector2(270f, 100f)).Wait(5);
        Host.Step(10);
        Assert.IsType<GameScreen>(ScreenManager.Instance!.GetCurrentScreen());
    }

    private static GameScreen Screen() => (GameScreen)ScreenManager.Instance!.GetCurrentScreen()!;

    /// <summary>One press of the finger held still while the nozzle is carried from one point to another over the tray.</summary>
    private void Press(Vector3 start, Vector3 end, int frames)
    {
        var node = Nozzle.m_horizontalMovementNode ?? Nozzle.Transform;
        var height = node.Position.Y;
        node.Position = start with { Y = height };
        Host.Input.Hold(Centre, frames + 10).Release(1);
        for (var f = 0; f < frames + 11; f++)
        {
            node.Position = Vector3.Lerp(start, end, Math.Clamp((f - 10) / (float)frames, 0f, 1f)) with { Y = height };
            Host.Step();
        }

        Assert.True(Host.StepUntil(() => Dough.DynamicDoughSections.Count == 0, 600));
        Host.Step(3);
    }
}
