using Crumbwick.Engine.UI;

namespace Crumbwick.Game.Tests.Support;

/// <summary>Screen rectangles of the interface, as a player sees them: apart or overlapping, and a label's letters.</summary>
internal static class ScreenRects
{
    public static bool Apart(Rect a, Rect b) => a.XMax <= b.XMin || b.XMax <= a.XMin || a.YMax <= b.YMin || b.YMax <= a.YMin;

    /// <summary>A label's box cut down to the height its letters take (labels have roomy boxes).</summary>
    public static Rect Shrunk(Rect rect, Text? text)
    {
        if (text == null)
        {
            return rect;
        }

        var scale = rect.Height / text.RectTransform!.Size.Y;
        var h = MathF.Min(rect.Height, text.FontSize * 1.1f * scale);
        return new Rect(rect.X, rect.Center.Y - (h / 2f), rect.Width, h);
    }
}
