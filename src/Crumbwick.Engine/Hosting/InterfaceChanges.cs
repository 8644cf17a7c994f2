using System.Numerics;
using Crumbwick.Engine.UI;

namespace Crumbwick.Engine.Hosting;

/// <summary>
/// Where the interface changed since the frame last compared: each UI graphic's fingerprint and the
/// screen area it can paint (its placed rectangle, grown by its shadow, outline and edge softening;
/// text that may overflow its rectangle to the screen's edges in that direction) are compared with the
/// last frame's, and the changed area covers every graphic that changed, both where it was and where it
/// is now. When graphics appeared, went or changed their order, the whole screen has changed. Areas are
/// in framebuffer pixels, bottom-left origin (the interface's screen pixels times <c>scale</c>).
/// </summary>
public sealed class InterfaceChanges
{
    /// <summary>Pixels added around every graphic for its edge softening.</summary>
    public const float EDGE = 3f;

    private readonly List<UIDrawItem> _items = new();
    private List<(Graphic Graphic, ulong Hash, Rect Area)> _last = new();
    private List<(Graphic Graphic, ulong Hash, Rect Area)> _now = new();
    private bool _compared;
    private Rect _pending;

    /// <summary>The fingerprint of the interface as last compared (equal fingerprints draw the same interface).</summary>
    public ulong Fingerprint { get; private set; }

    /// <summary>
    /// Compares this frame's interface with the last compared one and keeps it for the next comparison.
    /// Returns the changed area: empty when nothing changed, the whole framebuffer when the graphics
    /// themselves changed (or at the first comparison).
    /// </summary>
    public Rect Compare(UISystem ui, int framebufferWidth, int framebufferHeight, float scale)
    {
        _items.Clear();
        ui.CollectGraphics(_items);
        _now.Clear();
        ulong fingerprint = 14695981039346656037UL ^ (uint)framebufferWidth ^ ((ulong)(uint)framebufferHeight << 32);
        foreach (var item in _items)
        {
            var hash = DrawnState.ItemHash(item);
            fingerprint = (fingerprint ^ hash) * 1099511628211UL;
            _now.Add((item.Graphic, hash, Area(item, framebufferWidth, framebufferHeight, scale)));
        }

        _items.Clear();
        var screen = new Rect(0f, 0f, framebufferWidth, framebufferHeight);
        Rect changed;
        if (!_compared || _now.Count != _last.Count || SameGraphicsDiffer())
        {
            changed = screen;
        }
        else
        {
            changed = default;
            for (var i = 0; i < _now.Count; i++)
            {
                if (_now[i].Hash != _last[i].Hash)
                {
                    changed = Union(changed, Union(_now[i].Area, _last[i].Area));
                }
            }

            changed = Clip(changed, screen);
        }

        _compared = true;
        _pending = Union(_pending, changed);
        Fingerprint = fingerprint;
        (_last, _now) = (_now, _last);
        return changed;
    }

    /// <summary>
    /// The area changed since the last call: every comparison's changed area together, for a window
    /// that kept its picture over some frames and now draws the changes of all of them.
    /// </summary>
    public Rect TakeChangedSinceDrawn()
    {
        var pending = _pending;
        _pending = default;
        return pending;
    }

    /// <summary>Forgets the last interface: the next comparison reports the whole screen.</summary>
    public void Invalidate() => _compared = false;

    // Whether the graphics (not only their looks) differ from the last frame's, in order.
    private bool SameGraphicsDiffer()
    {
        for (var i = 0; i < _now.Count; i++)
        {
            if (!ReferenceEquals(_now[i].Graphic, _last[i].Graphic))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The framebuffer area a graphic can paint.</summary>
    private static Rect Area(in UIDrawItem item, int width, int height, float scale)
    {
        var r = item.Placement.Rect;
        var m = item.Placement.LocalToScreen;
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        var c = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)) * scale;
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)) * scale;
        var grow = EDGE;
        var objectOfGraphic = item.Graphic.SceneObject;
        if (objectOfGraphic.GetComponent<Shadow>() is { Enabled: true } shadow)
        {
            grow += (MathF.Max(MathF.Abs(shadow.EffectDistance.X), MathF.Abs(shadow.EffectDistance.Y)) + shadow.Softness) * scale;
        }

        if (objectOfGraphic.GetComponent<Outline>() is { Enabled: true } outline)
        {
            grow += outline.Width * scale;
        }

        min -= new Vector2(grow);
        max += new Vector2(grow);
        if (item.Graphic is Text text)
        {
            if (text.HorizontalOverflow == HorizontalWrapMode.Overflow)
            {
                (min.X, max.X) = (0f, width);
            }

            if (text.VerticalOverflow == VerticalWrapMode.Overflow)
            {
                (min.Y, max.Y) = (0f, height);
            }
        }

        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static Rect Union(Rect a, Rect b)
    {
        if (a.Width <= 0f || a.Height <= 0f)
        {
            return b;
        }

        if (b.Width <= 0f || b.Height <= 0f)
        {
            return a;
        }

        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(a.XMax, b.XMax) - x, MathF.Max(a.YMax, b.YMax) - y);
    }

    private static Rect Clip(Rect r, Rect to)
    {
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return default;
        }

        var x = MathF.Max(r.X, to.X);
        var y = MathF.Max(r.Y, to.Y);
        var xMax = MathF.Min(r.XMax, to.XMax);
        var yMax = MathF.Min(r.YMax, to.YMax);
        return xMax > x && yMax > y ? new Rect(x, y, xMax - x, yMax - y) : default;
    }
}
