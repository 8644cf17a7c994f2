using System.Numerics;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.UI;

/// <summary>Shortcuts for building UI trees in code: each makes a child object with a rect transform and the component.</summary>
public static class UIFactory
{
    /// <summary>A screen-overlay canvas scaled from a reference resolution (by default a 1080 × 1920 phone, matching width and height evenly).</summary>
    public static Canvas CreateCanvas(string name = "Canvas", Vector2? referenceResolution = null, int sortingOrder = 0, float matchWidthOrHeight = 0.5f)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>();
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = referenceResolution ?? new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty element under the parent, filling it.</summary>
    public static RectTransform CreateElement(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        return obj.AddComponent<RectTransform>().Stretch();
    }

    public static Image CreateImage(SceneObject parent, string name, Color color, float cornerRadius = 0f, Sprite? sprite = null)
    {
        var rt = CreateElement(parent, name);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.Sprite = sprite;
        return image;
    }

    public static Text CreateText(SceneObject parent, string name, string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = CreateElement(parent, name);
        var label = rt.SceneObject.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A rounded button with a centred label; <paramref name="onClick"/> is added to its click handlers.</summary>
    public static Button CreateButton(SceneObject parent, string name, string label, Action? onClick, Color color, Color labelColor, int fontSize = 48, float cornerRadius = 36f)
    {
        var image = CreateImage(parent, name, color, cornerRadius);
        var button = image.SceneObject.AddComponent<Button>();
        if (onClick != null)
        {
            button.OnClick.AddListener(onClick);
        }

        var text = CreateText(image.SceneObject, "Label", label, fontSize, labelColor);
        text.FontStyle = FontStyle.Bold;
        return button;
    }
}
