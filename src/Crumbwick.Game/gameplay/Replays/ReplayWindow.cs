using System.Diagnostics;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using QZUserInterface;

namespace Crumbwick.Game.Replays;

/// <summary>How a replay plays in a window: the speed chosen, or skipping to the result.</summary>
public enum ReplaySpeed
{
    Normal = 1,
    Double = 2,
    Quadruple = 4,
}

/// <summary>
/// A replay in a window: a strip under the level gauge with the "Replay" badge and the buttons 1×, 2×,
/// 4× and Skip (the keys 1, 2, 4 and S do the same); once the result is known the badge moves to the top,
/// above the star card, and the buttons go.
/// A faster speed plays two or four recorded frames per window frame; Skip plays the rest of the level
/// as fast as the machine can (the window still drawn about every 50 ms) until the result is known; a
/// stretch of at least <see cref="IDLE_LOOKAHEAD"/> recorded frames without a finger on the screen plays at
/// <see cref="IDLE_SPEED"/>×. Every recorded frame is still played, in order, so the result is the same.
/// The window closes once the star card has shown every earned star and has been held for
/// <see cref="HOLD_SECONDS"/>.
/// </summary>
public sealed class ReplayWindow
{
    /// <summary>Recorded frames played per window frame through a stretch without input.</summary>
    public const int IDLE_SPEED = 8;

    /// <summary>How many recorded frames ahead must be without input for a stretch to count as idle (about half a second).</summary>
    public const int IDLE_LOOKAHEAD = 30;

    /// <summary>Seconds of the window's own time the full star card stays up before the window closes.</summary>
    public const float HOLD_SECONDS = 1.5f;

    /// <summary>How long a window frame may spend on skipped frames before it draws.</summary>
    public const int SKIP_BUDGET_MS = 50;

    private readonly ReplayPlayer m_player;
    private IInputSource? m_windowInput;
    private readonly List<(RectTransform Rect, Image Face, Action Press)> m_buttons = new();
    private bool m_windowHeld;
    private SceneObject? m_strip;
    private RectTransform? m_pill;
    private bool m_presenting;
    private float m_held = -1f;

    private ReplayWindow(ReplayPlayer player, IInputSource? windowInput)
    {
        m_player = player;
        m_windowInput = windowInput;
    }

    public ReplaySpeed Speed { get; private set; } = ReplaySpeed.Normal;

    /// <summary>Playing the rest of the level as fast as possible, until the result is known.</summary>
    public bool Skipping { get; private set; }

    /// <summary>Whether the last window frame played an idle stretch fast.</summary>
    public bool PlayingIdleFast { get; private set; }

    /// <summary>Recorded frames played in the last window frame.</summary>
    public int LastSteps { get; private set; }

    /// <summary>The star card is full and being held before the window closes.</summary>
    public bool Holding => m_held >= 0f;

    /// <summary>The strip's buttons by label (1×, 2×, 4×, Skip), for the pointer and for tests.</summary>
    public IReadOnlyDictionary<string, RectTransform> Buttons { get; private set; } = new Dictionary<string, RectTransform>();

    /// <summary>
    /// Shows the strip over everything. The window's own input (its keys and pointer, not the replay's)
    /// drives the strip.
    /// </summary>
    public static ReplayWindow Show(World world, ReplayPlayer player)
    {
        var window = new ReplayWindow(player, world.Input.Source is ReplayPlayer ? null : world.Input.Source);
        window.Build();
        return window;
    }

    public void SetSpeed(ReplaySpeed speed)
    {
        Speed = speed;
        Highlight();
    }

    /// <summary>Plays the rest of the level at once; nothing to skip once the result is known.</summary>
    public void Skip()
    {
        Skipping = m_player.ResultLine == null;
        Highlight();
    }

    /// <summary>The frame loop of a replay in a window: several recorded frames per window frame when faster, then the hold at the end.</summary>
    public void Run(World world, IHost host)
    {
        try
        {
            while (!host.ShouldClose && !world.App.QuitRequested)
            {
                Frame(world, host);
            }
        }
        finally
        {
            world.Quit();
            host.Shutdown(world);
        }
    }

    /// <summary>One window frame: the window's input read, its worth of recorded frames played (the last one drawn), the frame shown.</summary>
    public void Frame(World world, IHost host)
    {
        var hostDelta = host.BeginFrame(world);
        if (host.ShouldClose)
        {
            return;
        }

        ReadWindowInput(world);
        RunFrames(world, host, hostDelta);
        host.EndFrame(world);
    }

    private void RunFrames(World world, IHost host, float hostDelta)
    {
        if (Holding)
        {
            // The stars are full: the world stands still while the player looks at them.
            m_held += hostDelta;
            LastSteps = 0;
            world.RunFrame(0f, () => host.Draw(world));
            if (m_held >= HOLD_SECONDS)
            {
                world.App.RequestQuit();
            }

            return;
        }

        var clock = Stopwatch.StartNew();
        var steps = 0;
        while (true)
        {
            var skipping = Skipping && m_player.ResultLine == null;
            var idle = !skipping && IsIdleAhead();
            PlayingIdleFast = idle;
            var wanted = skipping ? int.MaxValue : Math.Max((int)Speed, idle ? IDLE_SPEED : 1);
            var last = steps + 1 >= wanted || (skipping && clock.ElapsedMilliseconds >= SKIP_BUDGET_MS);
            world.RunFrame(m_player.BeginFrame(world, hostDelta), last ? () => host.Draw(world) : null);
            steps++;
            if (m_player.ResultLine != null && StarsAreFull())
            {
                m_held = 0f;
                last = true;
            }

            if (last || world.App.QuitRequested || host.ShouldClose)
            {
                break;
            }
        }

        if (Skipping && m_player.ResultLine != null)
        {
            Skipping = false;
            Highlight();
        }

        LastSteps = steps;
        if (m_player.ResultLine != null && !m_presenting)
        {
            m_presenting = true;
            PlacePill(presenting: true);
        }
    }

    /// <summary>The badge's place on the screen (canvas units are the window's pixels scaled), for tests.</summary>
    public RectTransform? Badge => m_pill;

    /// <summary>Whether the next recorded frames hold no touch and no action: nothing happens that the player does.</summary>
    public bool IsIdleAhead()
    {
        if (m_player.ResultLine != null || !m_player.IsPlaying)
        {
            return false;
        }

        var frames = m_player.Replay.Frames;
        var from = m_player.FramesPlayed;
        if (from + IDLE_LOOKAHEAD > frames.Count)
        {
            return false;
        }

        for (var i = from; i < from + IDLE_LOOKAHEAD; i++)
        {
            if (frames[i].Input.PointerHeld)
            {
                return false;
            }
        }

        return !m_player.Replay.Actions.Any(a => a.Frame >= from - 1 && a.Frame < from + IDLE_LOOKAHEAD);
    }

    /// <summary>Whether the star card has shown every earned star at its full size.</summary>
    public static bool StarsAreFull()
    {
        var card = World.Current?.FindObjectOfType<LevelCompleteUI>();
        var animator = card?.SceneObject.GetComponent<Animator>();
        if (card == null || animator == null || !card.SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        var stars = JudgingSystemManager.Instance?.NumStars() ?? 0;
        var filled = ScreenTemplates.STAR_POP_START + (Math.Max(0, stars - 1) * ScreenTemplates.STAR_POP_INTERVAL) + 0.45f;
        var info = animator.GetCurrentStateInfo(0);
        return info.NormalizedTime * ScreenTemplates.STARS_LENGTH >= filled;
    }

    private void ReadWindowInput(World world)
    {
        // A window host installs its input when it opens (at its first frame); the replay then takes the
        // world's input back each frame, so the window's own is kept here.
        if (world.Input.Source is { } source and not ReplayPlayer)
        {
            m_windowInput = source;
        }

        if (m_windowInput == null)
        {
            return;
        }

        var frame = m_windowInput.Read();
        foreach (var c in frame.TypedCharacters ?? string.Empty)
        {
            switch (char.ToLowerInvariant(c))
            {
                case '1':
                    SetSpeed(ReplaySpeed.Normal);
                    break;
                case '2':
                    SetSpeed(ReplaySpeed.Double);
                    break;
                case '4':
                    SetSpeed(ReplaySpeed.Quadruple);
                    break;
                case 's':
                    Skip();
                    break;
            }
        }

        // A quick click (down and up between two frames) arrives as a tap, with the pointer up.
        var pressed = (frame.PointerHeld && !m_windowHeld) || frame.PointerTaps > 0;
        m_windowHeld = frame.PointerHeld;
        if (!pressed)
        {
            return;
        }

        foreach (var (rect, _, press) in m_buttons)
        {
            if (rect.ScreenRect.Contains(frame.PointerPosition))
            {
                press();
                return;
            }
        }
    }

    private void Build()
    {
        var canvas = UIFactory.CreateCanvas("ReplayBadge", sortingOrder: 900);

        // The strip (730 units from the left edge) stays in the window at any interface size.
        canvas.SceneObject.GetComponent<CanvasScaler>()!.MinimumCanvasSize = new Vector2(760f, 720f);
        SceneObject.DontDestroyOnLoad(canvas.SceneObject);
        var strip = UIFactory.CreateElement(canvas.SceneObject, "Strip");
        strip.Place(new Vector2(0f, 1f), new Vector2(700f, 68f), new Vector2(30f, -272f), new Vector2(0f, 1f));
        m_strip = strip.SceneObject;
        var pill = UIFactory.CreateImage(canvas.SceneObject, "Pill", new Crumbwick.Engine.Rendering.Color(0.55f, 0.12f, 0.18f, 0.85f), 34f);
        pill.RaycastTarget = false;
        m_pill = pill.RectTransform;
        PlacePill(presenting: false);
        var label = UIFactory.CreateText(pill.SceneObject, "Label", "Replay", 40, Crumbwick.Engine.Rendering.Color.White);
        label.FontStyle = FontStyle.Bold;
        label.RaycastTarget = false;

        var buttons = new Dictionary<string, RectTransform>();
        var x = 212f;
        foreach (var (name, width, press) in new (string, float, Action)[]
        {
            ("1×", 100f, () => SetSpeed(ReplaySpeed.Normal)),
            ("2×", 100f, () => SetSpeed(ReplaySpeed.Double)),
            ("4×", 100f, () => SetSpeed(ReplaySpeed.Quadruple)),
            ("Skip", 140f, Skip),
        })
        {
            // The replay's own pointer must not press them: they are hit by the window's pointer only.
            var face = UIFactory.CreateImage(strip.SceneObject, "Button " + name, Palette.Cream with { A = 0.92f }, 30f);
            face.RaycastTarget = false;
            face.RectTransform!.Place(new Vector2(0f, 0.5f), new Vector2(width, 64f), new Vector2(x + (width / 2f), 0f), new Vector2(0.5f, 0.5f));
            var text = UIFactory.CreateText(face.SceneObject, "Label", name, 36, Palette.Cocoa);
            text.FontStyle = FontStyle.Bold;
            text.RaycastTarget = false;
            m_buttons.Add((face.RectTransform, face, press));
            buttons[name] = face.RectTransform;
            x += width + 12f;
        }

        Buttons = buttons;
        Highlight();
    }

    /// <summary>
    /// During play the badge leads the strip just under the level gauge (clear of the level, the goal
    /// and the settings button); once the result is known the top bar has slid away, and the badge takes
    /// its place above the star card while the buttons go (nothing is left to speed up but the card).
    /// </summary>
    private void PlacePill(bool presenting)
    {
        if (m_pill == null)
        {
            return;
        }

        if (presenting)
        {
            m_pill.Place(new Vector2(0.5f, 1f), new Vector2(200f, 68f), new Vector2(0f, -90f), new Vector2(0.5f, 0.5f));
        }
        else
        {
            m_pill.Place(new Vector2(0f, 1f), new Vector2(200f, 68f), new Vector2(130f, -306f), new Vector2(0.5f, 0.5f));
        }

        m_strip?.SetActive(!presenting);
    }

    private void Highlight()
    {
        for (var i = 0; i < m_buttons.Count; i++)
        {
            var on = i switch
            {
                0 => Speed == ReplaySpeed.Normal && !Skipping,
                1 => Speed == ReplaySpeed.Double && !Skipping,
                2 => Speed == ReplaySpeed.Quadruple && !Skipping,
                _ => Skipping,
            };
            m_buttons[i].Face.Color = on ? Palette.Butter : Palette.Cream with { A = 0.92f };
        }
    }
}
