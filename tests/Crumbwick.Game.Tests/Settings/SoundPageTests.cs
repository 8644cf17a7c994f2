/*
 * Presses the sound page's volume buttons and checks the percentage shown, the stored whole number
 * and the volume of the mixer group. Volume and switch are separate settings: a muted group
 * returns to its old volume, and a volume of 0 % leaves the switch on. A second test measures the
 * layout of the slider rows on the screen. The small helpers at the end look up controls by their
 * path under the page's panel.
 */
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using Crumbwick.Game.Tests.Audio;
using QZAudio;
using QZCore;
using QZUserInterface;

namespace Crumbwick.Game.Tests.Settings;

/// <summary>The sound page: its volume sliders beside the switches, each stored and applied to its mixer group.</summary>
public class SoundPageTests : ServicesTest
{
    [Fact]
    public void TheVolumeSlidersStepStoreAndScaleTheirGroupsBesideTheSwitches()
    {
        StartServices();
        var page = OpenSoundPage();
        Assert.Equal("100%", Value(page, "MusicVolumeRow"));
        Assert.Equal("100%", Value(page, "EffectsVolumeRow"));

        // Each press is a step of ten: three down from 100 give 70, while one up at 100 stays at
        // the limit.
        Press(page, "MusicVolumeRow/Down", 3);
        Press(page, "EffectsVolumeRow/Up", 1);
        Assert.Equal(("70%", "100%"), (Value(page, "MusicVolumeRow"), Value(page, "EffectsVolumeRow")));
        Assert.Equal((70, 100), (Quazel.GetInt(BucketAudio.MUSIC_VOLUME, -1), Quazel.GetInt(BucketAudio.SFX_VOLUME, -1)));
        // The group's volume is the music's own level times the slider's share, here 0.7, so a
        // full slider means MUSIC_LEVEL and not 1.
        Assert.Equal(AudioContent.MUSIC_LEVEL * 0.7f, Group(AudioManager.CHANNEL_MUSIC).EffectiveVolume, 4);

        // Switching the music off and on keeps its volume; the effects at 0 % are silent with their switch still on.
        Tap(page.Transform.Find("Panel/MusicRow/Toggle")!.SceneObject);
        Assert.Equal(0f, Group(AudioManager.CHANNEL_MUSIC).EffectiveVolume);
        Tap(page.Transform.Find("Panel/MusicRow/Toggle")!.SceneObject);
        Assert.Equal(AudioContent.MUSIC_LEVEL * 0.7f, Group(AudioManager.CHANNEL_MUSIC).EffectiveVolume, 4);
        // Ten presses reach 0 %, and the other two must not go below it.
        Press(page, "EffectsVolumeRow/Down", 12);
        Assert.Equal("0%", Value(page, "EffectsVolumeRow"));
        Assert.True(AudioManager.SFXEnabled);
        // Lets earlier sounds die away, so that the peak measured next belongs to the effect
        // played below.
        Host.StepSeconds(0.5f);
        var from = Capture.FrameCount;
        Quazel.PlaySFX(Sounds.ButtonPositive);
        Host.StepSeconds(0.3f);
        Assert.Equal(0f, PeakSince(from));

        page.Close();
        Host.StepSeconds(0.5f);
        // A new page has to take its values from the settings, as the first one is closed.
        var again = OpenSoundPage();
        Assert.Equal(("70%", "0%"), (Value(again, "MusicVolumeRow"), Value(again, "EffectsVolumeRow")));
    }

    [Fact]
    public void ASliderRowsValueAndBarSitBetweenItsButtons()
    {
        StartServices();
        var page = OpenSoundPage();
        foreach (var row in new[] { "MusicVolumeRow", "EffectsVolumeRow" })
        {
            var down = Rect(page, row + "/Down");
            var up = Rect(page, row + "/Up");
            foreach (var part in new[] { "/Value", "/Track" })
            {
                var between = Rect(page, row + part);
                // Edges that just touch are accepted; only an overlap with a button fails.
                Assert.True(between.XMin >= down.XMax && between.XMax <= up.XMin, $"{row}{part} spans {between.XMin}..{between.XMax}, the buttons end at {down.XMax} and start at {up.XMin}");
            }
        }
    }

    /// <summary>
    /// Screen rectangles share one coordinate system, so parts with different parents can be
    /// compared.
    /// </summary>
    private static Rect Rect(PopUpSettingsPage page, string path) => page.Transform.Find("Panel/" + path)!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;

    private static Crumbwick.Engine.Audio.AudioMixerGroup Group(int channel) => AudioManager.GetChannel(channel).GetAudioMixerGroup()!;

    private PopUpSettingsPage OpenSoundPage()
    {
        var page = PopUpBase.ShowPopup<PopUpSettingsPage>(SoundSettingsPage.TEMPLATE_PATH)!;
        Host.StepSeconds(0.4f);
        return page;
    }

    private void Press(PopUpSettingsPage page, string button, int times)
    {
        // The control is looked up again for every tap, so no reference is held across the steps a
        // tap may run.
        for (var i = 0; i < times; i++)
        {
            Tap(page.Transform.Find("Panel/" + button)!.SceneObject);
        }
    }

    private static string Value(PopUpSettingsPage page, string row) => page.Transform.Find($"Panel/{row}/Value")!.SceneObject.GetComponent<Text>()!.Value;
}
