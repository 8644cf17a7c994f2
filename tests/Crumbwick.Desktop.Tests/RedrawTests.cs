using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;

namespace Crumbwick.Desktop.Tests;

/// <summary>A window that draws only what changed: a still frame is kept, an interface change is drawn over the kept 3D picture.</summary>
public sealed class RedrawTests
{
    [DisplayFact]
    public void A_still_scene_is_kept_and_a_changing_interface_is_drawn_over_its_kept_picture()
    {
        var demo = new DemoScene();
        var canvas = UIFactory.CreateCanvas("Badge");
        var badge = UIFactory.CreateImage(canvas.SceneObject, "Badge", Color.White);
        badge.SceneObject.GetComponent<RectTransform>()!.Place(new System.Numerics.Vector2(0.5f, 0.1f), new System.Numerics.Vector2(80f, 80f));
        var picture = Path.Combine(Path.GetTempPath(), $"crumbwick-redraw-{Environment.ProcessId}.png");
        Assert.True(DesktopHost.TryCreate(new DesktopHostOptions { Audio = false, AntialiasingMethod = AntialiasingMethod.PostProcess, RedrawOnlyOnChange = true, CalmInterfaceRate = 0 }, out var host, out var error), error);
        int keptWhileStill = 0, interfaceFrames = 0;
        GameLoop.Run(demo.World, host!, maxFrames: 40, afterFrame: (_, frame) =>
        {
            if (frame == 20)
            {
                keptWhileStill = host!.FramesKept;
            }

            // From frame 20 the badge blinks every frame; the 3D view stays as it was.
            if (frame >= 20)
            {
                badge.Color = frame % 2 == 0 ? Color.White : new Color(0.2f, 0.2f, 0.2f);
            }

            if (frame == 35)
            {
                interfaceFrames = host!.FramesInterfaceOnly;
                host.PictureOfNextFrame = picture;
            }
        });

        try
        {
            Assert.True(keptWhileStill >= 15, $"a still frame keeps its picture ({keptWhileStill} of the first 20 kept)");
            Assert.True(interfaceFrames >= 14, $"an interface change draws the interface only ({interfaceFrames} such frames)");
            // Only the badge's area was drawn again in those frames, not the whole window.
            Assert.InRange(host!.InterfacePixelsRedrawn, 1, interfaceFrames * 540L * 960L / 20);
            Assert.True(File.Exists(picture), "the picture of an interface-only frame was written");
            using var shot = Png.Load(picture);
            // The kept 3D picture is shown under the interface (its sky at the top and the lit sphere), not a blank window.
            ScreenshotTests.AssertNear(DemoScene.Sky, shot.At(20, 300), 0.03f);
            var sphere = demo.Camera.WorldToScreenPoint(demo.Sphere.Transform.Position);
            var lit = shot.At((int)sphere.X, (int)sphere.Y);
            Assert.True(lit.R > 0.45f && lit.R > lit.G * 2.5f, $"the sphere is shown under the interface, was {lit}");
            var badgeAt = badge.RectTransform!.ScreenRect;
            ScreenshotTests.AssertNear(new Color(0.2f, 0.2f, 0.2f), shot.At((int)badgeAt.Center.X, (int)badgeAt.Center.Y), 0.03f);
        }
        finally
        {
            File.Delete(picture);
        }
    }
}

/// <summary>Under a software renderer a large window's 3D view is drawn with at most 540 × 960 pixels' worth and scaled up; the preference asks for full resolution.</summary>
public sealed class ViewResolutionTests
{
    [DisplayTheory]
    [InlineData(null, 540, 960)]
    [InlineData(1, 1080, 1920)]
    public void A_large_window_under_a_software_renderer_draws_its_view_at_the_capped_resolution_unless_asked_for_full(int? preference, int width, int height)
    {
        var demo = new DemoScene();
        var preferences = new Crumbwick.Engine.Storage.MemoryPreferenceStore();
        if (preference is { } value)
        {
            preferences.SetInt(DesktopHost.KEY_VIEW_RESOLUTION, value);
        }

        var picture = Path.Combine(Path.GetTempPath(), $"crumbwick-view-{Environment.ProcessId}.png");
        Assert.True(DesktopHost.TryCreate(new DesktopHostOptions { Audio = false, Width = 1080, Height = 1920, HighDpi = false, AntialiasingMethod = AntialiasingMethod.PostProcess, Preferences = preferences, ScreenshotPath = picture, ScreenshotFrames = 3 }, out var host, out var error), error);
        // On a graphics card the view is always drawn at the window's resolution.
        var expected = Rendering.GraphicsInfo.IsSoftware(DesktopHost.RendererName) ? (width, height) : (1080, 1920);
        GameLoop.Run(demo.World, host!, maxFrames: 10);

        try
        {
            Assert.Equal(expected, host!.ViewDrawnAt);
            // Scaled up, the view still fills the window: the sky at its far corner.
            using var shot = Png.Load(picture);
            Assert.Equal((1080, 1920), (shot.Width, shot.Height));
            ScreenshotTests.AssertNear(DemoScene.Sky, shot.At(1070, 120), 0.03f);
        }
        finally
        {
            File.Delete(picture);
        }
    }
}
