using System.Collections;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content.Cosmetics;
using QZCore;
using QZGameplay;

namespace QZUserInterface
{
    /// <summary>
    /// The prize box, opened over the start screen once <see cref="PrizeKeys.KEYS_PER_BOX"/> keys are held:
    /// each key plays its awarded animation in turn (with the key sound), the lid flies off with the top
    /// reward sound, and the prize is announced and awarded by the kit's unlock pop-up (it unlocks and puts
    /// the item on as it closes, by its button or by itself). Only then are the keys spent. With everything
    /// owned the box pays <see cref="PrizeKeys.TOP_REWARD_COINS"/> coins into the bank instead. The back
    /// key does not close it.
    /// </summary>
    public sealed class PopUpPrizeBox : PopUpBase
    {
        /// <summary>Seconds the lid takes to come off.</summary>
        public const float LID_SECONDS = 0.6f;

        /// <summary>Seconds the coins are shown before the box closes by itself.</summary>
        public const float COINS_SECONDS = 2f;

        /// <summary>Longest wait for one key's animation (a key that never reports goes on anyway).</summary>
        public const float KEY_TIMEOUT = 3f;

        public PrizeBoxKeyCell[] m_keys = Array.Empty<PrizeBoxKeyCell>();
        public RectTransform? m_lid;
        public Image? m_prizePicture;
        public Text? m_caption;

        private CosmeticItem? m_prize;
        private bool m_awarded;
        private bool m_finished;

        /// <summary>The prize of this box, once the lid is off (none for coins).</summary>
        public CosmeticItem? Prize => m_prize;

        /// <summary>The prize is in and the keys are spent.</summary>
        public bool Finished => m_finished;

        /// <summary>Opens the box when one is waiting (and the game has a cosmetic manager); otherwise none.</summary>
        public static PopUpPrizeBox? Open()
        {
            if (!PrizeKeys.BoxReady || CosmeticManager.Instance == null)
            {
                return null;
            }

            var root = ShopContent.BuildPrizeBox();
            var popUp = InitialisePopup<PopUpPrizeBox>(root);
            if (popUp == null)
            {
                SceneObject.Destroy(root);
                return null;
            }

            Quazel.SetInt(BucketGameplaySubmodule.VISITS_TO_PRIZE_BOX_SCREEN, Saturating.Add(Quazel.GetInt(BucketGameplaySubmodule.VISITS_TO_PRIZE_BOX_SCREEN, 0), 1));
            popUp.StartRoutine(popUp.Run());
            return popUp;
        }

        public override bool AllowHardBackButtonPress() => false;

        protected override void Awake()
        {
            base.Awake();
            UnlockManager.CosmeticUnlocked += OnUnlocked;
        }

        protected override void OnDestroy()
        {
            UnlockManager.CosmeticUnlocked -= OnUnlocked;
            base.OnDestroy();
        }

        private IEnumerator Run()
        {
            foreach (var key in m_keys)
            {
                key.ShowKey();
                key.PlayUnlockedAnim();
            }

            yield return new WaitForSecondsRealtime(0.4f);
            foreach (var key in m_keys)
            {
                var done = false;
                key.PlayRewardedAnim(() => done = true);
                var waited = 0f;
                while (!done && waited < KEY_TIMEOUT)
                {
                    waited += Time.UnscaledDeltaTime;
                    yield return null;
                }

                key.UseKey();
            }

            var audio = Umbrella.Instance.Audio;
            audio?.PlayOneShotSFX(audio.AudioSoundList?.PrizeBoxTopReward, 1.0f, 2, 1.0f);
            for (var t = 0f; t < LID_SECONDS; t += Time.UnscaledDeltaTime)
            {
                LiftLid(t / LID_SECONDS);
                yield return null;
            }

            LiftLid(1f);
            var manager = CosmeticManager.Instance!;
            m_prize = PrizeKeys.NextPrize(manager);
            if (m_prize == null)
            {
                SimpleBank.Instance?.AddMoney(PrizeKeys.TOP_REWARD_COINS);
                PrizeKeys.SpendKeys(null);
                m_finished = true;
                Caption("+" + PrizeKeys.TOP_REWARD_COINS.ToString(System.Globalization.CultureInfo.CurrentCulture) + " coins");
                yield return new WaitForSecondsRealtime(COINS_SECONDS);
                Close();
                yield break;
            }

            if (m_prizePicture != null)
            {
                m_prizePicture.Sprite = m_prize.Data.displayImage;
                m_prizePicture.SceneObject.SetActive(true);
            }

            Caption(m_prize.Name);
            var unlock = ShowPopup<PopUpCosmeticUnlock>(PopUpCosmeticUnlock.TEMPLATE_PATH);
            unlock?.Config(m_prize.Data, null, autoClose: true, awardOnClose: true);
            while (!m_awarded && unlock.IsAlive() && !unlock!.IsDestroyPending)
            {
                yield return null;
            }

            // The unlock pop-up awards as it closes; a pop-up gone without an award leaves the keys for next time.
            if (m_awarded || manager.HasUnlockedCosmetic(m_prize.Id))
            {
                PrizeKeys.SpendKeys(m_prize);
                m_finished = true;
            }

            Close();
        }

        private void LiftLid(float t)
        {
            if (m_lid == null)
            {
                return;
            }

            var e = 1f - ((1f - t) * (1f - t));
            m_lid.AnchoredPosition = new Vector2(e * 120f, 150f + (e * 260f));
            m_lid.Transform.LocalRotation = Quat.Euler(0f, 0f, -35f * e);
        }

        private void Caption(string text)
        {
            if (m_caption != null)
            {
                m_caption.Value = text;
            }
        }

        private void OnUnlocked(string clientID)
        {
            if (m_prize != null && string.Equals(clientID, m_prize.Id, StringComparison.Ordinal))
            {
                m_awarded = true;
            }
        }
    }

    /// <summary>
    /// On the start screen: opens the waiting prize box once, as soon as no other pop-up is open. A
    /// replay being played opens none (its pointer is the recorded one, which a box would stand in the way of).
    /// </summary>
    public sealed class PrizeBoxOpener : Behaviour
    {
        private bool m_opened;

        protected override void Update()
        {
            // A replay being played has a box waiting only where one waited when it was recorded (see PrizeKeys.WaitAsRecorded).
            if (m_opened || !PrizeKeys.BoxReady || PopUpBase.IsTherePopupActive())
            {
                return;
            }

            m_opened = true;
            PopUpPrizeBox.Open();
        }
    }
}
