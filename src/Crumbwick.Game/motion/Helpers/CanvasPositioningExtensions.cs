using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;

/// <summary>Conversions from world, screen and viewport positions to positions on a UI canvas, relative to the canvas centre.</summary>
public static class CanvasPositioningExtensions
{
    /// <summary>(point − (0.5, 0.5, 0)) times the canvas rectangle's size (width, height, 0).</summary>
    public static Vector3 ViewportToCanvasPosition(this Canvas canvas, Vector3 viewportPosition)
    {
        var size = UILayout.Compute(canvas.SceneObject).Rect.Size;
        var centred = viewportPosition - new Vector3(0.5f, 0.5f, 0f);
        return VectorMath.Scale(centred, new Vector3(size.X, size.Y, 0f));
    }

    /// <summary>The canvas position of a world point as seen by the camera (the main camera when none is given).</summary>
    public static Vector3 WorldToCanvasPosition(this Canvas canvas, Vector3 worldPosition, Camera? camera = null)
    {
        camera ??= Camera.Main!;
        return canvas.ViewportToCanvasPosition(camera.WorldToViewportPoint(worldPosition));
    }

    /// <summary>The canvas position of a screen pixel.</summary>
    public static Vector3 ScreenToCanvasPosition(this Canvas canvas, Vector3 screenPosition)
    {
        var screen = canvas.World.Screen;
        var viewport = new Vector3(screenPosition.X / screen.Width, screenPosition.Y / screen.Height, 0f);
        return canvas.ViewportToCanvasPosition(viewport);
    }

    /// <summary>A world point the main camera sees: a uniformly random viewport point at depth 0, with its z replaced by <paramref name="z"/>.</summary>
    public static Vector3 GetRandomVisableWorldPoint(float z = 0f)
    {
        var x = Rng.Range(0f, 1f);
        var y = Rng.Range(0f, 1f);
        var point = Camera.Main!.ViewportToWorldPoint(new Vector3(x, y, 0f));
        point.Z = z;
        return point;
    }
}
