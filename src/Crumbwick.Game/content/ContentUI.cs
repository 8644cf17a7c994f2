using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;

namespace Crumbwick.Game.Content;

/// <summary>Small builders shared by the pop-up and kit templates: labels, panel shadows and sprites made once.</summary>
internal static class ContentUI
{
    public static readonly Color PanelShadow = new(0.25f, 0.12f, 0.05f, 0.35f);

    private static Dictionary<string, Sprite> s_sprites = new();

    static ContentUI()
    {
        StaticState.Register(() => s_sprites = new Dictionary<string, Sprite>());
    }

    /// <summary>A label centred on <paramref name="position"/> from the anchor; labels never take the pointer.</summary>
    public static Text Label(SceneObject parent, string name, string value, int size, Color color, Vector2 anchor, Vector2 box, Vector2 position, bool bold = false)
    {
        var text = UIFactory.CreateText(parent, name, value, size, color);
        text.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        text.RaycastTarget = false;
        text.RectTransform!.Place(anchor, box, position, new Vector2(0.5f, 0.5f));
        return text;
    }

    /// <summary>A soft warm shadow under a panel or button.</summary>
    public static void AddShadow(SceneObject obj, float drop, float softness)
    {
        var shadow = obj.AddComponent<Shadow>();
        shadow.EffectColor = PanelShadow;
        shadow.EffectDistance = new Vector2(0f, -drop);
        shadow.Softness = softness;
    }

    /// <summary>The sprite under <paramref name="key"/>, made on first use.</summary>
    public static Sprite CachedSprite(string key, Func<Sprite> make)
    {
        if (!s_sprites.TryGetValue(key, out var sprite))
        {
            sprite = make();
            s_sprites[key] = sprite;
        }

        return sprite;
    }
}
