/// <summary>
/// A level played once outside the level list (the daily cake): it is loaded by its scenario name, its
/// result goes to its own record instead of the level progress, and after it the game goes back to
/// the level it was on, the stored level number unchanged.
/// </summary>
public sealed partial class GameManager
{
    private string? m_oneOffScenario;
    private string? m_oneOffLabel;
    private Action<int>? m_oneOffFinished;
    private string? m_oneOffRewardKey;

    /// <summary>The loaded (or loading) level is a one-off level.</summary>
    public bool IsPlayingOneOff => m_oneOffScenario != null;

    /// <summary>What the screens call the one-off level being played ("Daily cake"), none otherwise.</summary>
    public string? OneOffLabel => m_oneOffScenario != null ? m_oneOffLabel : null;

    /// <summary>
    /// Loads the scenario <paramref name="scenarioName"/> in place of the current level; when it is
    /// completed, <paramref name="finished"/> gets its stars as soon as they are shown, and the result
    /// pays its coins and experience under <paramref name="rewardKey"/> (none: it pays nothing). Refused
    /// (false) for a scenario not registered and while a level ends or the next one is on its way.
    /// </summary>
    public bool PlayOneOff(string scenarioName, string label, Action<int> finished, string? rewardKey = null)
    {
        if (IsEndSequenceRunning || m_waitingForLevel || !World.Scenes.IsRegistered(scenarioName))
        {
            return false;
        }

        m_oneOffScenario = scenarioName;
        m_oneOffLabel = label;
        m_oneOffFinished = finished;
        m_oneOffRewardKey = rewardKey;
        JudgingSystemManager.Instance!.ResetColliderCounts();
        m_waitingForLevel = m_loadScenarios;
        VTScenarioManager.Instance!.LoadScenario(scenarioName);
        return true;
    }

    /// <summary>Hands a completed one-off level's stars to its record; false when the level was an ordinary one.</summary>
    private bool StoreFinishedOneOff(int stars)
    {
        if (m_oneOffScenario == null)
        {
            return false;
        }

        var finished = m_oneOffFinished;
        m_oneOffFinished = null;
        finished?.Invoke(stars);
        if (m_oneOffRewardKey is { } key)
        {
            // It pays like a level, and its first completion counts towards a prize key as a level's does.
            m_oneOffRewardKey = null;
            var firstTime = Crumbwick.Game.Rewards.LevelRewards.Best(key).Stars == 0;
            Crumbwick.Game.Rewards.LevelRewards.EarnForPlayedLevel(key);
            if (firstTime && stars > 0)
            {
                Crumbwick.Game.Content.Cosmetics.PrizeKeys.CountFirstCompletion();
            }
        }

        return true;
    }

    /// <summary>After a one-off level's presentation: back to the level the game was on; false when the level was an ordinary one.</summary>
    private bool EndOneOff()
    {
        if (m_oneOffScenario == null)
        {
            return false;
        }

        m_oneOffScenario = null;
        LoadNewLevelAndShowStartScreen();
        return true;
    }

    /// <summary>Forgets a one-off level being played (another level is chosen instead).</summary>
    private void LeaveOneOff()
    {
        m_oneOffScenario = null;
        m_oneOffFinished = null;
        m_oneOffRewardKey = null;
    }
}
