using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;

namespace Crumbwick.Game.Content;

/// <summary>
/// The tuning panel: three values with minus and plus buttons, placed in the main scene only when asked
/// for. Each row is laid out left to right in fixed columns that never overlap (name, minus, value,
/// plus); names and values shrink to fit their column, and the whole panel scales down when the screen
/// is narrower than it, so nothing is clipped at any window size.
/// </summary>
public static class DebugPanel
{
    public const float PANEL_WIDTH = 900f;
    public const float PANEL_HEIGHT = 330f;
    public const float ROW_WIDTH = 860f;
    public const float ROW_HEIGHT = 90f;

    /// <summary>Columns of a row, as (centre from the row's left edge, width).</summary>
    public static readonly (float Centre, float Width) NameColumn = (185f, 350f);
    public static readonly (float Centre, float Width) MinusColumn = (420f, 90f);
    public static readonly (float Centre, float Width) ValueColumn = (590f, 220f);
    public static readonly (float Centre, float Width) PlusColumn = (760f, 90f);

    public static SceneObject Build(Canvas canvas)
    {
        var panel = UIFactory.CreateImage(canvas.SceneObject, "DebugControls", new Color(0f, 0f, 0f, 0.45f), 24f);
        panel.RectTransform!.Place(new Vector2(0.5f, 0.62f), new Vector2(PANEL_WIDTH, PANEL_HEIGHT));
        panel.SceneObject.AddComponent<FitInsideParent>();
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
        row.Place(new Vector2(0.5f, 0.82f - (index * 0.32f)), new Vector2(ROW_WIDTH, ROW_HEIGHT));
        var label = UIFactory.CreateText(row.SceneObject, "Label", name, 40, Color.White, TextAnchor.MiddleLeft);
        FitText(label, 24, 40);
        PlaceIn(label.RectTransform!, NameColumn);
        var value = UIFactory.CreateText(row.SceneObject, "Value", "0.0", 44, Color.White);
        FitText(value, 24, 44);
        PlaceIn(value.RectTransform!, ValueColumn);
        var setting = row.SceneObject.AddComponent<DebugValueUI>();
        setting.m_text = value;
        setting.m_minValue = min;
        setting.m_maxValue = max;
        PlaceIn(UIFactory.CreateButton(row.SceneObject, "Minus", "-", setting.Decrement, Palette.Cocoa, Color.White, 48, 20f).GetComponent<RectTransform>()!, MinusColumn);
        PlaceIn(UIFactory.CreateButton(row.SceneObject, "Plus", "+", setting.Increment, Palette.Cocoa, Color.White, 48, 20f).GetComponent<RectTransform>()!, PlusColumn);
        return setting;
    }

    private static void PlaceIn(RectTransform rect, (float Centre, float Width) column) =>
        rect.Place(new Vector2(0f, 0.5f), new Vector2(column.Width, ROW_HEIGHT - 10f), new Vector2(column.Centre, 0f), new Vector2(0.5f, 0.5f));

    private static void FitText(Text text, int min, int max)
    {
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = min;
        text.ResizeTextMaxSize = max;
        text.RaycastTarget = false;
    }
}

/// <summary>Scales its element down (never up) so that it fits inside its parent with a small margin.</summary>
public sealed class FitInsideParent : Behaviour
{
    public float m_margin = 20f;

    protected override void Update()
    {
        var rect = SceneObject.GetComponent<RectTransform>();
        var parent = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        if (rect == null || parent == null)
        {
            return;
        }

        var size = rect.SizeDelta;
        var room = parent.Size - new Vector2(2f * m_margin);
        var scale = MathF.Min(1f, MathF.Min(room.X / MathF.Max(1f, size.X), room.Y / MathF.Max(1f, size.Y)));
        scale = MathF.Max(0.05f, scale);
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
