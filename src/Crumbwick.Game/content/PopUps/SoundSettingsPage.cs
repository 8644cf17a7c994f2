using QZCore;

namespace Crumbwick.Game.Content;

/// <summary>The sound page of the settings: the music and the sound effects switched on and off.</summary>
public static class SoundSettingsPage
{
    public const string TEMPLATE_PATH = "Prefabs/Popups/PopUpSettingsSound";

    public static readonly SettingsPageEntry Entry = new(TEMPLATE_PATH, "Sound", Build);

    private static SceneObject Build()
    {
        var page = new SettingsPageBuilder("PopUpSettingsSound", "Sound");
        page.AddToggle("MusicRow", "Music", () => Umbrella.Instance.Audio?.MusicEnabled ?? false, on =>
        {
            if (Umbrella.Instance.Audio is { } audio)
            {
                audio.MusicEnabled = on;
            }
        });
        page.AddToggle("EffectsRow", "Sound effects", () => Umbrella.Instance.Audio?.SFXEnabled ?? false, on =>
        {
            if (Umbrella.Instance.Audio is { } audio)
            {
                audio.SFXEnabled = on;
            }
        });
        return page.Root;
    }
}
