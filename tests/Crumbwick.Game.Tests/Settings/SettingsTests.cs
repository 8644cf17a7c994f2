/*
 * Operates the settings pop-up and the controls around it, and checks each switch in up to three
 * places: the stored value, the toggle's animation and the effect on sound or vibration. Sound is
 * judged from the captured output, by taking a frame position and asking for the peak since then.
 * Device properties read at start-up are set before StartServices, and Restart followed by
 * StartServices stands for a new run that keeps the stored settings.
 */
using Crumbwick.Engine.Audio;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using Crumbwick.Game.Tests.Audio;
using QZCore;
using QZGameplay;
using QZHaptics;
using QZUserInterface;

namespace Crumbwick.Game.Tests.Settings;

public class SettingsTests : ServicesTest
{
    /// <summary>
    /// Desktop and an Android device with 2048 MB show the vibration row, and one with 1023 MB does
    /// not. The limit therefore lies somewhere between those two sizes.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Desktop, 4096, true)]
    [InlineData(RuntimePlatform.Android, 2048, true)]
    [InlineData(RuntimePlatform.Android, 1023, false)]
    public void OpeningShowsTheSettingsWithTheVibrationRowOnlyWhereSupported(RuntimePlatform platform, int memoryMb, bool vibrationShown)
    {
        // The device is described before the services start, so that whatever they read from it at
        // start-up is already the case under test.
        World.Device.Platform = platform;
        World.Device.SystemMemoryMb = memoryMb;
        StartServices();

        var popUp = OpenSettings();
        // Counted from the first captured frame, so this covers the sound made while the pop-up
        // opens.
        Assert.True(PeakSince(0) > HEARD);
        Assert.Equal(vibrationShown, popUp.m_hapticToggleGroup!.ActiveSelf);
        Assert.True(popUp.m_soundToggle!.SceneObject.ActiveInHierarchy);
        Assert.Equal(PopUpSettings.ANIM_ON, popUp.m_soundToggle.GetCurrentAnim());
        // In a hidden row the toggle has not been given an animation, so none is current.
        Assert.Equal(vibrationShown ? PopUpSettings.ANIM_ON : string.Empty, popUp.m_hapticToggle!.GetCurrentAnim());
        Assert.False(popUp.m_feedbackButton!.ActiveSelf);
        Assert.False(popUp.m_privacyPolicyButton!.ActiveSelf);
    }

    [Fact]
    public void SwitchingEffectsOffStoresItSlidesTheToggleAndTheNextSoundsAreSilent()
    {
        StartServices();
        var popUp = OpenSettings();
        var toggle = popUp.m_soundToggle!;

        Tap(toggle.SceneObject);
        Assert.Equal(0, Quazel.GetInt(BucketAudio.SFX_ENABLED, -1));
        // The position is taken after the tap, so sound captured during the tap itself does not
        // count against the silence expected here.
        var from = Capture.FrameCount;
        Host.StepSeconds(0.5f);
        Assert.Equal(0f, PeakSince(from));
        Assert.Equal(PopUpSettings.ANIM_SLIDEOFF, toggle.GetCurrentAnim());
        // The sign of the knob's position tells its side: negative is off, positive is on.
        Assert.True(KnobX(toggle) < 0f);

        Tap(toggle.SceneObject);
        Assert.Equal(1, Quazel.GetInt(BucketAudio.SFX_ENABLED, -1));
        from = Capture.FrameCount;
        Host.StepSeconds(0.5f);
        // No further press happens after the position was taken, so switching the effects on must
        // itself lead to a sound.
        Assert.True(PeakSince(from) > HEARD);
        Assert.Equal(PopUpSettings.ANIM_SLIDEON, toggle.GetCurrentAnim());
        Assert.True(KnobX(toggle) > 0f);
    }

    [Fact]
    public void TheVibrationToggleStoresTheSetting()
    {
        StartServices();
        var popUp = OpenSettings();

        Tap(popUp.m_hapticToggle!.SceneObject);
        Host.StepSeconds(0.3f);
        Assert.Equal(0, Quazel.GetInt(BucketHaptic.HAPTIC_ENABLED, -1));
        Assert.False(Umbrella.Instance.Haptics!.GetEnabled());
        Assert.Equal(PopUpSettings.ANIM_SLIDEOFF, popUp.m_hapticToggle.GetCurrentAnim());
        // The vibration switch must leave the effects switch alone.
        Assert.True(AudioManager.SFXEnabled);
    }

    [Fact]
    public void TheMouseAimsToggleChoosesHowTheMouseMovesTheBagAndIsKept()
    {
        StartServices();
        var popUp = OpenSettings();
        // Nothing has been chosen yet, so this also fixes that aiming with the mouse is on by
        // default.
        Assert.Equal(PopUpSettings.ANIM_ON, popUp.m_mouseAimToggle!.GetCurrentAnim());

        Tap(popUp.m_mouseAimToggle.SceneObject);
        Host.StepSeconds(0.3f);
        Assert.Equal(0, Crumbwick.Engine.Storage.Preferences.GetInt(MoveNozzle.MOUSE_AIM_KEY, -1));
        Assert.Equal(PopUpSettings.ANIM_SLIDEOFF, popUp.m_mouseAimToggle.GetCurrentAnim());
        Assert.False(MoveNozzle.MouseAimOn);

        Restart();
        StartServices();
        popUp = OpenSettings();
        // A toggle opened on a stored "off" rests in ANIM_OFF. ANIM_SLIDEOFF is seen only after a
        // tap in the same pop-up.
        Assert.Equal(PopUpSettings.ANIM_OFF, popUp.m_mouseAimToggle!.GetCurrentAnim());
        Tap(popUp.m_mouseAimToggle.SceneObject);
        Assert.Equal(1, Crumbwick.Engine.Storage.Preferences.GetInt(MoveNozzle.MOUSE_AIM_KEY, -1));
    }

    [Fact]
    public void TheSettingsSurviveARestart()
    {
        StartServices();
        var popUp = OpenSettings();
        Tap(popUp.m_soundToggle!.SceneObject);
        Tap(popUp.m_hapticToggle!.SceneObject);

        Restart();
        StartServices();
        Assert.False(AudioManager.SFXEnabled);
        Assert.False(Umbrella.Instance.Haptics!.GetEnabled());
        Quazel.PlaySFX(Sounds.ButtonPositive);
        Host.StepSeconds(0.3f);
        // Counts from the start of the capture, which therefore has to begin afresh with the
        // restart: opening the pop-up in the first run made a sound. It must also stand before the
        // pop-up is opened again, so that only the requested effect is judged.
        Assert.Equal(0f, PeakSince(0));

        popUp = OpenSettings();
        Assert.Equal(PopUpSettings.ANIM_OFF, popUp.m_soundToggle!.GetCurrentAnim());
        Assert.Equal(PopUpSettings.ANIM_OFF, popUp.m_hapticToggle!.GetCurrentAnim());
        // The knob has to stand on the off side without a slide having been played.
        Assert.True(KnobX(popUp.m_soundToggle) < 0f);
    }

    [Fact]
    public void TheGearButtonOpensThePopUpAndItsCloseButtonClosesIt()
    {
        StartServices();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var gear = PopUpContent.CreateSettingsButton(canvas.SceneObject);

        Tap(gear.SceneObject);
        var popUp = Assert.Single(World.FindObjectsOfType<PopUpSettings>());
        // The pop-up is found right after the tap, but its close button is tapped only once the
        // opening has finished.
        Host.StepSeconds(0.4f);

        Tap(popUp.Transform.Find("Panel/CloseButton")!.SceneObject);
        Assert.True(Host.StepUntil(() => popUp.IsDestroyed, 30));
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, 1)]
    [InlineData(NetworkReachability.ReachableViaLocalArea, 0)]
    public void OfflineTheFeedbackButtonExplainsWithTheInformationPopUp(NetworkReachability reachability, int infoPopUps)
    {
        StartServices();
        var popUp = OpenSettings();
        // Set after the pop-up is open, so the connection has to be looked up at the press and not
        // when the pop-up is built.
        World.Device.InternetReachability = reachability;

        // Called directly, because the feedback button is inactive in the pop-up and could not be
        // tapped.
        popUp.OnEmailPressed();
        Assert.Equal(infoPopUps, World.FindObjectsOfType<PopUpInfo>().Count);
    }

    [Fact]
    public void TheSoundToggleWidgetSwitchesMusicAndEffectsTogether()
    {
        StartServices();
        // Starts from a mixed state, music on and effects off. The widget shows its "on" look all
        // the same, so the look follows the music.
        AudioManager.SFXEnabled = false;
        World.Templates.Register("Tests/SoundToggle", () =>
        {
            var root = new SceneObject("SoundToggle");
            var widget = root.AddComponent<SoundToggleWidget>();
            widget.m_on = new SceneObject("On");
            widget.m_on.Transform.SetParent(root.Transform, false);
            widget.m_off = new SceneObject("Off");
            widget.m_off.Transform.SetParent(root.Transform, false);
            return root;
        });
        var toggle = World.Templates.Load("Tests/SoundToggle")!.Instantiate().GetComponent<SoundToggleWidget>()!;
        var mixer = AudioConfig.m_audioMixer!;
        Assert.True(toggle.m_on!.ActiveSelf);
        Assert.False(toggle.m_off!.ActiveSelf);

        // stored music, stored effects, snapshot, look shown — after each press
        var expected = new[] { (0, 0, "None", false), (1, 1, "All", true) };
        // The presses build on each other. The first takes music and effects to 0 although the
        // effects were off already; flipping each one separately would have given 0 and 1. The
        // second press takes both back to 1.
        foreach (var (music, sfx, snapshot, on) in expected)
        {
            toggle.OnMusicTooglePressed();
            Assert.Equal(music, Quazel.GetInt(BucketAudio.MUSIC_ENABLED, -1));
            Assert.Equal(sfx, Quazel.GetInt(BucketAudio.SFX_ENABLED, -1));
            Assert.Equal(snapshot, mixer.ActiveSnapshot!.Name);
            Assert.Equal(on, toggle.m_on.ActiveSelf);
            Assert.Equal(!on, toggle.m_off.ActiveSelf);
        }
    }

    [Theory]
    // tag of the pressed control, effects on → the click sound plays
    [InlineData(null, true, true)]
    [InlineData(AudioAutoButton.DONT_TRIGGER_AUTO_SOUND_TAG, true, false)]
    [InlineData(null, false, false)]
    public void PressingAControlClicksUnlessItIsTaggedOrEffectsAreOff(string? tag, bool effects, bool clicks)
    {
        StartServices();
        AudioManager.SFXEnabled = effects;
        var canvas = UIFactory.CreateCanvas("Canvas");
        var button = UIFactory.CreateButton(canvas.SceneObject, "Button", "Press", null, Color.White, Color.Black);
        button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 200f));
        if (tag != null)
        {
            button.SceneObject.Tag = tag;
        }

        var from = Capture.FrameCount;
        // The pointer is held and never released, and only one step runs, so the click has to
        // sound on the press.
        Host.Input.Hold(ScreenCentre(button.SceneObject));
        Host.Step();
        Assert.Equal(clicks, PeakSince(from) > HEARD);
        // One voice means that the click is not played twice. None means that no sound was started
        // at all, rather than one played too quietly to hear.
        Assert.Equal(clicks ? 1 : 0, World.GetSystem<AudioSystem>().VoiceCount);
    }

    /// <summary>
    /// Form encoding writes a space as "+", so the second case tells the two apart: the real plus
    /// sign becomes %2B and the space %20.
    /// </summary>
    [Theory]
    [InlineData("mailto:hello@crumbwick.example?subject=Hello there", "mailto%3Ahello%40crumbwick.example%3Fsubject%3DHello%20there")]
    [InlineData("1+1 cake", "1%2B1%20cake")]
    public void EscapedUrlsUsePercentTwentyForSpaces(string url, string escaped) =>
        Assert.Equal(escaped, PopUpSettings.MyEscapeURL(url));

    /// <summary>Opens the settings pop-up and lets its opening animation finish.</summary>
    private PopUpSettings OpenSettings()
    {
        var popUp = PopUpBase.ShowPopup<PopUpSettings>(PopUpContent.SETTINGS_POPUP_PATH)!;
        Assert.NotNull(popUp);
        Host.StepSeconds(0.4f);
        return popUp;
    }

    /// <summary>
    /// The knob's horizontal offset from its anchor: below zero on the off side, above zero on the
    /// on side.
    /// </summary>
    private static float KnobX(UIAnimator toggle) => toggle.Transform.Find("Knob")!.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition.X;
}
