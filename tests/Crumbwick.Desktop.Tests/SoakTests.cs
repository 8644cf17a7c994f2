/*
 * Runs a real window for a configured number of minutes and fails if the process's resident memory
 * keeps growing. The attribute decides at discovery whether the test is skipped. The test then
 * lets the game loop drive all the work through its after-frame callback, which replaces one batch
 * of scene objects about once a second, records memory about every ten seconds and asks the app to
 * quit when time is up. The collected samples are judged only after the loop has returned. Each
 * picture's texture is released by a small behaviour that is destroyed along with the picture.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Crumbwick.Engine;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.Scenes;
using Crumbwick.Engine.Storage;
using Crumbwick.Engine.UI;
using Xunit.Abstractions;

namespace Crumbwick.Desktop.Tests;

/// <summary>A long-running test, run only when CRUMBWICK_SOAK_MINUTES is set (and a display is there).</summary>
public sealed class SoakFactAttribute : FactAttribute
{
    /// <summary>
    /// A non-null Skip makes xUnit report the test as skipped with that reason. The display is
    /// checked first, so a machine without one gets that reason even when the variable is set.
    /// </summary>
    public SoakFactAttribute()
    {
        if (!DisplayFactAttribute.HasDisplay)
        {
            Skip = "No display (DISPLAY and WAYLAND_DISPLAY are unset).";
        }
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CRUMBWICK_SOAK_MINUTES")))
        {
            Skip = "A soak run of several minutes: set CRUMBWICK_SOAK_MINUTES=10 to run it.";
        }
    }
}

/// <summary>
/// The window runs for minutes while meshes, textures and UI images are made and destroyed every
/// second; the process's resident memory, sampled every ten seconds, must stay flat.
/// </summary>
public sealed class SoakTests(ITestOutputHelper output)
{
    [SoakFact]
    public void Memory_stays_flat_while_meshes_come_and_go()
    {
        // The invariant culture makes "1.5" mean one and a half minutes on every machine. Text
        // that is not a number throws here and fails the test before a window opens.
        var minutes = double.Parse(Environment.GetEnvironmentVariable("CRUMBWICK_SOAK_MINUTES")!, CultureInfo.InvariantCulture);
        var world = new World(new EngineOptions { Preferences = new MemoryPreferenceStore(), RandomSeed = 5 });
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0f, 8f, -14f);
        camera.Transform.LookAt(Vector3.Zero);
        camera.AddComponent<Camera>();
        new SceneObject("Sun").AddComponent<Light>().Transform.Rotation = Quat.Euler(50f, 20f, 0f);
        var canvas = UIFactory.CreateCanvas();
        var material = new Material(Material.Lit) { Color = new Color(0.95f, 0.8f, 0.55f) };
        var batch = new List<SceneObject>();
        var samples = new List<(double Seconds, double RssMb)>();
        var clock = Stopwatch.StartNew();
        // Both due times start at zero, so the first frame already builds a batch and takes a
        // sample.
        var nextBatch = 0.0;
        var nextSample = 0.0;
        var log = Path.Combine(Path.GetTempPath(), "crumbwick-soak.csv");
        // This overwrites the log of an earlier run. Rows are appended as they are measured, so
        // those already written survive if the run dies midway.
        File.WriteAllText(log, "seconds,rss_mb,managed_mb,gpu_meshes,gpu_textures,renderers\n");

        Assert.True(DesktopHost.TryCreate(new DesktopHostOptions { Audio = false }, out var host, out var error), error);
        GameLoop.Run(world, host!, afterFrame: (w, _) =>
        {
            var now = clock.Elapsed.TotalSeconds;
            if (now >= nextBatch)
            {
                // Stepping the due time by a fixed second, not from the current time, keeps the
                // schedule from drifting. After a stall of three seconds the missed batches are
                // made up one per frame.
                nextBatch += 1.0;
                // The previous batch goes before the new one is made, so the test holds one batch
                // at a time: 20 blobs and one picture.
                foreach (var old in batch)
                {
                    SceneObject.Destroy(old);
                }

                batch.Clear();
                for (var i = 0; i < 20; i++)
                {
                    var obj = new SceneObject($"Blob{i}");
                    // Lays the blobs out in five columns and four rows, two units apart. For i = 7
                    // the column is 2 and the row 1, which gives x = 0 and z = -2.
                    obj.Transform.Position = new Vector3((i % 5) - 2f, 0f, (i / 5) - 2f) * 2f;
                    var filter = obj.AddComponent<MeshFilter>();
                    // Each blob gets a newly built mesh and its filter is marked as the owner,
                    // because the test never destroys a mesh by hand. The material, in contrast,
                    // is shared by all batches.
                    filter.Mesh = MeshBuilder.Sphere(0.8f, 40, 26);
                    filter.OwnsMesh = true;
                    obj.AddComponent<MeshRenderer>().SharedMaterial = material;
                    batch.Add(obj);
                }

                var picture = UIFactory.CreateImage(canvas.SceneObject, "Picture", Color.White, 0f, ShapeSprites.Star(128));
                picture.RectTransform!.Place(new Vector2(0.5f, 0.8f), new Vector2(300f, 300f));
                // Ties the star's texture to the picture, so destroying the picture with the next
                // batch also releases the texture.
                picture.SceneObject.AddComponent<TextureOwner>().Texture = picture.Sprite!.Texture;
                batch.Add(picture.SceneObject);
            }

            if (now >= nextSample)
            {
                nextSample += 10.0;
                // A Process object keeps the memory figures it first read until it is refreshed,
                // so each sample takes a new one and disposes it.
                using var self = Process.GetCurrentProcess();
                var rss = self.WorkingSet64 / (1024.0 * 1024.0);
                samples.Add((now, rss));
                // Passing false avoids forcing a collection, so this figure may include garbage.
                // It goes only to the log; the assertions use resident memory.
                var managed = GC.GetTotalMemory(false) / (1024.0 * 1024.0);
                var renderers = w.GetSystem<RenderingSystem>().Renderers.Count;
                File.AppendAllText(log, string.Create(CultureInfo.InvariantCulture, $"{now:0},{rss:0.0},{managed:0.0},{host!.GpuMeshCount},{host.GpuTextureCount},{renderers}\n"));
            }

            if (now >= minutes * 60.0)
            {
                w.App.RequestQuit();
            }
        });

        foreach (var (s, rss) in samples)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{s,6:0} s  {rss,8:0.0} MB"));
        }

        // After a minute of warming up (JIT, driver caches), memory must not keep climbing.
        var settled = samples.Where(s => s.Seconds >= 60.0).ToList();
        // Samples fall due at 60, 70 and 80 s, so a run of one minute cannot reach three settled
        // samples and fails here.
        Assert.True(settled.Count >= 3, "run at least a few minutes");
        // Averaging three samples at each end softens a single outlier. A rise from 210 to 225 MB
        // passes, one from 210 to 226 MB does not.
        var first = settled.Take(3).Average(s => s.RssMb);
        var last = settled.TakeLast(3).Average(s => s.RssMb);
        Assert.True(last - first < 16.0, $"resident memory grew from {first:0.0} MB to {last:0.0} MB");
    }

    private sealed class TextureOwner : Behaviour
    {
        public Texture2D? Texture { get; set; }

        /// <summary>
        /// Runs when the picture is destroyed; with no texture assigned it does nothing.
        /// </summary>
        protected override void OnDestroy() => Texture?.Destroy();
    }
}
