using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crumbwick.Desktop;
using Crumbwick.Engine;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.Scenes;
using Crumbwick.Engine.Storage;

namespace Crumbwick.Bench.Rendering;

/// <summary>
/// A frame in the real window (needs a display) with one tube mesh of up to 3 000 vertices: rebuilt on
/// the CPU and uploaded again every frame while it grows by a ring of 12 vertices (restarting at 1 500),
/// against the same frame with the tube left unchanged. The difference is the rebuild and upload.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 15)]
[MedianColumn]
public class GrowingMeshBenchmark
{
    private const int RingVertices = 12;
    private const int MaxRings = 3000 / RingVertices;
    private World _world = null!;
    private DesktopHost _host = null!;
    private Mesh _tube = null!;
    private readonly MeshBuilder _builder = new();
    private int _rings = MaxRings / 2;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new EngineOptions { Preferences = new MemoryPreferenceStore() });
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0f, 6f, -8f);
        camera.Transform.LookAt(Vector3.Zero);
        camera.AddComponent<Camera>();
        new SceneObject("Sun").AddComponent<Light>().Transform.Rotation = Quat.Euler(50f, 20f, 0f);
        _tube = new Mesh { Name = "Tube" };
        _tube.MarkDynamic();
        var obj = new SceneObject("Tube");
        obj.AddComponent<MeshFilter>().Mesh = _tube;
        obj.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.Lit) { Color = new Color(0.95f, 0.85f, 0.6f) };
        Rebuild();
        if (!DesktopHost.TryCreate(new DesktopHostOptions { Audio = false, PaceFrames = false }, out var host, out var error))
        {
            throw new InvalidOperationException(error);
        }

        _host = host!;
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Shutdown(_world);

    [Benchmark]
    public void GrowingTubeFrame()
    {
        _rings = _rings >= MaxRings ? MaxRings / 2 : _rings + 1;
        Rebuild();
        Frame();
    }

    [Benchmark(Baseline = true)]
    public void UnchangedTubeFrame() => Frame();

    private void Frame()
    {
        var dt = _host.BeginFrame(_world);
        _world.RunFrame(dt, () => _host.Draw(_world));
        _host.EndFrame(_world);
    }

    /// <summary>The whole tube from scratch: a spiral of rings of 12 vertices.</summary>
    private void Rebuild()
    {
        _builder.Clear();
        for (var r = 0; r < _rings; r++)
        {
            var t = r / (float)MaxRings;
            var centre = new Vector3(MathF.Cos(t * 12f) * 3f * t, 0.3f, MathF.Sin(t * 12f) * 3f * t);
            for (var k = 0; k < RingVertices; k++)
            {
                var a = k * 2f * MathF.PI / RingVertices;
                var n = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                _builder.AddVertex(centre + (n * 0.25f), n, new Vector2(t, k / (float)RingVertices));
            }

            for (var k = 0; r > 0 && k < RingVertices; k++)
            {
                int i0 = ((r - 1) * RingVertices) + k, i1 = ((r - 1) * RingVertices) + ((k + 1) % RingVertices);
                _builder.AddTriangle(i0, i1, i1 + RingVertices);
                _builder.AddTriangle(i0, i1 + RingVertices, i0 + RingVertices);
            }
        }

        _builder.Fill(_tube);
    }
}
