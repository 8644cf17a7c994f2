/*
 * Drives the real window with mouse, key and focus events from xdotool and checks what the game
 * makes of them. Each window test builds a DemoScene, opens a host, starts a shell script through
 * WindowDriver and then runs the game loop. Script and loop work in step: the script waits at an
 * await until the frame callback, having seen the state it needs, tells the driver that word. The
 * callback also asks the app to quit once the expected result is in, and the frame limit ends a
 * run in which it never comes. The checks follow after the loop, on values the callbacks
 * collected.
 */
using System.Globalization;
using System.Numerics;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.UI;

namespace Crumbwick.Desktop.Tests;

/// <summary>A person's click, sent to the real window by xdotool, reaches the UI button it lands on.</summary>
public sealed class PointerTests
{
    [DisplayFact]
    public void Xdotool_click_on_the_button_reaches_its_press_handler()
    {
        Assert.True(WindowDriver.HasXdotool(), "xdotool is needed for this test (apt-get install xdotool).");
        var demo = new DemoScene();
        // Stays null until a click arrives; the position is taken inside the click handler, so it
        // is the pointer as the game saw it at that moment.
        Vector2? clickedAt = null;
        demo.Button.OnClick.AddListener(() => clickedAt = demo.World.Input.PointerPosition);
        var downs = 0;
        // Counts presses separately from clicks, on the button's own object, so the checks below
        // also show that a second pointer handler there does not keep the button from getting its
        // click.
        demo.Button.SceneObject.AddComponent<PressProbe>().Pressed = () => downs++;
        // The window's shape, as large as the screen allows, so the button is on the screen.
        var (width, height) = WindowDriver.FitToScreen(540, 960);
        // The size is set before the host exists because the button's rectangle is read before the
        // first frame and must be laid out for the size the window will open at.
        demo.World.Screen.Width = width;
        demo.World.Screen.Height = height;

        Assert.True(DesktopHost.TryCreate(new DesktopHostOptions { Audio = false, Width = width, Height = height }, out var host, out var error), error);
        var rect = demo.Button.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        var x = (int)rect.Center.X;
        // The engine measures y from the bottom and xdotool from the top of the window, so y is
        // turned over: in a window 960 high, a centre at 200 becomes 760.
        var yFromTop = height - (int)rect.Center.Y;

        // Once the window draws, xdotool moves to the button and holds it long enough for a frame to see it.
        var script = string.Create(CultureInfo.InvariantCulture, $"""
            WID=$(xdotool search --sync --onlyvisible --pid $PPID | head -1)
            await drawing
            xdotool mousemove --window "$WID" 20 20 sleep 0.1 mousemove --window "$WID" {x} {yFromTop} sleep 0.1 mousedown 1 sleep 0.15 mouseup 1
            """);
        using var driver = new WindowDriver();
        driver.Start(script);

        GameLoop.Run(demo.World, host!, maxFrames: 900, afterFrame: (world, frame) =>
        {
            // Input is held back until a few frames have run, so that the script does not click
            // into a window that is not drawing yet.
            if (frame == 3)
            {
                driver.Tell("drawing");
            }

            if (demo.Clicks > 0)
            {
                world.App.RequestQuit();
            }
        });
        driver.WaitForExit(5000);

        Assert.Equal(1, demo.Clicks);
        Assert.Equal(1, downs);
        // Without a click the position would still be null, but the count checks above fail first
        // in that case.
        Assert.True(rect.Contains(clickedAt!.Value), $"the pointer was at {clickedAt} in engine pixels, inside the button {rect}");
    }

    [DisplayFact]
    public void After_the_window_is_resized_a_click_still_lands_on_the_button()
    {
        Assert.True(WindowDriver.HasXdotool(), "xdotool is needed for this test (apt-get install xdotool).");
        var demo = new DemoScene();
        // Both sizes as large as the screen allows (a 600 × 800 window and a 540 × 960 one where they fit).
        var (resizedWidth, resizedHeight) = WindowDriver.FitToScreen(600, 800);
        var (width, height) = WindowDriver.FitToScreen(540, 960);
        // Where the button will be in the resized window (the canvas scales with the window).
        demo.World.Screen.Width = resizedWidth;
        // This size serves only to work out where the button will be; the window itself is opened
        // at the other size below.
        demo.World.Screen.Height = resizedHeight;
        var rect = demo.Button.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        var x = (int)rect.Center.X;
        var yFromTop = resizedHeight - (int)rect.Center.Y;
        var sizes = new List<(int, int)>();

        Assert.True(DesktopHost.TryCreate(new DesktopHostOptions { Audio = false, Width = width, Height = height }, out var host, out var error), error);
        // The click waits until the game sees the new size.
        var script = string.Create(CultureInfo.InvariantCulture, $"""
            WID=$(xdotool search --sync --onlyvisible --pid $PPID | head -1)
            await drawing
            xdotool windowsize "$WID" {resizedWidth} {resizedHeight}
            await resized
            xdotool mousemove --window "$WID" {x} {yFromTop} sleep 0.1 mousedown 1 sleep 0.15 mouseup 1
            """);
        using var driver = new WindowDriver();
        driver.Start(script);
        GameLoop.Run(demo.World, host!, maxFrames: 900, afterFrame: (world, frame) =>
        {
            // Added before the comparison below, so the last entry is this frame's size.
            sizes.Add((world.Screen.Width, world.Screen.Height));
            if (frame == 3)
            {
                driver.Tell("drawing");
            }

            if (sizes[^1] == (resizedWidth, resizedHeight))
            {
                // Told again on each frame that has the new size, not only on the first, so
                // telling a word repeatedly must stay harmless.
                driver.Tell("resized");
            }

            if (demo.Clicks > 0)
            {
                world.App.RequestQuit();
            }
        });
        driver.WaitForExit(5000);

        // The first frame must already report the opening size, which shows that the host replaced
        // the size set above for the layout.
        Assert.Equal((width, height), sizes[0]);
        Assert.Equal((resizedWidth, resizedHeight), sizes[^1]);
        Assert.Equal(1, demo.Clicks);
    }

    [DisplayFact]
    public void Escape_is_the_menu_key_and_backspace_the_back_key_and_neither_closes_the_window()
    {
        Assert.True(WindowDriver.HasXdotool(), "xdotool is needed for this test (apt-get install xdotool).");
        var demo = new DemoScene();
        var backs = 0;
        Assert.True(DesktopHost.TryCreate(new DesktopHostOptions { Audio = false }, out var host, out var error), error);
        var script = """
            WID=$(xdotool search --sync --onlyvisible --pid $PPID | head -1)
            await drawing
            xdotool mousemove --window "$WID" 100 100 keydown Escape sleep 0.1 keyup Escape
            await first
            xdotool keydown BackSpace sleep 0.1 keyup BackSpace
            """;
        using var driver = new WindowDriver();
        driver.Start(script);
        // The returned frame count is checked against the limit at the end: fewer than 600 means
        // the loop was ended early and did not just run out.
        var frames = GameLoop.Run(demo.World, host!, maxFrames: 600, afterFrame: (world, frame) =>
        {
            if (frame == 3)
            {
                driver.Tell("drawing");
            }

            // Escape reaches the game as its menu key (through the bindings), Backspace as the back key.
            backs += world.Input.BackPressed || world.Input.KeysPressed.HasFlag(Crumbwick.Engine.Input.InputKeys.Menu) ? 1 : 0;
            // Backspace is sent only after Escape was counted, so the two keys cannot fall into
            // one frame, which would count once and leave the total at 1.
            if (backs == 1)
            {
                driver.Tell("first");
            }

            if (backs == 2)
            {
                world.App.RequestQuit();
            }
        });
        driver.WaitForExit(5000);

        Assert.Equal(2, backs);
        Assert.False(host!.ShouldClose, "Escape must not close the window");
        Assert.True(frames < 600);
    }

    [DisplayFact]
    public void Losing_focus_pauses_the_game_and_getting_it_back_resumes()
    {
        Assert.True(WindowDriver.HasXdotool(), "xdotool is needed for this test (apt-get install xdotool).");
        var demo = new DemoScene();
        var probe = demo.Sphere.AddComponent<PauseProbe>();
        Assert.True(DesktopHost.TryCreate(new DesktopHostOptions { Audio = false }, out var host, out var error), error);
        var script = """
            WID=$(xdotool search --sync --onlyvisible --pid $PPID | head -1)
            ROOT=$(xdotool search --maxdepth 0 --name '.*' | head -1)
            # Without a window manager a new window need not get the focus (another program's window may
            # hold it): give it the focus first, so there is a focus to lose.
            xdotool windowfocus --sync "$WID"
            await focused
            xdotool windowfocus "$ROOT"
            await paused
            xdotool windowfocus "$WID"
            """;
        using var driver = new WindowDriver();
        driver.Start(script);
        // -1 marks that no paused frame has been seen yet.
        double pausedAt = -1, pausedUntil = -1;
        var pausedFrames = 0;
        GameLoop.Run(demo.World, host!, maxFrames: 900, afterFrame: (world, _) =>
        {
            // Asks the window library itself, because the focus may be taken away only after the
            // window has really had it; otherwise there would be no change to pause on.
            if (Raylib_cs.Raylib.IsWindowFocused())
            {
                driver.Tell("focused");
            }

            if (world.App.IsPaused)
            {
                // The first paused frame fixes the start time, while the line below moves on with
                // each paused frame; the two stay equal only if the game clock stands still.
                pausedAt = pausedAt < 0 ? world.Time.GameTime : pausedAt;
                pausedUntil = world.Time.GameTime;
                // Some frames pass while paused, to show the clock stands still.
                if (++pausedFrames == 10)
                {
                    // Reached once, on the tenth paused frame; the script then gives the focus
                    // back.
                    driver.Tell("paused");
                }
            }

            // Two calls are one pause and one resume; their order is checked after the loop.
            if (probe.Calls.Count == 2)
            {
                world.App.RequestQuit();
            }
        });
        driver.WaitForExit(5000);

        Assert.Equal(new[] { true, false }, probe.Calls);
        // Both would also be equal at -1 if the game had never paused, so this check relies on the
        // one above, which requires a pause.
        Assert.Equal(pausedAt, pausedUntil);
    }

    /// <summary>
    /// Records each pause notice in the order it comes, true for pausing and false for resuming, so
    /// a doubled or missing notice shows up in the list.
    /// </summary>
    private sealed class PauseProbe : Crumbwick.Engine.Scenes.Behaviour
    {
        public List<bool> Calls { get; } = new();

        protected override void OnApplicationPause(bool paused) => Calls.Add(paused);
    }

    /// <summary>
    /// Passes a pointer press on its object to a callback set from outside; with no callback set, a
    /// press does nothing.
    /// </summary>
    private sealed class PressProbe : Crumbwick.Engine.Scenes.Behaviour, IPointerDownHandler
    {
        public Action? Pressed { get; set; }

        public void OnPointerDown(PointerEventData eventData) => Pressed?.Invoke();
    }
}
