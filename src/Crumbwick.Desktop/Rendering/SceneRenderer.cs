using System.Numerics;
using System.Runtime.CompilerServices;
using Crumbwick.Engine;
using Crumbwick.Engine.Rendering;
using Raylib_cs;
using EngineColor = Crumbwick.Engine.Rendering.Color;
using EngineMaterial = Crumbwick.Engine.Rendering.Material;
using EngineMesh = Crumbwick.Engine.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Crumbwick.Desktop.Rendering;

/// <summary>
/// Draws the 3D view of every live camera: its viewport and background, opaque meshes (grouped by
/// material, so shared materials set their uniforms once), then transparent meshes, sprites and line
/// ribbons back to front. The camera's matrices come from the engine (view space mirrored to OpenGL's
/// right-handed convention), so what the game computes with the camera is what is drawn.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly GpuMeshes _meshes;
    private readonly GpuTextures _textures;
    private readonly Dictionary<string, ShaderProgram> _programs = new(StringComparer.Ordinal);
    private readonly List<(MeshRenderer Renderer, EngineMaterial Material)> _opaque = new();
    private readonly List<(Renderer Renderer, float Distance)> _transparent = new();
    private readonly EngineMaterial _defaultLit = new(EngineMaterial.Lit) { Name = "Default", Color = new EngineColor(0.8f, 0.8f, 0.8f) };
    private readonly EngineMaterial _defaultSprite = new(EngineMaterial.UnlitTransparent) { Name = "Sprite", Cull = CullMode.Off };
    private int _frame;

    public SceneRenderer(GpuMeshes meshes, GpuTextures textures)
    {
        _meshes = meshes;
        _textures = textures;
        _programs[EngineMaterial.Lit] = new ShaderProgram(Shaders.MeshVertex, Shaders.LitFragment);
        _programs[EngineMaterial.Unlit] = new ShaderProgram(Shaders.MeshVertex, Shaders.UnlitFragment);
        _programs[EngineMaterial.UnlitTransparent] = _programs[EngineMaterial.Unlit];
    }

    /// <summary>Meshes drawn in the last frame (for tests and benchmarks).</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>Draws every live camera, or only <paramref name="only"/> when given (a capture).</summary>
    public void Draw(World world, int framebufferWidth, int framebufferHeight, int frame, Camera? only = null)
    {
        _frame = frame;
        DrawnMeshes = 0;
        var system = world.GetSystem<RenderingSystem>();
        foreach (var camera in system.Cameras)
        {
            if (only != null && camera != only)
            {
                continue;
            }

            DrawCamera(world, system, camera, framebufferWidth, framebufferHeight);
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
        foreach (var program in _programs.Values.Distinct())
        {
            program.Dispose();
        }
    }

    private void DrawCamera(World world, RenderingSystem system, Camera camera, int fbWidth, int fbHeight)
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

        var view = camera.WorldToCameraMatrix;
        var projection = camera.ProjectionMatrix;
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();

        var light = system.MainLight;
        var lightDirection = light != null ? light.Direction : Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
        var lightColor = light != null ? light.Color * light.Intensity : EngineColor.White;
        foreach (var program in _programs.Values.Distinct())
        {
            program.SetFrameUniforms(lightDirection, lightColor, system.AmbientSkyColor, system.AmbientGroundColor, camera.Transform.Position);
        }

        CollectRenderers(system, camera);
        foreach (var (renderer, material) in _opaque)
        {
            DrawMeshRenderer(renderer, material);
        }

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

    private void CollectRenderers(RenderingSystem system, Camera camera)
    {
        _opaque.Clear();
        _transparent.Clear();
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        foreach (var renderer in system.Renderers)
        {
            if ((camera.CullingMask & (1 << (renderer.SceneObject.Layer & 31))) == 0)
            {
                continue;
            }

            var material = renderer.MaterialForDrawing;
            switch (renderer)
            {
                case MeshRenderer mr when mr.Mesh is { IsDestroyed: false, TriangleCount: > 0 }:
                    material ??= _defaultLit;
                    if (material.IsTransparent)
                    {
                        _transparent.Add((mr, Vector3.Dot(mr.Transform.Position - eye, forward)));
                    }
                    else
                    {
                        _opaque.Add((mr, material));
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

        // Opaque: grouped by shader and material, so uniforms change once per material.
        _opaque.Sort((a, b) =>
        {
            var s = string.CompareOrdinal(a.Material.Shader, b.Material.Shader);
            return s != 0 ? s : RuntimeHelpers.GetHashCode(a.Material).CompareTo(RuntimeHelpers.GetHashCode(b.Material));
        });

        // Transparent: far to near, then by sorting order.
        _transparent.Sort((a, b) =>
        {
            var order = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
            return order != 0 ? order : b.Distance.CompareTo(a.Distance);
        });
    }

    private void DrawMeshRenderer(MeshRenderer renderer, EngineMaterial material)
    {
        var mesh = renderer.Mesh;
        if (mesh == null || mesh.IsDestroyed || mesh.TriangleCount == 0)
        {
            return;
        }

        var chunks = _meshes.Get(mesh, _frame);
        if (chunks.Count == 0)
        {
            return;
        }

        if (!_programs.TryGetValue(material.Shader, out var program))
        {
            program = _programs[EngineMaterial.Lit];
        }

        var texture = material.MainTexture is { IsDestroyed: false } t ? _textures.Get(t, _frame) : _textures.Get(Engine.Rendering.Texture2D.White, _frame);
        program.Bind(material, texture);
        ApplyCull(material.Cull);
        var model = Matrix4x4.Transpose(renderer.Transform.LocalToWorldMatrix);
        foreach (var chunk in chunks)
        {
            if (chunk.TriangleCount > 0)
            {
                Raylib.DrawMesh(chunk.Drawable, program.Material, model);
                DrawnMeshes++;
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

    /// <summary>A mesh shader with its raylib material and the locations of its uniforms.</summary>
    internal sealed class ShaderProgram : IDisposable
    {
        private readonly List<(string Name, string Type, int Location)> _properties = new();
        private readonly int _lightDirection;
        private readonly int _lightColor;
        private readonly int _ambientSky;
        private readonly int _ambientGround;
        private readonly int _cameraPosition;
        private EngineMaterial? _lastMaterial;
        private int _lastVersion;
        private uint _lastTexture;

        public ShaderProgram(string vertex, string fragment)
        {
            Shader = Shaders.Load(vertex, fragment, "mesh");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
            foreach (var (name, type) in Shaders.PropertyUniforms(fragment))
            {
                var location = Raylib.GetShaderLocation(Shader, name);
                if (location >= 0)
                {
                    _properties.Add((name, type, location));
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
                switch (type)
                {
                    case "float":
                        var value = material.HasFloat(name) ? material.GetFloat(name) : DefaultFloat(name);
                        Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Float);
                        break;
                    case "vec4":
                        var color = ColorProperty(material, name);
                        var v = new Vector4(color.R, color.G, color.B, color.A);
                        Raylib.SetShaderValue(Shader, location, &v, ShaderUniformDataType.Vec4);
                        break;
                }
            }
        }

        public void Dispose()
        {
            // The material's maps are ours; the shader is freed separately (UnloadMaterial would free it too).
            Raylib.UnloadShader(Shader);
        }

        private static float DefaultFloat(string name) => name switch
        {
            "_RimStrength" => 0.35f,
            "_Glossiness" => 0.25f,
            _ => 0f,
        };

        private static EngineColor ColorProperty(EngineMaterial material, string name)
        {
            if (material.HasColor(name))
            {
                return material.GetColor(name);
            }

            return name switch
            {
                // Without a second colour the cross-fade keeps the main colour.
                "_Color2" => material.HasColor("_BakedColor") ? material.GetColor("_BakedColor") : material.Color,
                "_FogColor" => new EngineColor(1f, 0.62f, 0.32f, 0.55f),
                _ => EngineColor.Clear,
            };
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
