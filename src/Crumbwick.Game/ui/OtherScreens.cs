namespace QZUserInterface
{
    /// <summary>A level-complete page; its control goes back to the start screen. Nothing in the game opens it.</summary>
    public sealed class LevelCompleteScreen : Screen
    {
        public void ResetGame() => GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN);
    }

    /// <summary>A game-over page; its control goes back to the start screen. Nothing in the game opens it.</summary>
    public sealed class GameOverScreen : Screen
    {
        public void ResetGame() => GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN);
    }

    /// <summary>A level list without behaviour of its own. Nothing in the game opens it.</summary>
    public sealed class LevelSelectScreen : Screen
    {
    }

    /// <summary>
    /// Lets the level-complete presentation say that it has finished: the star states call
    /// <see cref="FinishEndSequence"/> at their end, and the end-of-level sequence then loads the next level.
    /// </summary>
    public sealed class LevelCompleteUI : Behaviour
    {
        public void FinishEndSequence() => GameManager.Instance!.FinishEndOfLevelSequence();
    }
}
