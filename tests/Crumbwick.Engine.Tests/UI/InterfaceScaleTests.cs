using System.Numerics;
using Crumbwick.Engine.UI;

namespace Crumbwick.Engine.Tests.UI;

/// <summary>The interface scale: it enlarges scaled canvases at once, within 1…2, and only as far as a canvas's minimum size stays in the window.</summary>
public sealed class InterfaceScaleTests : EngineTest
{
    [Theory]
    // window, minimum canvas, asked scale → scale factor (reference 1080 × 1920, width and height matched evenly)
    [InlineData(540, 960, 0f, 0f, 1f, 0.5f)]
    [InlineData(540, 960, 0f, 0f, 2f, 1f)]
    [InlineData(540, 960, 0f, 0f, 3f, 1f)] // clamped to 2
    [InlineData(540, 960, 0f, 0f, 0.5f, 0.5f)] // clamped to 1
    [InlineData(540, 960, 0f, 0f, float.NaN, 0.5f)]
    [InlineData(540, 960, 720f, 0f, 2f, 0.75f)] // 720 units wide must stay: 540 / 720
    [InlineData(540, 960, 1080f, 0f, 2f, 0.5f)] // the layout already fills the width: no enlargement
    [InlineData(540, 960, 1600f, 0f, 2f, 0.5f)] // a minimum larger than the canvas never shrinks it
    [InlineData(1920, 1080, 0f, 720f, 2f, 1.5f)] // base 1 (1920 × 1080 canvas), 720 units high must stay
    public void The_scale_factor_follows_the_interface_scale_within_the_minimum_canvas(int width, int height, float minWidth, float minHeight, float scale, float expected)
    {
        World.Screen.Width = width;
        World.Screen.Height = height;
        var canvas = UIFactory.CreateCanvas();
        canvas.SceneObject.GetComponent<CanvasScaler>()!.MinimumCanvasSize = new Vector2(minWidth, minHeight);
        var baseFactor = canvas.ScaleFactor;

        World.GetSystem<UISystem>().InterfaceScale = scale;

        Assert.Equal(expected, canvas.ScaleFactor, 3);
        Assert.Equal(new Vector2(width, height) / expected, canvas.Size);
        Assert.True(canvas.ScaleFactor >= baseFactor);
    }

    [Fact]
    public void A_canvas_that_does_not_follow_keeps_its_size_and_a_label_grows_on_the_screen_at_once()
    {
        World.Screen.Width = 540;
        World.Screen.Height = 960;
        var canvas = UIFactory.CreateCanvas();
        var fixedCanvas = UIFactory.CreateCanvas("Fixed");
        fixedCanvas.SceneObject.GetComponent<CanvasScaler>()!.FollowsInterfaceScale = false;
        var label = UIFactory.CreateText(canvas.SceneObject, "Label", "Hello", 40, Crumbwick.Engine.Rendering.Color.White);
        label.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 100f));
        Host.Step();
        var before = label.RectTransform.ScreenRect;

        World.GetSystem<UISystem>().InterfaceScale = 1.5f;

        var after = label.RectTransform.ScreenRect;
        Assert.Equal(before.Width * 1.5f, after.Width, 2);
        Assert.Equal(before.Center, after.Center);
        Assert.Equal(0.5f, fixedCanvas.ScaleFactor, 3);
    }
}
