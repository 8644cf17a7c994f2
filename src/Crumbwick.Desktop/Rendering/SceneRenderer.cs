using System.Numerics;
using System.Runtime.CompilerServices;
using Crumbwick.Engine;
using Crumbwick.Engine.Physics;
using Crumbwick.Engine.Rendering;
using Raylib_cs;
using EngineColor = Crumbwick.Engine.Rendering.Color;
using EngineMaterial = Crumbwick.Engine.Rendering.Material;
using EngineMesh = Crumbwick.Engine.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Crumbwick.Desktop.Rendering;

/// <summary>
/// Draws the 3D view of every live camera: its viewport and background, opaque meshes front to back
/// (so hidden surfaces fail the depth test before they are shaded), then transparent meshes, sprites
/// and line ribbons back to front. Opaque renderers that have stopped changing are drawn through a
/// few merged meshes per material (<see cref="StaticBatches"/>), and anything whose bounds lie outside
/// the camera's view is skipped. The camera's matrices come from the engine (view space mirrored to
/// OpenGL's right-handed convention), so what the game computes with the camera is what is drawn.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private readonly GpuMeshes _meshes;
    private readonly GpuTextures _textures;
    private readonly Dictionary<string, ShaderProgram> _programs = new(StringComparer.Ordinal);
    private readonly List<OpaqueItem> _opaque = new();
    private readonly StaticBatches _batches = new();
    private readonly List<(Renderer Renderer, float Distance)> _transparent = new();
    private readonly EngineMaterial _defaultLit = new(EngineMaterial.Lit) { Name = "Default", Color = new EngineColor(0.8f, 0.8f, 0.8f) };
    private readonly EngineMaterial _defaultSprite = new(EngineMaterial.UnlitTransparent) { Name = "Sprite", Cull = CullMode.Off };
    private int _frame;
    private int _batchedFrame = -1;

    public SceneRenderer(GpuMeshes meshes, GpuTextures textures)
    {
        _meshes = meshes;
        _textures = textures;
        // One program per kind of the engine's render contract; the two unlit kinds share one (blending is set per draw).
        _programs[ShaderKind.Lit.Name] = new ShaderProgram(Shaders.MeshVertex, Shaders.FragmentFor(ShaderKind.Lit), ShaderKind.Lit);
        _programs[ShaderKind.Unlit.Name] = new ShaderProgram(Shaders.MeshVertex, Shaders.FragmentFor(ShaderKind.Unlit), ShaderKind.Unlit);
        _programs[ShaderKind.UnlitTransparent.Name] = _programs[ShaderKind.Unlit.Name];
    }

    /// <summary>Meshes drawn in the last frame (draw calls of the 3D view, for the frame statistics).</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>Triangles drawn in the last frame by those meshes.</summary>
    public long DrawnTriangles { get; private set; }

    /// <summary>Renderers drawn through merged meshes in the last frame.</summary>
    public int BatchedRenderers => _batches.BatchedRenderers;

    /// <summary>Objects skipped in the last frame because they were outside the view.</summary>
    public int Culled { get; private set; }

    internal StaticBatches Batches => _batches;

    /// <summary>
    /// Draws every live camera, or only <paramref name="only"/> when given (a capture), into the bound
    /// framebuffer. With <paramref name="layerTarget"/> (the id of the off-screen framebuffer being drawn
    /// into), the merged static geometry of cameras that clear to a colour is kept as a picture between
    /// frames and only copied in (see <see cref="StaticLayer"/>).
    /// </summary>
    public void Draw(World world, int framebufferWidth, int framebufferHeight, int frame, Camera? only = null, uint? layerTarget = null)
    {
        _frame = frame;
        DrawnMeshes = 0;
        DrawnTriangles = 0;
        Culled = 0;
        var system = world.GetSystem<RenderingSystem>();
        if (frame != _batchedFrame || _batches.UpdateCount == 0)
        {
            _batchedFrame = frame;
            _batches.Update(system.Renderers);
        }

        ForgetDestroyedCameras();
        foreach (var camera in system.Cameras)
        {
            if (only != null && camera != only)
            {
                continue;
            }

            DrawCamera(world, system, camera, framebufferWidth, framebufferHeight, layerTarget);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        DisposeLayers();
        _batches.Dispose();
        foreach (var program in _programs.Values.Distinct())
        {
            program.Dispose();
        }
    }

    private void DrawCamera(World world, RenderingSystem system, Camera camera, int fbWidth, int fbHeight, uint? layerTarget)
    {
        var r = camera.Rect;
        var x = (int)MathF.Round(r.X * fbWidth);
        var y = (int)MathF.Round(r.Y * fbHeight);
        var w = (int)MathF.Round(r.XMax * fbWidth) - x;
        var h = (int)MathF.Round(r.YMax * fbHeight) - y;
        if (w <= 0 || h <= 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        var light = system.MainLight;
        var lightDirection = light != null ? light.Direction : Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
        var lightColor = light != null ? light.Color * light.Intensity : EngineColor.White;
        foreach (var program in _programs.Values.Distinct())
        {
            program.SetFrameUniforms(lightDirection, lightColor, system.AmbientSkyColor, system.AmbientGroundColor, camera.Transform.Position);
        }

        var view = camera.WorldToCameraMatrix;
        var projection = camera.ProjectionMatrix;
        var layered = layerTarget is { } target && target != 0 && camera.ClearFlags == CameraClearFlags.SolidColor;
        if (layered)
        {
            var frameKey = new LayerKey(view, projection, x, y, w, h, fbWidth, fbHeight, camera.BackgroundColor, camera.BackgroundTopColor ?? EngineColor.Clear,
                camera.BackgroundTopColor != null, camera.CullingMask, lightDirection, lightColor, system.AmbientSkyColor, system.AmbientGroundColor, camera.Transform.Position);
            DrawStaticLayer(camera, frameKey, layerTarget!.Value, view * projection);
        }
        else
        {
            Clear(camera);
        }

        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();

        CollectRenderers(system, camera, view * projection, includeBatches: !layered);
        DrawOpaque();

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var (renderer, _) in _transparent)
        {
            switch (renderer)
            {
                case MeshRenderer mr:
                    DrawMeshRenderer(mr, mr.MaterialForDrawing ?? _defaultLit);
                    break;
                case SpriteRenderer sr:
                    DrawSprite(sr, camera);
                    break;
                case LineRenderer lr:
                    DrawLine(lr, camera);
                    break;
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableScissorTest();
    }

    /// <summary>The background of the camera's viewport: its colour (or gradient), or only the depth.</summary>
    private void Clear(Camera camera)
    {
        if (camera.ClearFlags == CameraClearFlags.SolidColor)
        {
            var bg = camera.BackgroundColor;
            Rlgl.ClearColor(ToByte(bg.R), ToByte(bg.G), ToByte(bg.B), 255);
            Rlgl.ClearScreenBuffers();
            if (camera.BackgroundTopColor is { } top)
            {
                DrawGradient(bg, top);
            }
        }
        else if (camera.ClearFlags == CameraClearFlags.Depth)
        {
            // Clearing depth alone: draw nothing into colour while clearing.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
    }

    /// <summary>Draws the collected opaque items, front to back: merged batches in world space, the rest with their own placement.</summary>
    private void DrawOpaque()
    {
        foreach (var item in _opaque)
        {
            if (item.Batch != null)
            {
                DrawMesh(item.Batch.Mesh, item.Material, Matrix4x4.Identity);
            }
            else
            {
                DrawMeshRenderer(item.Renderer!, item.Material);
            }
        }
    }

    private void CollectRenderers(RenderingSystem system, Camera camera, Matrix4x4 viewProjection, bool includeBatches = true)
    {
        _opaque.Clear();
        _transparent.Clear();
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        foreach (var batch in includeBatches ? _batches.Batches : Array.Empty<StaticBatch>())
        {
            if ((camera.CullingMask & (1 << (batch.Layer & 31))) == 0)
            {
                continue;
            }

            var bounds = batch.WorldBounds;
            if (!Visible(bounds, Matrix4x4.Identity, viewProjection))
            {
                Culled++;
                continue;
            }

            _opaque.Add(new OpaqueItem(null, batch, batch.Material ?? _defaultLit, Vector3.Dot(bounds.Center - eye, forward)));
        }

        // Merged renderers are drawn by their batches: only the rest are gone through one by one.
        foreach (var renderer in _batches.Unbatched)
        {
            if ((camera.CullingMask & (1 << (renderer.SceneObject.Layer & 31))) == 0)
            {
                continue;
            }

            var material = renderer.MaterialForDrawing;
            switch (renderer)
            {
                case MeshRenderer mr when mr.Mesh is { IsDestroyed: false, TriangleCount: > 0 } mesh:
                    material ??= _defaultLit;
                    if (material.IsTransparent)
                    {
                        _transparent.Add((mr, Vector3.Dot(mr.Transform.Position - eye, forward)));
                    }
                    else if (!_batches.IsBatched(mr))
                    {
                        var model = mr.Transform.LocalToWorldMatrix;
                        if (!Visible(mesh.Bounds, model, viewProjection))
                        {
                            Culled++;
                            break;
                        }

                        _opaque.Add(new OpaqueItem(mr, null, material, Vector3.Dot(Vector3.Transform(mesh.Bounds.Center, model) - eye, forward)));
                    }

                    break;
                case SpriteRenderer sr when sr.Sprite != null && !sr.Sprite.Texture.IsDestroyed:
                    _transparent.Add((sr, Vector3.Dot(sr.Transform.Position - eye, forward)));
                    break;
                case LineRenderer lr when lr.PositionCount >= 2:
                    _transparent.Add((lr, Vector3.Dot(lr.WorldPosition(0) - eye, forward)));
                    break;
            }
        }

        // Opaque: near to far, so what lies behind is rejected by depth before it is shaded; equal
        // depths keep one material together.
        _opaque.Sort((a, b) =>
        {
            var d = a.Depth.CompareTo(b.Depth);
            return d != 0 ? d : RuntimeHelpers.GetHashCode(a.Material).CompareTo(RuntimeHelpers.GetHashCode(b.Material));
        });

        // Transparent: far to near, then by sorting order.
        _transparent.Sort((a, b) =>
        {
            var order = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
            return order != 0 ? order : b.Distance.CompareTo(a.Distance);
        });
    }

    /// <summary>Whether any part of the box (in the model's space) can be in view: false only when all eight corners lie outside one clip plane.</summary>
    internal static bool Visible(Bounds bounds, Matrix4x4 model, Matrix4x4 viewProjection)
    {
        var m = model * viewProjection;
        var min = bounds.Min;
        var max = bounds.Max;
        int left = 0, right = 0, bottom = 0, top = 0, near = 0, far = 0;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var c = Vector4.Transform(new Vector4(corner, 1f), m);
            left += c.X < -c.W ? 1 : 0;
            right += c.X > c.W ? 1 : 0;
            bottom += c.Y < -c.W ? 1 : 0;
            top += c.Y > c.W ? 1 : 0;
            near += c.Z < -c.W ? 1 : 0;
            far += c.Z > c.W ? 1 : 0;
        }

        return left < 8 && right < 8 && bottom < 8 && top < 8 && near < 8 && far < 8;
    }

    private void DrawMeshRenderer(MeshRenderer renderer, EngineMaterial material)
    {
        var mesh = renderer.Mesh;
        if (mesh == null || mesh.IsDestroyed || mesh.TriangleCount == 0)
        {
            return;
        }

        DrawMesh(mesh, material, renderer.Transform.LocalToWorldMatrix);
    }

    private void DrawMesh(EngineMesh mesh, EngineMaterial material, Matrix4x4 localToWorld)
    {
        if (mesh.IsDestroyed || mesh.TriangleCount == 0)
        {
            return;
        }

        var chunks = _meshes.Get(mesh, _frame);
        if (chunks.Count == 0)
        {
            return;
        }

        var program = _programs[material.Kind.Name];

        var texture = material.MainTexture is { IsDestroyed: false } t ? _textures.Get(t, _frame) : _textures.Get(Engine.Rendering.Texture2D.White, _frame);
        program.Bind(material, texture);
        ApplyCull(material.Cull);
        var model = Matrix4x4.Transpose(localToWorld);
        foreach (var chunk in chunks)
        {
            if (chunk.TriangleCount > 0)
            {
                Raylib.DrawMesh(chunk.Drawable, program.Material, model);
                DrawnMeshes++;
                DrawnTriangles += chunk.TriangleCount;
            }
        }
    }

    private static void ApplyCull(CullMode cull)
    {
        switch (cull)
        {
            case CullMode.Off:
                Rlgl.DisableBackfaceCulling();
                break;
            case CullMode.Front:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(1);
                break;
            default:
                // The world's front faces wind clockwise on screen, which OpenGL calls back faces.
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(0);
                break;
        }
    }

    private void DrawSprite(SpriteRenderer sprite, Camera camera)
    {
        var s = sprite.Sprite!;
        var texture = _textures.Get(s.Texture, _frame);
        var t = sprite.Transform;
        var scale = t.LossyScale;
        var size = sprite.LocalSize;
        Vector3 right, up;
        if (sprite.Billboard)
        {
            right = camera.Transform.Right * size.X * scale.X;
            up = camera.Transform.Up * size.Y * scale.Y;
        }
        else
        {
            right = t.TransformVector(new Vector3(size.X, 0f, 0f));
            up = t.TransformVector(new Vector3(0f, size.Y, 0f));
        }

        var origin = t.Position - (right * s.Pivot.X) - (up * s.Pivot.Y);
        var uv = s.UvRect;
        float u0 = sprite.FlipX ? uv.Z : uv.X, u1 = sprite.FlipX ? uv.X : uv.Z;
        float v0 = sprite.FlipY ? uv.W : uv.Y, v1 = sprite.FlipY ? uv.Y : uv.W;
        var color = sprite.Color * ((sprite.MaterialForDrawing ?? _defaultSprite).Color);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(7);
        SetColor(color);
        Vertex(origin, u0, v0);
        Vertex(origin + right, u1, v0);
        Vertex(origin + right + up, u1, v1);
        Vertex(origin + up, u0, v1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawLine(LineRenderer line, Camera camera)
    {
        var count = line.PositionCount;
        var material = line.MaterialForDrawing ?? _defaultSprite;
        var texture = material.MainTexture is { IsDestroyed: false } mt ? _textures.Get(mt, _frame) : _textures.Get(Engine.Rendering.Texture2D.White, _frame);
        var points = new Vector3[count + (line.Loop ? 1 : 0)];
        for (var i = 0; i < count; i++)
        {
            points[i] = line.WorldPosition(i);
        }

        if (line.Loop)
        {
            points[count] = points[0];
        }

        // Fraction along the line by length, for the width curve and the colours.
        var lengths = new float[points.Length];
        for (var i = 1; i < points.Length; i++)
        {
            lengths[i] = lengths[i - 1] + Vector3.Distance(points[i], points[i - 1]);
        }

        var total = MathF.Max(lengths[^1], 1e-6f);
        var eye = camera.Transform.Position;
        var planeNormal = line.Transform.Forward;
        var sides = new Vector3[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var prev = points[Math.Max(0, i - 1)];
            var next = points[Math.Min(points.Length - 1, i + 1)];
            if (line.Loop && (i == 0 || i == points.Length - 1))
            {
                prev = points[^2];
                next = points[1];
            }

            var tangent = VectorMath.Normalized(next - prev);
            var facing = line.Alignment == LineAlignment.View ? eye - points[i] : planeNormal;
            var side = VectorMath.Normalized(Vector3.Cross(tangent, facing));
            sides[i] = side * (line.WidthAt(lengths[i] / total) * 0.5f);
        }

        var tint = material.Color;
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(7);
        for (var i = 0; i + 1 < points.Length; i++)
        {
            float t0 = lengths[i] / total, t1 = lengths[i + 1] / total;
            var c0 = line.ColorAt(t0) * tint;
            var c1 = line.ColorAt(t1) * tint;
            SetColor(c0);
            Vertex(points[i] - sides[i], t0, 0f);
            Vertex(points[i] + sides[i], t0, 1f);
            SetColor(c1);
            Vertex(points[i + 1] + sides[i + 1], t1, 1f);
            Vertex(points[i + 1] - sides[i + 1], t1, 0f);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawGradient(EngineColor bottom, EngineColor top)
    {
        // A full-viewport quad in clip space, behind everything and leaving depth untouched.
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(7);
        SetColor(bottom);
        Rlgl.Vertex2f(-1f, -1f);
        Rlgl.Vertex2f(1f, -1f);
        SetColor(top);
        Rlgl.Vertex2f(1f, 1f);
        Rlgl.Vertex2f(-1f, 1f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void SetColor(EngineColor c) => Rlgl.Color4f(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>An opaque draw: a renderer on its own or a merged batch, with its material and its depth along the view.</summary>
    private readonly record struct OpaqueItem(MeshRenderer? Renderer, StaticBatch? Batch, EngineMaterial Material, float Depth);

    /// <summary>A mesh shader with its raylib material and the locations of its uniforms.</summary>
    internal sealed class ShaderProgram : IDisposable
    {
        private readonly List<(string Name, ShaderPropertyType Type, int Location)> _properties = new();
        private readonly int _lightDirection;
        private readonly int _lightColor;
        private readonly int _ambientSky;
        private readonly int _ambientGround;
        private readonly int _cameraPosition;
        private EngineMaterial? _lastMaterial;
        private int _lastVersion;
        private uint _lastTexture;

        public ShaderProgram(string vertex, string fragment, ShaderKind kind)
        {
            Shader = Shaders.Load(vertex, fragment, "mesh");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
            // The main colour and texture go through the window library's own slots (colDiffuse, texture0).
            foreach (var property in kind.Properties)
            {
                var location = Raylib.GetShaderLocation(Shader, property.Name);
                if (location >= 0 && property.Type != ShaderPropertyType.Texture && property.Name != "_Color")
                {
                    _properties.Add((property.Name, property.Type, location));
                }
            }

            _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
            _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            _ambientSky = Raylib.GetShaderLocation(Shader, "ambientSky");
            _ambientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
            _cameraPosition = Raylib.GetShaderLocation(Shader, "cameraPosition");
        }

        public Shader Shader { get; }

        public RlMaterial Material;

        public void SetFrameUniforms(Vector3 lightDirection, EngineColor lightColor, EngineColor sky, EngineColor ground, Vector3 cameraPosition)
        {
            SetVec3(_lightDirection, VectorMath.Normalized(lightDirection));
            SetVec3(_lightColor, new Vector3(lightColor.R, lightColor.G, lightColor.B));
            SetVec3(_ambientSky, new Vector3(sky.R, sky.G, sky.B));
            SetVec3(_ambientGround, new Vector3(ground.R, ground.G, ground.B));
            SetVec3(_cameraPosition, cameraPosition);
            _lastMaterial = null;
        }

        /// <summary>Sets the material's colour, texture and properties (skipped when the same material, unchanged, was bound last).</summary>
        public void Bind(EngineMaterial material, Raylib_cs.Texture2D texture)
        {
            if (ReferenceEquals(material, _lastMaterial) && material.Version == _lastVersion && texture.Id == _lastTexture)
            {
                return;
            }

            _lastMaterial = material;
            _lastVersion = material.Version;
            _lastTexture = texture.Id;
            var c = material.Color;
            Material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
            Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            foreach (var (name, type, location) in _properties)
            {
                if (type == ShaderPropertyType.Float)
                {
                    var value = material.ResolveFloat(name);
                    Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Float);
                }
                else
                {
                    var color = material.ResolveColor(name);
                    var v = new Vector4(color.R, color.G, color.B, color.A);
                    Raylib.SetShaderValue(Shader, location, &v, ShaderUniformDataType.Vec4);
                }
            }
        }

        public void Dispose()
        {
            // The material's maps are ours; the shader is freed separately (UnloadMaterial would free it too).
            Raylib.UnloadShader(Shader);
        }

        private void SetVec3(int location, Vector3 v)
        {
            if (location >= 0)
            {
                Raylib.SetShaderValue(Shader, location, &v, ShaderUniformDataType.Vec3);
            }
        }
    }
}
