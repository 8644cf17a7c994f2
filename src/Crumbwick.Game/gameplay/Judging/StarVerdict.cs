/// <summary>
/// The star card's line under the stars: what kept the next star away, in the judging's own terms. A
/// missed good spot always costs the stars down to one, so one star with spots missed names them; with
/// every good spot reached only bad spots are left to name.
/// </summary>
public static class StarVerdict
{
    /// <summary>
    /// "2 spots missed", "1 bad spot touched", "4 bad spots touched (3 allowed)", both joined when both
    /// kept the second star away, or empty when nothing did (three stars).
    /// </summary>
    public static string NextStarNeeds(int missed, int touched, int allowed)
    {
        var parts = new List<string>(2);
        if (missed > 0)
        {
            parts.Add(Count(missed, "spot", "spots") + " missed");
        }

        // With spots missed the second star also needs the bad spots within the allowance; with every
        // good spot reached, any bad spot stands between two stars and three.
        if (touched > 0 && (missed == 0 || touched > allowed))
        {
            var line = Count(touched, "bad spot", "bad spots") + " touched";
            if (missed == 0 && touched > allowed)
            {
                // One star for bad spots alone: the allowance for two is part of what was needed.
                line += allowed > 0 ? " (" + allowed.ToString(System.Globalization.CultureInfo.InvariantCulture) + " allowed)" : " (none allowed)";
            }

            parts.Add(line);
        }

        return string.Join(" · ", parts);
    }

    private static string Count(int n, string one, string many) =>
        n.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + (n == 1 ? one : many);
}
