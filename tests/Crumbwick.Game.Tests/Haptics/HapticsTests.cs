/*
 * Drives the haptics service from start-up to the pulse that reaches the device, on a simulated
 * Android phone and on the desktop. The Android tests count the feedback calls recorded by the
 * player view, while the desktop test measures how far the camera is moved in drawn frames. Device
 * settings have to be in place before the services start, so those tests begin with
 * StartOnAndroid. Time passes only when the host is stepped, which lets bursts be checked frame by
 * frame.
 */
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Tests.Audio;
using QZCore;
using QZHaptics;
using HapticType = QZHaptics.HapticsManager.HapticType;

namespace Crumbwick.Game.Tests.Haptics;

public class HapticsTests : ServicesTest
{
    private static Umbrella.HapticsAccess Haptics => Umbrella.Instance.Haptics!;

    /// <summary>
    /// This is a running total for the whole test, so later assertions include the pulses of
    /// earlier steps.
    /// </summary>
    private static int Pulses => AndroidBridge.PlayerView!.CountCalls(HapticsAndroid.PERFORM_HAPTIC_FEEDBACK);

    /// <summary>
    /// 1024 MB is the lowest supported amount. Too little memory leaves the enabled setting on, yet
    /// a trigger then makes no call at all.
    /// </summary>
    [Theory]
    [InlineData(2048, true)]
    [InlineData(1024, true)]
    [InlineData(1023, false)]
    public void SupportFollowsTheDevicesMemory(int memoryMb, bool supported)
    {
        StartOnAndroid(memoryMb);

        Assert.True(Haptics.GetEnabled());
        Assert.Equal(supported, Haptics.GetSupported());
        Quazel.TriggerHaptics(HapticType.LIGHT);
        var calls = AndroidBridge.PlayerView!.Calls;
        if (supported)
        {
            var call = Assert.Single(calls);
            Assert.Equal(HapticsAndroid.PERFORM_HAPTIC_FEEDBACK, call.Method);
            Assert.Equal(new object?[] { AndroidBridge.VIRTUAL_KEY_VALUE }, call.Arguments);
        }
        else
        {
            Assert.Empty(calls);
        }
    }

    [Theory]
    // what is pressed, its tag → selection pulses
    [InlineData("Button", null, 1)]
    [InlineData("Button", HapticsManager.DONT_TRIGGER_HAPTIC_TAG, 0)]
    [InlineData("Backdrop", null, 0)]
    public void PressingAControlGivesASelectionPulse(string element, string? tag, int pulses)
    {
        StartOnAndroid();
        var (button, backdrop) = ControlsFixture();
        if (tag != null)
        {
            button.Tag = tag;
        }

        Tap(element == "Button" ? button : backdrop);
        // The further frames give any extra pulse time to show up in the count.
        Host.Step(3);
        Assert.Equal(pulses, Pulses);
    }

    [Fact]
    public void SwitchedOffHapticsAreStoredAndGiveNoPulses()
    {
        StartOnAndroid();
        var (button, _) = ControlsFixture();

        Haptics.SetEnabled(false);
        // The default of -1 tells a stored 0 apart from a key that was never written.
        Assert.Equal(0, Quazel.GetInt(BucketHaptic.HAPTIC_ENABLED, -1));
        Assert.False(Haptics.GetEnabled());
        Quazel.TriggerHaptics(HapticType.HEAVY);
        Tap(button);
        // Direct triggers, control presses and bursts are three separate ways to a pulse, and the
        // setting has to silence them all.
        Haptics.TriggerBurst(5, 0.01f);
        Host.Step(10);
        Assert.Equal(0, Pulses);

        Haptics.SetEnabled(true);
        Assert.Equal(1, Quazel.GetInt(BucketHaptic.HAPTIC_ENABLED, -1));
        Tap(button);
        // Exactly one also shows that nothing requested while haptics were off is delivered late.
        Assert.Equal(1, Pulses);
    }

    [Fact]
    public void ABurstSendsItsPulsesWithShortRandomGaps()
    {
        StartOnAndroid();

        Haptics.TriggerBurst();
        // The first pulse of a burst is sent within the call itself, before any frame has run.
        Assert.Equal(1, Pulses);
        Host.Step(1);
        Assert.InRange(Pulses, 1, 2);

        // 14 gaps of at most 0.1 s each, every wait ending on the first frame after it.
        Host.StepSeconds(14 * (0.1f + (1f / 60f)));
        Assert.Equal(15, Pulses);

        // A count of zero sends nothing, not even the immediate first pulse, so the total stays at
        // 15.
        Haptics.TriggerBurst(0);
        Host.StepSeconds(1f);
        Assert.Equal(15, Pulses);
    }

    /// <summary>
    /// The first pulse needs no wait and comes even when frozen. The 14 others wait on scaled time
    /// unless useRealTime is set; a scaled burst is held, not dropped, and completes once time runs
    /// again.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 15)]
    public void WithTheGameFrozenOnlyARealTimeBurstGoesOn(bool useRealTime, int pulsesWhileFrozen)
    {
        StartOnAndroid();
        Time.TimeScale = 0f;

        Haptics.TriggerBurst(useRealTime: useRealTime);
        Host.StepSeconds(2f);
        Assert.Equal(pulsesWhileFrozen, Pulses);

        Time.TimeScale = 1f;
        Host.StepSeconds(2f);
        Assert.Equal(15, Pulses);
    }

    [Fact]
    public void OnTheDesktopAPulseNudgesTheCameraWhileItIsDrawnOnly()
    {
        StartServices();
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        var rest = new Vector3(0f, 30f, -40f);
        cameraObject.Transform.Position = rest;
        cameraObject.Transform.LookAt(Vector3.Zero, Vector3.UnitY);
        var drawn = new List<float>();
        // The offset exists only during drawing, so it is sampled in the draw callback; after the
        // step the camera is already back at rest.
        Host.OnDraw = _ => drawn.Add(Vector3.Distance(cameraObject.Transform.Position, rest));

        float PeakOf(HapticType type)
        {
            // Samples of the previous pulse would otherwise count towards this peak.
            drawn.Clear();
            Quazel.TriggerHaptics(type);
            for (var i = 0; i < 18; i++)
            {
                Host.Step();
                Assert.Equal(rest, cameraObject.Transform.Position);
            }

            // Over by then: the last frames are drawn still.
            Assert.Equal(0f, drawn[^1]);
            return drawn.Max();
        }

        Assert.True(Haptics.GetSupported());
        var light = PeakOf(HapticType.LIGHT);
        var heavy = PeakOf(HapticType.HEAVY);
        Assert.InRange(light, 0.01f, 0.5f);
        Assert.True(heavy > 2f * light, $"heavy {heavy} vs light {light}");

        // With time stopped a medium pulse still moves the camera further than a light one did, so
        // the nudge does not depend on the time scale.
        Time.TimeScale = 0f;
        Assert.True(PeakOf(HapticType.MEDIUM) > light);

        Haptics.SetEnabled(false);
        Assert.Equal(0f, PeakOf(HapticType.HEAVY));
    }

    /// <summary>
    /// Platform and memory are set first because the backend is already chosen when StartServices
    /// returns. The backend is the Android one even at 1023 MB, so support is decided by memory and
    /// not by the backend's type.
    /// </summary>
    private void StartOnAndroid(int memoryMb = 2048)
    {
        World.Device.Platform = RuntimePlatform.Android;
        World.Device.SystemMemoryMb = memoryMb;
        StartServices();
        Assert.IsType<HapticsAndroid>(Boot.HapticsManager!.Backend);
    }

    /// <summary>A canvas with a button in its upper half and a plain picture (no control) in its lower half.</summary>
    private static (SceneObject Button, SceneObject Backdrop) ControlsFixture()
    {
        var canvas = UIFactory.CreateCanvas("TestCanvas");
        var backdrop = UIFactory.CreateImage(canvas.SceneObject, "Backdrop", Color.White);
        backdrop.RectTransform!.Place(new Vector2(0.5f, 0.25f), new Vector2(800f, 600f));
        var button = UIFactory.CreateButton(canvas.SceneObject, "Button", "Press", null, Color.White, Color.Black);
        button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.75f), new Vector2(400f, 200f));
        return (button.SceneObject, backdrop.SceneObject);
    }
}
