using Crumbwick.Engine.UI;
using QZCore;

namespace QZUserInterface
{
    /// <summary>
    /// The desktop's keys, each acting as the control it stands for would: Escape closes the top pop-up
    /// (when it lets the back key close it) or, with none open, opens the settings from the screen's gear;
    /// Ctrl+Z presses the game screen's undo button and Space or Enter its continue button. Undo and
    /// continue act only while no pop-up is open and the heads-up display is in (not while baking or
    /// during the end-of-level stars), and a button that is switched off ignores its key as it ignores
    /// a press. Placed once in the main scene.
    /// </summary>
    public sealed class KeyboardShortcuts : Behaviour
    {
        public const string UNDO_BUTTON_NAME = "UndoButton";

        protected override void Update()
        {
            if (Input.KeyPressed(InputKeys.Menu))
            {
                var top = TopPopUp();
                if (top != null)
                {
                    if (top.AllowHardBackButtonPress())
                    {
                        top.Close();
                    }
                }
                else
                {
                    CurrentScreenComponent<SettingsButton>()?.OnPress();
                }

                return;
            }

            if (PopUpBase.IsTherePopupActive() || ScreenManager.Instance?.GetCurrentScreen() is not GameScreen screen || !HudIsIn(screen))
            {
                return;
            }

            if (Input.KeyPressed(InputKeys.Undo))
            {
                screen.GetComponentsInChildren<Button>().FirstOrDefault(b => b.Name == UNDO_BUTTON_NAME)?.Press();
            }
            else if (Input.KeyPressed(InputKeys.Confirm))
            {
                screen.m_continueButton?.Press();
            }
        }

        /// <summary>The open pop-up drawn last (the one on top), or none.</summary>
        public static PopUpBase? TopPopUp()
        {
            var canvas = Umbrella.Instance.Core?.GetCanvas();
            if (canvas == null)
            {
                return null;
            }

            var children = canvas.Transform.Children;
            for (var i = children.Count - 1; i >= 0; i--)
            {
                var child = children[i].SceneObject;
                if (child.ActiveInHierarchy && child.GetComponent<PopUpBase>() is { } popUp)
                {
                    return popUp;
                }
            }

            return null;
        }

        private static bool HudIsIn(GameScreen screen) =>
            screen.IsActiveAndEnabled && !screen.BakingAnimIsPlaying && !(screen.m_starsSequence?.ActiveInHierarchy ?? false);

        private static T? CurrentScreenComponent<T>()
            where T : class
        {
            var screen = ScreenManager.Instance?.GetCurrentScreen();
            return screen != null && screen.IsActiveAndEnabled ? screen.GetComponentInChildren<T>() : null;
        }
    }
}
