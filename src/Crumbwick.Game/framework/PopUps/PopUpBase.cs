namespace QZCore
{
    /// <summary>
    /// Base of the pop-ups: small dialogs over the current screen. A pop-up is a template whose root
    /// carries a component derived from this class. Opening puts it last under the pop-up canvas (on top),
    /// counts it and lets the back key close it while it is the only one open; closing plays the
    /// negative button sound and the pop-up's "Outro" state, then calls the closed callback and destroys
    /// the pop-up. Opening and closing are announced on <see cref="CoreEvents"/> and <see cref="UIEvents"/>.
    /// </summary>
    public class PopUpBase : BaseBehaviour
    {
        /// <summary>Name of a pop-up's opening state; the template's own animation plays it.</summary>
        public const string ANIM_INTRO = "Intro";

        /// <summary>Name of the closing state.</summary>
        public const string ANIM_OUTRO = "Outro";

        private static int s_popupsActive;

        protected Action? m_closedcallback;
        protected UIAnimator? m_uiAnimator;
        private bool m_counted;
        private bool m_finished;

        static PopUpBase()
        {
            StaticState.Register(() => s_popupsActive = 0);
        }

        /// <summary>Loads the template at the resource path and opens a copy of it. None when it cannot be shown.</summary>
        public static T? ShowPopup<T>(string templatePath, Action? closedCallback = null)
            where T : PopUpBase => ShowPopup<T>(Resources.Load(templatePath), closedCallback);

        /// <summary>
        /// Opens a copy of the template. When the copy cannot be shown (no pop-up canvas, or no
        /// <typeparamref name="T"/> on its root), the copy is destroyed again and none is returned.
        /// </summary>
        public static T? ShowPopup<T>(Template? templateObject, Action? closedCallback = null)
            where T : PopUpBase
        {
            if (templateObject == null)
            {
                return null;
            }

            var instance = templateObject.Instantiate();
            var popUp = InitialisePopup<T>(instance, closedCallback);
            if (popUp == null)
            {
                // A copy that is not shown would otherwise stay behind, outside every canvas.
                SceneObject.Destroy(instance);
            }

            return popUp;
        }

        /// <summary>
        /// Puts <paramref name="model"/> last under the pop-up canvas (keeping its local placement), then
        /// counts and initialises its <typeparamref name="T"/>. None without a canvas, a model or the component.
        /// </summary>
        public static T? InitialisePopup<T>(SceneObject? model, Action? closedCallback = null)
            where T : PopUpBase
        {
            var canvas = Umbrella.Instance.Core?.GetCanvas();
            if (canvas == null || model == null)
            {
                return null;
            }

            model.Transform.SetParent(canvas.Transform, worldPositionStays: false);
            model.Transform.SetAsLastSibling();
            var popUp = model.GetComponent<T>();
            if (popUp == null)
            {
                return null;
            }

            CoreEvents.SendPopupShownEvent(popUp);
            popUp.InitialiseBase(closedCallback);
            return popUp;
        }

        public static bool IsTherePopupActive() => s_popupsActive > 0;

        public static int NumPopupsActive() => s_popupsActive;

        /// <summary>Remembers the callback, counts the pop-up, finds its animator and starts listening to the back key.</summary>
        public void InitialiseBase(Action? closedCallback)
        {
            m_closedcallback = closedCallback;
            if (!m_counted)
            {
                m_counted = true;
                s_popupsActive++;
                CoreEvents.SystemBackPressed += HandleBackPressed;
            }

            m_uiAnimator = GetComponent<UIAnimator>();
            UIEvents.SendPopUpShownEvent(s_popupsActive);
        }

        /// <summary>
        /// Plays the negative button sound, then the "Outro" state when the pop-up's animator has one
        /// (the pop-up closes when it ends); otherwise closes at once.
        /// </summary>
        public void Close()
        {
            var audio = Umbrella.Instance.Audio;
            audio?.PlaySFX(audio.AudioSoundList?.ButtonNegative);
            if (m_uiAnimator.IsAlive() && m_uiAnimator!.HasAnimationStateWithName(ANIM_OUTRO))
            {
                m_uiAnimator.PlayAnimation(ANIM_OUTRO, FinishClose);
                return;
            }

            FinishClose();
        }

        /// <summary>Handler of a close button: the same as <see cref="Close"/>.</summary>
        public void OnClosedPopUpPressed() => Close();

        /// <summary>The back key closes the only open pop-up, when it allows it; with two or more open it closes none.</summary>
        public void HandleBackPressed()
        {
            if (s_popupsActive == 1 && AllowHardBackButtonPress())
            {
                Close();
            }
        }

        /// <summary>Whether the back key may close this pop-up.</summary>
        public virtual bool AllowHardBackButtonPress() => true;

        /// <summary>When destroyed: announces the closing, uncounts the pop-up and stops listening to the back key.</summary>
        protected override void OnDestroy()
        {
            base.OnDestroy();
            if (!m_counted)
            {
                return;
            }

            m_counted = false;
            CoreEvents.SendPopupClosedEvent(this);
            s_popupsActive--;
            UIEvents.SendPopUpClosedEvent(s_popupsActive);
            CoreEvents.SystemBackPressed -= HandleBackPressed;
        }

        /// <summary>Calls the closed callback and destroys the pop-up, once however often closing was asked for.</summary>
        private void FinishClose()
        {
            if (m_finished)
            {
                return;
            }

            m_finished = true;
            m_closedcallback?.Invoke();
            SceneObject.Destroy(SceneObject);
        }
    }
}
