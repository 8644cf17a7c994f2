using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;

namespace Crumbwick.Tools.Showcase;

/// <summary>
/// The showcase's look: cream rounded cards with a bold title and a muted hint line, pill buttons in the
/// game's colours, and framed windows for the cards that show a 3D stage. Sizes are canvas units of the
/// 1080-wide reference canvas.
/// </summary>
public static class ShowcaseUI
{
    public const float CARD_WIDTH = 1000f;
    public const float CARD_RADIUS = 44f;
    public const float TITLE_TOP = 58f;

    public static readonly Color Muted = Palette.Cocoa with { A = 0.62f };
    public static readonly Color Well = Color.FromHex("#FBE8CE");
    public static readonly Color CardShadow = new(0.35f, 0.17f, 0.08f, 0.22f);

    private static Dictionary<string, Sprite> s_sprites = new();

    static ShowcaseUI()
    {
        StaticState.Register(() => s_sprites = new Dictionary<string, Sprite>());
    }

    /// <summary>A card in the column: a cream rounded panel of the given height with its title and hint.</summary>
    public static SceneObject Card(SceneObject column, string name, string title, float height, string hint)
    {
        var card = UIFactory.CreateImage(column, name, Palette.Cream, CARD_RADIUS);
        card.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(CARD_WIDTH, height), Vector2.Zero, new Vector2(0.5f, 1f));
        var shadow = card.SceneObject.AddComponent<Shadow>();
        shadow.EffectColor = CardShadow;
        shadow.EffectDistance = new Vector2(0f, -8f);
        shadow.Softness = 22f;
        Titles(card.SceneObject, title, hint);
        return card.SceneObject;
    }

    /// <summary>
    /// A card with a window for a 3D stage: the panel is a frame with a rounded hole below the title, so
    /// a camera's picture drawn under the UI shows through. Returns the card; the window is an empty
    /// element over the hole.
    /// </summary>
    public static SceneObject FrameCard(SceneObject column, string name, string title, float height, string hint, out RectTransform window)
    {
        const float side = 30f;
        const float top = 150f;
        const float holeRadius = 30f;
        var card = UIFactory.CreateImage(column, name, Palette.Cream, 0f, FrameSprite(side, top, holeRadius));
        card.Type = ImageType.Sliced;
        card.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(CARD_WIDTH, height), Vector2.Zero, new Vector2(0.5f, 1f));
        Titles(card.SceneObject, title, hint);
        window = UIFactory.CreateElement(card.SceneObject, "Window");
        window.OffsetMin = new Vector2(side, side);
        window.OffsetMax = new Vector2(-side, -top);
        return card.SceneObject;
    }

    public static Text Label(SceneObject parent, string name, string value, int size, Color color, Vector2 anchor, Vector2 box, Vector2 position, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var text = UIFactory.CreateText(parent, name, value, size, color, align);
        text.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        text.RectTransform!.Place(anchor, box, position, new Vector2(0.5f, 0.5f));
        return text;
    }

    /// <summary>A pill button centred at <paramref name="position"/> from the anchor.</summary>
    public static Button Pill(SceneObject parent, string name, string label, Color color, Action onClick, Vector2 anchor, Vector2 position, float width = 280f, float height = 110f, int fontSize = 40)
    {
        var labelColor = color == Palette.Butter || color == Palette.Cream || color == Well ? Palette.Cocoa : Color.White;
        var button = UIFactory.CreateButton(parent, name, label, onClick, color, labelColor, fontSize, height / 2f);
        button.GetComponent<RectTransform>()!.Place(anchor, new Vector2(width, height), position, new Vector2(0.5f, 0.5f));
        var shadow = button.SceneObject.AddComponent<Shadow>();
        shadow.EffectColor = CardShadow;
        shadow.EffectDistance = new Vector2(0f, -5f);
        shadow.Softness = 10f;
        return button;
    }

    /// <summary>The text of a button made by <see cref="Pill"/>.</summary>
    public static Text PillLabel(Button button) => button.SceneObject.GetComponentInChildren<Text>()!;

    /// <summary>A sunken rounded area inside a card.</summary>
    public static Image WellArea(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position, float radius = 30f)
    {
        var well = UIFactory.CreateImage(parent, name, Well, radius);
        well.RaycastTarget = false;
        well.RectTransform!.Place(anchor, size, position, new Vector2(0.5f, 0.5f));
        return well;
    }

    /// <summary>A sprite made once per run and shared.</summary>
    public static Sprite Cached(string key, Func<Sprite> make)
    {
        if (!s_sprites.TryGetValue(key, out var sprite))
        {
            sprite = make();
            s_sprites[key] = sprite;
        }

        return sprite;
    }

    /// <summary>An arrow pointing right, white so images tint it.</summary>
    public static Sprite ArrowRight() => Cached("arrow_right", () =>
    {
        Vector2[] arrow = { new(8f, 50f), new(70f, 50f), new(70f, 24f), new(120f, 64f), new(70f, 104f), new(70f, 78f), new(8f, 78f) };
        return ShapeSprites.Rasterize("ArrowRight", 128, 128, Color.White, (x, y) => ShapeSprites.PolygonDistance(new Vector2(x, y), arrow));
    });

    private static void Titles(SceneObject card, string title, string hint)
    {
        var t = Label(card, "Title", title, 50, Palette.Cocoa, new Vector2(0f, 1f), new Vector2(900f, 64f), new Vector2(490f, -TITLE_TOP), TextAnchor.MiddleLeft, bold: true);
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Label(card, "Hint", hint, 30, Muted, new Vector2(0f, 1f), new Vector2(900f, 44f), new Vector2(490f, -108f), TextAnchor.MiddleLeft);
    }

    /// <summary>
    /// A nine-sliced frame: rounded outside corners, and a rounded hole whose corners live in the slices'
    /// borders, so the frame keeps its shape at any size.
    /// </summary>
    private static Sprite FrameSprite(float side, float top, float holeRadius) => Cached($"frame_{side}_{top}_{holeRadius}", () =>
    {
        var left = side + holeRadius;
        var topBorder = top + holeRadius;
        var width = (int)((2f * left) + 4f);
        var height = (int)(topBorder + left + 4f);
        var outerHalf = new Vector2(width / 2f, height / 2f);
        var centre = outerHalf;
        var holeMin = new Vector2(side, side);
        var holeMax = new Vector2(width - side, height - top);
        var holeHalf = (holeMax - holeMin) / 2f;
        var holeCentre = (holeMax + holeMin) / 2f;
        var border = new Vector4(left, left, left, topBorder);
        return ShapeSprites.Rasterize("CardFrame", width, height, Color.White, (x, y) =>
        {
            var p = new Vector2(x, y);
            var outer = ShapeSprites.RoundedBoxDistance(p - centre, outerHalf, CARD_RADIUS);
            var hole = ShapeSprites.RoundedBoxDistance(p - holeCentre, holeHalf, holeRadius);
            return MathF.Max(outer, -hole);
        }, 100f, border);
    });
}
