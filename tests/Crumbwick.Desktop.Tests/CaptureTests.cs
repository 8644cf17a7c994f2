using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Rendering;

namespace Crumbwick.Desktop.Tests;

/// <summary>The window fulfils a camera capture: that camera's view alone, at the asked size, without the UI.</summary>
public sealed class CaptureTests
{
    [DisplayFact]
    public void A_capture_draws_the_camera_at_its_own_size_without_the_interface()
    {
        var demo = new DemoScene();
        var path = Path.Combine(Path.GetTempPath(), $"crumbwick-capture-{Environment.ProcessId}.png");
        Assert.True(DesktopHost.TryCreate(new DesktopHostOptions { Audio = false }, out var host, out var error), error);
        CaptureRequest? request = null;
        var finished = false;
        GameLoop.Run(demo.World, host!, maxFrames: 8, afterFrame: (world, frame) =>
        {
            if (frame == 2)
            {
                // A wide picture of a portrait window: the camera must see 400 × 200 as its screen.
                request = world.GetSystem<RenderingSystem>().Captures.Request(demo.Camera, 400, 200, path, r => finished = r.Succeeded);
            }
        });

        Assert.NotNull(request);
        Assert.True(finished, request!.Error);
        try
        {
            using var photo = Png.Load(path);
            Assert.Equal((400, 200), (photo.Width, photo.Height));
            // The sphere (radius about 27 pixels here) sits left of centre and is round, not stretched to
            // the window's shape: red near its centre, sky beyond its edge on both sides.
            var sphere = demo.Sphere.Transform.Position;
            var aspect = 400f / 200f;
            var f = 1f / MathF.Tan(demo.Camera.FieldOfView * MathF.PI / 360f);
            var x = 200f + (sphere.X / 10f * f / aspect * 200f);
            foreach (var dx in new[] { -12, 0, 12 })
            {
                var c = photo.At((int)x + dx, 100);
                Assert.True(c.R > 0.3f && c.R > c.G * 2.5f, $"red sphere at {(int)x + dx}, was {c}");
            }

            foreach (var dx in new[] { -45, 45 })
            {
                var c = photo.At((int)x + dx, 100);
                Assert.True(MathF.Abs(c.B - DemoScene.Sky.B) < 0.05f, $"sky beside the sphere at {(int)x + dx}, was {c}");
            }

            // The UI (the white title at the top of the window) is not in the photo: the top is sky.
            var top = photo.At(200, 5);
            Assert.True(MathF.Abs(top.B - DemoScene.Sky.B) < 0.05f && MathF.Abs(top.R - DemoScene.Sky.R) < 0.05f, $"sky at the top, was {top}");
        }
        finally
        {
            File.Delete(path);
        }
    }
}
