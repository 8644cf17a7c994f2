/*
 * Checks that the desktop host gives a readable reason when it cannot start, and that GPU buffers
 * are released and reused over a long run. The first test works by clearing process-wide
 * environment variables. The second passes GameLoop.Run a callback that changes the scene after a
 * frame, so what it builds can reach the GPU with the next frame at the earliest. The Previous
 * property carries a blob from one callback to the next.
 */
using System.Numerics;
using Crumbwick.Engine;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.Scenes;
using Crumbwick.Engine.Storage;

namespace Crumbwick.Desktop.Tests;

public sealed class HostLifetimeTests
{
    [Fact]
    public void Without_a_display_the_host_says_why_in_one_line()
    {
        // These variables belong to the whole process, so their values are kept and put back in
        // the finally block even when an assertion throws; otherwise later tests would find no
        // display.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Assert.False(DesktopHost.TryCreate(new DesktopHostOptions(), out var host, out var error));
            Assert.Null(host);
            Assert.Contains("no display", error);
            Assert.DoesNotContain('\n', error);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    [DisplayFact]
    public void Meshes_made_and_destroyed_every_frame_do_not_pile_up_on_the_gpu()
    {
        var world = new World(new EngineOptions { Preferences = new MemoryPreferenceStore() });
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -6f);
        camera.AddComponent<Camera>();
        var grower = new SceneObject("Tube");
        var growing = new Mesh { Name = "Growing" };
        growing.MarkDynamic();
        grower.AddComponent<MeshFilter>().Mesh = growing;
        grower.AddComponent<MeshRenderer>();
        var builder = new MeshBuilder();
        var material = new Material(Material.Lit) { Color = new Color(0.9f, 0.7f, 0.4f) };

        Assert.True(DesktopHost.TryCreate(new DesktopHostOptions { Audio = false, PaceFrames = false }, out var host, out var error), error);
        var peak = 0;
        GameLoop.Run(world, host!, maxFrames: 240, afterFrame: (w, frame) =>
        {
            // A new mesh per frame, destroyed (with its object) a frame later.
            var obj = new SceneObject($"Blob{frame}");
            // Within the view (objects outside it are culled and never uploaded).
            obj.Transform.Position = new Vector3(((frame % 7) - 3f) * 0.4f, 0f, 0f);
            var filter = obj.AddComponent<MeshFilter>();
            filter.Mesh = MeshBuilder.Sphere(0.4f, 10, 8);
            filter.OwnsMesh = true;
            obj.AddComponent<MeshRenderer>().SharedMaterial = material;
            // Previous is null until the first blob is stored; after that this removes the blob
            // made one callback earlier, which has had one frame to be drawn.
            SceneObject.Destroy(Previous);
            Previous = obj;

            // The tube grows by a ring of vertices every frame.
            var ring = builder.VertexCount / 8;
            for (var k = 0; k < 8; k++)
            {
                var a = k * MathF.PI / 4f;
                builder.AddVertex(new Vector3(ring * 0.01f, MathF.Cos(a) * 0.2f, MathF.Sin(a) * 0.2f), new Vector3(0f, MathF.Cos(a), MathF.Sin(a)), Vector2.Zero);
            }

            for (var k = 0; ring > 0 && k < 8; k++)
            {
                // Joins the new ring to the one before it, and the modulo closes the tube. For
                // ring 1 and k = 7, i0 is 7 and i1 wraps to 0, giving triangles 7, 0, 8 and 7, 8,
                // 15. Ring 0 has nothing before it, hence the loop's guard.
                int i0 = ((ring - 1) * 8) + k, i1 = ((ring - 1) * 8) + ((k + 1) % 8);
                builder.AddTriangle(i0, i1, i1 + 8, Vector3.UnitY);
                builder.AddTriangle(i0, i1 + 8, i0 + 8, Vector3.UnitY);
            }

            // The builder is not cleared, so the same mesh is refilled with 8 more vertices a
            // frame, 1920 after 240 frames.
            builder.Fill(growing);
            peak = Math.Max(peak, host!.GpuMeshCount);
        });

        Assert.Equal(240, host!.FramesDrawn);
        Assert.True(peak <= 4, $"at most the tube and two blobs hold GPU buffers at a time, peak was {peak}");
        // Each blob is uploaded once (239 were drawn); the tube grew 240 times but its buffers were
        // re-created only when it outgrew them.
        var tubeUploads = host.MeshUploads - 239;
        // The blob made after frame 240 is never drawn, which is why 239 is subtracted.
        Assert.InRange(tubeUploads, 1, 20);
        Assert.True(host.MeshUpdates > 200);
    }

    private static SceneObject? Previous { get; set; }
}
