/// <summary>
/// The game's physics layers, by name and number, and the one mask its downward ray casts use: the
/// nozzle's reticule and every sprinkle look for the first surface below them, past the judging
/// volumes and anything on "Ignore Raycast".
/// </summary>
public static class GameLayers
{
    /// <summary>The dough's contact spheres.</summary>
    public const string DOUGH = "Dough";

    /// <summary>The hidden judging volumes of a level template.</summary>
    public const string JUDGE_TRIGGERS = "JudgeTriggers";

    /// <summary>The engine's layer that ray casts leave out by default.</summary>
    public const string IGNORE_RAYCAST = "Ignore Raycast";

    /// <summary>The numbers the game registers its two layers under.</summary>
    public const int DOUGH_LAYER = 8;
    public const int JUDGE_TRIGGERS_LAYER = 9;

    /// <summary>Registers "Dough" and "JudgeTriggers" under their numbers.</summary>
    public static void Register()
    {
        PhysicsLayers.Register(DOUGH_LAYER, DOUGH);
        PhysicsLayers.Register(JUDGE_TRIGGERS_LAYER, JUDGE_TRIGGERS);
    }

    /// <summary>Every layer but "Ignore Raycast" and "JudgeTriggers" (a layer that is not registered leaves nothing out).</summary>
    public static int SurfaceMask()
    {
        var mask = ~0;
        foreach (var name in new[] { IGNORE_RAYCAST, JUDGE_TRIGGERS })
        {
            var layer = LayerMask.NameToLayer(name);
            if (layer >= 0)
            {
                mask &= ~(1 << layer);
            }
        }

        return mask;
    }
}
