/*
 * Taps through the settings' sub-pages in a running game world and checks what they show and
 * store. Three tests open real pages from their templates or from the settings pop-up, while two
 * drive SettingsPageBuilder directly with made-up rows. StartServices must come first in each
 * test, and a pop-up just shown is given time to open before its controls are tapped.
 */
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using Crumbwick.Game.Tests.Audio;
using QZAudio;
using QZCore;
using QZUserInterface;

namespace Crumbwick.Game.Tests.Settings;

/// <summary>The settings' pages: opened from the settings pop-up in its place, each row showing and storing its setting.</summary>
public class SettingsPagesTests : ServicesTest
{
    private const string TEST_PAGE = "Tests/SettingsPage";

    [Fact]
    public void APageOpensInPlaceOfTheSettingsItsToggleStoresTheSettingAndBackReturns()
    {
        StartServices();
        var settings = OpenSettings();

        Tap(settings.Transform.Find("Panel/SoundButton")!.SceneObject);
        // The settings pop-up has to be destroyed, not just hidden, so the one active pop-up
        // counted below can only be the page.
        Assert.True(Host.StepUntil(() => settings.IsDestroyed, 30));
        var page = Assert.Single(World.FindObjectsOfType<PopUpSettingsPage>());
        Host.StepSeconds(0.4f);
        Assert.Equal(1, PopUpBase.NumPopupsActive());

        var music = page.Transform.Find("Panel/MusicRow/Toggle")!.SceneObject.GetComponent<UIAnimator>()!;
        Assert.Equal(PopUpSettings.ANIM_ON, music.GetCurrentAnim());
        Tap(music.SceneObject);
        Host.StepSeconds(0.3f);
        Assert.False(AudioManager.MusicEnabled);
        // The default of -1 tells a missing key apart from a stored 0.
        Assert.Equal(0, Quazel.GetInt(BucketAudio.MUSIC_ENABLED, -1));
        Assert.Equal(PopUpSettings.ANIM_SLIDEOFF, music.GetCurrentAnim());

        Tap(page.Transform.Find("Panel/BackButton")!.SceneObject);
        Assert.True(Host.StepUntil(() => page.IsDestroyed, 30));
        // The first settings pop-up was destroyed above, so the one found here was newly opened by
        // the back button.
        Assert.Single(World.FindObjectsOfType<PopUpSettings>());
        Assert.Equal(1, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void EveryRegisteredPageFitsItsPanelAndIsReachableFromTheSettings()
    {
        StartServices();
        var settings = OpenSettings();
        foreach (var entry in SettingsPages.Pages)
        {
            // A button's object name is its label without spaces plus "Button": the label "Sound"
            // gives "SoundButton", the name tapped in the test above. A renamed label therefore
            // moves the button's path too.
            var name = entry.ButtonLabel.Replace(" ", string.Empty, StringComparison.Ordinal) + "Button";
            Assert.NotNull(settings.Transform.Find("Panel/" + name));
            // Building is itself the check that the rows fit, since the builder throws when a
            // panel is overfull. The root is destroyed at once so that the built pages do not pile
            // up in the world.
            var root = entry.Build();
            Assert.NotNull(root.GetComponent<PopUpSettingsPage>());
            SceneObject.Destroy(root);
        }

        Assert.NotNull(settings.Transform.Find("Panel/HowToPlayButton"));
    }

    [Fact]
    public void ChoiceRowsWrapRoundAndSliderRowsStepWithinTheirBounds()
    {
        StartServices();
        var choice = 0;
        var volume = 0.8f;
        // The rows read and write the two locals through their delegates, so the asserts below can
        // compare the stored value with the text shown.
        World.Templates.Register(TEST_PAGE, () =>
        {
            var builder = new SettingsPageBuilder("TestPage", "Test");
            builder.AddChoice("SizeRow", "Size", ["Small", "Medium", "Large"], () => choice, v => choice = v);
            builder.AddSlider("VolumeRow", "Volume", 0f, 1f, 0.1f, () => volume, v => volume = v, v => $"{MathF.Round(v * 100f)} %");
            return builder.Root;
        });
        var page = PopUpBase.ShowPopup<PopUpSettingsPage>(TEST_PAGE)!;
        Host.StepSeconds(0.4f);
        Text Value(string row) => page.Transform.Find($"Panel/{row}/Value")!.SceneObject.GetComponent<Text>()!;
        SceneObject Press(string row, string button) => page.Transform.Find($"Panel/{row}/{button}")!.SceneObject;

        Assert.Equal("Small", Value("SizeRow").Value);
        // Down from index 0 wraps to the last choice, 2, and Up from there wraps back to 0.
        Tap(Press("SizeRow", "Down"));
        Assert.Equal((2, "Large"), (choice, Value("SizeRow").Value));
        Tap(Press("SizeRow", "Up"));
        Assert.Equal((0, "Small"), (choice, Value("SizeRow").Value));

        Assert.Equal("80 %", Value("VolumeRow").Value);
        // Three steps of 0.1 from 0.8 would give 1.1, so the last one has to stop at the upper
        // bound of 1.
        Tap(Press("VolumeRow", "Up"));
        Tap(Press("VolumeRow", "Up"));
        Tap(Press("VolumeRow", "Up"));
        Assert.Equal(1f, volume, 3);
        Assert.Equal("100 %", Value("VolumeRow").Value);
        // Ten steps lead from 1 down to 0, and the two extra presses must leave it there. The
        // comparison to three decimals allows for the rounding of repeated float steps.
        for (var i = 0; i < 12; i++)
        {
            Tap(Press("VolumeRow", "Down"));
        }

        Assert.Equal(0f, volume, 3);
        Assert.Equal(0f, page.Transform.Find("Panel/VolumeRow/Track/Bar")!.SceneObject.GetComponent<Image>()!.FillAmount, 3);
    }

    [Fact]
    public void APageWithMoreRowsThanItsPanelHoldsIsRefusedWhenBuilt()
    {
        StartServices();
        var builder = new SettingsPageBuilder("Crowded", "Crowded");
        // The test leaves open which of the twenty rows is refused, and asks only that the message
        // names the page.
        var error = Assert.Throws<InvalidOperationException>(() =>
        {
            for (var i = 0; i < 20; i++)
            {
                builder.AddRow("Row" + i, "Row " + i);
            }
        });
        Assert.Contains("Crowded", error.Message, StringComparison.Ordinal);
        // The root exists although the building failed, and nothing else here removes it.
        SceneObject.Destroy(builder.Root);
    }

    [Fact]
    public void TheSharingPageKeepsTheBakersNameTypedInIt()
    {
        StartServices();
        var page = PopUpBase.ShowPopup<PopUpSettingsPage>(SharingSettingsPage.TEMPLATE_PATH)!;
        Host.StepSeconds(0.4f);
        var row = page.SceneObject.GetComponentInChildren<Crumbwick.Game.UI.Sharing.TextEntryRow>()!;
        // The tap gives the field the focus, and only then do the characters of the next input
        // frame reach it.
        Tap(row.Field!.SceneObject);
        Host.Input.Enqueue(new Crumbwick.Engine.Input.InputFrame(false, System.Numerics.Vector2.Zero, TypedCharacters: "Ada"));
        Host.Step(2);
        // Read while the page is still open, so the name has to be stored as it is typed and not
        // on closing.
        Assert.Equal("Ada", Crumbwick.Engine.Storage.Preferences.GetString(Crumbwick.Game.Sharing.CakeExport.MAKER_KEY, string.Empty));

        // Opened again, the page shows the name kept.
        page.Close();
        Assert.True(Host.StepUntil(() => page.IsDestroyed, 30));
        page = PopUpBase.ShowPopup<PopUpSettingsPage>(SharingSettingsPage.TEMPLATE_PATH)!;
        Host.Step();
        Assert.Equal("Ada", page.SceneObject.GetComponentInChildren<Crumbwick.Game.UI.Sharing.TextEntryRow>()!.Value);
    }

    private PopUpSettings OpenSettings()
    {
        var popUp = PopUpBase.ShowPopup<PopUpSettings>(PopUpContent.SETTINGS_POPUP_PATH)!;
        // Lets the opening animation finish, so that the buttons can be tapped.
        Host.StepSeconds(0.4f);
        return popUp;
    }
}
