using System.Globalization;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using QZCore.Extensions;
using QZGameplay;

namespace Crumbwick.Tools.Showcase;

/// <summary>The list helpers on a list of eight numbers: shuffle, a random pick that never repeats the last, a weighted pick, splitting into threes and wrapping an index.</summary>
public sealed class ListsCard : Behaviour
{
    public Text? m_list;
    public Text? m_result;

    private readonly List<int> m_numbers = Enumerable.Range(1, 8).ToList();
    private int m_lastPick;
    private int m_index;

    public IReadOnlyList<int> Numbers => m_numbers;

    /// <summary>What the last button did, as shown.</summary>
    public string Result { get; private set; } = "Press a button.";

    public void Shuffle()
    {
        m_numbers.Shuffle();
        Show("Shuffle(): no number stays where it was");
    }

    public void PickRandom()
    {
        m_lastPick = m_numbers.GetRandomExcluding(m_lastPick);
        Show(string.Format(CultureInfo.InvariantCulture, "GetRandomExcluding(last) = {0}", m_lastPick));
    }

    public void PickWeighted()
    {
        // The weight of each number is the number itself: 8 comes up eight times as often as 1.
        var pick = m_numbers.GetRandomWithWeights(m_numbers.Select(n => (float)n).ToList());
        Show(string.Format(CultureInfo.InvariantCulture, "GetRandomWithWeights(n) = {0}", pick));
    }

    public void Split()
    {
        var parts = m_numbers.Split(3).Select(p => "[" + string.Join(" ", p) + "]");
        Show("Split(3) = " + string.Join(" ", parts));
    }

    public void Wrap()
    {
        m_index += 5;
        Show(string.Format(CultureInfo.InvariantCulture, "WrapIndex({0}) = {1}", m_index, m_numbers.WrapIndex(m_index)));
    }

    protected override void Start() => Show(Result);

    private void Show(string result)
    {
        Result = result;
        if (m_list != null)
        {
            m_list.Value = "list: " + string.Join("  ", m_numbers);
        }

        if (m_result != null)
        {
            m_result.Value = result;
        }
    }
}

/// <summary>
/// The spline card's hands-on part: in Move, a press near a knot or handle (a dot over the stage) drags
/// it; in Closest, a press or drag marks the curve point nearest to it with its t. The buttons change the
/// chosen knot's handle mode, close or open the loop and add a knot after the chosen one. The line, the
/// markers' path and the runner follow every change.
/// </summary>
public sealed class SplineCard : Behaviour, IPointerDownHandler
{
    /// <summary>How near (world units) a press must be to a point to pick it.</summary>
    public const float PICK_RADIUS = 0.45f;

    public Spline? m_spline;
    public Camera? m_camera;
    public RectTransform? m_window;
    public Text? m_readout;
    public Button? m_toolButton;
    public Button? m_modeButton;
    public Button? m_loopButton;
    public RectTransform? m_closestMarker;

    private readonly List<Image> m_dots = new();
    private int m_dragging = -1;
    private bool m_closestTool;

    /// <summary>The knot the mode and add buttons act on (a point index, a multiple of 3).</summary>
    public int SelectedKnot { get; private set; } = 3;

    /// <summary>The closest point found last, with its t; none before the first.</summary>
    public (Vector3 Point, float T)? Closest { get; private set; }

    public bool ClosestTool => m_closestTool;

    /// <summary>The screen position of a control point (for the pointer and for tests).</summary>
    public Vector2 ScreenOf(int index)
    {
        var world = m_spline!.Transform.TransformPoint(m_spline.GetControlPoint(index));
        var s = m_camera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The screen position of the curve at t.</summary>
    public Vector2 ScreenAt(float t)
    {
        var s = m_camera!.WorldToScreenPoint(m_spline!.Transform.TransformPoint(m_spline.GetPoint(t)));
        return new Vector2(s.X, s.Y);
    }

    public void ToggleTool()
    {
        m_closestTool = !m_closestTool;
        Refresh();
    }

    /// <summary>Free → aligned → mirrored → free, for the chosen knot.</summary>
    public void CycleMode()
    {
        if (m_spline == null)
        {
            return;
        }

        var next = m_spline.GetControlPointMode(SelectedKnot) switch
        {
            Spline.BezierControlPointMode.Free => Spline.BezierControlPointMode.Aligned,
            Spline.BezierControlPointMode.Aligned => Spline.BezierControlPointMode.Mirrored,
            _ => Spline.BezierControlPointMode.Free,
        };
        m_spline.SetControlPointMode(SelectedKnot, next);
        Changed();
    }

    public void ToggleLoop()
    {
        if (m_spline == null)
        {
            return;
        }

        m_spline.Loop = !m_spline.Loop;
        Changed();
    }

    /// <summary>Splits the segment after the chosen knot (or the last one) with a new knot, which becomes the chosen one.</summary>
    public void AddKnot()
    {
        if (m_spline == null)
        {
            return;
        }

        var knot = Math.Min((SelectedKnot / 3) + 1, m_spline.CurveCount);
        m_spline.AddPointAtIndex(knot);
        SelectedKnot = knot * 3;
        Changed();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (m_spline == null || !TryWorld(eventData.Position, out var local))
        {
            return;
        }

        if (m_closestTool)
        {
            FindClosest(local);
            return;
        }

        // Knots win over handles at the same distance: they are what the eye looks for.
        var best = -1;
        var bestDistance = PICK_RADIUS;
        for (var i = 0; i < m_spline.ControlPointCount; i++)
        {
            var d = Vector3.Distance(m_spline.GetControlPoint(i), local) - (i % 3 == 0 ? 0.05f : 0f);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        m_dragging = best;
        if (best >= 0 && best % 3 == 0)
        {
            SelectedKnot = best;
        }

        Refresh();
    }

    protected override void Start()
    {
        if (m_window == null || m_spline == null)
        {
            return;
        }

        if (m_spline.SceneObject.GetComponent<SplineDrawer>() is { } drawer)
        {
            drawer.m_updateInRealtime = true;
        }

        Refresh();
    }

    protected override void Update()
    {
        if (m_spline == null)
        {
            return;
        }

        if (!Input.PointerHeld)
        {
            m_dragging = -1;
        }
        else if (TryWorld(Input.PointerPosition, out var local))
        {
            if (m_closestTool && m_dragging < 0 && Closest != null)
            {
                FindClosest(local);
            }
            else if (m_dragging >= 0 && m_dragging < m_spline.ControlPointCount)
            {
                m_spline.SetControlPoint(m_dragging, m_spline.IsInWorldSpace() ? m_spline.Transform.TransformPoint(local) : local);
                Changed();
            }
        }
    }

    protected override void LateUpdate() => PlaceDots();

    private void FindClosest(Vector3 local)
    {
        var world = m_spline!.Transform.TransformPoint(local);
        var point = m_spline.FindClosestPoint(m_spline.IsInWorldSpace() ? world : local, out var t);
        Closest = (point, t);
        Refresh();
    }

    /// <summary>Where a screen point meets the spline's plane, in the spline's own space.</summary>
    private bool TryWorld(Vector2 screen, out Vector3 local)
    {
        local = default;
        if (m_camera == null || m_spline == null)
        {
            return false;
        }

        var ray = m_camera.ScreenPointToRay(screen);
        var origin = m_spline.Transform.Position;
        var normal = m_spline.Transform.Forward;
        var along = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(along) < 1e-5f)
        {
            return false;
        }

        var hit = ray.Origin + (ray.Direction * (Vector3.Dot(origin - ray.Origin, normal) / along));
        local = m_spline.Transform.InverseTransformPoint(hit);
        return true;
    }

    /// <summary>After any edit: the segments' shares of the length follow the new shape (the runner's pace and the closest point use them).</summary>
    private void Changed()
    {
        m_spline?.CalculateDistribution();
        Refresh();
    }

    private void Refresh()
    {
        if (m_spline == null)
        {
            return;
        }

        if (m_toolButton != null)
        {
            ShowcaseUI.PillLabel(m_toolButton).Value = m_closestTool ? "Tool: closest" : "Tool: move";
        }

        if (m_modeButton != null)
        {
            ShowcaseUI.PillLabel(m_modeButton).Value = "Knot: " + m_spline.GetControlPointMode(SelectedKnot).ToString().ToLowerInvariant();
        }

        if (m_loopButton != null)
        {
            ShowcaseUI.PillLabel(m_loopButton).Value = m_spline.Loop ? "Open loop" : "Close loop";
        }

        if (m_readout != null)
        {
            var closest = Closest is { } c ? string.Format(CultureInfo.InvariantCulture, "   closest at t = {0:0.00}", c.T) : string.Empty;
            m_readout.Value = string.Format(CultureInfo.InvariantCulture, "{0} knots, {1}{2}", m_spline.CurveCount + (m_spline.Loop ? 0 : 1), m_spline.Loop ? "closed" : "open", closest);
        }
    }

    /// <summary>A dot over every control point (knots larger, the chosen one gold), and the closest-point marker.</summary>
    private void PlaceDots()
    {
        if (m_spline == null || m_window == null || m_camera == null)
        {
            return;
        }

        var count = m_spline.ControlPointCount - (m_spline.Loop ? 1 : 0);
        while (m_dots.Count < count)
        {
            var dot = UIFactory.CreateImage(m_window.SceneObject, "Point" + m_dots.Count, Color.White, 0f, ShowcaseUI.Cached("coin", () => ShapeSprites.Circle(128)));
            dot.RaycastTarget = false;
            m_dots.Add(dot);
        }

        var scale = MathF.Max(1e-4f, SceneObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f);
        var window = m_window.ScreenRect;
        var centre = window.Center;
        for (var i = 0; i < m_dots.Count; i++)
        {
            // No clipping in the canvas: a point dragged out of the window shows no dot.
            var dot = m_dots[i];
            var at = i < count ? ScreenOf(i) : Vector2.Zero;
            dot.SceneObject.SetActive(i < count && m_window.SceneObject.ActiveInHierarchy && window.Contains(at));
            if (!dot.SceneObject.ActiveSelf)
            {
                continue;
            }

            var knot = i % 3 == 0;
            dot.Color = i == SelectedKnot ? Palette.Butter : knot ? Palette.Cocoa : Palette.Strawberry;
            var size = knot ? 34f : 24f;
            dot.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size), (at - centre) / scale, new Vector2(0.5f, 0.5f));
        }

        if (m_closestMarker != null)
        {
            m_closestMarker.SceneObject.SetActive(Closest != null);
            if (Closest is { } c)
            {
                var s = m_camera.WorldToScreenPoint(m_spline.Transform.TransformPoint(c.Point));
                m_closestMarker.AnchoredPosition = (new Vector2(s.X, s.Y) - centre) / scale;
            }
        }
    }
}

/// <summary>The builders of the list card and of the spline card's hands-on part.</summary>
public static class ShowcaseListAndSplineUI
{
    private static Vector2 Top => new(0.5f, 1f);

    public static SceneObject ListsCardUI(SceneObject column)
    {
        var card = ShowcaseUI.Card(column, "ListsCard", "List helpers", 520f, "Shuffle, pick at random, split and wrap a list.");
        var controller = card.AddComponent<ListsCard>();
        controller.m_list = ShowcaseUI.Label(card, "ListReadout", string.Empty, 40, Palette.Cocoa, Top, new Vector2(940f, 60f), new Vector2(0f, -200f), bold: true);
        var buttons = new (string Name, string Label, Action Act)[]
        {
            ("ListShuffle", "Shuffle", controller.Shuffle),
            ("ListRandom", "Random", controller.PickRandom),
            ("ListWeighted", "Weighted", controller.PickWeighted),
            ("ListSplit", "Split", controller.Split),
            ("ListWrap", "Wrap +5", controller.Wrap),
        };
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, label, act) = buttons[i];
            ShowcaseUI.Pill(card, name, label, i == 0 ? Palette.Mint : Palette.Butter, act, Top, new Vector2((i - 2) * 184f, -310f), 172f, 90f, 32);
        }

        controller.m_result = ShowcaseUI.Label(card, "ListResult", string.Empty, 30, ShowcaseUI.Muted, Top, new Vector2(940f, 60f), new Vector2(0f, -430f));
        return card;
    }

    /// <summary>Makes the spline card's stage hands-on: a row of buttons under the window, and the pointer on the window.</summary>
    public static void MakeSplineCardInteractive(SceneObject card, RectTransform window, SceneObject rig, Camera camera)
    {
        const float bar = 200f;
        window.OffsetMin = new Vector2(window.OffsetMin.X, bar);
        window.SceneObject.AddComponent<InvisibleGraphic>();
        var controller = window.SceneObject.AddComponent<SplineCard>();
        controller.m_spline = rig.GetComponent<Spline>();
        controller.m_camera = camera;
        controller.m_window = window;
        var marker = UIFactory.CreateImage(window.SceneObject, "ClosestMarker", Palette.Mint, 0f, ShowcaseUI.Cached("ring", () => ShapeSprites.Ring(128, 10f)));
        marker.RaycastTarget = false;
        marker.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(56f, 56f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        marker.SceneObject.SetActive(false);
        controller.m_closestMarker = marker.RectTransform;

        var bottom = new Vector2(0.5f, 0f);
        controller.m_toolButton = ShowcaseUI.Pill(card, "SplineTool", "Tool: move", Palette.Mint, controller.ToggleTool, bottom, new Vector2(-345f, 130f), 220f, 80f, 28);
        controller.m_modeButton = ShowcaseUI.Pill(card, "SplineMode", "Knot: free", Palette.Butter, controller.CycleMode, bottom, new Vector2(-115f, 130f), 220f, 80f, 28);
        controller.m_loopButton = ShowcaseUI.Pill(card, "SplineLoop", "Close loop", Palette.Butter, controller.ToggleLoop, bottom, new Vector2(115f, 130f), 220f, 80f, 28);
        ShowcaseUI.Pill(card, "SplineAdd", "Add knot", Palette.Butter, controller.AddKnot, bottom, new Vector2(345f, 130f), 220f, 80f, 28);
        controller.m_readout = ShowcaseUI.Label(card, "SplineReadout", string.Empty, 28, ShowcaseUI.Muted, bottom, new Vector2(940f, 50f), new Vector2(0f, 50f));
    }
}
