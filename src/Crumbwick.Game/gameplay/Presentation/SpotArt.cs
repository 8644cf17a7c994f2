using Crumbwick.Engine.Rendering;

/// <summary>
/// The marks of the end-of-level spot display, drawn in code: a spot reached is a filled green disc
/// with a white check, a spot missed a hollow red ring with a cross on a white halo, a bad spot touched
/// an amber warning triangle with an exclamation mark. Shape tells them apart as well as colour, and
/// each has a dark or white edge so it reads on the light tray and on dough alike.
/// </summary>
public static class SpotArt
{
    public const int SIZE = 96;

    public static readonly Color ReachedGreen = Color.FromHex("#3FAE5A");
    public static readonly Color ReachedEdge = Color.FromHex("#1D5B34");
    public static readonly Color MissedRed = Color.FromHex("#D8343A");
    public static readonly Color TouchedAmber = Color.FromHex("#F5A623");
    public static readonly Color TouchedEdge = Color.FromHex("#4A2A06");

    private static Set? s_shared;

    static SpotArt() => StaticState.Register(() => s_shared = null);

    /// <summary>
    /// The marks of this run, drawn on first use and shared by every star card and album overlay, so a
    /// new level's screen neither draws them again nor leaves another set of textures behind.
    /// </summary>
    public static Set Shared => s_shared ??= new Set();

    /// <summary>The three marks, drawn once for the copies of a template that shows them.</summary>
    public sealed class Set
    {
        private readonly Sprite m_reached = Draw(SpotResult.Reached);
        private readonly Sprite m_missed = Draw(SpotResult.Missed);
        private readonly Sprite m_touched = Draw(SpotResult.Touched);

        public Sprite For(SpotResult result) => result switch
        {
            SpotResult.Reached => m_reached,
            SpotResult.Missed => m_missed,
            _ => m_touched,
        };
    }

    /// <summary>The mark for a result.</summary>
    public static Sprite Draw(SpotResult result) => result switch
    {
        SpotResult.Reached => Paint(
            "Spot reached",
            (p => p.Length() - 0.94f, ReachedEdge),
            (p => p.Length() - 0.78f, ReachedGreen),
            (p => MathF.Min(Segment(p, new Vector2(-0.42f, 0.02f), new Vector2(-0.12f, -0.3f)), Segment(p, new Vector2(-0.12f, -0.3f), new Vector2(0.44f, 0.34f))) - 0.11f, Color.White)),
        SpotResult.Missed => Paint(
            "Spot missed",
            (p => MathF.Abs(p.Length() - 0.7f) - 0.26f, Color.White),
            (p => MathF.Abs(p.Length() - 0.7f) - 0.15f, MissedRed),
            (p => MathF.Min(Segment(p, new Vector2(-0.3f, -0.3f), new Vector2(0.3f, 0.3f)), Segment(p, new Vector2(-0.3f, 0.3f), new Vector2(0.3f, -0.3f))) - 0.17f, Color.White),
            (p => MathF.Min(Segment(p, new Vector2(-0.3f, -0.3f), new Vector2(0.3f, 0.3f)), Segment(p, new Vector2(-0.3f, 0.3f), new Vector2(0.3f, -0.3f))) - 0.09f, MissedRed)),
        _ => Paint(
            "Bad spot touched",
            (p => ShapeSprites.PolygonDistance(p, Triangle) - 0.1f, TouchedEdge),
            (p => ShapeSprites.PolygonDistance(p, Triangle) + 0.06f, TouchedAmber),
            (p => MathF.Min(Segment(p, new Vector2(0f, 0.3f), new Vector2(0f, -0.18f)) - 0.085f, Vector2.Distance(p, new Vector2(0f, -0.42f)) - 0.1f), TouchedEdge)),
    };

    private static readonly Vector2[] Triangle = { new(0f, 0.8f), new(-0.84f, -0.66f), new(0.84f, -0.66f) };

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var e = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, e) / e.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (e * t));
    }

    /// <summary>Layers of signed-distance shapes on −1…1 (y up), each laid over the ones before it; edges smoothed over a pixel.</summary>
    private static Sprite Paint(string name, params (Func<Vector2, float> Distance, Color Colour)[] layers)
    {
        var texture = new Texture2D(SIZE, SIZE) { Name = name, FilterMode = FilterMode.Trilinear };
        var pixel = 2f / SIZE;
        for (var y = 0; y < SIZE; y++)
        {
            for (var x = 0; x < SIZE; x++)
            {
                var p = new Vector2(((x + 0.5f) * pixel) - 1f, ((y + 0.5f) * pixel) - 1f);
                var colour = new Color(0f, 0f, 0f, 0f);
                foreach (var (distance, layer) in layers)
                {
                    var a = Math.Clamp(0.5f - (distance(p) / pixel), 0f, 1f) * layer.A;
                    var outA = a + (colour.A * (1f - a));
                    colour = outA <= 0f
                        ? new Color(0f, 0f, 0f, 0f)
                        : new Color(
                            ((layer.R * a) + (colour.R * colour.A * (1f - a))) / outA,
                            ((layer.G * a) + (colour.G * colour.A * (1f - a))) / outA,
                            ((layer.B * a) + (colour.B * colour.A * (1f - a))) / outA,
                            outA);
                }

                texture.SetPixel(x, y, colour);
            }
        }

        texture.Apply();
        return Sprite.Create(texture);
    }
}
