using QZUserInterface;

namespace Crumbwick.Game.Content;

/// <summary>
/// The still forms of the game screen's moving states, played while motion is reduced (see
/// <see cref="ReducedMotion"/>): each keeps what its state tells — which stars were earned, that the
/// continue button is ready or that the dough ran out, that the oven is baking — and shows it with fades
/// and steady highlights instead of spins, swells and flashes.
/// </summary>
internal static class StillClips
{
    /// <summary>How bright the continue button's highlight glows, steadily, once the dough has run out.</summary>
    public const float OUT_OF_DOUGH_GLOW = 0.4f;

    private static string Still(string state) => state + ReducedMotion.STILL_SUFFIX;

    /// <summary>The continue button: it fades in and stays ready without breathing; out of dough it glows steadily instead of flashing.</summary>
    public static void AddButtonStates(Animator animator)
    {
        var ready = new AnimationClip(Still(ScreenTemplates.BUTTON_READY_STATE), 1f, loop: true);
        ready.GroupAlpha(ClipKit.Hold(1f, 1f)).Scale(ClipKit.Hold(1f, 1f)).OffsetY(ClipKit.Hold(1f, 0f)).ImageAlpha(ClipKit.Hold(1f, 0f), "Flash");
        animator.AddState(ready.Name, ready);

        var appear = new AnimationClip(Still(GameScreen.BUTTON_IN_STATE), 0.3f);
        appear.GroupAlpha(ClipKit.Smooth(0f, 0.35f, 0.3f, 1f)).Scale(ClipKit.Hold(0.3f, 1f)).OffsetY(ClipKit.Hold(0.3f, 0f)).ImageAlpha(ClipKit.Hold(0.3f, 0f), "Flash");
        animator.AddState(appear.Name, appear).ExitTo(Still(ScreenTemplates.BUTTON_READY_STATE));

        var glow = new AnimationClip(Still(GameScreen.BUTTON_FLASH_STATE), 1f, loop: true);
        glow.GroupAlpha(ClipKit.Hold(1f, 1f)).Scale(ClipKit.Hold(1f, 1f)).OffsetY(ClipKit.Hold(1f, 0f)).ImageAlpha(ClipKit.Hold(1f, OUT_OF_DOUGH_GLOW), "Flash");
        animator.AddState(glow.Name, glow);
    }

    /// <summary>The oven's warm edges come up once and hold, with the "Baking…" label, instead of breathing.</summary>
    public static AnimationClip Vignette()
    {
        var clip = new AnimationClip(Still(GameScreen.VIGNETTE_STATE), 2f);
        clip.ImageAlpha(ClipKit.Smooth(0f, 0f, 0.6f, 0.9f, 2f, 0.9f));
        clip.TextAlpha(ClipKit.Smooth(0f, 0f, 0.3f, 0f, 0.6f, 1f), "Label");
        clip.Scale(ClipKit.Hold(2f, 1f), "Label");
        return clip;
    }

    /// <summary>The out-of-dough message at its own size.</summary>
    public static AnimationClip MessagePulse() =>
        new AnimationClip(Still(ReducedMotion.MESSAGE_PULSE_STATE), 1f, loop: true).Scale(ClipKit.Hold(1f, 1f));

    /// <summary>
    /// A star state without motion: the panel fades in at its size, the earned stars fade into their
    /// slots one after another (same times as the moving form), and the presentation ends at the same time.
    /// </summary>
    public static AnimationClip Stars(string state, int stars)
    {
        var length = ScreenTemplates.STARS_LENGTH;
        var clip = new AnimationClip(Still(state), length);
        clip.ImageAlpha(ClipKit.Smooth(0f, 0f, 0.35f, 0.22f), "Dim");
        clip.GroupAlpha(ClipKit.Smooth(0f, 0f, 0.3f, 1f), "Panel");
        clip.Scale(ClipKit.Hold(length, 1f), "Panel");
        for (var i = 1; i <= 3; i++)
        {
            clip.TextAlpha(i == stars ? ClipKit.Smooth(0f, 0f, 0.3f, 0f, 0.5f, 1f) : ClipKit.Hold(length, 0f), "Panel/Title" + i);
            var earned = i <= stars;
            clip.Scale(ClipKit.Hold(length, earned ? 1f : 0f), "Panel/Star" + i);
            clip.Spin(ClipKit.Hold(length, 0f), "Panel/Star" + i);
            if (earned)
            {
                var t0 = ScreenTemplates.STAR_POP_START + ((i - 1) * ScreenTemplates.STAR_POP_INTERVAL);
                clip.ImageAlpha(ClipKit.Smooth(0f, 0f, t0, 0f, t0 + 0.3f, 1f), "Panel/Star" + i);
            }
        }

        clip.AddEvent<LevelCompleteUI>(length, ui => ui.FinishEndSequence(), "FinishEndSequence");
        return clip;
    }
}
