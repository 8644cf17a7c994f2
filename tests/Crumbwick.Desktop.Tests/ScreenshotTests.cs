using System.Numerics;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Rendering;
using Raylib_cs;
using Color = Crumbwick.Engine.Rendering.Color;

namespace Crumbwick.Desktop.Tests;

/// <summary>The real window draws the scene and the UI: a screenshot shows the expected colours where things are.</summary>
public sealed class ScreenshotTests
{
    [DisplayFact]
    public void Screenshot_shows_lit_mesh_sprite_label_and_button()
    {
        var demo = new DemoScene();
        // Letterboxed: the camera draws into the middle 90 % of the height; the bars stay black.
        demo.Camera.Rect = new Engine.Rect(0f, 0.05f, 1f, 0.9f);
        var path = Path.Combine(Path.GetTempPath(), $"crumbwick-demo-{Environment.ProcessId}.png");
        Assert.True(DesktopHost.TryCreate(new DesktopHostOptions { ScreenshotPath = path, ScreenshotFrames = 5, Audio = false }, out var host, out var error), error);
        GameLoop.Run(demo.World, host!, maxFrames: 100);
        Assert.Equal(path, host!.ScreenshotWritten);
        Assert.True(host.HasTrueTypeFont, "DejaVu Sans Bold was not found (apt-get install fonts-dejavu-core).");

        using var shot = Png.Load(path);
        Assert.Equal(540, shot.Width);
        Assert.Equal(960, shot.Height);

        // Projected centres, from the engine's camera: the window must agree with it.
        var sphere = demo.Camera.WorldToScreenPoint(demo.Sphere.Transform.Position);
        var sprite = demo.Camera.WorldToScreenPoint(demo.SpriteObject.Transform.Position);
        Assert.True(sphere.X < 270f && sprite.X > 270f, "the sphere is placed left of centre and the sprite right of it");

        var background = shot.At(270, 700);
        AssertNear(DemoScene.Sky, background, 0.03f);
        AssertNear(Color.Black, shot.At(5, 10), 0.01f);
        AssertNear(Color.Black, shot.At(5, 950), 0.01f);
        AssertNear(DemoScene.Sky, shot.At(5, 60), 0.03f);

        var lit = shot.At((int)sphere.X, (int)sphere.Y);
        Assert.True(lit.R > 0.45f && lit.R > lit.G * 2.5f && lit.R > lit.B * 2.5f, $"sphere centre should be lit red, was {lit}");
        // Lighting varies over the sphere: its edge is darker or lighter than its centre, not flat.
        var spread = Enumerable.Range(-6, 13).Select(k => shot.At((int)sphere.X + (k * 8), (int)sphere.Y).R).ToArray();
        Assert.True(spread.Max() - spread.Min() > 0.08f, "the sphere is shaded, not flat");

        AssertNear(DemoScene.SpriteColor, shot.At((int)sprite.X, (int)sprite.Y), 0.05f);

        // The title: white letters over the sky in the top band, with the sky between them.
        var titleRect = demo.Title.RectTransform!.ScreenRect;
        var (white, sky) = Count(shot, titleRect, c => c.R > 0.93f && c.G > 0.93f && c.B > 0.93f, c => Distance(c, DemoScene.Sky) < 0.06f);
        Assert.True(white > 300, $"title letters should cover some pixels, found {white}");
        Assert.True(sky > white / 2, "the title area also shows the sky between the letters");

        // The button: orange rounded rectangle with its white label.
        var buttonRect = demo.Button.SceneObject.GetComponent<Crumbwick.Engine.UI.RectTransform>()!.ScreenRect;
        var (orange, label) = Count(shot, buttonRect, c => Distance(c, DemoScene.ButtonColor) < 0.08f, c => c.R > 0.93f && c.G > 0.93f && c.B > 0.93f);
        Assert.True(orange > buttonRect.Width * buttonRect.Height * 0.5f, "the button is mostly its colour");
        Assert.True(label > 100, "the button shows its label");
        // Rounded: the very corner pixel is background, not button.
        AssertNear(DemoScene.Sky, shot.At((int)buttonRect.X + 1, (int)buttonRect.Y + 1), 0.12f);
    }

    private static (int A, int B) Count(Png shot, Engine.Rect rect, Func<Color, bool> a, Func<Color, bool> b)
    {
        int na = 0, nb = 0;
        for (var y = (int)rect.Y; y < (int)rect.YMax; y++)
        {
            for (var x = (int)rect.X; x < (int)rect.XMax; x++)
            {
                var c = shot.At(x, y);
                na += a(c) ? 1 : 0;
                nb += b(c) ? 1 : 0;
            }
        }

        return (na, nb);
    }

    private static float Distance(Color a, Color b) => MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));

    internal static void AssertNear(Color expected, Color actual, float tolerance) =>
        Assert.True(Distance(expected, actual) <= tolerance, $"expected about {expected}, got {actual}");
}

/// <summary>A PNG read back through raylib's image loader; pixels addressed bottom-left, like the engine's screen.</summary>
internal sealed unsafe class Png : IDisposable
{
    private Raylib_cs.Image _image;

    private Png(Raylib_cs.Image image) => _image = image;

    public int Width => _image.Width;

    public int Height => _image.Height;

    public static Png Load(string path)
    {
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0, $"could not read {path}");
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return new Png(image);
    }

    public Color At(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(Height - 1 - y, 0, Height - 1);
        var p = (byte*)_image.Data + (((y * Width) + x) * 4);
        return Color.FromBytes(p[0], p[1], p[2], p[3]);
    }

    public void Dispose()
    {
        Raylib.UnloadImage(_image);
        _image = default;
    }
}
