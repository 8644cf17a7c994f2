/*
 * Drives keyboard and gamepad focus through simulated input and checks which button holds the
 * focus, what gets clicked and where the focus ring is drawn. The constructor builds three buttons
 * on one canvas and a hidden overlay with a button of its own on a higher one. Button callbacks
 * add their names to a shared click list, so a press is checked by what it caused. Input has to be
 * followed by host steps before the focus is read.
 */
using System.Numerics;
using Crumbwick.Engine.Input;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.Scenes;
using Crumbwick.Engine.UI;

namespace Crumbwick.Engine.Tests.UI;

/// <summary>Buttons reached with Tab, the arrows and the d-pad and pressed with Enter or A, only those not covered by an overlay.</summary>
public sealed class FocusNavigationTests : EngineTest
{
    private readonly List<string> _clicks = new();
    private readonly Button _topLeft;
    private readonly Button _topRight;
    private readonly Button _bottom;
    private readonly SceneObject _overlay;
    private readonly Button _overlayButton;

    public FocusNavigationTests()
    {
        var canvas = UIFactory.CreateCanvas(referenceResolution: new Vector2(540f, 960f));
        _topLeft = Make(canvas.SceneObject, "TopLeft", new Vector2(-120f, 200f));
        _topRight = Make(canvas.SceneObject, "TopRight", new Vector2(120f, 200f));
        _bottom = Make(canvas.SceneObject, "Bottom", new Vector2(0f, -200f));

        // An overlay over everything, like a pop-up: a full-screen blocker with one button of its own.
        var top = UIFactory.CreateCanvas("Overlay", new Vector2(540f, 960f), sortingOrder: 10);
        UIFactory.CreateImage(top.SceneObject, "Blocker", new Color(0f, 0f, 0f, 0.5f));
        _overlayButton = Make(top.SceneObject, "OverlayButton", new Vector2(0f, 0f));
        _overlay = top.SceneObject;
        _overlay.SetActive(false);
    }

    private FocusNavigation Focus => World.GetSystem<FocusNavigation>();

    private Button Make(SceneObject parent, string name, Vector2 at)
    {
        var button = UIFactory.CreateButton(parent, name, name, () => _clicks.Add(name), Color.White, Color.Black);
        button.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(160f, 100f), at);
        return button;
    }

    /// <summary>
    /// The keys are pressed together, which makes Shift+Tab a single chord, and the host is then
    /// stepped so that the focus system has reacted when the caller asserts.
    /// </summary>
    private void Keys(params Key[] keys)
    {
        Host.Input.Press(keys);
        Host.Step(2);
    }

    [Fact]
    public void Tab_goes_in_reading_order_arrows_and_the_d_pad_go_the_nearest_way_and_enter_or_a_presses()
    {
        Keys(Key.Tab);
        Assert.Same(_topLeft, Focus.Focused);
        Keys(Key.Tab);
        Assert.Same(_topRight, Focus.Focused);
        // The first of these two Tabs reaches the bottom button and the second wraps round to the
        // first one; Shift+Tab below wraps the other way.
        Keys(Key.Tab);
        Keys(Key.Tab);
        Assert.Same(_topLeft, Focus.Focused);
        Keys(Key.LeftShift, Key.Tab);
        Assert.Same(_bottom, Focus.Focused);

        Keys(Key.Up);
        // The two top buttons lie 120 units to either side of the bottom one, equally near, so the
        // test does not say which one Up picks. Right then ends on the top right button from
        // either.
        Assert.NotSame(_bottom, Focus.Focused);
        Keys(Key.Right);
        Assert.Same(_topRight, Focus.Focused);
        // Nothing lies further right, so the focus stays where it is: arrows do not wrap as Tab
        // does.
        Keys(Key.Right);
        Assert.Same(_topRight, Focus.Focused);
        Host.Input.PadPress(GamepadButtons.DPadDown);
        Host.Step(2);
        Assert.Same(_bottom, Focus.Focused);

        Keys(Key.Enter);
        Host.Input.PadPress(GamepadButtons.A);
        Host.Step(2);
        Assert.Equal(["Bottom", "Bottom"], _clicks);

        // The ring surrounds the focused button; a pointer press hides it.
        var ring = GameObjectNamed("FocusRing");
        Assert.True(ring.ActiveInHierarchy);
        // The first child is the band along the top: it is wider than the button and its lower
        // edge lies above the button's upper edge, with y counted upwards.
        var band = RectTransform.Of(ring.Transform.Children[0].SceneObject).ScreenRect;
        var button = RectTransform.Of(_bottom.SceneObject).ScreenRect;
        Assert.True(band.Width > button.Width && band.Y > button.Y + button.Height, $"band {band} button {button}");
        Host.Input.Tap(new Vector2(10f, 10f));
        Host.Step(2);
        Assert.Null(Focus.Focused);
        Assert.False(ring.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(2f)]
    public void The_ring_surrounds_the_focused_button_at_any_interface_size(float interfaceScale)
    {
        World.GetSystem<UISystem>().InterfaceScale = interfaceScale;
        Keys(Key.Tab);
        Keys(Key.Tab);
        Assert.Same(_topRight, Focus.Focused);

        // The first four children are the bands, and their joint extent is the outer edge of the
        // ring. It must lie two ring widths outside the button in screen pixels at all three
        // sizes, so the margin is not multiplied by the interface scale. Half a pixel is allowed
        // for rounding.
        var ring = GameObjectNamed("FocusRing").Transform.Children.Take(4).Select(c => RectTransform.Of(c.SceneObject).ScreenRect).ToArray();
        var button = RectTransform.Of(_topRight.SceneObject).ScreenRect;
        var margin = 2f * FocusNavigation.RING_WIDTH;
        var xMin = ring.Min(r => r.XMin);
        var yMin = ring.Min(r => r.YMin);
        var xMax = ring.Max(r => r.XMax);
        var yMax = ring.Max(r => r.YMax);
        Assert.True(
            MathF.Abs(button.XMin - margin - xMin) < 0.5f && MathF.Abs(button.YMin - margin - yMin) < 0.5f
            && MathF.Abs(button.XMax + margin - xMax) < 0.5f && MathF.Abs(button.YMax + margin - yMax) < 0.5f,
            $"ring ({xMin}, {yMin})–({xMax}, {yMax}) around button {button}");
    }

    [Fact]
    public void Under_an_overlay_only_its_own_buttons_are_reached_and_the_focus_drops_when_it_closes()
    {
        Keys(Key.Tab);
        Assert.Same(_topLeft, Focus.Focused);
        _overlay.SetActive(true);
        // One step is enough for the focus to leave a button that has just been covered. When the
        // overlay closes, the focus becomes null again and does not return to the button that held
        // it before.
        Host.Step();
        Assert.Null(Focus.Focused);
        Assert.Equal([_overlayButton], Focus.Reachable());
        Keys(Key.Down);
        Assert.Same(_overlayButton, Focus.Focused);
        Keys(Key.Space);
        Assert.Equal(["OverlayButton"], _clicks);

        _overlay.SetActive(false);
        Host.Step();
        Assert.Null(Focus.Focused);

        // A button switched off is skipped, and so is one pushed out of the window, which no overlay covers.
        _topLeft.Interactable = false;
        Keys(Key.Tab);
        Assert.Same(_topRight, Focus.Focused);
        // The canvas reaches from y -480 to 480, and the button now spans -750 to -650. The
        // blocker cannot hide it there, so it would show up among the reachable buttons if being
        // uncovered were the sole condition.
        _bottom.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(160f, 100f), new Vector2(0f, -700f));
        _overlay.SetActive(true);
        Host.Step();
        Assert.Equal([_overlayButton], Focus.Reachable());
    }

    [Fact]
    public void While_the_game_has_the_directions_only_tab_and_enter_move_and_press()
    {
        // The callback hands the directions to the game. Down then gives no button the focus, and
        // once Tab has done so, Right does not move it and Space does not press it, which leaves
        // the click list empty until Enter.
        Focus.DirectionsTaken = () => true;
        Keys(Key.Down);
        Keys(Key.Space);
        Host.Input.PadPress(GamepadButtons.A);
        Host.Step(2);
        Assert.Null(Focus.Focused);
        Keys(Key.Tab);
        Keys(Key.Right);
        Assert.Same(_topLeft, Focus.Focused);
        Keys(Key.Space);
        Assert.Empty(_clicks);
        Keys(Key.Enter);
        Assert.Equal(["TopLeft"], _clicks);
    }

    /// <summary>
    /// The ring's object carries a Canvas, so it is found by way of the canvases. First throws if
    /// none has the name.
    /// </summary>
    private SceneObject GameObjectNamed(string name) =>
        World.FindObjectsOfType<Canvas>().Select(c => c.SceneObject).First(o => o.Name == name);
}
