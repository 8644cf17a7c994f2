using Crumbwick.Engine.Storage;
using Raylib_cs;

namespace Crumbwick.Desktop.Tests.Window;

/// <summary>Where the portrait window opens, what it remembers, and which keys the host reads.</summary>
public sealed class WindowPlacementTests
{
    /// <summary>
    /// Columns are work area, margin and expected window. In the first row the margins leave 1318
    /// by 632, which holds 39 units of 9 by 16, so 351 by 624. Centring gives x = 1015 / 2 = 507,
    /// rounded down, and y = 40 + 28 = 68.
    /// </summary>
    public static TheoryData<WindowRect, int, WindowRect> Fits => new()
    {
        // A laptop's work area: height decides; 9:16 exactly, centred.
        { new WindowRect(0, 40, 1366, 680), 24, new WindowRect(507, 68, 351, 624) },
        // A tall portrait monitor: width decides.
        { new WindowRect(0, 0, 1080, 1920), 24, new WindowRect(27, 48, 1026, 1824) },
        // A second monitor to the right keeps its own origin.
        { new WindowRect(1920, 0, 1920, 1080), 0, new WindowRect(1920 + 658, 4, 603, 1072) },
        // A tiny screen still gets the minimum window.
        { new WindowRect(0, 0, 200, 300), 24, new WindowRect(10, -10, 180, 320) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void Fit_is_the_largest_centred_nine_by_sixteen_inside_the_margin(WindowRect workArea, int margin, WindowRect expected)
    {
        var fit = WindowPlacement.Fit(workArea, margin);
        Assert.Equal(expected, fit);
        // A window at the minimum size may be larger than the area, as in the 200 by 300 case, so
        // the checks on fitting apply only above it.
        if (fit.Width > WindowPlacement.MIN_WIDTH)
        {
            // Cross-multiplying whole numbers tests the 9:16 ratio exactly: 351 * 16 and 624 * 9
            // are both 5616.
            Assert.Equal(fit.Width * 16, fit.Height * 9);
            Assert.True(fit.Width <= workArea.Width - (2 * margin) && fit.Height <= workArea.Height - (2 * margin));
            // One unit larger would no longer fit.
            Assert.True(fit.Width + 9 > workArea.Width - (2 * margin) || fit.Height + 16 > workArea.Height - (2 * margin));
        }
    }

    [Fact]
    public void On_a_1366_by_768_screen_the_whole_window_is_inside_the_screen()
    {
        var screen = new WindowRect(0, 0, 1366, 768);
        // Null stands for nothing remembered, so the choice falls to a fitted window on the only
        // screen given.
        var window = WindowPlacement.Choose(null, [screen]);
        // Requires 30 pixels free above the window and 40 below it.
        Assert.True(window.Y - 30 >= 0 && window.Bottom + 40 <= 768, $"{window} leaves no room for a title bar and a task bar");
        Assert.True(window.X >= 0 && window.Right <= 1366);
    }

    /// <summary>
    /// The flag tells whether the saved rectangle must be kept, given the two monitors set up in
    /// the test that uses this table.
    /// </summary>
    public static TheoryData<WindowRect, bool> Remembered => new()
    {
        { new WindowRect(100, 100, 400, 700), true },
        { new WindowRect(2000, 100, 400, 700), true }, // on the second monitor
        { new WindowRect(5000, 100, 400, 700), false }, // a monitor that is gone
        { new WindowRect(100, -35, 400, 700), false }, // title bar above the screen
        { new WindowRect(100, 100, 100, 700), false }, // below the minimum
        { new WindowRect(0, 0, 2000, 1200), false }, // larger than any monitor
    };

    [Theory]
    [MemberData(nameof(Remembered))]
    public void A_remembered_window_is_used_only_while_it_lies_on_a_monitor(WindowRect saved, bool used)
    {
        var monitors = new[] { new WindowRect(0, 0, 1920, 1080), new WindowRect(1920, 0, 1280, 1024) };
        var chosen = WindowPlacement.Choose(new SavedWindow(saved, false), monitors);
        // A rejected rectangle is not moved or shrunk; the result is a fresh fit on the first
        // monitor's work area.
        Assert.Equal(used ? saved : WindowPlacement.Fit(WindowPlacement.WorkArea(monitors[0])), chosen);
    }

    [Fact]
    public void The_window_round_trips_through_the_preferences_and_partial_entries_are_ignored()
    {
        var prefs = new MemoryPreferenceStore();
        Assert.Null(WindowPlacement.Load(prefs));
        // A negative X and a set fullscreen flag show that neither is lost or altered on the way
        // through the store.
        var saved = new SavedWindow(new WindowRect(-20, 30, 360, 640), true);
        WindowPlacement.Save(prefs, saved);
        Assert.Equal(saved, WindowPlacement.Load(prefs));

        // One missing value voids the whole entry, so a window is never rebuilt from the values
        // that remain.
        prefs.DeleteKey(WindowPlacement.KEY_HEIGHT);
        Assert.Null(WindowPlacement.Load(prefs));
    }

    // The game's keys (Esc, Ctrl+Z, Space, Enter) are not the host's: the engine resolves them through the bindings.
    public static TheoryData<KeyboardKey[], KeyboardKey[], KeyFrame> Keys => new()
    {
        { [], [KeyboardKey.Escape], default },
        { [], [KeyboardKey.Backspace], new KeyFrame(Engine.Input.InputKeys.None, true, false) },
        { [KeyboardKey.LeftControl], [KeyboardKey.Z], default },
        { [], [KeyboardKey.Enter], default },
        { [KeyboardKey.LeftAlt], [KeyboardKey.Enter], new KeyFrame(Engine.Input.InputKeys.None, false, true) },
        { [KeyboardKey.RightAlt], [KeyboardKey.KpEnter], new KeyFrame(Engine.Input.InputKeys.None, false, true) },
        { [], [KeyboardKey.F11], new KeyFrame(Engine.Input.InputKeys.None, false, true) },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void The_host_reads_only_the_back_key_and_fullscreen(KeyboardKey[] held, KeyboardKey[] pressed, KeyFrame expected)
    {
        var frame = DesktopKeys.Read(k => held.Contains(k) || pressed.Contains(k), pressed.Contains);
        Assert.Equal(expected, frame);
    }
}
