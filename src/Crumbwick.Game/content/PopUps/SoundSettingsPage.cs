using System.Globalization;
using QZCore;

namespace Crumbwick.Game.Content;

/// <summary>
/// The sound page of the settings: the music and the sound effects switched on and off, and a volume for
/// each in steps of 10 %. A switch and its volume are independent: switching off silences whatever the
/// volume, and switching on again brings the sound back at the volume set.
/// </summary>
public static class SoundSettingsPage
{
    public const string TEMPLATE_PATH = "Prefabs/Popups/PopUpSettingsSound";

    /// <summary>One press of a volume's minus or plus button.</summary>
    public const float VOLUME_STEP = 0.1f;

    public static readonly SettingsPageEntry Entry = new(TEMPLATE_PATH, "Sound", Build);

    private static SceneObject Build()
    {
        var page = new SettingsPageBuilder("PopUpSettingsSound", "Sound");
        page.AddToggle("MusicRow", "Music", () => Audio?.MusicEnabled ?? false, on => Change(a => a.MusicEnabled = on));
        page.AddSlider("MusicVolumeRow", "Music volume", 0f, 1f, VOLUME_STEP, () => Audio?.MusicVolume ?? 0f, v => Change(a => a.MusicVolume = v), Percent);
        page.AddToggle("EffectsRow", "Sound effects", () => Audio?.SFXEnabled ?? false, on => Change(a => a.SFXEnabled = on));
        page.AddSlider("EffectsVolumeRow", "Effects volume", 0f, 1f, VOLUME_STEP, () => Audio?.SFXVolume ?? 0f, v => Change(a => a.SFXVolume = v), Percent);
        return page.Root;
    }

    private static Umbrella.AudioAccess? Audio => Umbrella.Instance.Audio;

    private static void Change(Action<Umbrella.AudioAccess> change)
    {
        if (Audio is { } audio)
        {
            change(audio);
        }
    }

    private static string Percent(float volume) => (MathF.Round(volume * 100f)).ToString("0", CultureInfo.InvariantCulture) + "%";
}
