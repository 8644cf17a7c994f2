using System.Globalization;

/// <summary>How a level is judged and timed: the game's own rules, or a gentler set for players who want them.</summary>
public enum DifficultyMode
{
    /// <summary>The game's own judging and drawing times (the default).</summary>
    Classic = 0,

    /// <summary>More drawing time, wider good spots, a bold outline, and one missed spot forgiven.</summary>
    Relaxed = 1,
}

/// <summary>
/// The difficulty choice and what Relaxed changes. A level takes the chosen mode when it is built (its
/// volumes, its outline and its drawing times are made for it) and keeps it to its end, so a result is
/// always judged by one set of rules; the mode travels with the result to the star card, the album and
/// the replay. Classic is exactly the game's own judging.
/// </summary>
public static class Difficulty
{
    /// <summary>Preference (int): 0 Classic (the default), 1 Relaxed; any other value reads as Classic.</summary>
    public const string KEY = "Difficulty";

    /// <summary>Relaxed multiplies every stage's drawing time by this.</summary>
    public const float RELAXED_TIME_FACTOR = 1.5f;

    /// <summary>Relaxed multiplies the radius of the good spots by this (the ring along the outline that counts as on it).</summary>
    public const float RELAXED_GOOD_RADIUS_FACTOR = 1.5f;

    /// <summary>Good spots Relaxed lets go unreached without losing a star (when at least one other spot was reached).</summary>
    public const int RELAXED_MISSES_FORGIVEN = 1;

    /// <summary>The mode the player chose in the settings.</summary>
    public static DifficultyMode Chosen => Preferences.GetInt(KEY, 0) == (int)DifficultyMode.Relaxed ? DifficultyMode.Relaxed : DifficultyMode.Classic;

    /// <summary>The mode the loaded level is played in (Classic with no level).</summary>
    public static DifficultyMode OfCurrentLevel => Manager?.CurrentLevel()?.m_difficulty ?? DifficultyMode.Classic;

    /// <summary>The game manager when the game runs (never made on demand: the settings also open beside the editor and the showcase).</summary>
    public static GameManager? Manager => World.Current.FindObjectOfType<GameManager>();

    /// <summary>The name shown with a result: "Classic" or "Relaxed".</summary>
    public static string Name(DifficultyMode mode) => mode == DifficultyMode.Relaxed ? "Relaxed" : "Classic";

    /// <summary>Missed good spots that cost no star: in Relaxed one, provided some other spot was reached (an untouched level never earns more than one star).</summary>
    public static int MissesForgiven(DifficultyMode mode, int reached) =>
        mode == DifficultyMode.Relaxed && reached > 0 ? RELAXED_MISSES_FORGIVEN : 0;

    /// <summary>
    /// One to three stars: three for every good spot reached (less the misses forgiven) and no bad one
    /// touched, two within the allowance of bad spots, else one. In Classic exactly the game's own rule.
    /// </summary>
    public static int Stars(DifficultyMode mode, int goodTotal, int reached, int touched, int allowed)
    {
        var missed = goodTotal - reached;
        if (missed != 0 && missed > MissesForgiven(mode, reached))
        {
            return 1;
        }

        if (touched == 0)
        {
            return 3;
        }

        return touched <= allowed ? 2 : 1;
    }

    /// <summary>The star card's line of what the next star needed, with the missed spots Relaxed forgives left out.</summary>
    public static string NextStarNeeds(DifficultyMode mode, int goodTotal, int reached, int touched, int allowed)
    {
        var missed = goodTotal - reached;
        var forgiven = MissesForgiven(mode, reached);
        if (missed <= forgiven)
        {
            return StarVerdict.NextStarNeeds(0, touched, allowed);
        }

        var needs = StarVerdict.NextStarNeeds(missed, touched, allowed);
        return forgiven > 0 ? needs.Replace(" missed", " missed (" + forgiven.ToString(CultureInfo.InvariantCulture) + " allowed)", StringComparison.Ordinal) : needs;
    }
}
