/*
 * Times one scene through two separate loops, each with its own targeted setup, so a run opens the
 * window of the loop it measures and leaves the other's fields null. EngineFrame drives a world
 * and desktop host, while BareRaylibFrame hands over to BareScene, which owns its raylib resources
 * from Open to Dispose. The counts, MeshPosition and ImageRect are shared and keep both layouts
 * equal. Colours, light, camera and label positions are written out once per loop, so a change to
 * one side must be repeated on the other or the ratio compares different pictures.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crumbwick.Desktop;
using Crumbwick.Engine;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.Scenes;
using Crumbwick.Engine.Storage;
using Crumbwick.Engine.UI;
using Raylib_cs;
using EngineColor = Crumbwick.Engine.Rendering.Color;
using EngineMaterial = Crumbwick.Engine.Rendering.Material;
using EngineMesh = Crumbwick.Engine.Rendering.Mesh;

namespace Crumbwick.Bench.Rendering;

/// <summary>
/// One frame at 540 × 960 in a real window (needs a display; run under xvfb-run): 150 lit meshes of
/// 2 000 triangles, 40 rounded UI images and 10 labels, drawn once through the engine's models and the
/// desktop host, and once as the same picture by a bare Raylib-cs loop (the same lit shader, raylib's
/// own rounded rectangles and text), lit the same way (light direction, colours, ambient, rim and
/// highlight strengths). Frames are not paced. The ratio is the engine's overhead.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 15)]
[MedianColumn]
public class RenderFrameBenchmark
{
    private const int Meshes = 150;
    private const int Images = 40;
    private const int Labels = 10;
    private World? _world;
    private DesktopHost? _host;
    private BareScene? _bare;

    /// <summary>Multisampling (4 samples) in both loops (forced in the engine, which would pick its smoothing pass under software rendering); the software renderer pays for it in fill.</summary>
    [Params(true, false)]
    public bool Antialiasing { get; set; }

    [GlobalSetup(Target = nameof(EngineFrame))]
    public void SetupEngine()
    {
        _world = new World(new EngineOptions { Preferences = new MemoryPreferenceStore() });
        BuildEngineScene();
        if (!DesktopHost.TryCreate(new DesktopHostOptions { Audio = false, PaceFrames = false, Antialiasing = Antialiasing, AntialiasingMethod = AntialiasingMethod.Multisample }, out _host, out var error))
        {
            // Stops the run with the host's own message, before EngineFrame would use a null host.
            throw new InvalidOperationException(error);
        }

        // Draws once before measuring, which keeps first-frame work out of the iterations.
        EngineFrame();
    }

    [GlobalSetup(Target = nameof(BareRaylibFrame))]
    public void SetupBare() => _bare = BareScene.Open(Antialiasing);

    [GlobalCleanup]
    public void Cleanup()
    {
        // Just one of the two is set in a run. The world is assigned before the host, so it exists
        // whenever the host does.
        _host?.Shutdown(_world!);
        _bare?.Dispose();
    }

    [Benchmark]
    public void EngineFrame()
    {
        // The order matters: BeginFrame yields the time step that RunFrame consumes, drawing
        // happens inside RunFrame through the callback, and EndFrame closes the frame.
        var dt = _host!.BeginFrame(_world!);
        _world!.RunFrame(dt, () => _host.Draw(_world));
        _host.EndFrame(_world);
    }

    [Benchmark(Baseline = true)]
    public void BareRaylibFrame() => _bare!.Frame();

    /// <summary>
    /// Ten columns by fifteen rows, centred on the origin: index 0 lands at (-5.85, -9.1) and index
    /// 149 at (5.85, 9.1). The 7 is the middle row of fifteen, so another mesh count needs another
    /// offset to stay centred.
    /// </summary>
    internal static Vector3 MeshPosition(int i) => new(((i % 10) - 4.5f) * 1.3f, ((i / 10) - 7f) * 1.3f, 0f);

    /// <summary>
    /// Five images to a row, with Y counted upwards from the bottom edge. Index 39 is column 4, row
    /// 7, at (436, 440); it ends at 532 across and 488 up, inside the 540-pixel width and below the
    /// labels that start at 600.
    /// </summary>
    internal static (Vector2 Position, Vector2 Size) ImageRect(int i) => (new Vector2(20 + ((i % 5) * 104), 20 + ((i / 5) * 60)), new Vector2(96, 48));

    /// <summary>
    /// Receives no world, so it has to run after SetupEngine has created one.
    /// </summary>
    private static void BuildEngineScene()
    {
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -22f);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        new SceneObject("Sun").AddComponent<Light>().Transform.Rotation = Quat.Euler(40f, 30f, 0f);
        var material = new EngineMaterial(EngineMaterial.Lit) { Color = new EngineColor(0.9f, 0.75f, 0.5f) };
        // One mesh and one material serve all the objects, as in the bare loop.
        var mesh = MeshBuilder.Sphere(0.6f, 40, 26);
        for (var i = 0; i < Meshes; i++)
        {
            var obj = new SceneObject($"Mesh{i}");
            obj.Transform.Position = MeshPosition(i);
            obj.AddComponent<MeshFilter>().Mesh = mesh;
            obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        }

        // Constant pixel size, so canvas units are pixels and the picture matches the bare loop.
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        for (var i = 0; i < Images; i++)
        {
            var (position, size) = ImageRect(i);
            var image = UIFactory.CreateImage(canvasObject, $"Image{i}", new EngineColor(1f, 1f, 1f, 0.8f), 12f);
            image.RectTransform!.Place(Vector2.Zero, size, position, Vector2.Zero);
        }

        for (var i = 0; i < Labels; i++)
        {
            var label = UIFactory.CreateText(canvasObject, $"Label{i}", $"Label number {i}", 24, new EngineColor(0.2f, 0.2f, 0.2f), TextAnchor.LowerLeft);
            label.RectTransform!.Place(Vector2.Zero, new Vector2(300f, 40f), new Vector2(20f, 600f + (i * 34f)), Vector2.Zero);
        }
    }

    /// <summary>The same picture with raylib calls only.</summary>
    private sealed class BareScene : IDisposable
    {
        /// <summary>
        /// These structs are held by value but refer to native resources, so a copy does not own a
        /// second set; Dispose releases them once.
        /// </summary>
        private Raylib_cs.Mesh _mesh;
        private Raylib_cs.Material _material;
        private Shader _shader;
        private Font _font;
        private Camera3D _camera;

        public static BareScene Open(bool antialiasing)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // Flags take effect when the window is created, so multisampling has to be requested
            // before InitWindow. The mesh, shader and font loads below need the graphics context
            // that call creates.
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (antialiasing ? ConfigFlags.Msaa4xHint : 0));
            Raylib.InitWindow(540, 960, "Crumbwick");
            Raylib.SetTargetFPS(0);
            var scene = new BareScene();
            scene._mesh = UploadSameSphere();
            scene._shader = Raylib.LoadShaderFromMemory(Crumbwick.Desktop.Rendering.Shaders.MeshVertex, Crumbwick.Desktop.Rendering.Shaders.LitFragment);
            scene._material = Raylib.LoadMaterialDefault();
            scene._material.Shader = scene._shader;
            // The sun's 40° and 30° rotation written as a direction: cos 40° · sin 30° ≈ 0.38,
            // -sin 40° ≈ -0.64, cos 40° · cos 30° ≈ 0.66. Uniforms keep their values in the
            // shader, so setting them once here is enough for every frame.
            Set(scene._shader, "lightDirection", Vector3.Normalize(new Vector3(0.38f, -0.64f, 0.66f)));
            Set(scene._shader, "lightColor", Vector3.One);
            Set(scene._shader, "ambientSky", new Vector3(0.62f, 0.64f, 0.72f));
            Set(scene._shader, "ambientGround", new Vector3(0.42f, 0.36f, 0.34f));
            Set(scene._shader, "cameraPosition", new Vector3(0f, 0f, -22f));

            // The engine's lit material defaults, so both loops shade the same highlight and rim.
            SetFloat(scene._shader, "_RimStrength", 0.35f);
            SetFloat(scene._shader, "_Glossiness", 0.25f);
            // Codes 32 to 126, the printable ASCII characters, which cover the label text.
            var codepoints = Enumerable.Range(32, 95).ToArray();
            scene._font = Raylib.LoadFontEx("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", 96, codepoints, codepoints.Length);
            // Glyphs are rasterised at 96 pixels but drawn at 28. Trilinear filtering blends
            // between mipmaps, so they must exist before the filter is set.
            Raylib.GenTextureMipmaps(ref scene._font.Texture);
            Raylib.SetTextureFilter(scene._font.Texture, TextureFilter.Trilinear);
            // With a 60° vertical field at distance 22, about 12.7 units are visible above the
            // centre and 7.1 to each side, so the outermost spheres (9.7 and 6.45) fit.
            scene._camera = new Camera3D(new Vector3(0f, 0f, -22f), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
            return scene;
        }

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(48, 77, 120, 255));
            Raylib.BeginMode3D(_camera);
            for (var i = 0; i < Meshes; i++)
            {
                var p = MeshPosition(i);
                // System.Numerics keeps the translation in the fourth row, while raylib expects it
                // in the fourth column, hence the transpose.
                Raylib.DrawMesh(_mesh, _material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(p)));
            }

            Raylib.EndMode3D();
            for (var i = 0; i < Images; i++)
            {
                var (position, size) = ImageRect(i);
                // raylib counts Y down from the top, so the rectangle is flipped: image 0, at 20
                // from the bottom and 48 high, gets a top of 892. Roundness 0.5 of the shorter
                // side gives a radius of 48 · 0.5 / 2 = 12, the engine images' corner, and alpha
                // 204 is 0.8 · 255.
                Raylib.DrawRectangleRounded(new Rectangle(position.X, 960 - position.Y - size.Y, size.X, size.Y), 0.5f, 8, new Raylib_cs.Color(255, 255, 255, 204));
            }

            for (var i = 0; i < Labels; i++)
            {
                // The same flip, less the text height because raylib places text by its top left
                // corner: label 0 starts at 332, label 9 at 26.
                Raylib.DrawTextEx(_font, $"Label number {i}", new Vector2(20f, 960 - 600 - (i * 34f) - 28f), 28f, 0f, new Raylib_cs.Color(51, 51, 51, 255));
            }

            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            Raylib.UnloadFont(_font);
            Raylib.UnloadMesh(_mesh);
            Raylib.UnloadShader(_shader);
            // Comes last, since the unload calls above need the graphics context that closing the
            // window destroys.
            Raylib.CloseWindow();
        }

        /// <summary>The engine's sphere (the same 2 000 indexed triangles), in raylib-allocated arrays that UnloadMesh frees.</summary>
        private static Raylib_cs.Mesh UploadSameSphere()
        {
            var source = MeshBuilder.Sphere(0.6f, 40, 26);
            var mesh = new Raylib_cs.Mesh(source.VertexCount, source.TriangleCount);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocColors();
            mesh.AllocIndices();
            // Typed views over the arrays just allocated, so the loops below write straight into
            // the mesh's memory.
            var vertices = mesh.VerticesAs<Vector3>();
            var normals = mesh.NormalsAs<Vector3>();
            var uv = mesh.TexCoordsAs<Vector2>();
            var colors = mesh.ColorsAs<Raylib_cs.Color>();
            var indices = mesh.IndicesAs<ushort>();
            for (var i = 0; i < source.VertexCount; i++)
            {
                vertices[i] = source.VertexData[i];
                normals[i] = source.NormalData[i];
                uv[i] = source.UvData[i];
                // The engine material's colour (0.9, 0.75, 0.5) in bytes, carried here by each
                // vertex.
                colors[i] = new Raylib_cs.Color(230, 191, 128, 255);
            }

            for (var i = 0; i < source.IndexCount; i++)
            {
                // Indices are 16 bits wide here, so the sphere must stay within 65 536 vertices;
                // beyond that the cast would wrap and join the wrong points.
                indices[i] = (ushort)source.TriangleData[i];
            }

            // Writes the buffer handles into the struct, so it must precede the return, which
            // copies it. False asks for static buffers, as the mesh is not changed again.
            Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }

        private static void SetFloat(Shader shader, string name, float value)
        {
            // An unknown name gives location -1, and setting that has no effect on the shader, so
            // a misspelt uniform shows only in the picture.
            var location = Raylib.GetShaderLocation(shader, name);
            Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Float);
        }

        private static void Set(Shader shader, string name, Vector3 value)
        {
            var location = Raylib.GetShaderLocation(shader, name);
            Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);
        }
    }
}
