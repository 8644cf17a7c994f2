/*
 * Drives scripted pointer input through the event system and checks who receives it. The
 * constructor builds the same scene for each test: a recording touch area with a button above it.
 * A test queues input on Host.Input, and nothing is delivered until Host.Step runs the frames.
 * Results are read from the click counter, the recorded events, the current selection or the
 * image's tint.
 */
using System.Numerics;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.Scenes;
using Crumbwick.Engine.UI;

namespace Crumbwick.Engine.Tests.UI;

/// <summary>Pointer routing through the headless host: the button sits in the middle of a 540 × 960 screen.</summary>
public sealed class EventSystemTests : EngineTest
{
    /// <summary>
    /// At canvas scale 0.5 the 400 × 200 button covers x 170 to 370 and y 430 to 530 in pixels, so
    /// this point is its centre and the next one misses it.
    /// </summary>
    private static readonly Vector2 OnButton = new(270f, 480f);
    private static readonly Vector2 OffButton = new(270f, 100f);
    private readonly Button _button;
    private readonly Recorder _area;
    private int _clicks;

    public EventSystemTests()
    {
        // Creation order matters: the button is made after the area, so it is the later sibling
        // and is hit first where they overlap.
        var canvas = UIFactory.CreateCanvas();
        // A full-screen touch area under the button, like a start screen's.
        var area = UIFactory.CreateElement(canvas.SceneObject, "TouchArea");
        area.SceneObject.AddComponent<InvisibleGraphic>();
        _area = area.SceneObject.AddComponent<Recorder>();
        _button = UIFactory.CreateButton(canvas.SceneObject, "Button", "Go", () => _clicks++, Color.White, Color.Black);
        _button.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 200f));
    }

    private EventSystem Events => World.GetSystem<EventSystem>();

    [Fact]
    public void A_tap_clicks_the_button_once_and_selects_it()
    {
        Host.Input.Tap(OnButton);
        Host.Step(3);
        Assert.Equal(1, _clicks);
        Assert.Same(_button.SceneObject, Events.CurrentSelected);
        Assert.Empty(_area.Events);

        // A tap elsewhere goes to the area beneath and clears the selection.
        Host.Input.Tap(OffButton);
        Host.Step(3);
        Assert.Equal(1, _clicks);
        Assert.Null(Events.CurrentSelected);
        Assert.Equal(new[] { "down", "up" }, _area.Events);
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("switched off")]
    [InlineData("group not interactable")]
    public void A_disabled_button_ignores_presses(string how)
    {
        switch (how)
        {
            case "not interactable":
                _button.Interactable = false;
                break;
            case "switched off":
                _button.Enabled = false;
                break;
            // Stands for "group not interactable": the button's own flag stays on and the group
            // alone blocks it.
            default:
                _button.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
        }

        Host.Input.Tap(OnButton);
        Host.Step(3);
        Assert.Equal(0, _clicks);
        Assert.Null(Events.CurrentSelected);
        // Calls the button directly, without the pointer, to show that the press itself is refused
        // and not just the routing.
        _button.Press();
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void Releasing_off_the_button_sends_up_but_no_click()
    {
        // Sits on the button's own object, so it sees the events sent there. The release happens
        // over the area, yet the "up" goes to the object that took the "down".
        var probe = _button.SceneObject.AddComponent<Recorder>();
        Host.Input.Hold(OnButton, 2).Drag(OnButton, OffButton, 5).Release();
        Host.Step(12);
        Assert.Equal(0, _clicks);
        Assert.Equal(new[] { "down", "up" }, probe.Events);
        Assert.False(_button.IsPointerDown);
        Assert.Empty(_area.Events);
    }

    [Fact]
    public void A_press_on_a_label_that_catches_the_pointer_reaches_the_button_beneath_it()
    {
        // The label is a child of the button and so lies above it. Text takes the hit but not the
        // press, which has to climb to the parent.
        _button.SceneObject.GetComponentInChildren<Text>()!.RaycastTarget = true;
        Host.Input.Tap(OnButton);
        Host.Step(3);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void The_target_graphic_is_tinted_while_pressed_and_when_disabled()
    {
        var image = _button.SceneObject.GetComponent<Image>()!;
        // Without a fade the tint reaches its final colour at once; otherwise the exact
        // comparisons could meet a colour in between.
        _button.Colors = ColorBlock.Default with { FadeDuration = 0f };
        Host.Input.Hold(OnButton, 3);
        Host.Step(3);
        Assert.Equal(ColorBlock.Default.Pressed, image.TintColor);
        // The press elsewhere also takes the selection from the button, so the colour compared
        // next is that of a button neither held nor selected.
        Host.Input.Release().Hold(OffButton).Release();
        Host.Step(4);
        Assert.Equal(ColorBlock.Default.Normal, image.TintColor);
        _button.Interactable = false;
        Host.Step();
        Assert.Equal(ColorBlock.Default.Disabled, image.TintColor);
    }

    [Fact]
    public void Pointer_over_ui_follows_what_can_be_hit()
    {
        Host.Input.Hold(OnButton).Release();
        Host.Step(2);
        Assert.True(Events.IsPointerOverUI());
        // No frame is stepped after this, so the queries below must see the change at once.
        _area.SceneObject.SetActive(false);
        Assert.False(Events.IsPointerOverUI(OffButton));
        Assert.True(Events.IsPointerOverUI(OnButton));
    }

    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public List<string> Events { get; } = new();

        public void OnPointerDown(PointerEventData eventData) => Events.Add("down");

        public void OnPointerUp(PointerEventData eventData) => Events.Add("up");
    }
}
