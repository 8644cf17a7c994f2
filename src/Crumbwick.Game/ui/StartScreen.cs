using Crumbwick.Engine.UI;
using QZGameplay;

namespace QZUserInterface
{
    /// <summary>
    /// Waits for the player's first touch on a touch area, then replaces itself with the game screen.
    /// Touches are ignored until a level has registered (the first start screen exists while the first
    /// scenario is still loading, and the game screen needs a level), and while the screen is hidden or
    /// already replaced, so one touch never opens two game screens. Its level line names the level a
    /// touch starts: the next one, or an earlier one chosen from the level list.
    /// </summary>
    public sealed class StartScreen : Screen
    {
        public Text? m_levelText;

        private bool m_gameStarted;

        public bool HasStarted => m_gameStarted;

        protected override void Awake() => TouchArea.Input += TouchAreaEvent;

        protected override void OnDestroy() => TouchArea.Input -= TouchAreaEvent;

        protected override void Update()
        {
            if (m_levelText != null && GameManager.Instance is { } manager)
            {
                m_levelText.Value = LevelLine(manager.PlayedLevelNumber(), manager.IsReplayingLevel);
            }
        }

        /// <summary>"Next: Level N", or "Play again: Level N" for an earlier level.</summary>
        public static string LevelLine(int levelNumber, bool again) =>
            (again ? "Play again: Level " : "Next: Level ") + (levelNumber + 1L).ToString(System.Globalization.CultureInfo.InvariantCulture);

        /// <summary>A press down starts the game once; releases and later presses do nothing.</summary>
        public void TouchAreaEvent(TouchArea.PressType press)
        {
            if (press != TouchArea.PressType.DOWN || m_gameStarted || !IsActiveAndEnabled || !LevelIsReady())
            {
                return;
            }

            Log.Info("press down");
            StartGame();
        }

        public void StartGame()
        {
            m_gameStarted = true;
            GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.GAMEPLAY_SCREEN);
        }

        private static bool LevelIsReady() => GameManager.Instance?.CurrentLevel() is { IsDestroyed: false };
    }
}
