using System.Numerics;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Input;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.UI;

/// <summary>
/// Reaching the buttons without a pointer. The buttons that can be reached are the live, interactable
/// selectables with a click handler whose centre the pointer could hit now: nothing covers them, so
/// an open pop-up's own buttons are reachable and the screen's beneath it are not, and any new screen's
/// buttons are reachable with no code of its own. Tab and Shift+Tab step through them in reading order
/// (rows from the top, left to right), the arrow keys and a gamepad's d-pad go to the nearest one in
/// their direction, and Enter, Space or the gamepad's A press the focused one. A ring is drawn round the
/// focused button; a pointer press hides it (the player has gone back to the mouse), as does the button
/// being covered or switched off. While <see cref="DirectionsTaken"/> says so (the game's nozzle has
/// the arrows), the arrows, d-pad, Space and A are left alone and only Tab and Enter move and press.
/// </summary>
public sealed class FocusNavigation : EngineSystem
{
    /// <summary>Ring thickness in pixels: a dark band outside and a light one inside, seen on any colour.</summary>
    public const float RING_WIDTH = 5f;

    private static readonly Color RingOuter = Color.FromHex("#2B1A10");
    private static readonly Color RingInner = Color.FromHex("#FFFFFF");

    private readonly List<Selectable> _reachable = new();
    private Selectable? _focused;
    private SceneObject? _ring;
    private readonly List<RectTransform> _bands = new();
    private int _handledFrame = -1;

    public override int Order => SystemOrder.FocusNavigation;

    /// <summary>The current engine's navigation (created when first asked for).</summary>
    public static FocusNavigation? Current => World.HasCurrent ? World.Current.GetSystem<FocusNavigation>() : null;

    /// <summary>When it returns true, the arrows, the d-pad, Space and the gamepad's A belong to the game this frame.</summary>
    public Func<bool>? DirectionsTaken { get; set; }

    /// <summary>The button the ring is on, or none (a button that can no longer be reached reads as none).</summary>
    public Selectable? Focused
    {
        get
        {
            if (_focused != null && !IsReachable(_focused))
            {
                _focused = null;
            }

            return _focused;
        }
    }

    /// <summary>The game has acted on this frame's keys already (a shortcut): the navigation leaves them alone this frame.</summary>
    public void KeysHandled() => _handledFrame = World.Time.FrameCount;

    /// <summary>Something has acted on this frame's keys already (<see cref="KeysHandled"/>).</summary>
    public bool KeysHandledThisFrame => _handledFrame == World.Time.FrameCount;

    /// <summary>Puts the ring on <paramref name="selectable"/> (none: hides it).</summary>
    public void Focus(Selectable? selectable)
    {
        _focused = selectable;
        World.GetSystem<EventSystem>().SetSelected(selectable?.SceneObject);
    }

    /// <summary>The buttons that can be reached now, in reading order.</summary>
    public IReadOnlyList<Selectable> Reachable()
    {
        _reachable.Clear();
        foreach (var s in World.GetSystem<EventSystem>().LiveSelectables)
        {
            if (IsReachable(s))
            {
                _reachable.Add(s);
            }
        }

        // Rows from the top (centres within a third of the smaller height count as one row), then left to right.
        _reachable.Sort((a, b) =>
        {
            var ra = RectTransform.Of(a.SceneObject).ScreenRect;
            var rb = RectTransform.Of(b.SceneObject).ScreenRect;
            var rowTolerance = MathF.Min(ra.Height, rb.Height) / 3f;
            return MathF.Abs(ra.Center.Y - rb.Center.Y) > rowTolerance ? rb.Center.Y.CompareTo(ra.Center.Y) : ra.Center.X.CompareTo(rb.Center.X);
        });
        return _reachable;
    }

    /// <summary>Moves the ring <paramref name="by"/> places through <see cref="Reachable"/> (wrapping); with none focused, to the first (or last, going back).</summary>
    public bool Step(int by)
    {
        var list = Reachable();
        if (list.Count == 0)
        {
            return false;
        }

        var current = Focused;
        var index = current != null ? _reachable.IndexOf(current) : -1;
        var next = index < 0 ? (by >= 0 ? 0 : list.Count - 1) : (((index + by) % list.Count) + list.Count) % list.Count;
        Focus(list[next]);
        return true;
    }

    /// <summary>
    /// Moves the ring to the nearest reachable button in <paramref name="direction"/> (y up) from the
    /// focused one: the one whose centre lies within 60° either side of the direction and scores least,
    /// counting sideways offset double; with none focused, to the first. False when none lies that way.
    /// </summary>
    public bool Move(Vector2 direction)
    {
        var current = Focused;
        if (current == null)
        {
            return Step(1);
        }

        var from = RectTransform.Of(current.SceneObject).ScreenRect.Center;
        var dir = Vector2.Normalize(direction);
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in Reachable())
        {
            if (s == current)
            {
                continue;
            }

            var offset = RectTransform.Of(s.SceneObject).ScreenRect.Center - from;
            var along = Vector2.Dot(offset, dir);
            var across = MathF.Abs((offset.X * dir.Y) - (offset.Y * dir.X));
            if (along <= 0f || across > along * 1.7320508f)
            {
                continue;
            }

            var score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }

        if (best != null)
        {
            Focus(best);
        }

        return best != null;
    }

    /// <summary>Presses the focused button as a click would; false when none is focused.</summary>
    public bool Submit()
    {
        var focused = Focused;
        if (focused == null)
        {
            return false;
        }

        if (focused is Button button)
        {
            button.Press();
        }
        else if (focused is IPointerClickHandler click)
        {
            var centre = RectTransform.Of(focused.SceneObject).ScreenRect.Center;
            click.OnPointerClick(new PointerEventData { Position = centre, PressPosition = centre, PointerCurrentRaycast = focused.SceneObject });
        }

        return true;
    }

    protected internal override void Animate(float deltaTime)
    {
        var input = World.Input;
        if (input.PointerPressed)
        {
            _focused = null;
        }

        if (_handledFrame == World.Time.FrameCount)
        {
            PlaceRing();
            return;
        }

        var taken = DirectionsTaken?.Invoke() ?? false;
        var alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        var direction = taken ? Vector2.Zero : PressedDirection(input);
        var submit = (input.GetKeyDown(Key.Enter) && !alt && !input.ControlHeld)
            || (!taken && (input.GetKeyDown(Key.Space) || input.GetButtonDown(GamepadButtons.A)));
        if (input.GetKeyDown(Key.Tab) && !alt && !input.ControlHeld)
        {
            Step(shift ? -1 : 1);
        }
        else if (direction != Vector2.Zero)
        {
            Move(direction);
        }
        else if (submit && !Submit() && !taken)
        {
            // The first Enter on a menu shows where the focus is; the next presses it.
            Step(1);
        }

        PlaceRing();
    }

    private static Vector2 PressedDirection(InputState input)
    {
        var d = Vector2.Zero;
        d.Y += (input.GetKeyDown(Key.Up) || input.GetButtonDown(GamepadButtons.DPadUp)) ? 1f : 0f;
        d.Y -= (input.GetKeyDown(Key.Down) || input.GetButtonDown(GamepadButtons.DPadDown)) ? 1f : 0f;
        d.X += (input.GetKeyDown(Key.Right) || input.GetButtonDown(GamepadButtons.DPadRight)) ? 1f : 0f;
        d.X -= (input.GetKeyDown(Key.Left) || input.GetButtonDown(GamepadButtons.DPadLeft)) ? 1f : 0f;
        return d;
    }

    private bool IsReachable(Selectable s)
    {
        if (s.IsDestroyed || !s.IsActiveAndEnabled || !s.IsInteractable() || s is not IPointerClickHandler)
        {
            return false;
        }

        var rect = RectTransform.Of(s.SceneObject).ScreenRect;
        if (rect.Width < 1f || rect.Height < 1f || !float.IsFinite(rect.Center.X) || !float.IsFinite(rect.Center.Y))
        {
            return false;
        }

        // A button pushed out of the window (a large interface size in a small one) is not seen, so not reached:
        // nothing covers a point off the screen, not even an open pop-up's blocker.
        var c = rect.Center;
        if (c.X < 0f || c.Y < 0f || c.X > World.Screen.Width || c.Y > World.Screen.Height)
        {
            return false;
        }

        var hit = World.GetSystem<UISystem>().RaycastTop(rect.Center);
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject == s.SceneObject)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Shows the ring round the focused button (four bands of each colour on a canvas above all others), or hides it.</summary>
    private void PlaceRing()
    {
        var focused = Focused;
        if (focused == null)
        {
            if (_ring != null && !_ring.IsDestroyed)
            {
                _ring.SetActive(false);
            }

            return;
        }

        if (_ring == null || _ring.IsDestroyed)
        {
            CreateRing();
        }

        _ring!.SetActive(true);
        var r = RectTransform.Of(focused.SceneObject).ScreenRect;
        var w = RING_WIDTH;
        for (var layer = 0; layer < 2; layer++)
        {
            // The dark band sits just outside the button, the light one just inside the dark.
            var o = layer == 0 ? 2f * w : w;
            var x0 = r.X - o;
            var y0 = r.Y - o;
            var width = r.Width + (2f * o);
            var height = r.Height + (2f * o);
            var bands = _bands.Skip(layer * 4).Take(4).ToArray();
            bands[0].Place(Vector2.Zero, new Vector2(width, w), new Vector2(x0, y0 + height - w), Vector2.Zero);
            bands[1].Place(Vector2.Zero, new Vector2(width, w), new Vector2(x0, y0), Vector2.Zero);
            bands[2].Place(Vector2.Zero, new Vector2(w, height), new Vector2(x0, y0), Vector2.Zero);
            bands[3].Place(Vector2.Zero, new Vector2(w, height), new Vector2(x0 + width - w, y0), Vector2.Zero);
        }
    }

    private void CreateRing()
    {
        var canvas = UIFactory.CreateCanvas("FocusRing", sortingOrder: short.MaxValue);
        // One canvas unit is one screen pixel, the unit of the buttons' screen rectangles it is placed from,
        // at any interface size (the buttons have grown already; the ring must not grow over them again).
        var scaler = canvas.SceneObject.GetComponent<CanvasScaler>()!;
        scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        scaler.FollowsInterfaceScale = false;
        SceneObject.DontDestroyOnLoad(canvas.SceneObject);
        _ring = canvas.SceneObject;
        _bands.Clear();
        for (var i = 0; i < 8; i++)
        {
            var band = UIFactory.CreateImage(_ring, "Band" + i, i < 4 ? RingOuter : RingInner);
            band.RaycastTarget = false;
            _bands.Add(band.RectTransform!);
        }
    }
}
