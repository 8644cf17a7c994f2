using System.Collections;
using Crumbwick.Engine.UI;
using QZCore;

namespace QZGameplay
{
    /// <summary>
    /// Announces a newly won cosmetic with its picture and name and, when asked, unlocks and equips it as
    /// the pop-up closes — by its close button, or by itself after <see cref="CLOSED_DELAY"/> seconds.
    /// The back key does not close it.
    /// </summary>
    public class PopUpCosmeticUnlock : PopUpBase
    {
        /// <summary>Seconds before an automatic close.</summary>
        public const int CLOSED_DELAY = 2;

        public static readonly string TEMPLATE_PATH = "Prefabs/Popups/PopUpCosmeticUnlock";

        public Image? m_displayImage;
        public Text? m_displayName;

        private Action? m_closeCallback;
        private bool m_autoAwardUnlock;
        private CosmeticData? m_unlockData;
        private bool m_closing;

        /// <summary>The cosmetic announced.</summary>
        public CosmeticData? UnlockData => m_unlockData;

        /// <summary>
        /// Shows <paramref name="unlockData"/>. <paramref name="closeCallback"/> is called by the automatic
        /// close only; <paramref name="awardOnClose"/> unlocks and equips the cosmetic when the pop-up closes.
        /// </summary>
        public void Config(CosmeticData unlockData, Action? closeCallback, bool autoClose = false, bool awardOnClose = true)
        {
            m_unlockData = unlockData;
            m_closeCallback = closeCallback;
            m_autoAwardUnlock = awardOnClose;
            if (m_displayImage != null)
            {
                m_displayImage.Sprite = unlockData.displayImage;
            }

            if (m_displayName != null)
            {
                m_displayName.Value = unlockData.localKey;
            }

            if (autoClose)
            {
                StartRoutine(CloseAfterDelay());
            }
        }

        /// <summary>Awards the cosmetic (when asked) and closes; the close callback of <see cref="Config"/> is not called on this path.</summary>
        public void OnCloseButtonPressed()
        {
            if (m_closing)
            {
                return;
            }

            m_closing = true;
            TryAwardPrize();
            Close();
        }

        /// <summary>With the award flag: unlocks and equips the cosmetic.</summary>
        public void TryAwardPrize()
        {
            if (m_autoAwardUnlock && m_unlockData != null)
            {
                CosmeticManager.Instance?.UnlockItemWithClientID(m_unlockData.clientID, true);
            }
        }

        public override bool AllowHardBackButtonPress() => false;

        /// <summary>Waits, awards, calls the close callback and closes — unless the close button got there first.</summary>
        private IEnumerator CloseAfterDelay()
        {
            yield return new WaitForSeconds(CLOSED_DELAY);
            if (m_closing)
            {
                yield break;
            }

            m_closing = true;
            TryAwardPrize();
            m_closeCallback?.Invoke();
            Close();
        }
    }
}
