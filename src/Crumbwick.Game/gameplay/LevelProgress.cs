/// <summary>
/// The best stars of every completed level and their total, kept as plain preference entries beside the
/// level number: "BestStarsCrumbwick" followed by the level number (0 for the first level) holds 1 to 3,
/// "StarsTotalCrumbwick" the sum of all of them. A result only ever raises what is stored.
/// </summary>
public static class LevelProgress
{
    public const string BEST_STARS_KEY = "BestStarsCrumbwick";
    public const string TOTAL_STARS_KEY = "StarsTotalCrumbwick";
    public const int MAX_STARS = 3;

    /// <summary>Called with the stars a result added to a best (a level's, or the daily cake's), after they are stored.</summary>
    public static Action<int>? StarsGained;

    static LevelProgress() => StaticState.Register(() => StarsGained = null);

    /// <summary>Tells <see cref="StarsGained"/> of a gain.</summary>
    public static void SendStarsGained(int gain) => StarsGained?.Invoke(gain);

    /// <summary>The best stars stored for a level number, 0 when it was never completed; a stored value out of 0 … 3 reads as the nearest of them.</summary>
    public static int BestStars(int levelNumber) => Math.Clamp(Preferences.GetInt(BEST_STARS_KEY + levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), 0), 0, MAX_STARS);

    /// <summary>The stars of all completed levels together (never below 0).</summary>
    public static int TotalStars() => Math.Max(0, Preferences.GetInt(TOTAL_STARS_KEY, 0));

    /// <summary>
    /// Keeps a completed level's stars when they beat its best, and adds the gain to the total.
    /// Returns whether the best rose.
    /// </summary>
    public static bool Record(int levelNumber, int stars)
    {
        stars = Math.Clamp(stars, 0, MAX_STARS);
        var best = BestStars(levelNumber);
        if (stars <= best)
        {
            return false;
        }

        Preferences.SetInt(BEST_STARS_KEY + levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), stars);
        var total = TotalStars();
        Preferences.SetInt(TOTAL_STARS_KEY, total > int.MaxValue - (stars - best) ? int.MaxValue : total + stars - best);
        SendStarsGained(stars - best);
        return true;
    }
}
