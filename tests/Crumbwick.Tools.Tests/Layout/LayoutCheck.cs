using System.Numerics;
using System.Text;
using Crumbwick.Engine;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Scenes;
using Crumbwick.Engine.UI;

namespace Crumbwick.Tools.Tests.Layout;

/// <summary>
/// Lays out what is on the screen at several window sizes and interface scales and lists every fault: a
/// label whose text (laid out with the font's real metrics) is cut, broken inside a word or runs out of
/// its box, a label's letters outside the graphic it sits on or outside the window, two labels written
/// over each other, a picture or a control outside the window, and a control over another or over a
/// label not its own, within one screen or pop-up.
/// </summary>
public sealed class LayoutCheck
{
    /// <summary>The smallest and the largest window, tall and wide, and the shape where the wide arrangement starts.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(351, 624), (540, 960), (1040, 800), (1366, 768), (1920, 1080)];

    public static readonly float[] InterfaceScales = [1f, 1.5f, 2f];

    /// <summary>Depth of the descenders and height of the capitals, per unit of font size (about the UI font's).</summary>
    private const float DESCENDER = 0.22f;
    private const float CAP_HEIGHT = 0.73f;

    /// <summary>Letters that reach below the baseline.</summary>
    private static readonly System.Buffers.SearchValues<char> Descending = System.Buffers.SearchValues.Create("gjpqyQ(),;[]{}|/@");

    /// <summary>Half a pixel of rounding either way is not a fault.</summary>
    private const float TOLERANCE = 0.5f;

    private readonly World m_world;
    private readonly HeadlessHost m_host;

    public LayoutCheck(World world, HeadlessHost host)
    {
        m_world = world;
        m_host = host;
    }

    /// <summary>
    /// Rewrites every label's text before it is laid out (a longer or translated text, say); the label gets
    /// its own text back after the check. None: the texts as they are.
    /// </summary>
    public Func<string, string>? TextTransform { get; init; }

    /// <summary>The faults found so far, one line each.</summary>
    public List<string> Faults { get; } = new();

    /// <summary>
    /// Checks the objects <paramref name="roots"/> gives (each a screen, a pop-up or another surface of its
    /// own) at every window size and scale; <paramref name="settle"/> frames run after each change, so
    /// layouts that follow the window have caught up.
    /// </summary>
    /// <param name="overlaps">Also whether parts cover each other; off for a passing moment (a card that flies over the rest).</param>
    public void CheckEverySize(string surface, Func<IEnumerable<SceneObject>> roots, int settle = 3, bool overlaps = true)
    {
        var ui = m_world.GetSystem<UISystem>();
        var (oldWidth, oldHeight, oldScale) = (m_world.Screen.Width, m_world.Screen.Height, ui.InterfaceScale);
        try
        {
            foreach (var scale in InterfaceScales)
            {
                foreach (var (width, height) in WindowSizes)
                {
                    m_world.Screen.Width = width;
                    m_world.Screen.Height = height;
                    ui.InterfaceScale = scale;
                    m_host.Step(settle);
                    Check($"{surface} at {scale * 100f:0} % in {width}×{height}", roots().Where(r => r.IsAlive() && !r.IsDestroyed).ToList(), overlaps);
                }
            }
        }
        finally
        {
            m_world.Screen.Width = oldWidth;
            m_world.Screen.Height = oldHeight;
            ui.InterfaceScale = oldScale;
        }
    }

    /// <summary>Fails with every fault found, a line each (the first 60).</summary>
    public void AssertNoFaults()
    {
        if (Faults.Count == 0)
        {
            return;
        }

        var message = new StringBuilder($"{Faults.Count} layout faults:\n");
        foreach (var fault in Faults.Take(60))
        {
            message.Append("  ").Append(fault).Append('\n');
        }

        Assert.Fail(message.ToString());
    }

    /// <summary>Checks the current layout of the roots' graphics and controls.</summary>
    public void Check(string where, IReadOnlyList<SceneObject> roots, bool overlaps = true)
    {
        var ui = m_world.GetSystem<UISystem>();
        var items = new List<UIDrawItem>();
        ui.CollectGraphics(items);
        var window = new Rect(0, 0, m_world.Screen.Width, m_world.Screen.Height);
        var metrics = ui.FontMetrics;
        foreach (var root in roots)
        {
            // Only what shows: a graphic faded out (a hidden state's label, a bar that has left) is not seen.
            var mine = items.Where(i => i.Color.A > 0.01f && (i.Graphic.SceneObject == root || i.Graphic.SceneObject.Transform.IsChildOf(root.Transform))).ToList();
            var placed = mine.ToDictionary(i => i.Graphic, i => i.Placement);
            var inks = new List<(Text Text, Rect Ink)>();
            var pictures = new List<(Image Image, Rect Box)>();
            foreach (var item in mine)
            {
                if (item.Graphic is Text text && text.Value.Length > 0)
                {
                    var ink = CheckText(where, text, item.Placement, placed, window, metrics);
                    if (ink is { } box && item.Color.A > 0.01f)
                    {
                        inks.Add((text, box));
                    }
                }
                else if (item.Graphic is Image image && item.Color.A > 0.05f)
                {
                    // A backdrop over the whole window is meant to reach past it.
                    var box = UILayout.Bounds(item.Placement.Rect, item.Placement.LocalToScreen);
                    if (box.Width >= window.Width && box.Height >= window.Height)
                    {
                        continue;
                    }

                    pictures.Add((image, box));
                    if (!Inside(box, window))
                    {
                        Faults.Add($"{where}: the picture {PathOf(image.SceneObject)} leaves the window: {Describe(box)}");
                    }
                }
            }

            if (!overlaps)
            {
                inks.Clear();
                pictures.Clear();
            }
            else
            {
                CheckOverlaps(where, inks);
                CheckCovered(where, mine);
            }

            CheckControls(where, root, window, inks, pictures, mine.Select(i => i.Graphic.SceneObject).ToHashSet(), overlaps);
        }
    }

    /// <summary>Two texts that are shown over each other.</summary>
    private void CheckOverlaps(string where, List<(Text Text, Rect Ink)> inks)
    {
        for (var i = 0; i < inks.Count; i++)
        {
            for (var j = i + 1; j < inks.Count; j++)
            {
                if (Overlap(inks[i].Ink, inks[j].Ink))
                {
                    Faults.Add($"{where}: \"{Shorten(inks[i].Text.Value)}\" ({PathOf(inks[i].Text.SceneObject)}) and \"{Shorten(inks[j].Text.Value)}\" ({PathOf(inks[j].Text.SceneObject)}) are written over each other");
                }
            }
        }
    }

    /// <summary>A picture drawn after a label, over its letters (a picture under a label, such as its button or panel, is drawn first).</summary>
    private void CheckCovered(string where, List<UIDrawItem> drawn)
    {
        var window = new Rect(0, 0, m_world.Screen.Width, m_world.Screen.Height);
        var metrics = m_world.GetSystem<UISystem>().FontMetrics;
        for (var i = 0; i < drawn.Count; i++)
        {
            if (drawn[i].Graphic is not Text text || text.Value.Length == 0 || drawn[i].Color.A <= 0.01f || LettersOf(text, drawn[i].Placement, metrics) is not { } letters)
            {
                continue;
            }

            for (var j = i + 1; j < drawn.Count; j++)
            {
                if (drawn[j].Graphic is not Image image || drawn[j].Color.A <= 0.05f || text.Transform.IsChildOf(image.Transform))
                {
                    continue;
                }

                // A backdrop over the whole window drawn after the label puts it behind (a dimmed screen under a card).
                var box = UILayout.Bounds(drawn[j].Placement.Rect, drawn[j].Placement.LocalToScreen);
                if (box.Width >= window.Width && box.Height >= window.Height)
                {
                    break;
                }

                if (Overlap(letters, box))
                {
                    Faults.Add($"{where}: \"{Shorten(text.Value)}\" ({PathOf(text.SceneObject)}) {Describe(letters)} is covered by the picture {PathOf(image.SceneObject)} {Describe(box)}");
                }
            }
        }
    }

    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > TOLERANCE && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > TOLERANCE;

    /// <summary>Checks one label; returns the box its letters take on the screen, capitals to descenders (none when it does not fit at all).</summary>
    private Rect? CheckText(string where, Text text, UIPlacement placement, Dictionary<Graphic, UIPlacement> placed, Rect window, IFontMetrics metrics)
    {
        var original = text.Value;
        if (TextTransform != null)
        {
            text.Value = TextTransform(original);
        }

        try
        {
            var rect = placement.Rect;
            var layout = text.GetLayout(rect.Size, metrics);
            var label = $"{where}: \"{Shorten(text.Value)}\" ({PathOf(text.SceneObject)})";
            if (layout.BrokeWord)
            {
                Faults.Add($"{label} is cut inside a word: {string.Join(" | ", layout.Lines)}");
            }

            if (!layout.Fits)
            {
                Faults.Add($"{label} does not fit its {rect.Width:0}×{rect.Height:0} box at size {layout.FontSize}: needs {layout.Width:0}×{layout.Height:0}, shows {string.Join(" | ", layout.Lines)}");
                return null;
            }

            // The box the letters take, aligned in the label's rectangle as the layout places them.
            var lineHeight = layout.FontSize * metrics.LineHeight * text.LineSpacing;
            var blockHeight = layout.Lines.Count * lineHeight;
            var x = rect.XMin + ((rect.Width - layout.Width) * text.Alignment.Horizontal());
            var top = rect.YMax - ((rect.Height - blockHeight) * (1f - text.Alignment.Vertical()));
            var ink = UILayout.Bounds(new Rect(x, top - blockHeight, layout.Width, blockHeight), placement.LocalToScreen);

            var letters = LettersOf(text, placement, metrics)!.Value;
            if (!Inside(ink, window))
            {
                Faults.Add($"{label} leaves the window: its letters take {Describe(ink)}");
            }

            var holder = VisibleParent(text, placed);
            if (holder != null)
            {
                var area = UILayout.Bounds(placed[holder].Rect, placed[holder].LocalToScreen);
                if (!Inside(ink, area))
                {
                    Faults.Add($"{label} runs out of {PathOf(holder.SceneObject)}: letters {Describe(ink)}, the graphic {Describe(area)}");
                }
            }

            return letters;
        }
        finally
        {
            text.Value = original;
        }
    }

    private void CheckControls(string where, SceneObject root, Rect window, List<(Text Text, Rect Ink)> inks, List<(Image Image, Rect Box)> pictures, HashSet<SceneObject> shown, bool overlaps)
    {
        var controls = root.GetComponentsInChildren<Selectable>()
            .Where(s => s.IsActiveAndEnabled && s.RectTransform() is not null && shown.Contains(s.SceneObject))
            .Select(s => (Control: s, Rect: s.RectTransform()!.ScreenRect))
            .Where(c => c.Rect.Width * c.Rect.Height < 0.8f * window.Width * window.Height)
            .ToList();
        for (var i = 0; i < controls.Count; i++)
        {
            var (a, ra) = controls[i];
            if (!Inside(ra, window))
            {
                Faults.Add($"{where}: the control {PathOf(a.SceneObject)} leaves the window: {Describe(ra)}");
            }

            foreach (var (image, box) in pictures)
            {
                if (!image.Transform.IsChildOf(a.Transform) && !a.Transform.IsChildOf(image.Transform) && Overlap(ra, box))
                {
                    Faults.Add($"{where}: the control {PathOf(a.SceneObject)} {Describe(ra)} covers the picture {PathOf(image.SceneObject)} {Describe(box)}");
                }
            }

            foreach (var (text, ink) in inks)
            {
                if (!text.Transform.IsChildOf(a.Transform) && Overlap(ra, ink))
                {
                    Faults.Add($"{where}: the control {PathOf(a.SceneObject)} {Describe(ra)} covers \"{Shorten(text.Value)}\" ({PathOf(text.SceneObject)}) {Describe(ink)}");
                }
            }

            for (var j = i + 1; j < controls.Count && overlaps; j++)
            {
                var (b, rb) = controls[j];
                if (a.Transform.IsChildOf(b.Transform) || b.Transform.IsChildOf(a.Transform))
                {
                    continue;
                }

                if (Overlap(ra, rb))
                {
                    Faults.Add($"{where}: the controls {PathOf(a.SceneObject)} {Describe(ra)} and {PathOf(b.SceneObject)} {Describe(rb)} overlap");
                }
            }
        }
    }

    /// <summary>
    /// The box the label's letters take on the screen, for overlaps: from the last line's descenders to the
    /// first line's capitals, not the spacing of their lines. None for a label whose text does not fit.
    /// </summary>
    private static Rect? LettersOf(Text text, UIPlacement placement, IFontMetrics metrics)
    {
        var rect = placement.Rect;
        var layout = text.GetLayout(rect.Size, metrics);
        if (!layout.Fits || layout.Lines.Count == 0)
        {
            return null;
        }

        var lineHeight = layout.FontSize * metrics.LineHeight * text.LineSpacing;
        var blockHeight = layout.Lines.Count * lineHeight;
        var x = rect.XMin + ((rect.Width - layout.Width) * text.Alignment.Horizontal());
        var top = rect.YMax - ((rect.Height - blockHeight) * (1f - text.Alignment.Vertical()));
        var firstBaseline = top - ((lineHeight - (layout.FontSize * metrics.LineHeight)) / 2f) - (layout.FontSize * metrics.Ascent);
        var lastBaseline = firstBaseline - ((layout.Lines.Count - 1) * lineHeight);
        var descender = layout.Lines[^1].AsSpan().IndexOfAny(Descending) >= 0 ? DESCENDER : 0f;
        var letters = new Rect(x, lastBaseline - (descender * layout.FontSize), layout.Width, firstBaseline - lastBaseline + ((descender + CAP_HEIGHT) * layout.FontSize));
        return UILayout.Bounds(letters, placement.LocalToScreen);
    }

    /// <summary>The nearest graphic above the label that is drawn: the panel, row or button it sits on.</summary>
    private static Graphic? VisibleParent(Text text, Dictionary<Graphic, UIPlacement> placed)
    {
        for (var t = text.Transform.Parent; t != null; t = t.Parent)
        {
            var image = t.SceneObject.GetComponent<Image>();
            if (image != null && placed.ContainsKey(image) && image.Color.A > 0.05f)
            {
                return image;
            }
        }

        return null;
    }

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - TOLERANCE && inner.Y >= outer.Y - TOLERANCE && inner.XMax <= outer.XMax + TOLERANCE && inner.YMax <= outer.YMax + TOLERANCE;

    private static string Describe(Rect r) => FormattableString.Invariant($"x {r.X:0}…{r.XMax:0}, y {r.Y:0}…{r.YMax:0}");

    private static string Shorten(string text)
    {
        var line = text.ReplaceLineEndings(" / ");
        return line.Length <= 48 ? line : line[..45] + "…";
    }

    private static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t != null && names.Count < 4; t = t.Parent)
        {
            names.Add(t.SceneObject.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }
}

internal static class SelectableExtensions
{
    public static RectTransform? RectTransform(this Selectable selectable) => selectable.SceneObject.GetComponent<RectTransform>();
}
