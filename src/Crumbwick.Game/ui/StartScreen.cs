namespace QZUserInterface
{
    /// <summary>Waits for the player's first touch, then replaces itself with the game screen.</summary>
    public sealed class StartScreen : Screen
    {
        private bool m_gameStarted;

        /// <summary>The first press once a level is ready starts the game; later presses do nothing.</summary>
        protected override void Update()
        {
            if (!m_gameStarted && Input.PointerPressed && GameManager.Instance?.CurrentLevel() != null)
            {
                Log.Info("press down");
                StartGame();
            }
        }

        public void StartGame()
        {
            m_gameStarted = true;
            GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.GAMEPLAY_SCREEN);
        }
    }

    /// <summary>The heads-up display of a level: the level number and the continue button.</summary>
    public sealed class GameScreen : Screen
    {
        public Crumbwick.Engine.UI.Text? m_levelNumberText;

        protected override void Awake() => GameplayEvents.GameStarted += GameplayEvent_GameStarted;

        protected override void OnDestroy() => GameplayEvents.GameStarted -= GameplayEvent_GameStarted;

        protected override void Start() => ShowLevelNumber();

        public void OnBakePressed() => GameManager.Instance!.PressedContinue();

        private void GameplayEvent_GameStarted() => ShowLevelNumber();

        private void ShowLevelNumber()
        {
            if (m_levelNumberText != null)
            {
                m_levelNumberText.Value = "Level " + (GameManager.Instance!.GetLevelNumber() + 1);
            }
        }
    }

    public sealed class LevelCompleteScreen : Screen
    {
    }

    public sealed class GameOverScreen : Screen
    {
    }

    public sealed class LevelSelectScreen : Screen
    {
    }
}
