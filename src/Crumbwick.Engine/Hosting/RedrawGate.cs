using System.Numerics;
using System.Runtime.CompilerServices;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;

namespace Crumbwick.Engine.Hosting;

/// <summary>How much of a frame a window draws.</summary>
public enum Redraw
{
    /// <summary>Nothing: the picture on screen stays as it is.</summary>
    Keep,

    /// <summary>The interface again, over the 3D view's last picture (the 3D view has not changed).</summary>
    Interface,

    /// <summary>The whole frame: the 3D view and the interface.</summary>
    Full,
}

/// <summary>
/// How much a window needs to draw this frame. The 3D view is drawn again when what it would show
/// differs from its last drawn picture (its <see cref="DrawnState.Scene"/> fingerprint), the interface
/// alone when only it changed (<see cref="InterfaceChanges.Fingerprint"/>): a breathing button over a still
/// table costs the interface, not the table. Everything is drawn when the host asks for it (a
/// screenshot, a capture, the frame overlay), and at least every <see cref="RefreshSeconds"/> all the
/// same, so a picture damaged by the desktop (an uncovered window) or a change the fingerprints do not
/// see is put right soon. A minimised window draws nothing. The frame loop itself (input, audio,
/// timers) runs at its own pace whatever is drawn.
/// An interface that changes on its own while the player does nothing (a slowly breathing button over a
/// still table) is drawn at <see cref="CalmInterfaceRate"/> frames a second instead of every frame: once
/// no input has come for <see cref="CalmAfterSeconds"/>, an interface-only frame less than a calm frame's
/// time after the last one keeps the picture (and its change waits for the next drawn frame). Input, or
/// a change of the 3D view, draws at once again.
/// </summary>
public sealed class RedrawGate
{
    private bool _drawnOnce;
    private ulong _lastScene;
    private ulong _lastInterface;
    private double _lastFullAt;
    private double _lastDrawnAt = double.NegativeInfinity;
    private double _lastInputAt = double.NegativeInfinity;

    public RedrawGate(double refreshSeconds = 1.0, double calmInterfaceRate = 15.0, double calmAfterSeconds = 0.5)
    {
        RefreshSeconds = refreshSeconds;
        CalmInterfaceRate = calmInterfaceRate;
        CalmAfterSeconds = calmAfterSeconds;
    }

    /// <summary>The longest a still picture is kept before it is drawn again in full.</summary>
    public double RefreshSeconds { get; }

    /// <summary>Frames a second an interface changing on its own is drawn at while no input comes (0: every frame).</summary>
    public double CalmInterfaceRate { get; }

    /// <summary>How long after the last input the interface's own changes are drawn at the calm rate.</summary>
    public double CalmAfterSeconds { get; }

    /// <summary>Frames decided <see cref="Redraw.Full"/> since the gate was made.</summary>
    public int Full { get; private set; }

    /// <summary>Frames decided <see cref="Redraw.Interface"/>.</summary>
    public int InterfaceOnly { get; private set; }

    /// <summary>Frames that kept the last picture.</summary>
    public int Kept { get; private set; }

    /// <summary>
    /// Decides this frame from the fingerprints of its 3D view and its interface; <paramref name="now"/>
    /// is a steady clock in seconds. What is decided is taken as drawn: the next frames are compared
    /// against it. <paramref name="input"/>: the player gave input this frame (a key, the pointer moved or
    /// pressed, a touch, the wheel).
    /// </summary>
    public Redraw Decide(ulong scene, ulong ui, double now, bool forced = false, bool minimised = false, bool input = false)
    {
        if (input)
        {
            _lastInputAt = now;
        }

        Redraw redraw;
        if (minimised)
        {
            redraw = Redraw.Keep;
        }
        else if (forced || !_drawnOnce || scene != _lastScene || now - _lastFullAt >= RefreshSeconds)
        {
            redraw = Redraw.Full;
            _drawnOnce = true;
            _lastFullAt = now;
        }
        else
        {
            redraw = ui != _lastInterface && !Calm(now) ? Redraw.Interface : Redraw.Keep;
        }

        if (redraw != Redraw.Keep)
        {
            _lastScene = scene;
            _lastInterface = ui;
            _lastDrawnAt = now;
        }

        switch (redraw)
        {
            case Redraw.Full:
                Full++;
                break;
            case Redraw.Interface:
                InterfaceOnly++;
                break;
            default:
                Kept++;
                break;
        }

        return redraw;
    }

    // An interface-only change waits: no input for a while, and the last drawn frame is less than a calm frame's time ago.
    private bool Calm(double now) =>
        CalmInterfaceRate > 0
        && now - _lastInputAt >= CalmAfterSeconds
        && now - _lastDrawnAt < (1.0 / CalmInterfaceRate) - (0.25 / 60.0);

    /// <summary>Forgets the last picture: the next frame is drawn in full (the window's picture was lost or replaced).</summary>
    public void Invalidate() => _drawnOnce = false;
}

/// <summary>
/// Fingerprints of what a frame of the world would show. The 3D view's: the framebuffer size, each live
/// camera's view, projection, viewport and background, the light, and every live renderer's placement,
/// mesh, material, sprite and colours. One UI graphic's: its placement, final colour and content (the
/// interface's, from them, is <see cref="InterfaceChanges.Fingerprint"/>). Two frames with the same
/// fingerprint draw the same picture; time passing alone does not change it.
/// </summary>
public static class DrawnState
{
    public static ulong Scene(World world, int framebufferWidth, int framebufferHeight)
    {
        var h = new Mix();
        h.Add(framebufferWidth);
        h.Add(framebufferHeight);
        AddScene(ref h, world.GetSystem<RenderingSystem>());
        return h.Value;
    }

    private static void AddScene(ref Mix h, RenderingSystem system)
    {
        foreach (var camera in system.Cameras)
        {
            h.Add(camera.WorldToCameraMatrix);
            h.Add(camera.ProjectionMatrix);
            var r = camera.Rect;
            h.Add(r.X, r.Y, r.Width, r.Height);
            h.Add(camera.BackgroundColor);
            h.Add(camera.BackgroundTopColor ?? new Color(-1f, -1f, -1f, -1f));
            h.Add((int)camera.ClearFlags);
            h.Add(camera.CullingMask);
            h.Add(camera.Depth);
        }

        if (system.MainLight is { } light)
        {
            h.Add(light.Direction);
            h.Add(light.Color);
            h.Add(light.Intensity);
        }

        h.Add(system.AmbientSkyColor);
        h.Add(system.AmbientGroundColor);
        foreach (var renderer in system.Renderers)
        {
            h.Add(renderer);
            h.Add(renderer.Transform.LocalToWorldMatrix);
            h.Add(renderer.SceneObject.Layer);
            h.Add(renderer.SortingOrder);
            AddMaterial(ref h, renderer.MaterialForDrawing);
            switch (renderer)
            {
                case MeshRenderer mesh:
                    h.Add(mesh.Mesh);
                    h.Add(mesh.Mesh?.Version ?? -1);
                    h.Add(mesh.Mesh?.IsDestroyed == true ? 1 : 0);
                    break;
                case SpriteRenderer sprite:
                    AddSprite(ref h, sprite.Sprite);
                    h.Add(sprite.Color);
                    h.Add((sprite.Billboard ? 1 : 0) | (sprite.FlipX ? 2 : 0) | (sprite.FlipY ? 4 : 0));
                    break;
                case LineRenderer line:
                    h.Add(line.Version);
                    h.Add(line.PositionCount);
                    h.Add(line.StartColor);
                    h.Add(line.EndColor);
                    h.Add(line.StartWidth, line.EndWidth, line.WidthMultiplier, (line.Loop ? 1 : 0) | (line.UseWorldSpace ? 2 : 0));
                    h.Add((int)line.Alignment);
                    h.Add(line.WidthCurve);
                    break;
            }
        }
    }

    /// <summary>A fingerprint of one UI graphic as drawn: which graphic, its placement, final colour and content, and its shadow and outline.</summary>
    internal static ulong ItemHash(in UIDrawItem item)
    {
        var h = new Mix();
        var graphic = item.Graphic;
        h.Add(graphic);
        h.Add(item.Color);
        var rect = item.Placement.Rect;
        h.Add(rect.X, rect.Y, rect.Width, rect.Height);
        var m = item.Placement.LocalToScreen;
        h.Add(m.M11, m.M12, m.M21, m.M22);
        h.Add(m.M31, m.M32, 0f, 0f);
        switch (graphic)
        {
            case Image image:
                AddSprite(ref h, image.Sprite);
                h.Add((int)image.Type | ((int)image.FillMethod << 4) | (image.FillOrigin << 8) | (image.FillClockwise ? 1 << 12 : 0) | (image.PreserveAspect ? 1 << 13 : 0));
                h.Add(image.FillAmount, image.CornerRadius, 0f, 0f);
                break;
            case Text text:
                h.Add(text.Value.GetHashCode(StringComparison.Ordinal));
                h.Add(text.Value.Length);
                h.Add(text.FontSize | ((int)text.FontStyle << 16) | ((int)text.Alignment << 20));
                h.Add((int)text.HorizontalOverflow | ((int)text.VerticalOverflow << 4) | (text.SupportRichText ? 1 << 8 : 0) | (text.ResizeTextForBestFit ? 1 << 9 : 0));
                h.Add(text.LineSpacing);
                break;
        }

        if (graphic.SceneObject.GetComponent<Shadow>() is { } shadow)
        {
            h.Add(shadow.EffectColor);
            h.Add(shadow.EffectDistance.X, shadow.EffectDistance.Y, shadow.Softness, shadow.Enabled ? 1f : 0f);
        }

        if (graphic.SceneObject.GetComponent<Outline>() is { } outline)
        {
            h.Add(outline.EffectColor);
            h.Add(outline.Width, outline.Enabled ? 1f : 0f, 0f, 0f);
        }

        return h.Value;
    }

    private static void AddMaterial(ref Mix h, Material? material)
    {
        h.Add(material);
        if (material != null)
        {
            h.Add(material.Version);
            h.Add(material.MainTexture?.Version ?? -1);
        }
    }

    private static void AddSprite(ref Mix h, Sprite? sprite)
    {
        h.Add(sprite);
        if (sprite != null)
        {
            h.Add(sprite.Texture);
            h.Add(sprite.Texture.Version);
            h.Add(sprite.Texture.IsDestroyed ? 1 : 0);
        }
    }

    /// <summary>A 64-bit running hash (FNV-1a over 32-bit words, mixed at the end).</summary>
    private struct Mix
    {
        private ulong _h;

        public Mix() => _h = 14695981039346656037UL;

        public readonly ulong Value
        {
            get
            {
                var x = _h;
                x ^= x >> 33;
                x *= 0xff51afd7ed558ccdUL;
                x ^= x >> 33;
                return x;
            }
        }

        public void Add(int v) => _h = (_h ^ (uint)v) * 1099511628211UL;

        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

        public void Add(object? o) => Add(o == null ? 0 : RuntimeHelpers.GetHashCode(o));

        public void Add(float a, float b, float c, float d)
        {
            Add(a);
            Add(b);
            Add(c);
            Add(d);
        }

        public void Add(Vector3 v) => Add(v.X, v.Y, v.Z, 0f);

        public void Add(Color c) => Add(c.R, c.G, c.B, c.A);

        public void Add(Matrix4x4 m)
        {
            Add(m.M11, m.M12, m.M13, m.M14);
            Add(m.M21, m.M22, m.M23, m.M24);
            Add(m.M31, m.M32, m.M33, m.M34);
            Add(m.M41, m.M42, m.M43, m.M44);
        }
    }
}
