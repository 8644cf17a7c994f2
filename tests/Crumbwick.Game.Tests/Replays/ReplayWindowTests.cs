/*
 * Replays one recorded level through ReplayWindow on a headless host and checks what a viewer
 * would see. Most of the checks go through Play, which opens the replay in a fresh world, steps
 * the window until the app asks to quit, and asserts that the result line matches the recorded
 * one. Its two callbacks let a test send input through the host or inspect the window after each
 * frame, and the Run it returns carries the frame counts for comparing speeds. The strip layout
 * test steps its own window instead, because it needs only the opening frames.
 */
using Crumbwick.Engine;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Input;
using Crumbwick.Engine.Storage;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Autopilot;
using Crumbwick.Game.Content;
using Crumbwick.Game.Replays;

namespace Crumbwick.Game.Tests.Replays;

/// <summary>A replay played as in a window: its speeds, its skip, the idle stretches, the badge's place and when the window closes.</summary>
public class ReplayWindowTests
{
    /// <summary>
    /// Static and lazy, so the level is recorded on first use and the tests of this class share
    /// that one recording; treat it as read-only, or one test will change what another plays.
    /// </summary>
    private static readonly Lazy<ReplayFile> Recorded = new(Record);

    /// <summary>The first level piped by the autopilot, through the file format.</summary>
    private static ReplayFile Record() => Crumbwick.Game.Tests.Support.RecordedRun.Autopilot(11);

    /// <summary>
    /// FramesToResult counts window frames up to and including the one where the result line
    /// appears, and stays -1 if it never does. WindowFrames also counts the frames after the
    /// result, until the window closes. Problems is only collected by Play; asserting on it is up
    /// to the caller.
    /// </summary>
    private sealed record Run(int WindowFrames, int FramesToResult, string? Result, ReplayWindow Window, List<string> Problems);

    /// <summary>Plays the replay with the window loop; <paramref name="press"/> acts through the window's input after a few frames.</summary>
    private static Run Play(Action<ScriptedInput, ReplayWindow>? press = null, Func<ReplayWindow, string?>? check = null)
    {
        var replay = Recorded.Value;
        // Open reports failure by returning null and filling error, so the assertion below shows
        // that text as its message.
        var player = ReplayPlayer.Open(replay, watchPresentation: true, out var world, out var error);
        Assert.True(player != null, error);
        var host = new HeadlessHost(world);
        var window = ReplayWindow.Show(world, player!);
        var problems = new List<string>();
        var frames = 0;
        var toResult = -1;
        // The cap turns a window that never closes into an ordinary end of the loop instead of a
        // hung test run.
        while (!world.App.QuitRequested && frames < 20_000)
        {
            // Five frames have already run at this point, so the press is first seen by the sixth;
            // the lower bound of 5 on the skipped runs rests on this.
            if (frames == 5)
            {
                press?.Invoke(host.Input, window);
            }

            window.Frame(world, host);
            frames++;
            // The first sighting is kept: once toResult is set, later frames with the same result
            // line leave it alone.
            if (toResult < 0 && player!.ResultLine != null)
            {
                toResult = frames;
            }

            if (check?.Invoke(window) is { } problem)
            {
                problems.Add(problem);
            }
        }

        // Also ends the world when the loop stopped at its cap rather than on a quit request.
        world.Quit();
        Assert.False(player!.RanOut);
        Assert.Equal(replay.ResultLine, player.ResultLine);
        return new Run(frames, toResult, player.ResultLine, window, problems);
    }

    [Fact]
    public void FasterSpeedsAndSkipPlayEveryRecordedFrameToTheSameResultInFewerWindowFrames()
    {
        var normal = Play();
        var twice = Play((input, _) => input.Enqueue(new InputFrame(false, Vector2.Zero, TypedCharacters: "2")));
        var fourTimes = Play((input, window) => input.Tap(window.Buttons["4×"].ScreenRect.Center));
        var skipped = Play((input, _) => input.Enqueue(new InputFrame(false, Vector2.Zero, TypedCharacters: "S")));

        // Results are checked in Play; the same recorded frames are fewer window frames.
        var recorded = Recorded.Value.Frames.Count;
        Assert.True(normal.FramesToResult < recorded, $"idle stretches are played faster: {normal.FramesToResult} window frames for {recorded} recorded");
        Assert.Equal(ReplaySpeed.Double, twice.Window.Speed);
        Assert.Equal(ReplaySpeed.Quadruple, fourTimes.Window.Speed);
        // The bounds are loose because normal play already hurries through idle stretches, so
        // doubling the speed need not halve the total. With 900 normal frames, double speed may
        // take 440 to 610, and quadruple speed 215 to 310.
        Assert.InRange(twice.FramesToResult, (normal.FramesToResult / 2) - 10, (normal.FramesToResult * 2 / 3) + 10);
        Assert.InRange(fourTimes.FramesToResult, (normal.FramesToResult / 4) - 10, (normal.FramesToResult / 3) + 10);
        // The press comes after five frames, which leaves the skip about ten window frames to
        // reach the result.
        Assert.InRange(skipped.FramesToResult, 5, 15);
        // Skipping has switched itself off by the time the window closes.
        Assert.False(skipped.Window.Skipping);
        Assert.True(fourTimes.WindowFrames < normal.WindowFrames);
    }

    [Fact]
    public void AQuickClickWithNoHeldFramePressesAStripButton()
    {
        var skipped = Play((input, window) => input.QuickTap(window.Buttons["Skip"].ScreenRect.Center));
        Assert.InRange(skipped.FramesToResult, 5, 15);
    }

    [Fact]
    public void IdleStretchesAreRecognisedOnlyWhereNoFingerIsDown()
    {
        var replay = Recorded.Value;
        var idleFrames = 0;
        Play(check: window =>
        {
            if (window.PlayingIdleFast)
            {
                idleFrames++;
                return window.LastSteps == ReplayWindow.IDLE_SPEED ? null : $"an idle frame played {window.LastSteps} recorded frames";
            }

            return null;
        });

        Assert.True(idleFrames > 10, $"{idleFrames} idle window frames");
        // Makes sure the recording has frames with a finger down at all, so that there is
        // something besides idle time to tell apart.
        Assert.Contains(replay.Frames, f => f.Input.PointerHeld);
    }

    [Fact]
    public void TheBadgeStaysClearOfTheStarCardAndTheWindowClosesOnlyOnceTheStarsAreFullAndShown()
    {
        // Both stay null until the window holds the star card, and each held frame overwrites
        // them, so the final comparison uses the last held frame. If no hold happened, reading
        // their values would throw.
        Rect? badgeAtStars = null;
        Rect? titleAtStars = null;
        var holdFrames = 0;
        var run = Play(check: window =>
        {
            var card = World.Current!.FindObjectOfType<QZUserInterface.LevelCompleteUI>();
            if (window.Holding)
            {
                holdFrames++;
                var stars = JudgingSystemManager.Instance!.NumStars();
                var panel = card!.SceneObject.Transform.Find("Panel")!;
                badgeAtStars = window.Badge!.ScreenRect;
                titleAtStars = panel.Find("Title" + stars)!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
                // Every earned star must have finished growing, to within 0.02 of full scale, from
                // the first held frame on.
                for (var i = 1; i <= stars; i++)
                {
                    var scale = panel.Find("Star" + i)!.LocalScale.X;
                    if (MathF.Abs(scale - 1f) > 0.02f)
                    {
                        return $"star {i} is at {scale} while the card is held";
                    }
                }

                if (!card.SceneObject.ActiveInHierarchy)
                {
                    return "the star card is gone while held";
                }
            }

            return null;
        });

        Assert.Empty(run.Problems);
        Assert.True(run.Window.Holding);
        // The hold is counted at 60 frames a second, with a small allowance for the frames at
        // either end.
        Assert.InRange(holdFrames, (int)(ReplayWindow.HOLD_SECONDS * 60) - 1, (int)(ReplayWindow.HOLD_SECONDS * 60) + 2);
        Assert.False(Overlap(badgeAtStars!.Value, titleAtStars!.Value), $"badge {badgeAtStars} over title {titleAtStars}");
    }

    [Fact]
    public void DuringPlayTheStripCoversNoneOfTheTopBar()
    {
        var replay = Recorded.Value;
        var player = ReplayPlayer.Open(replay, watchPresentation: true, out var world, out var error);
        Assert.True(player != null, error);
        var host = new HeadlessHost(world);
        var window = ReplayWindow.Show(world, player!);
        for (var i = 0; i < 30; i++)
        {
            window.Frame(world, host);
        }

        var screen = World.Current!.FindObjectOfType<QZUserInterface.GameScreen>()!;
        // Three elements are looked up by name under the game screen and the reference picture by
        // its type; a lookup that finds nothing gives null here instead of failing.
        var covered = new[] { "LevelBadge", "Gauge", "SettingsButton" }.Select(n => Find(screen.SceneObject.Transform, n)).Append(World.Current!.FindObjectOfType<ReferencePicture>()?.Transform).ToList();
        // Without this count the loop below could pass by having nothing to compare; one of the
        // four may be missing.
        Assert.True(covered.Count(c => c != null) >= 3);
        var strip = window.Buttons.Values.Select(b => b.ScreenRect).Append(window.Badge!.ScreenRect).ToList();
        foreach (var element in covered.Where(e => e != null))
        {
            var rect = element!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
            Assert.All(strip, r => Assert.False(Overlap(r, rect), $"{element.SceneObject.Name} {rect} under {r}"));
        }

        // The replay is far from finished after 30 frames, so the world is ended by hand.
        world.Quit();
    }

    /// <summary>
    /// Depth-first search that tests the root itself before its children and returns the first
    /// match, or null when the name is nowhere below.
    /// </summary>
    private static Transform? Find(Transform root, string name)
    {
        if (root.SceneObject.Name == name)
        {
            return root;
        }

        foreach (var child in root.Children)
        {
            if (Find(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one ending at X =
    /// 10 and another starting at 10 give 10 &lt; 10, which is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
