using System.Net;
using QZCore;

namespace QZUserInterface
{
    /// <summary>
    /// The settings pop-up: a slide toggle for sound effects, one for vibration (its row only on
    /// devices that support vibration) and one for how a desktop mouse moves the piping bag. The feedback and privacy-policy buttons are hidden; their handlers
    /// compose and open nothing.
    /// </summary>
    public class PopUpSettings : PopUpBase
    {
        public const string TEMPLATE_PATH = "Prefabs/Popups/PopUpSettings";

        /// <summary>Still state: the toggle shows on.</summary>
        public const string ANIM_ON = "On";

        /// <summary>Still state: the toggle shows off.</summary>
        public const string ANIM_OFF = "Off";

        /// <summary>Animated change to on.</summary>
        public const string ANIM_SLIDEON = "SlideOn";

        /// <summary>Animated change to off.</summary>
        public const string ANIM_SLIDEOFF = "SlideOff";

        public UIAnimator? m_soundToggle;
        public SceneObject? m_hapticToggleGroup;
        public UIAnimator? m_hapticToggle;
        public UIAnimator? m_mouseAimToggle;
        public SceneObject? m_feedbackButton;
        public SceneObject? m_privacyPolicyButton;

        private bool m_shown;

        /// <summary>URL-escapes <paramref name="url"/>, with spaces as "%20" rather than "+".</summary>
        public static string MyEscapeURL(string url) => WebUtility.UrlEncode(url).Replace("+", "%20", StringComparison.Ordinal);

        public void OnSoundTogglePressed()
        {
            var audio = Umbrella.Instance.Audio;
            if (audio == null)
            {
                return;
            }

            audio.SFXEnabled = !audio.SFXEnabled;
            var on = audio.SFXEnabled;
            m_soundToggle?.PlayAnimation(on ? ANIM_SLIDEON : ANIM_SLIDEOFF);
            audio.PlaySFX(on ? audio.AudioSoundList?.ButtonPositive : audio.AudioSoundList?.ButtonNegative);
        }

        public void OnHapticTogglePressed()
        {
            var haptics = Umbrella.Instance.Haptics;
            if (haptics == null)
            {
                return;
            }

            haptics.SetEnabled(!haptics.GetEnabled());
            var on = haptics.GetEnabled();
            m_hapticToggle?.PlayAnimation(on ? ANIM_SLIDEON : ANIM_SLIDEOFF);
            PlaySound(on);
        }

        /// <summary>Switches how a desktop mouse moves the piping bag: aiming at the tray under it, or dragging as a finger does.</summary>
        public void OnMouseAimTogglePressed()
        {
            var on = !global::MoveNozzle.MouseAimOn;
            Preferences.SetInt(global::MoveNozzle.MOUSE_AIM_KEY, on ? 1 : 0);
            m_mouseAimToggle?.PlayAnimation(on ? ANIM_SLIDEON : ANIM_SLIDEOFF);
            PlaySound(on);
        }

        /// <summary>Closes the pop-up (which plays the negative sound and "Outro"), then asks for the negative sound once more.</summary>
        public void OnClosePressed()
        {
            Close();
            PlaySound(false);
        }

        /// <summary>"How to play": closes the pop-up and starts the first level's lesson again (on the game screen at once, else on the next one).</summary>
        public void OnHowToPlayPressed()
        {
            Close();
            Tutorial.Request();
        }

        /// <summary>Composes no e-mail; offline it explains with the information pop-up.</summary>
        public void OnEmailPressed()
        {
            if (World.Device.InternetReachability != NetworkReachability.NotReachable)
            {
                PlaySound(true);
                return;
            }

            Umbrella.Instance.Core?.ShowPopUpInfo(null);
            PlaySound(false);
        }

        /// <summary>Opens nothing; the button is hidden.</summary>
        public void OnPrivacyPolicyPressed()
        {
        }

        /// <summary>
        /// The first time the pop-up becomes active, before its first frame is drawn: the toggles show the
        /// current settings, the vibration row shows only with support, the hidden buttons are hidden,
        /// and the positive sound plays.
        /// </summary>
        protected override void OnEnable()
        {
            if (m_shown)
            {
                return;
            }

            m_shown = true;
            var audio = Umbrella.Instance.Audio;
            var haptics = Umbrella.Instance.Haptics;
            m_soundToggle?.PlayAnimation(audio?.SFXEnabled ?? false ? ANIM_ON : ANIM_OFF);

            m_hapticToggleGroup?.SetActive(haptics?.GetSupported() ?? false);
            if (m_hapticToggle != null && m_hapticToggle.SceneObject.ActiveInHierarchy)
            {
                m_hapticToggle.PlayAnimation(haptics?.GetEnabled() ?? false ? ANIM_ON : ANIM_OFF);
            }

            m_mouseAimToggle?.PlayAnimation(global::MoveNozzle.MouseAimOn ? ANIM_ON : ANIM_OFF);
            m_feedbackButton?.SetActive(false);
            m_privacyPolicyButton?.SetActive(false);
            PlaySound(true);
        }

        private static void PlaySound(bool positive)
        {
            var audio = Umbrella.Instance.Audio;
            audio?.PlaySFX(positive ? audio.AudioSoundList?.ButtonPositive : audio.AudioSoundList?.ButtonNegative);
        }
    }
}
