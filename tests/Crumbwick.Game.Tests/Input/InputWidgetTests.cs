/*
 * Checks the input components with scripted pointer input: swipe detection, the drag joystick, the
 * scaled pointer position and the touch area. Pointer frames are queued on Host.Input and used up
 * one per Host.Step, so each step count has to cover the whole queue. What the components make of
 * it is read from callbacks, from the physics body or from the object's transform.
 */
using Crumbwick.Engine.Input;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Tests.Support;
using QZGameplay;

namespace Crumbwick.Game.Tests.Input;

public class InputWidgetTests : GameTest
{
    /// <summary>
    /// Sideways the callback is named against the finger's movement: -100 in x fires right, while
    /// up and down follow the finger. 100 pixels in 0.1 s is too slow, and 50 pixels is too short
    /// even in a single frame. A swipe 30 degrees off an axis still counts, but at 45 degrees
    /// neither axis wins and nothing fires.
    /// </summary>
    [Theory]
    // finger movement in pixels (x right, y up), seconds from press to release → callback fired
    [InlineData(-100f, 0f, 0.05f, "right")]
    [InlineData(-100f, 0f, 0.1f, null)]
    [InlineData(100f, 0f, 0.05f, "left")]
    [InlineData(50f, 0f, 0.01f, null)]
    [InlineData(86.60254f, 50f, 0.05f, "left")]
    [InlineData(50f, 86.60254f, 0.05f, "up")]
    [InlineData(0f, -100f, 0.05f, "down")]
    [InlineData(-70.710678f, -70.710678f, 0.05f, null)]
    public void ASwipeFiresOneDirectionWhenLongFastAndStraightEnough(float dx, float dy, float seconds, string? expected)
    {
        // Frames of 10 ms let the press times in the table fall on whole frames.
        Host.FrameTime = 0.01f;
        var swipe = new SceneObject("Swipe").AddComponent<SwipeDetector>();
        var fired = new List<string>();
        swipe.m_onSwipeUp.AddListener(() => fired.Add("up"));
        swipe.m_onSwipeDown.AddListener(() => fired.Add("down"));
        swipe.m_onSwipeLeft.AddListener(() => fired.Add("left"));
        swipe.m_onSwipeRight.AddListener(() => fired.Add("right"));
        var start = new Vector2(300f, 400f);
        var end = start + new Vector2(dx, dy);
        // Rounded because the float quotient can land just below a whole number, and the cast
        // alone would then lose a frame.
        var frames = (int)MathF.Round(seconds / Host.FrameTime);
        Host.Step();

        // The press takes one frame and the drag frames - 1, so the release comes exactly frames
        // steps after the press: 5 steps for 0.05 s.
        Host.Input.Hold(start).Drag(start, end, frames - 1).Enqueue(new InputFrame(false, end));
        Host.Step(frames + 2);

        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, fired);
    }

    /// <summary>
    /// A press without a drag must give no push. Vertical drag becomes movement along z, and INVERT
    /// flips the velocity but not the reported direction.
    /// </summary>
    [Theory]
    // pointer drag (pixels), direction setting → expected sign of the body's velocity along x and z
    [InlineData(0f, 0f, InfinityControls.Direction.NON_INVERT, 0, 0)]
    [InlineData(0f, 120f, InfinityControls.Direction.NON_INVERT, 0, 1)]
    [InlineData(0f, 120f, InfinityControls.Direction.INVERT, 0, -1)]
    [InlineData(120f, 0f, InfinityControls.Direction.NON_INVERT, 1, 0)]
    public void TheJoystickPushesTheBodyAlongTheDragInTheGroundPlane(float dx, float dy, InfinityControls.Direction direction, int signX, int signZ)
    {
        var obj = new SceneObject("Ball");
        obj.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = obj.AddComponent<Rigidbody>();
        // Gravity would add a falling speed and spoil the check that the push stays in the ground
        // plane.
        body.UseGravity = false;
        var controls = obj.AddComponent<InfinityControls>();
        controls.m_direction = direction;
        controls.m_speed = 500f;
        var start = new Vector2(270f, 480f);
        Host.Input.Hold(start).Drag(start, start + new Vector2(dx, dy), 5).Wait(30);
        // One frame of press, 5 of drag and 30 of holding still make 36, so the pointer is still
        // down when the velocity is read.
        Host.Step(36);

        // The direction follows the drag (screen up is +z); the setting turns only the push around.
        Assert.Equal(new Vector3(Math.Sign(dx), 0f, Math.Sign(dy)), Round(controls.GetMoveDirecrtion()));
        // Rounded before the sign is taken, so that a tiny remainder counts as standing still.
        Assert.Equal(signX, Math.Sign(MathF.Round(body.Velocity.X, 3)));
        Assert.Equal(signZ, Math.Sign(MathF.Round(body.Velocity.Z, 3)));
        Assert.Equal(0f, body.Velocity.Y, 3);

        Host.Input.Release();
        Host.Step();
        // Letting go clears the direction within a single frame.
        Assert.Equal(Vector3.Zero, controls.GetMoveDirecrtion());
    }

    [Fact]
    public void WithLookAtTheObjectTurnsTowardsItsMovement()
    {
        var obj = new SceneObject("Ball");
        obj.AddComponent<SphereCollider>().Radius = 0.5f;
        obj.AddComponent<Rigidbody>().UseGravity = false;
        var controls = obj.AddComponent<InfinityControls>();
        controls.m_setLookAt = true;
        var start = new Vector2(270f, 480f);
        Host.Input.Hold(start).Drag(start, start + new Vector2(100f, 0f), 3).Wait(30);
        Host.Step(34);

        var forward = obj.Transform.Forward;
        // A drag to the right has to turn the object to +x; 0.99 allows it to be about 8 degrees
        // off.
        Assert.True(forward.X > 0.99f, $"forward {forward}");
        Assert.Equal(0f, forward.Y, 3);
    }

    [Fact]
    public void TheScaledPointerDividesBothCoordinatesByTheWidth()
    {
        World.Screen.Width = 1080;
        World.Screen.Height = 1920;
        Host.Input.Hold(new Vector2(1080f, 1920f));
        Host.Step();

        // 1080 / 1080 = 1 and 1920 / 1080 = 1.78: y can exceed 1 on a portrait screen, because the
        // height is not used for scaling.
        Assert.Equal(new Vector2(1f, 1.7777778f), InputExtension.unescaledMousePosition);
    }

    [Fact]
    public void ATouchAreaRaisesDownAndUpForPressesOnItOnly()
    {
        var canvas = UIFactory.CreateCanvas();
        var area = UIFactory.CreateElement(canvas.SceneObject, "Area").Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 400f));
        area.SceneObject.AddComponent<InvisibleGraphic>();
        area.SceneObject.AddComponent<TouchArea>();
        var presses = new List<TouchArea.PressType>();
        TouchArea.Input += presses.Add;

        // The miss comes first, so the list is known to be empty before the tap on the area adds
        // its two entries.
        Host.Input.Tap(new Vector2(20f, 20f));
        Host.Step(2);
        Assert.Empty(presses);

        Host.Input.Tap(area.ScreenRect.Center);
        Host.Step(2);
        Assert.Equal(new[] { TouchArea.PressType.DOWN, TouchArea.PressType.UP }, presses);
    }

    /// <summary>
    /// Brings a direction of nearly unit length to whole numbers so that it can be compared exactly
    /// with the signs of the drag.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
}
