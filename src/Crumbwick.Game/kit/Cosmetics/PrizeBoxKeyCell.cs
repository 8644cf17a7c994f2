using QZCore;

namespace QZGameplay
{
    /// <summary>The animated key icon of a prize-box screen.</summary>
    public class PrizeBoxKeyCell : BaseBehaviour
    {
        /// <summary>Idle state; authored with the icon, never played by the cell.</summary>
        public const string ANIM_PRIZECHEST_KEYIDLE = "PrizeChest-KeyIdle";
        public const string ANIM_PRIZECHEST_KEYAWARDED = "PrizeChest-KeyAwarded";
        public const string ANIM_PRIZECHEST_KEYLOCKED = "PrizeChest-KeyLocked";
        public const string ANIM_PRIZECHEST_KEYUNLOCKED = "PrizeChest-KeyUnlocked";

        public UIAnimator? m_anim;

        /// <summary>Hides the key.</summary>
        public void UseKey() => SceneObject.SetActive(false);

        /// <summary>Shows the key.</summary>
        public void ShowKey() => SceneObject.SetActive(true);

        public void PlayLockedAnim() => m_anim?.PlayAnimation(ANIM_PRIZECHEST_KEYLOCKED);

        public void PlayUnlockedAnim() => m_anim?.PlayAnimation(ANIM_PRIZECHEST_KEYUNLOCKED);

        /// <summary>Plays the awarded state; when it has finished, plays the key sound and then calls <paramref name="callBack"/>.</summary>
        public void PlayRewardedAnim(Action callBack)
        {
            m_anim?.PlayAnimation(ANIM_PRIZECHEST_KEYAWARDED, () =>
            {
                var audio = Umbrella.Instance.Audio;
                audio?.PlayOneShotSFX(audio.AudioSoundList?.PrizeBoxKeyUnlocked, 1.0f, 2, 1.0f);
                callBack();
            });
        }
    }
}
