using Crumbwick.Engine.Storage;

namespace Crumbwick.Desktop;

/// <summary>A window or screen rectangle in desktop units, origin at the top left.</summary>
public readonly record struct WindowRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    /// <summary>Area shared with <paramref name="other"/>, 0 when they do not overlap.</summary>
    public long OverlapArea(WindowRect other)
    {
        var w = Math.Min(Right, other.Right) - Math.Max(X, other.X);
        var h = Math.Min(Bottom, other.Bottom) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? (long)w * h : 0;
    }
}

/// <summary>Where a window was left: its place and size when windowed, and whether it was fullscreen.</summary>
public readonly record struct SavedWindow(WindowRect Bounds, bool Fullscreen);

/// <summary>
/// Where the portrait window opens. The game is laid out for a 9:16 phone screen, so the window takes
/// the largest 9:16 size that fits the monitor's work area less a margin, centred in it. A place
/// remembered from the last run is used again when it still lies on a monitor; otherwise the window is
/// fitted afresh.
/// </summary>
public static class WindowPlacement
{
    public const int ASPECT_WIDTH = 9;
    public const int ASPECT_HEIGHT = 16;

    /// <summary>The smallest window the game allows.</summary>
    public const int MIN_WIDTH = 180;
    public const int MIN_HEIGHT = 320;

    /// <summary>Free space kept between the window and the edges of the work area.</summary>
    public const int MARGIN = 24;

    /// <summary>
    /// The window library reports the whole monitor, not the part left free by panels and task bars,
    /// so that much is kept back from it: a top panel and the window's title bar, and a task bar below.
    /// </summary>
    public const int RESERVED_TOP = 40;
    public const int RESERVED_BOTTOM = 48;

    public const string KEY_X = "WindowX";
    public const string KEY_Y = "WindowY";
    public const string KEY_WIDTH = "WindowWidth";
    public const string KEY_HEIGHT = "WindowHeight";
    public const string KEY_FULLSCREEN = "WindowFullscreen";

    /// <summary>The usable part of a monitor: the monitor less the space panels and task bars usually take.</summary>
    public static WindowRect WorkArea(WindowRect monitor)
    {
        var top = Math.Min(RESERVED_TOP, monitor.Height / 8);
        var bottom = Math.Min(RESERVED_BOTTOM, monitor.Height / 8);
        return new WindowRect(monitor.X, monitor.Y + top, monitor.Width, Math.Max(1, monitor.Height - top - bottom));
    }

    /// <summary>
    /// The largest 9:16 rectangle inside <paramref name="workArea"/> less <paramref name="margin"/> on
    /// every side, centred in the work area; never smaller than the minimum window.
    /// </summary>
    public static WindowRect Fit(WindowRect workArea, int margin = MARGIN)
    {
        var freeWidth = Math.Max(0, workArea.Width - (2 * margin));
        var freeHeight = Math.Max(0, workArea.Height - (2 * margin));
        // Whole multiples of the 9:16 unit keep the shape exact.
        var unit = Math.Min(freeWidth / ASPECT_WIDTH, freeHeight / ASPECT_HEIGHT);
        var width = Math.Max(MIN_WIDTH, unit * ASPECT_WIDTH);
        var height = Math.Max(MIN_HEIGHT, unit * ASPECT_HEIGHT);
        var x = workArea.X + ((workArea.Width - width) / 2);
        var y = workArea.Y + ((workArea.Height - height) / 2);
        return new WindowRect(x, y, width, height);
    }

    /// <summary>
    /// The window to open: the remembered one when it is at least the minimum size, no larger than the
    /// monitor it lies on, and its top strip (where the title bar is grabbed) is at least half on that
    /// monitor; otherwise the fit on the primary monitor (the first one).
    /// </summary>
    public static WindowRect Choose(SavedWindow? saved, IReadOnlyList<WindowRect> monitors)
    {
        if (monitors.Count == 0)
        {
            return new WindowRect(0, 0, 540, 960);
        }

        if (saved is { } s && s.Bounds.Width >= MIN_WIDTH && s.Bounds.Height >= MIN_HEIGHT)
        {
            var strip = new WindowRect(s.Bounds.X, s.Bounds.Y, s.Bounds.Width, Math.Min(s.Bounds.Height, 40));
            foreach (var monitor in monitors)
            {
                if (s.Bounds.Width <= monitor.Width && s.Bounds.Height <= monitor.Height
                    && strip.OverlapArea(monitor) * 2 >= (long)strip.Width * strip.Height)
                {
                    return s.Bounds;
                }
            }
        }

        return Fit(WorkArea(monitors[0]));
    }

    /// <summary>The window remembered in the preferences, or none when nothing (or something incomplete) is stored.</summary>
    public static SavedWindow? Load(IPreferenceStore preferences)
    {
        if (!preferences.HasKey(KEY_X) || !preferences.HasKey(KEY_Y) || !preferences.HasKey(KEY_WIDTH) || !preferences.HasKey(KEY_HEIGHT))
        {
            return null;
        }

        var bounds = new WindowRect(preferences.GetInt(KEY_X), preferences.GetInt(KEY_Y), preferences.GetInt(KEY_WIDTH), preferences.GetInt(KEY_HEIGHT));
        return new SavedWindow(bounds, preferences.GetInt(KEY_FULLSCREEN) != 0);
    }

    /// <summary>Stores the window; unchanged entries are not written again.</summary>
    public static void Save(IPreferenceStore preferences, SavedWindow window)
    {
        SetIfChanged(preferences, KEY_X, window.Bounds.X);
        SetIfChanged(preferences, KEY_Y, window.Bounds.Y);
        SetIfChanged(preferences, KEY_WIDTH, window.Bounds.Width);
        SetIfChanged(preferences, KEY_HEIGHT, window.Bounds.Height);
        SetIfChanged(preferences, KEY_FULLSCREEN, window.Fullscreen ? 1 : 0);
    }

    private static void SetIfChanged(IPreferenceStore preferences, string key, int value)
    {
        if (!preferences.HasKey(key) || preferences.GetInt(key) != value)
        {
            preferences.SetInt(key, value);
        }
    }
}
