using Crumbwick.Game.Content.Levels;

namespace Crumbwick.Game.Content;

/// <summary>
/// The accessibility rows for seeing, motion and difficulty: the difficulty (Classic or Relaxed), reduce
/// motion and the high-contrast outline, each saved as a preference (see docs/preferences.md).
/// </summary>
public static class VisionSettings
{
    public static readonly string[] DifficultyChoices = [Difficulty.Name(DifficultyMode.Classic), Difficulty.Name(DifficultyMode.Relaxed)];

    public static void AddRows(SettingsPageBuilder page)
    {
        page.AddChoice("DifficultyRow", "Difficulty", DifficultyChoices, () => (int)Difficulty.Chosen, SetDifficulty);
        page.AddToggle("ReduceMotionRow", "Reduce motion", () => ReducedMotion.On, on => Preferences.SetInt(ReducedMotion.KEY, on ? 1 : 0));
        page.AddToggle("HighContrastRow", "High contrast", () => OutlineLook.HighContrastOn, on =>
        {
            Preferences.SetInt(OutlineLook.HIGH_CONTRAST_KEY, on ? 1 : 0);
            OutlineLook.Restyle();
        });
    }

    /// <summary>
    /// Stores the difficulty and starts the level being played again in it (a level is judged by one set
    /// of rules from its start to its end). While a level ends the change waits for the next level.
    /// </summary>
    public static void SetDifficulty(int choice)
    {
        var mode = choice == (int)DifficultyMode.Relaxed ? DifficultyMode.Relaxed : DifficultyMode.Classic;
        Preferences.SetInt(Difficulty.KEY, (int)mode);
        if (Difficulty.Manager is { } manager && manager.CurrentLevel() is { } level && level.m_difficulty != mode)
        {
            manager.PlayLevel(manager.PlayedLevelNumber());
        }
    }
}
