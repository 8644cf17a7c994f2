using System.Numerics;
using Crumbwick.Engine.Rendering;
using Raylib_cs;
using EngineColor = Crumbwick.Engine.Rendering.Color;

namespace Crumbwick.Desktop.Rendering;

/// <summary>
/// The static layer: under a software renderer the cost of a frame is the triangles and pixels it
/// shades, so a tray full of finished pieces would slow every frame even when drawn in a few merged
/// meshes. For a camera that clears to a colour, its background and every merged batch are drawn
/// once into an off-screen picture with depth, kept between frames; each frame copies that picture
/// (colour and depth) into the frame and draws only what is not merged on top, depth-tested against it.
/// Pieces that settle are drawn into the kept picture as they join (adding to a depth-tested picture
/// needs nothing else), also those of updates the picture missed; the picture is drawn again from
/// scratch only when merged triangles leave (undo, reset, a piece that swells while baking), or when a
/// batch material, the light, the camera or the window size changes.
/// </summary>
internal sealed partial class SceneRenderer
{

    /// <summary>Pixels kept round the viewport, so a shaken camera still finds picture at the edges.</summary>
    private const int LayerMargin = 24;
    private readonly Dictionary<Camera, StaticLayer> _layers = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> _goneCameras = new();

    /// <summary>Times a kept picture was drawn from scratch, and times pieces were added to one (for tests and benchmarks).</summary>
    public int LayerRedraws { get; private set; }

    public int LayerAdditions { get; private set; }

    private void DrawStaticLayer(Camera camera, in LayerKey frameKey, uint target, Matrix4x4 viewProjection)
    {
        if (!_layers.TryGetValue(camera, out var layer))
        {
            layer = new StaticLayer();
            _layers[camera] = layer;
        }

        var key = frameKey;
        var full = MaterialsChanged(layer);
        int width = key.W + (2 * LayerMargin), height = key.H + (2 * LayerMargin);
        if (layer.Texture.Id == 0 || layer.Texture.Texture.Width != width || layer.Texture.Texture.Height != height)
        {
            layer.Unload();
            layer.Texture = Raylib.LoadRenderTexture(width, height);
            full = true;
        }

        // A camera that is only nudged sideways (a shake) keeps the picture, shifted by whole pixels.
        var shift = System.Drawing.Point.Empty;
        if (!full && layer.Key.Equals(key with { View = layer.Key.View, Eye = layer.Key.Eye }) && !TryShift(layer, key, viewProjection, out shift))
        {
            full = true;
        }

        full |= !layer.Key.Equals(key with { View = layer.Key.View, Eye = layer.Key.Eye }) || layer.Epoch != _batches.RemovalEpoch;
        var joined = _batches.JoinedSince(layer.Update);
        if (full || joined.Count > 0)
        {
            if (full)
            {
                layer.Key = key;
                layer.ViewProjection = viewProjection;
                shift = System.Drawing.Point.Empty;
                // Drawn afresh: only the materials merged now are remembered.
                layer.Materials.Clear();
                MaterialsChanged(layer);
            }

            // The picture covers the viewport and a margin round it, drawn with the camera it was first drawn with.
            var margin = Matrix4x4.CreateScale(key.W / (float)width, key.H / (float)height, 1f);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableFramebuffer(layer.Texture.Id);
            Rlgl.Viewport(0, 0, width, height);
            Rlgl.Scissor(0, 0, width, height);
            if (full)
            {
                Clear(camera);
            }

            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(layer.Key.Projection * margin));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(layer.Key.View));
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            CollectLayer(camera, layer.ViewProjection * margin, full, joined);
            DrawOpaque();

            Rlgl.DrawRenderBatchActive();
            if (full)
            {
                LayerRedraws++;
            }
            else
            {
                LayerAdditions++;
            }
        }

        layer.Epoch = _batches.RemovalEpoch;
        layer.Update = _batches.UpdateCount;

        // Colour and depth of the kept picture into the frame's viewport.
        Rlgl.Scissor(key.X, key.Y, key.W, key.H);
        int sx = LayerMargin - shift.X, sy = LayerMargin - shift.Y;
        Framebuffers.Copy(layer.Texture.Id, target, sx, sy, key.X, key.Y, key.W, key.H, Framebuffers.COLOR | Framebuffers.DEPTH);
        Rlgl.EnableFramebuffer(target);
        Rlgl.Viewport(key.X, key.Y, key.W, key.H);
    }

    /// <summary>
    /// Whether the camera differs from the one the picture was drawn with only by a small sideways
    /// move, and by how many pixels that moves the middle of the merged geometry on screen.
    /// </summary>
    private bool TryShift(StaticLayer layer, in LayerKey key, Matrix4x4 viewProjection, out System.Drawing.Point shift)
    {
        shift = System.Drawing.Point.Empty;
        var before = layer.Key.View;
        var now = key.View;
        if (before.Equals(now))
        {
            return true;
        }

        // Same rotation (the upper 3 × 3), only the translation moved.
        if (before.M11 != now.M11 || before.M12 != now.M12 || before.M13 != now.M13 || before.M21 != now.M21 || before.M22 != now.M22 || before.M23 != now.M23
            || before.M31 != now.M31 || before.M32 != now.M32 || before.M33 != now.M33)
        {
            return false;
        }

        var centre = Vector3.Zero;
        var count = 0;
        foreach (var batch in _batches.Batches)
        {
            centre += batch.WorldBounds.Center;
            count++;
        }

        centre = count > 0 ? centre / count : Vector3.Zero;
        var a = Vector4.Transform(new Vector4(centre, 1f), layer.ViewProjection);
        var b = Vector4.Transform(new Vector4(centre, 1f), viewProjection);
        if (a.W <= 1e-4f || b.W <= 1e-4f)
        {
            return false;
        }

        var dx = ((b.X / b.W) - (a.X / a.W)) * 0.5f * key.W;
        var dy = ((b.Y / b.W) - (a.Y / a.W)) * 0.5f * key.H;
        if (!float.IsFinite(dx) || !float.IsFinite(dy) || MathF.Abs(dx) > LayerMargin || MathF.Abs(dy) > LayerMargin)
        {
            return false;
        }

        shift = new System.Drawing.Point((int)MathF.Round(dx), (int)MathF.Round(dy));
        return true;
    }

    /// <summary>What goes into the kept picture: every batch the camera sees (from scratch) or the renderers that just joined one.</summary>
    private void CollectLayer(Camera camera, Matrix4x4 viewProjection, bool full, IReadOnlyList<MeshRenderer> joined)
    {
        _opaque.Clear();
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        if (full)
        {
            foreach (var batch in _batches.Batches)
            {
                if ((camera.CullingMask & (1 << (batch.Layer & 31))) != 0 && Visible(batch.WorldBounds, Matrix4x4.Identity, viewProjection))
                {
                    _opaque.Add(new OpaqueItem(null, batch, batch.Material ?? _defaultLit, Vector3.Dot(batch.WorldBounds.Center - eye, forward)));
                }
            }
        }
        else
        {
            foreach (var renderer in joined)
            {
                if (renderer.IsDestroyed || renderer.Mesh is not { IsDestroyed: false } mesh || (camera.CullingMask & (1 << (renderer.SceneObject.Layer & 31))) == 0)
                {
                    continue;
                }

                var model = renderer.Transform.LocalToWorldMatrix;
                if (Visible(mesh.Bounds, model, viewProjection))
                {
                    _opaque.Add(new OpaqueItem(renderer, null, renderer.MaterialForDrawing ?? _defaultLit, Vector3.Dot(Vector3.Transform(mesh.Bounds.Center, model) - eye, forward)));
                }
            }
        }

        _opaque.Sort((a, b) => a.Depth.CompareTo(b.Depth));
    }

    /// <summary>
    /// Whether a material the picture was drawn with now looks different (its properties, shader or
    /// culling changed), so the picture must be drawn again. A material merged for the first time changes
    /// nothing drawn so far: the pieces that bring it (the first of a new kind, or a prop that stood still
    /// long enough) are added to the picture like any others that join. The layer remembers how each of
    /// its materials looked.
    /// </summary>
    private bool MaterialsChanged(StaticLayer layer)
    {
        var changed = false;
        foreach (var batch in _batches.Batches)
        {
            var m = batch.Material;
            var look = (m?.Version ?? 0, m?.Shader, m?.Cull ?? CullMode.Back);
            var index = layer.Materials.FindIndex(known => ReferenceEquals(known.Material, m));
            if (index < 0)
            {
                layer.Materials.Add((m, look));
            }
            else if (layer.Materials[index].Look != look)
            {
                layer.Materials[index] = (m, look);
                changed = true;
            }
        }

        return changed;
    }

    private void ForgetDestroyedCameras()
    {
        if (_layers.Count == 0)
        {
            return;
        }

        _goneCameras.Clear();
        foreach (var camera in _layers.Keys)
        {
            if (camera.IsDestroyed)
            {
                _goneCameras.Add(camera);
            }
        }

        foreach (var camera in _goneCameras)
        {
            _layers[camera].Unload();
            _layers.Remove(camera);
        }
    }

    private void DisposeLayers()
    {
        foreach (var layer in _layers.Values)
        {
            layer.Unload();
        }

        _layers.Clear();
    }

    /// <summary>What a kept picture shows: the camera, the viewport, the background, the light and the batch materials.</summary>
    internal readonly record struct LayerKey(
        Matrix4x4 View,
        Matrix4x4 Projection,
        int X,
        int Y,
        int W,
        int H,
        int FbWidth,
        int FbHeight,
        EngineColor Background,
        EngineColor BackgroundTop,
        bool Gradient,
        int CullingMask,
        Vector3 LightDirection,
        EngineColor LightColor,
        EngineColor AmbientSky,
        EngineColor AmbientGround,
        Vector3 Eye);

    private sealed class StaticLayer
    {
        public RenderTexture2D Texture;
        public LayerKey Key;
        public Matrix4x4 ViewProjection;
        public int Epoch = -1;
        public int Update = -1;

        /// <summary>How each material merged into the picture looked when it was last drawn.</summary>
        public readonly List<(Crumbwick.Engine.Rendering.Material? Material, (int Version, string? Shader, CullMode Cull) Look)> Materials = new();

        public void Unload()
        {
            if (Texture.Id != 0)
            {
                Raylib.UnloadRenderTexture(Texture);
                Texture = default;
            }
        }
    }
}
