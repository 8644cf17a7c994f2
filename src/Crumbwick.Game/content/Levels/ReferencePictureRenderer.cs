using Crumbwick.Engine.Rendering;
using Crumbwick.Game.Content.Sprinkles;

namespace Crumbwick.Game.Content.Levels;

/// <summary>
/// Paints the picture of the finished cake from the level's own outlines and colours: the tray seen
/// from above, each stage's tubes in its picture colour (baked tubes at their swollen width), and
/// sprinkles or cherries as dots along a sprinkles stage's outlines, in the colours of their templates
/// (the stage's picture colour for pieces without one, such as cherries).
/// </summary>
public static class ReferencePictureRenderer
{
    public const int SIZE = 256;

    /// <summary>World units shown across the picture (the tray and a margin).</summary>
    public const float EXTENT = 19f;

    public const float PLATE_RADIUS = 8.6f;

    public static Sprite Render(LevelDefinition level)
    {
        var pixels = new Color[SIZE * SIZE];
        var scale = SIZE / EXTENT;
        var centre = new Vector2(SIZE * 0.5f, SIZE * 0.5f);
        Vector2 ToPixel(Vector2 world) => centre + (world * scale);

        // Background, then the tray with a darker rim and a soft shadow below it.
        var background = level.Picture.Background;
        var plate = level.Picture.Plate;
        var rim = plate.Scaled(0.85f) with { A = plate.A };
        for (var y = 0; y < SIZE; y++)
        {
            for (var x = 0; x < SIZE; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - centre;
                var d = p.Length() / scale;
                var c = background;
                var shadow = Coverage((PLATE_RADIUS + 0.35f - Vector2.Distance(p / scale, new Vector2(0.25f, -0.35f))) * scale) * 0.25f;
                c = Color.Lerp(c, Palette.Cocoa with { A = 1f }, shadow);
                c = Color.Lerp(c, rim, Coverage((PLATE_RADIUS - d) * scale));
                c = Color.Lerp(c, plate, Coverage((PLATE_RADIUS - 0.45f - d) * scale));
                pixels[(y * SIZE) + x] = c with { A = 1f };
            }
        }

        for (var i = 0; i < level.Stages.Count; i++)
        {
            var stage = level.Stages[i];
            var colour = level.Picture.Stages[i];
            var lines = stage.Paths.Select(n => PathGeometry.Flatten(level.Path(n))).ToArray();
            if (stage.IsSprinkles)
            {
                var colours = stage.SprinkleTemplates.Select(n => TemplateColour(n) ?? colour).ToArray();
                PaintSprinkles(pixels, lines, colours, stage.SprinkleTemplates.Any(IsCherryName), scale, ToPixel, i);
            }
            else
            {
                var radius = stage.DoughRadius * JudgeVolumeLayout.CONTACT_RADIUS_PER_DOUGH_RADIUS * (stage.Bakes ? stage.BakeIncrease : 1f);
                PaintTubes(pixels, lines, colour, radius * scale, ToPixel);
            }
        }

        var texture = new Texture2D(SIZE, SIZE) { Name = level.Name + " picture", FilterMode = FilterMode.Bilinear };
        texture.SetPixels(pixels);
        texture.Apply();
        var sprite = Sprite.Create(texture, pixelsPerUnit: 100f);
        sprite.Name = level.Name + " picture";
        return sprite;
    }

    /// <summary>Cherries are drawn as larger dots, further apart.</summary>
    public static bool IsCherryName(string name) => name == SprinkleTemplates.CHERRY;

    /// <summary>The colour of a sprinkle template from its name ("Rod_Pink"), or none.</summary>
    private static Color? TemplateColour(string name)
    {
        var cut = name.IndexOf('_');
        if (cut < 0)
        {
            return null;
        }

        var (kind, colour) = (name[..cut], name[(cut + 1)..]);
        var table = kind switch
        {
            "Rod" => SprinkleTemplates.RodColours,
            "Nonpareil" => SprinkleTemplates.NonpareilColours,
            "SugarStar" => SprinkleTemplates.StarColours,
            _ => null,
        };
        return table != null && table.TryGetValue(colour, out var c) ? c : null;
    }

    private static void PaintTubes(Color[] pixels, IReadOnlyList<Polyline> lines, Color colour, float radius, Func<Vector2, Vector2> toPixel)
    {
        // Nearest distance to any tube centre per pixel; shading from it makes the tube look round.
        var nearest = new float[pixels.Length];
        Array.Fill(nearest, float.MaxValue);
        var step = 0.35f / (SIZE / EXTENT);
        foreach (var line in lines)
        {
            for (var s = 0f; s <= line.Length + (step * 0.5f); s += step)
            {
                Stamp(nearest, toPixel(line.PointAt(s)), radius + 1.5f);
            }
        }

        // A soft shadow first, shifted down and right, then the tube with a highlight along its top.
        var shadowShift = (int)MathF.Max(1f, radius * 0.35f);
        for (var y = 0; y < SIZE; y++)
        {
            for (var x = 0; x < SIZE; x++)
            {
                var sx = x - shadowShift;
                var sy = y + shadowShift;
                if (sx >= 0 && sy < SIZE)
                {
                    var d = nearest[(sy * SIZE) + sx];
                    if (d < float.MaxValue)
                    {
                        var index = (y * SIZE) + x;
                        pixels[index] = Color.Lerp(pixels[index], new Color(0.25f, 0.15f, 0.1f), Coverage(radius - d) * 0.22f);
                    }
                }
            }
        }

        for (var i = 0; i < pixels.Length; i++)
        {
            var d = nearest[i];
            if (d == float.MaxValue)
            {
                continue;
            }

            var coverage = Coverage(radius - d) * colour.A;
            if (coverage <= 0f)
            {
                continue;
            }

            var r = Math.Clamp(d / MathF.Max(radius, 0.5f), 0f, 1f);
            var shade = colour.Scaled(0.78f + (0.22f * (1f - (r * r))));
            var lit = Color.Lerp(shade, Color.White, MathF.Max(0f, 1f - (r * 2.2f)) * 0.18f);
            pixels[i] = Color.Lerp(pixels[i], lit with { A = 1f }, coverage);
        }
    }

    private static void PaintSprinkles(Color[] pixels, IReadOnlyList<Polyline> lines, Color[] colours, bool cherries, float scale, Func<Vector2, Vector2> toPixel, int seed)
    {
        var spacing = cherries ? 1.6f : 0.45f;
        var radius = (cherries ? 0.5f : 0.16f) * scale;
        var random = new Random(1000 + seed);
        foreach (var line in lines)
        {
            foreach (var point in line.Resample(spacing))
            {
                var jitter = cherries ? Vector2.Zero : new Vector2((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * 1.2f;
                PaintDot(pixels, toPixel(point + jitter), radius, colours[random.Next(colours.Length)]);
            }
        }
    }

    private static void PaintDot(Color[] pixels, Vector2 centre, float radius, Color colour)
    {
        var x0 = Math.Max(0, (int)(centre.X - radius - 1));
        var x1 = Math.Min(SIZE - 1, (int)(centre.X + radius + 1));
        var y0 = Math.Max(0, (int)(centre.Y - radius - 1));
        var y1 = Math.Min(SIZE - 1, (int)(centre.Y + radius + 1));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var offset = new Vector2(x + 0.5f, y + 0.5f) - centre;
                var coverage = Coverage(radius - offset.Length());
                if (coverage <= 0f)
                {
                    continue;
                }

                // Lit from the top left: a small highlight off-centre.
                var glint = MathF.Max(0f, 1f - (Vector2.Distance(offset, new Vector2(-radius * 0.35f, radius * 0.35f)) / (radius * 0.6f)));
                var c = Color.Lerp(colour, Color.White, glint * 0.5f);
                var index = (y * SIZE) + x;
                pixels[index] = Color.Lerp(pixels[index], c with { A = 1f }, coverage);
            }
        }
    }

    private static void Stamp(float[] nearest, Vector2 centre, float reach)
    {
        var x0 = Math.Max(0, (int)(centre.X - reach));
        var x1 = Math.Min(SIZE - 1, (int)(centre.X + reach));
        var y0 = Math.Max(0, (int)(centre.Y - reach));
        var y1 = Math.Min(SIZE - 1, (int)(centre.Y + reach));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre);
                var index = (y * SIZE) + x;
                if (d < nearest[index])
                {
                    nearest[index] = d;
                }
            }
        }
    }

    /// <summary>Anti-aliased coverage from a signed distance in pixels (positive inside).</summary>
    private static float Coverage(float insidePixels) => Math.Clamp(insidePixels + 0.5f, 0f, 1f);
}
