using System.Numerics;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>Colour and depth are cleared; the background is <see cref="Camera.BackgroundColor"/> (a gradient with <see cref="Camera.BackgroundTopColor"/>).</summary>
    SolidColor,

    /// <summary>Only depth is cleared: the camera draws over what earlier cameras drew.</summary>
    Depth,

    /// <summary>Nothing is cleared.</summary>
    Nothing,
}

/// <summary>
/// A camera looking along its object's local +z with local +y up; local +x is the right of the picture.
/// It draws into <see cref="Rect"/>, a part of the screen given in 0…1 (letterboxing). Screen points
/// are pixels with the origin at the bottom left; a screen point's z is the distance in front of the
/// camera, along its forward axis.
/// <para>
/// The matrices follow <see cref="System.Numerics"/> (row vectors) and OpenGL's clip conventions: the
/// view matrix mirrors z, so view space looks along −z, and depth runs −1…1 from near to far.
/// </para>
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private Rect _rect = new(0, 0, 1, 1);

    /// <summary>Vertical field of view in degrees (clamped to 1…179).</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half the height of the view in world units, for an orthographic camera.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The part of the screen drawn into, in 0…1 (clamped to the screen).</summary>
    public Rect Rect
    {
        get => _rect;
        set
        {
            var x0 = Math.Clamp(value.X, 0f, 1f);
            var y0 = Math.Clamp(value.Y, 0f, 1f);
            var x1 = Math.Clamp(value.XMax, 0f, 1f);
            var y1 = Math.Clamp(value.YMax, 0f, 1f);
            _rect = new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        }
    }

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>When set, the background is a vertical gradient from <see cref="BackgroundColor"/> at the bottom to this at the top.</summary>
    public Color? BackgroundTopColor { get; set; }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Cameras draw in increasing depth order.</summary>
    public float Depth { get; set; }

    /// <summary>Layers (bit per layer) whose renderers this camera draws.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>
    /// The main camera: the first live camera tagged "MainCamera", or when none is tagged the live camera
    /// of lowest depth; none without a live camera.
    /// </summary>
    public static Camera? Main => World.HasCurrent ? World.Current.FindSystem<RenderingSystem>()?.MainCamera : null;

    /// <summary>The camera's part of the screen in pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var screen = World.Screen;
            return new Rect(_rect.X * screen.Width, _rect.Y * screen.Height, _rect.Width * screen.Width, _rect.Height * screen.Height);
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);

    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    /// <summary>Width over height of the pixel rectangle (1 for an empty one).</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Width > 0f && r.Height > 0f ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>Camera placement without scale: camera space to world space.</summary>
    public Matrix4x4 CameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>World to view space (OpenGL convention: mirrored z, looking along −z).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Matrix4x4.Invert(CameraToWorldMatrix, out var inverse);
            return inverse * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    /// <summary>View to clip space, OpenGL depth range (row-vector form).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var (near, far) = ClipPlanes;
            var aspect = Aspect;
            if (Orthographic)
            {
                var h = MathF.Max(1e-4f, OrthographicSize);
                var w = h * aspect;
                return new Matrix4x4(
                    1f / w, 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, -2f / (far - near), 0,
                    0, 0, -(far + near) / (far - near), 1f);
            }

            var f = 1f / MathF.Tan(FieldOfViewClamped * VectorMath.Deg2Rad / 2f);
            return new Matrix4x4(
                f / aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (far + near) / (near - far), -1f,
                0, 0, 2f * far * near / (near - far), 0);
        }
    }

    /// <summary>Near and far distances made usable: near above 0, far beyond near.</summary>
    public (float Near, float Far) ClipPlanes
    {
        get
        {
            var near = float.IsFinite(NearClipPlane) ? MathF.Max(NearClipPlane, 1e-4f) : 0.3f;
            var far = float.IsFinite(FarClipPlane) ? MathF.Max(FarClipPlane, near + 1e-3f) : 1000f;
            return (near, far);
        }
    }

    private float FieldOfViewClamped => Math.Clamp(float.IsFinite(FieldOfView) ? FieldOfView : 60f, 1f, 179f);

    /// <summary>The world point as (x, y) pixels and z = distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var v = WorldToViewportPoint(worldPoint);
        var r = PixelRect;
        return new Vector3(r.X + (v.X * r.Width), r.Y + (v.Y * r.Height), v.Z);
    }

    /// <summary>The world point in viewport coordinates: x and y 0…1 across the camera's rectangle, z = distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var local = Vector3.Transform(worldPoint - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float nx, ny;
        if (Orthographic)
        {
            var h = MathF.Max(1e-4f, OrthographicSize);
            nx = local.X / (h * Aspect);
            ny = local.Y / h;
        }
        else
        {
            var t = MathF.Tan(FieldOfViewClamped * VectorMath.Deg2Rad / 2f);
            var depth = local.Z;
            if (MathF.Abs(depth) < 1e-12f)
            {
                depth = 1e-12f;
            }

            nx = local.X / (depth * t * Aspect);
            ny = local.Y / (depth * t);
        }

        return new Vector3((nx + 1f) / 2f, (ny + 1f) / 2f, local.Z);
    }

    /// <summary>The world point at a screen pixel (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint) => ViewportToWorldPoint(ScreenToViewportPoint(screenPoint));

    public Vector3 ScreenToViewportPoint(Vector3 screenPoint)
    {
        var r = PixelRect;
        return new Vector3(
            r.Width > 0f ? (screenPoint.X - r.X) / r.Width : 0f,
            r.Height > 0f ? (screenPoint.Y - r.Y) / r.Height : 0f,
            screenPoint.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewportPoint)
    {
        var r = PixelRect;
        return new Vector3(r.X + (viewportPoint.X * r.Width), r.Y + (viewportPoint.Y * r.Height), viewportPoint.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint)
    {
        var local = ViewportToLocal(viewportPoint.X, viewportPoint.Y, viewportPoint.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through a screen pixel, into the scene.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint) => ViewportPointToRay(ScreenToViewportPoint(new Vector3(screenPoint, 0f)));

    public Ray ScreenPointToRay(Vector3 screenPoint) => ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));

    public Ray ViewportPointToRay(Vector3 viewportPoint)
    {
        var (near, _) = ClipPlanes;
        var origin = ViewportToWorldPoint(viewportPoint with { Z = near });
        if (Orthographic)
        {
            return new Ray(origin, Transform.Forward);
        }

        var direction = Vector3.Transform(ViewportToLocal(viewportPoint.X, viewportPoint.Y, 1f), Transform.Rotation);
        return new Ray(origin, direction);
    }

    internal override void InternalLiveChanged(bool live) => World.GetSystem<RenderingSystem>().SetLive(this, live);

    internal override void InternalDestroyed() => World.GetSystem<RenderingSystem>().SetLive(this, false);

    private Vector3 ViewportToLocal(float vx, float vy, float depth)
    {
        var nx = (vx * 2f) - 1f;
        var ny = (vy * 2f) - 1f;
        if (Orthographic)
        {
            var h = MathF.Max(1e-4f, OrthographicSize);
            return new Vector3(nx * h * Aspect, ny * h, depth);
        }

        var t = MathF.Tan(FieldOfViewClamped * VectorMath.Deg2Rad / 2f);
        return new Vector3(nx * depth * t * Aspect, ny * depth * t, depth);
    }
}
