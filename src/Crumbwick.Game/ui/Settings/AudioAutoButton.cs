using Crumbwick.Engine.UI;
using QZCore;

/// <summary>
/// Gives every press of a user-interface control the sound list's click sound, unless the control is
/// tagged <see cref="DONT_TRIGGER_AUTO_SOUND_TAG"/>. Placed once in the scene.
/// </summary>
public class AudioAutoButton : Behaviour
{
    public const string DONT_TRIGGER_AUTO_SOUND_TAG = "DontTriggerAutoButtonSound";

    /// <summary>After the frame's updates, when the event system has routed this frame's press.</summary>
    protected override void LateUpdate()
    {
        var audio = Umbrella.Instance.Audio;
        var click = audio?.AudioSoundList?.AutoButton;
        if (audio == null || !audio.SFXEnabled || click == null || !Input.PointerPressed)
        {
            return;
        }

        var selected = World.FindSystem<EventSystem>()?.CurrentSelected;
        if (selected == null || selected.GetComponent<Selectable>() == null || selected.CompareTag(DONT_TRIGGER_AUTO_SOUND_TAG))
        {
            return;
        }

        audio.PlayOneShotSFX(click, 1.0f, QZAudio.AudioManager.CHANNEL_SFX, 1.0f);
    }
}
