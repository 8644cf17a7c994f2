using Crumbwick.Engine.UI;
using QZCore;

namespace QZUserInterface
{
    /// <summary>
    /// The game's keys and gamepad buttons (as the player has bound them), each acting as the control it
    /// stands for would: the menu key (Esc, a gamepad's B) closes the top pop-up (when it lets the back key
    /// close it) or, with none open, opens the settings from the screen's gear; undo (Ctrl+Z, X) presses
    /// the game screen's undo button and continue (Enter, Y) its continue button. Undo and continue act
    /// only while no pop-up is open and the heads-up display is in (not while baking or during the
    /// end-of-level stars), and a button that is switched off ignores its key as it ignores a press. With
    /// the focus ring on a button, Enter presses that button rather than continue. On the start screen
    /// continue or the pipe key (Space, A) starts the game as a tap would. Reads the saved bindings and
    /// hands the arrow keys to the nozzle while the game is in play. Placed once in the main scene.
    /// </summary>
    public sealed class KeyboardShortcuts : Behaviour
    {
        public const string UNDO_BUTTON_NAME = "UndoButton";

        protected override void Awake()
        {
            ControlSettings.Apply();
            if (FocusNavigation.Current is { } focus)
            {
                focus.DirectionsTaken = GameplayOwnsKeys;
            }
        }

        protected override void OnDestroy()
        {
            if (FocusNavigation.Current is { } focus && focus.DirectionsTaken == GameplayOwnsKeys)
            {
                focus.DirectionsTaken = null;
            }
        }

        /// <summary>The game screen is in play (no pop-up, the heads-up display in): the nozzle has the movement and pipe keys.</summary>
        public static bool GameplayOwnsKeys() =>
            !PopUpBase.IsTherePopupActive() && ScreenManager.Instance?.GetCurrentScreen() is GameScreen screen && HudIsIn(screen);

        protected override void Update()
        {
            // The bindings page is waiting for a key: it is not a shortcut.
            if (Crumbwick.Game.Content.BindingCapture.Active || (FocusNavigation.Current?.KeysHandledThisFrame ?? false))
            {
                return;
            }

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

                FocusNavigation.Current?.KeysHandled();
                return;
            }

            var focused = FocusNavigation.Current?.Focused != null;
            if (!PopUpBase.IsTherePopupActive() && !focused && ScreenManager.Instance?.GetCurrentScreen() is StartScreen start && start.IsActiveAndEnabled
                && (Input.KeyPressed(InputKeys.Confirm) || Input.PipePressed))
            {
                start.TouchAreaEvent(QZGameplay.TouchArea.PressType.DOWN);
                FocusNavigation.Current?.KeysHandled();
                return;
            }

            if (PopUpBase.IsTherePopupActive() || ScreenManager.Instance?.GetCurrentScreen() is not GameScreen screen || !HudIsIn(screen))
            {
                return;
            }

            if (Input.KeyPressed(InputKeys.Undo))
            {
                screen.GetComponentsInChildren<Button>().FirstOrDefault(b => b.Name == UNDO_BUTTON_NAME)?.Press();
                FocusNavigation.Current?.KeysHandled();
            }
            else if (Input.KeyPressed(InputKeys.Confirm) && !focused)
            {
                screen.m_continueButton?.Press();
                FocusNavigation.Current?.KeysHandled();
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
