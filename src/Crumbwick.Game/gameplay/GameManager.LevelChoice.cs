/// <summary>Playing an earlier level again: the stored level number and the best results never go down.</summary>
public sealed partial class GameManager
{
    /// <summary>The number of the level being played: the stored level number, or an earlier one chosen from the level list.</summary>
    public int PlayedLevelNumber() => m_levelNum;

    /// <summary>An earlier level is being played again (its result can only raise its best stars).</summary>
    public bool IsReplayingLevel => m_levelNum < GetLevelNumber();

    /// <summary>
    /// Loads level <paramref name="levelNumber"/> (0 … the stored level number) in place of the current
    /// one; the start screen follows when it registers. Refused (false) for a number not yet reached, and
    /// while a level ends or the next one is on its way.
    /// </summary>
    public bool PlayLevel(int levelNumber)
    {
        if (levelNumber < 0 || levelNumber > GetLevelNumber() || IsEndSequenceRunning || m_waitingForLevel)
        {
            return false;
        }

        LeaveOneOff();
        m_levelNum = levelNumber;
        LoadNewLevelAndShowStartScreen();
        return true;
    }

    /// <summary>
    /// The level after a completed one: one past it, stored when that is beyond the stored number. A level
    /// played again leads back to the stored level (the first one not yet completed).
    /// </summary>
    private int NextLevelNumber(int stored)
    {
        var next = m_levelNum < MAX_LEVEL_NUMBER ? m_levelNum + 1 : MAX_LEVEL_NUMBER;
        return Math.Max(next, stored);
    }
}
