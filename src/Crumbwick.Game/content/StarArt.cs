using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;

namespace Crumbwick.Game.Content;

/// <summary>
/// The look of an earned and of a missing star wherever a result is shown (the star card, the level
/// list, the album): an earned star is a filled gold star, a missing one only its outline, so the two
/// differ in shape as well as in colour and read the same for every kind of colour vision.
/// </summary>
public static class StarArt
{
    /// <summary>The outline of a missing star: the star card's cocoa, strong enough to see as a line.</summary>
    public static readonly Color MissingColour = new(0.36f, 0.23f, 0.16f, 0.55f);

    /// <summary>Width of the missing star's outline, as a share of the star's size.</summary>
    public const float OUTLINE_SHARE = 0.07f;

    private const int SIZE = 128;
    private const float INNER_RATIO = 0.5f;

    public static Sprite Filled => ContentUI.CachedSprite("star-filled", () => ShapeSprites.Star(SIZE, 5, INNER_RATIO, Color.White));

    public static Sprite Outline => ContentUI.CachedSprite("star-outline", () => OutlineStar(SIZE, INNER_RATIO, SIZE * OUTLINE_SHARE));

    /// <summary>Shows <paramref name="image"/> as an earned or a missing star.</summary>
    public static void Show(Image image, bool earned)
    {
        image.Sprite = earned ? Filled : Outline;
        image.Color = earned ? ScreenTemplates.Gold : MissingColour;
    }

    /// <summary>A five-pointed star's outline, <paramref name="width"/> pixels wide just inside its edge.</summary>
    public static Sprite OutlineStar(int size, float innerRatio, float width)
    {
        var outer = (size / 2f) - 1.5f;
        var inner = outer * innerRatio;
        var centre = new Vector2(size / 2f, size / 2f);
        var polygon = new Vector2[10];
        for (var i = 0; i < polygon.Length; i++)
        {
            var angle = (MathF.PI / 2f) + (i * MathF.PI / 5f);
            polygon[i] = centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (i % 2 == 0 ? outer : inner));
        }

        // Inside the star and within the width of its edge: the distance to the band's middle line.
        return ShapeSprites.Rasterize("Star outline", size, size, Color.White, (x, y) =>
        {
            var d = ShapeSprites.PolygonDistance(new Vector2(x, y), polygon);
            return MathF.Abs(d + (width / 2f)) - (width / 2f);
        });
    }
}
