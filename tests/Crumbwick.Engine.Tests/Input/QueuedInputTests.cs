/*
 * Checks that presses and releases falling between two frames are spread over the following frames
 * instead of being merged or dropped. The table pairs the frames an input source reports with the
 * pointer states the game should see, and the theory queues them all before stepping through. The
 * last test follows the same quick taps up to a UI button's click handler and a key query.
 */
using System.Numerics;
using Crumbwick.Engine.Input;
using Crumbwick.Engine.UI;

namespace Crumbwick.Engine.Tests.Input;

/// <summary>Changes that came and went between two frames reach the game one per frame, never lost.</summary>
public sealed class QueuedInputTests : EngineTest
{
    /// <summary>
    /// The click test taps here too, so the point has to stay inside the button placed there.
    /// </summary>
    private static readonly Vector2 At = new(270f, 480f);

    private (bool Pressed, bool Held, bool Released) Pointer => (World.Input.PointerPressed, World.Input.PointerHeld, World.Input.PointerReleased);

    /// <summary>
    /// PointerTaps counts presses that the sampled held flag missed. Two taps in one frame need
    /// four frames to show: press, release, press, release. With the pointer held before and after,
    /// one tap means a release and a new press, so the game sees the release, then the press, then
    /// a plain hold.
    /// </summary>
    public static TheoryData<string, InputFrame[], (bool, bool, bool)[]> Frames => new()
    {
        // What the source reported frame by frame, and what the game sees frame by frame (pressed, held, released).
        {
            "a tap inside one frame: its press, then its release",
            [new(false, At, PointerTaps: 1), new(false, At)],
            [(true, true, false), (false, false, true)]
        },
        {
            "two taps inside one frame",
            [new(false, At, PointerTaps: 2), new(false, At), new(false, At), new(false, At)],
            [(true, true, false), (false, false, true), (true, true, false), (false, false, true)]
        },
        {
            "a release and a new press while held",
            [new(true, At), new(true, At, PointerTaps: 1), new(true, At), new(true, At)],
            [(true, true, false), (false, false, true), (true, true, false), (false, true, false)]
        },
        {
            "a tap, then a press that stays: the press waits its turn",
            [new(false, At, PointerTaps: 1), new(true, At), new(true, At), new(true, At)],
            [(true, true, false), (false, false, true), (true, true, false), (false, true, false)]
        },
        {
            "a sampled press and release, as before",
            [new(true, At), new(false, At)],
            [(true, true, false), (false, false, true)]
        },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Pointer_changes_between_frames_are_shown_one_per_frame(string what, InputFrame[] reported, (bool, bool, bool)[] seen)
    {
        foreach (var frame in reported)
        {
            Host.Input.Enqueue(frame);
        }

        var shown = new List<(bool, bool, bool)>();
        // One state is recorded after each step, so a change shown a frame late or early fails
        // even if the order is right.
        for (var i = 0; i < seen.Length; i++)
        {
            Host.Step();
            shown.Add(Pointer);
        }

        Assert.True(seen.SequenceEqual(shown), $"{what}: {string.Join(" ", shown)}");
    }

    [Fact]
    public void A_quick_tap_clicks_a_button_and_a_quick_key_tap_is_a_key_press()
    {
        var clicks = 0;
        var canvas = UIFactory.CreateCanvas();
        var button = UIFactory.CreateButton(canvas.SceneObject, "Button", "Go", () => clicks++, Crumbwick.Engine.Rendering.Color.White, Crumbwick.Engine.Rendering.Color.Black);
        button.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 200f));
        Host.Input.Wait(1);
        for (var i = 0; i < 8; i++)
        {
            // The wait gives each tap's release a frame of its own before the next tap arrives.
            Host.Input.QuickTap(At).Wait(2);
        }

        Host.Step(30);
        // Exactly eight means that no tap was lost and none clicked twice.
        Assert.Equal(8, clicks);

        var downs = new List<bool>();
        Host.Input.QuickPress(Key.Escape).Wait(1);
        for (var i = 0; i < 2; i++)
        {
            Host.Step();
            // The key must count as down and as held in the same frame, although it was already up
            // again when the frame was sampled; the second frame must no longer report it.
            downs.Add(World.Input.GetKeyDown(Key.Escape) && World.Input.GetKey(Key.Escape));
        }

        Assert.Equal(new[] { true, false }, downs);
    }
}
