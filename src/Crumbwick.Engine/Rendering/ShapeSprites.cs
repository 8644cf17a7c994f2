using System.Numerics;

namespace Crumbwick.Engine.Rendering;

/// <summary>
/// Anti-aliased shapes drawn into textures on the CPU, so the game's pictures need no art files. Each
/// shape is a signed distance (negative inside) turned into coverage over about one pixel; the colour is
/// white-tinted unless given, so renderers and images can tint it. Textures are square unless noted and
/// come back applied, as sprites with a centred pivot.
/// </summary>
public static class ShapeSprites
{
    /// <summary>A filled disc.</summary>
    public static Sprite Circle(int diameter, Color? color = null, float pixelsPerUnit = 100f)
    {
        var r = diameter / 2f;
        return Rasterize("Circle", diameter, diameter, color ?? Color.White, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(r, r)) - (r - 1f), pixelsPerUnit);
    }

    /// <summary>A ring: a circle outline of the given thickness in pixels.</summary>
    public static Sprite Ring(int diameter, float thickness, Color? color = null, float pixelsPerUnit = 100f)
    {
        var r = diameter / 2f;
        var mid = r - 1f - (thickness / 2f);
        return Rasterize("Ring", diameter, diameter, color ?? Color.White, (x, y) => MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(r, r)) - mid) - (thickness / 2f), pixelsPerUnit);
    }

    /// <summary>A rectangle with rounded corners; with a border width the inside is left clear (an outline).</summary>
    public static Sprite RoundedRect(int width, int height, float radius, Color? color = null, float borderWidth = 0f, float pixelsPerUnit = 100f)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(width, height) / 2f - 1f);
        var half = new Vector2((width / 2f) - 1f, (height / 2f) - 1f);
        var centre = new Vector2(width / 2f, height / 2f);
        Func<float, float, float> sdf = (x, y) => RoundedBoxDistance(new Vector2(x, y) - centre, half, radius);
        if (borderWidth > 0f)
        {
            var inner = sdf;
            sdf = (x, y) => MathF.Abs(inner(x, y) + (borderWidth / 2f)) - (borderWidth / 2f);
        }

        var border = new Vector4(radius + 2f, radius + 2f, radius + 2f, radius + 2f);
        return Rasterize("RoundedRect", width, height, color ?? Color.White, sdf, pixelsPerUnit, border);
    }

    /// <summary>A soft dot: full in the centre, fading smoothly to clear at the edge.</summary>
    public static Sprite SoftDot(int diameter, Color? color = null, float pixelsPerUnit = 100f)
    {
        var c = color ?? Color.White;
        var r = diameter / 2f;
        var texture = new Texture2D(diameter, diameter) { Name = "SoftDot", FilterMode = FilterMode.Trilinear };
        for (var y = 0; y < diameter; y++)
        {
            for (var x = 0; x < diameter; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r)) / r;
                var a = d >= 1f ? 0f : MathF.Pow(1f - (d * d), 2f);
                texture.SetPixel(x, y, c.WithAlpha(c.A * a));
            }
        }

        texture.Apply();
        return Sprite.Create(texture, pixelsPerUnit: pixelsPerUnit);
    }

    /// <summary>A star with the given number of points; <paramref name="innerRatio"/> is the inner radius over the outer one.</summary>
    public static Sprite Star(int size, int points = 5, float innerRatio = 0.48f, Color? color = null, float pixelsPerUnit = 100f)
    {
        points = Math.Max(3, points);
        var outer = (size / 2f) - 1.5f;
        var inner = outer * Math.Clamp(innerRatio, 0.1f, 1f);
        var centre = new Vector2(size / 2f, size / 2f);
        var polygon = new Vector2[points * 2];
        for (var i = 0; i < polygon.Length; i++)
        {
            // The first point faces up.
            var angle = (MathF.PI / 2f) + (i * MathF.PI / points);
            var radius = i % 2 == 0 ? outer : inner;
            polygon[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }

        return Rasterize("Star", size, size, color ?? Color.White, (x, y) => PolygonDistance(new Vector2(x, y), polygon), pixelsPerUnit);
    }

    /// <summary>A vertical gradient from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public static Sprite VerticalGradient(int width, int height, Color bottom, Color top, float pixelsPerUnit = 100f)
    {
        var texture = new Texture2D(width, height) { Name = "Gradient" };
        for (var y = 0; y < height; y++)
        {
            var c = Color.Lerp(bottom, top, height == 1 ? 0f : y / (float)(height - 1));
            for (var x = 0; x < width; x++)
            {
                texture.SetPixel(x, y, c);
            }
        }

        texture.Apply();
        return Sprite.Create(texture, pixelsPerUnit: pixelsPerUnit);
    }

    /// <summary>Signed distance from a point to a box of half size <paramref name="half"/> with corner radius, centred at the origin.</summary>
    public static float RoundedBoxDistance(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius, radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>Signed distance from a point to a closed polygon (negative inside).</summary>
    public static float PolygonDistance(Vector2 p, ReadOnlySpan<Vector2> polygon)
    {
        var best = float.MaxValue;
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[j];
            var b = polygon[i];
            var e = b - a;
            var w = p - a;
            var t = Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, (w - (e * t)).LengthSquared());
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + ((p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)))
            {
                inside = !inside;
            }
        }

        var d = MathF.Sqrt(best);
        return inside ? -d : d;
    }

    /// <summary>Fills a texture from a signed distance function sampled at pixel centres; coverage ramps over one pixel.</summary>
    public static Sprite Rasterize(string name, int width, int height, Color color, Func<float, float, float> signedDistance, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        var texture = new Texture2D(width, height) { Name = name, FilterMode = FilterMode.Trilinear };
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var d = signedDistance(x + 0.5f, y + 0.5f);
                var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                texture.SetPixel(x, y, color.WithAlpha(color.A * coverage));
            }
        }

        texture.Apply();
        return Sprite.Create(texture, pixelsPerUnit: pixelsPerUnit, border: border);
    }
}
