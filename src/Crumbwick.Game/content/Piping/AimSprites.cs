using Crumbwick.Engine.Rendering;

namespace Crumbwick.Game.Content.Piping;

/// <summary>
/// The two markers that show where the nozzle pipes and where it is heading, drawn two-toned (a dark ink
/// with a white edge) so that they stand out on the pale tray and baking paper as well as on dark dough.
/// </summary>
public static class AimSprites
{
    /// <summary>Dark berry ink of the markers.</summary>
    public static readonly Color Ink = new(0.36f, 0.1f, 0.2f);

    /// <summary>The reticule's dot: a white disc in a dark ring.</summary>
    public static Sprite Dot() => TwoTone("Reticule dot", 64, (p, r) => p.Length() - (r - 2f), (p, r) => MathF.Abs(p.Length() - (r * 0.72f)) - (r * 0.16f));

    /// <summary>The aim marker: a dark ring with four ticks pointing in at its centre, edged in white.</summary>
    public static Sprite Aim() => TwoTone("Aim marker", 128, AimShape(6f), AimShape(0f));

    /// <summary>A ring of radius 0.72 r and four inward ticks, grown by <paramref name="grow"/> pixels (for the white edge).</summary>
    private static Func<Vector2, float, float> AimShape(float grow) => (p, r) =>
    {
        var ring = MathF.Abs(p.Length() - (r * 0.62f)) - (r * 0.07f);

        // The ticks lie on the axes: fold the point into the first quadrant's +x tick.
        var a = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y));
        var q = a.X >= a.Y ? a : new Vector2(a.Y, a.X);
        var along = Math.Clamp(q.X, r * 0.3f, r * 0.55f);
        var tick = Vector2.Distance(q, new Vector2(along, 0f)) - (r * 0.05f);
        return MathF.Min(ring, tick) - grow;
    };

    /// <summary>
    /// A sprite whose <paramref name="edge"/> shape is white and whose <paramref name="ink"/> shape (inside
    /// it) is <see cref="Ink"/>; both are signed distances of (the point from the centre, half the size).
    /// </summary>
    private static Sprite TwoTone(string name, int size, Func<Vector2, float, float> edge, Func<Vector2, float, float> ink)
    {
        var texture = new Texture2D(size, size) { Name = name, FilterMode = FilterMode.Trilinear };
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = new Vector2(x + 0.5f - r, y + 0.5f - r);
                var cover = Math.Clamp(0.5f - edge(d, r), 0f, 1f);
                var inked = Math.Clamp(0.5f - ink(d, r), 0f, 1f);
                var c = Color.Lerp(Color.White, Ink, inked);
                texture.SetPixel(x, y, c.WithAlpha(MathF.Max(cover, inked)));
            }
        }

        texture.Apply();
        return Sprite.Create(texture);
    }
}
