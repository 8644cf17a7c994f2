using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;

namespace Crumbwick.Game.Content;

/// <summary>The tuning panel: three values with minus and plus buttons, placed in the main scene only when asked for.</summary>
public static class DebugPanel
{
    public static SceneObject Build(Canvas canvas)
    {
        var panel = UIFactory.CreateImage(canvas.SceneObject, "DebugControls", new Color(0f, 0f, 0f, 0.45f), 24f);
        panel.RectTransform!.Place(new Vector2(0.5f, 0.62f), new Vector2(900f, 330f));
        panel.SceneObject.SetActive(false);
        var controls = panel.SceneObject.AddComponent<DebugControls>();
        controls.m_speedSetting = Row(panel.SceneObject, "Speed", 0, 0.1f, 500f);
        controls.m_accelerationSetting = Row(panel.SceneObject, "Acceleration", 1, 1f, 5000f);
        controls.m_sensitivitySetting = Row(panel.SceneObject, "Sensitivity", 2, 0.01f, 100f);
        return panel.SceneObject;
    }

    private static DebugValueUI Row(SceneObject parent, string name, int index, float min, float max)
    {
        var row = UIFactory.CreateElement(parent, name);
        row.Place(new Vector2(0.5f, 0.82f - (index * 0.32f)), new Vector2(860f, 90f));
        var label = UIFactory.CreateText(row.SceneObject, "Label", name, 40, Color.White, TextAnchor.MiddleLeft);
        label.RectTransform!.Place(new Vector2(0.22f, 0.5f), new Vector2(360f, 90f));
        var value = UIFactory.CreateText(row.SceneObject, "Value", "0.0", 44, Color.White);
        value.RectTransform!.Place(new Vector2(0.62f, 0.5f), new Vector2(200f, 90f));
        var setting = row.SceneObject.AddComponent<DebugValueUI>();
        setting.m_text = value;
        setting.m_minValue = min;
        setting.m_maxValue = max;
        UIFactory.CreateButton(row.SceneObject, "Minus", "-", setting.Decrement, Palette.Cocoa, Color.White, 48, 20f)
            .GetComponent<RectTransform>()!.Place(new Vector2(0.44f, 0.5f), new Vector2(90f, 80f));
        UIFactory.CreateButton(row.SceneObject, "Plus", "+", setting.Increment, Palette.Cocoa, Color.White, 48, 20f)
            .GetComponent<RectTransform>()!.Place(new Vector2(0.82f, 0.5f), new Vector2(90f, 80f));
        return setting;
    }
}
