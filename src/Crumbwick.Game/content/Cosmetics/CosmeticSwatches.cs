/*
 * Paints the cosmetics' pictures pixel by pixel. For picks a painter by the item's sort; each
 * painter prepares its shape and hands Paint a function from pixel position to colour, which Paint
 * runs over a square texture and wraps in a sprite. The painters share one edge rule: with d the
 * distance to the outline, negative inside, alpha is 0.5 − d clamped to 0…1, so it is 1 half a
 * pixel inside, 0.5 on the line and 0 half a pixel outside.
 */
using Crumbwick.Engine.Rendering;

namespace Crumbwick.Game.Content.Cosmetics;

/// <summary>
/// The small pictures of the cosmetics (shop rows, the unlock pop-up): a tip's cross-section seen end on,
/// a blob of icing, a pinch of sprinkles, a plate. Drawn in code, once per item and engine run.
/// </summary>
public static class CosmeticSwatches
{
    private const int SIZE = 128;

    /// <summary>
    /// The last arm also takes a tip without a cross-section, so the tip painter can rely on
    /// item.Tip being set.
    /// </summary>
    public static Sprite For(CosmeticItem item) => item.Sort switch
    {
        CosmeticSort.Tip when item.Tip != null => Tip(item),
        CosmeticSort.Sprinkles => Sprinkles(item),
        CosmeticSort.Plate => Plate(item.Colour ?? CosmeticCatalogue.PaperColour),
        _ => Icing(item.Colour),
    };

    private static Sprite Tip(CosmeticItem item)
    {
        var corners = item.Tip!.Corners.ToArray();
        // A corner at the tip's Radius lands 128 × 0.44 = 56.32 pixels from the centre, so tips of
        // different sizes fill the picture alike.
        var scale = (SIZE * 0.44f) / item.Tip.Radius;
        var polygon = corners.Select(c => new Vector2(SIZE / 2f, SIZE / 2f) + (c * scale)).ToArray();
        return Paint(item.Id, (x, y) =>
        {
            var p = new Vector2(x, y);
            var d = ShapeSprites.PolygonDistance(p, polygon);
            // Lighter towards the rim: the ridges read as raised.
            var rim = Math.Clamp(Vector2.Distance(p, new Vector2(SIZE / 2f, SIZE / 2f)) / (SIZE * 0.44f), 0f, 1f);
            var colour = Color.Lerp(Palette.Baked, Palette.Dough, rim) with { A = 1f };
            return colour.WithAlpha(Math.Clamp(0.5f - d, 0f, 1f));
        });
    }

    private static Sprite Icing(Color? colour)
    {
        var c = SIZE / 2f;
        return Paint(colour?.ToString() ?? "recipe icing", (x, y) =>
        {
            var p = new Vector2(x - c, y - c);
            var d = p.Length() - (SIZE * 0.42f);
            Color fill;
            if (colour is { } plain)
            {
                // A glossy highlight in the upper left.
                var shine = MathF.Max(0f, 1f - (Vector2.Distance(p, new Vector2(-18f, 18f)) / 26f));
                fill = Color.Lerp(plain, Color.White, shine * 0.6f) with { A = 1f };
            }
            else
            {
                // The recipe's own colours: four quarters.
                Color[] quarters = [Palette.Strawberry, Palette.Butter, Palette.Mint, Palette.Cream];
                // Right adds 1 and a positive Y adds 2: p = (10, −5) gives 1, Butter; p = (−10, 5)
                // gives 2, Mint.
                fill = quarters[(p.X >= 0 ? 1 : 0) + (p.Y >= 0 ? 2 : 0)];
            }

            return fill.WithAlpha(Math.Clamp(0.5f - d, 0f, 1f));
        });
    }

    private static Sprite Sprinkles(CosmeticItem item)
    {
        IReadOnlyList<Color> colours = item.Colours ?? [Palette.Strawberry, Palette.Butter, Palette.Mint, Palette.Cocoa];
        var rods = new List<(Vector2 A, Vector2 B, Color C)>();
        // Seeded from the id's length, so an item gets the same scatter each time it is drawn; ids
        // of equal length share their rod positions.
        var random = new Random(item.Id.Length * 7919);
        for (var i = 0; i < 14; i++)
        {
            // Centres lie in 20…108. A rod reaches at most 11 + 5 = 16 further, so it stays within
            // 4…124 and is not cut off.
            var at = new Vector2(20f + ((float)random.NextDouble() * 88f), 20f + ((float)random.NextDouble() * 88f));
            var angle = (float)random.NextDouble() * MathF.PI;
            var half = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 11f;
            rods.Add((at - half, at + half, colours[i % colours.Count]));
        }

        return Paint(item.Id, (x, y) =>
        {
            var p = new Vector2(x, y);
            foreach (var (a, b, c) in rods)
            {
                var e = b - a;
                // Finds the nearest point on the rod's axis; clamping t to its two ends gives the
                // rod round caps.
                var t = Math.Clamp(Vector2.Dot(p - a, e) / e.LengthSquared(), 0f, 1f);
                var d = Vector2.Distance(p, a + (e * t)) - 5f;
                // The first rod that covers the pixel wins, so earlier rods lie on top of later
                // ones.
                if (d < 0.5f)
                {
                    return c.WithAlpha(Math.Clamp(0.5f - d, 0f, 1f));
                }
            }

            return Color.Clear;
        });
    }

    private static Sprite Plate(Color colour)
    {
        var c = SIZE / 2f;
        return Paint(colour.ToString(), (x, y) =>
        {
            var r = Vector2.Distance(new Vector2(x, y), new Vector2(c, c));
            var d = r - (SIZE * 0.46f);
            var rim = r > SIZE * 0.36f ? Color.Lerp(colour, Color.Black, 0.12f) : colour;
            return (rim with { A = 1f }).WithAlpha(Math.Clamp(0.5f - d, 0f, 1f));
        });
    }

    private static Sprite Paint(string name, Func<float, float, Color> pixel)
    {
        var texture = new Texture2D(SIZE, SIZE) { Name = "Swatch " + name, FilterMode = FilterMode.Trilinear };
        for (var y = 0; y < SIZE; y++)
        {
            for (var x = 0; x < SIZE; x++)
            {
                // The half pixel measures shapes at pixel centres, 0.5…127.5, which is symmetric
                // about the centre at 64.
                texture.SetPixel(x, y, pixel(x + 0.5f, y + 0.5f));
            }
        }

        texture.Apply();
        return Sprite.Create(texture);
    }
}
