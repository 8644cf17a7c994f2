namespace Crumbwick.Engine.Platform;

/// <summary>
/// Registry of code that keeps static state (event hubs, singletons, counters). Each holder
/// registers how to clear itself; <see cref="ResetAll"/> starts a fresh run. A new engine calls it,
/// so every test starts clean; the program never needs more than one run.
/// </summary>
public static class StaticState
{
    private static readonly List<Action> Resets = new();

    /// <summary>Registers a reset action. Call it from the static constructor of the holder.</summary>
    public static void Register(Action reset)
    {
        lock (Resets)
        {
            Resets.Add(reset);
        }
    }

    public static void ResetAll()
    {
        Action[] resets;
        lock (Resets)
        {
            resets = Resets.ToArray();
        }

        foreach (var reset in resets)
        {
            reset();
        }
    }
}
