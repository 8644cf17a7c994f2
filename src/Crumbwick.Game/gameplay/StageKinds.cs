using QZUserInterface;

/// <summary>
/// The one rule that says what kind a stage is and what follows from its kind. The game manager sets
/// stages up by it; the continue button's label and the out-of-dough message, the level files, the
/// autopilot and the editor all ask it, so a new kind of stage is one more case here and its behaviour.
/// </summary>
/// <remarks>
/// The kind is tested in this order: a stage that lists any sprinkle template scatters
/// (<see cref="GameManager.StageType.SPRINKLES"/>); otherwise a bake increase of exactly 1 pipes icing
/// (<see cref="GameManager.StageType.ICING"/>); anything else pipes dough
/// (<see cref="GameManager.StageType.DOUGH"/>). Whether continue bakes is a separate question of the
/// bake increase alone (above 1), so a dough stage below 1 says bake yet does not bake.
/// </remarks>
public static class StageKinds
{
    public static GameManager.StageType Classify(bool hasSprinkleTemplates, float bakeIncrease)
    {
        if (hasSprinkleTemplates)
        {
            return GameManager.StageType.SPRINKLES;
        }

        return bakeIncrease == 1f ? GameManager.StageType.ICING : GameManager.StageType.DOUGH;
    }

    /// <summary>The kind of the level's current stage.</summary>
    public static GameManager.StageType Of(Level level) => Classify(level.GetSprinkles().Length > 0, level.BakeIncrease());

    /// <summary>Continue bakes a stage whose bake increase is above 1.</summary>
    public static bool Bakes(float bakeIncrease) => bakeIncrease > 1f;

    /// <summary>Whether continue bakes the level's current stage.</summary>
    public static bool Bakes(Level level) => Bakes(level.BakeIncrease());

    /// <summary>The nozzle scatters in a sprinkles stage and pipes in every other.</summary>
    public static MoveNozzle.NozzleMode NozzleMode(GameManager.StageType kind) =>
        kind == GameManager.StageType.SPRINKLES ? MoveNozzle.NozzleMode.SPRINKLES : MoveNozzle.NozzleMode.DOUGH;

    /// <summary>Whether the stage pipes tubes along its outlines (dough or icing) rather than scattering pieces.</summary>
    public static bool Pipes(GameManager.StageType kind) => kind != GameManager.StageType.SPRINKLES;

    /// <summary>The continue button says bake on a dough stage and next on the others (finish on the last stage, whatever its kind).</summary>
    public static bool SaysBake(GameManager.StageType kind) => kind == GameManager.StageType.DOUGH;

    /// <summary>The message when the stage's drawing time is used up.</summary>
    public static string OutOfMessage(GameManager.StageType kind) => kind switch
    {
        GameManager.StageType.SPRINKLES => GameScreen.OUT_OF_SPRINKLES,
        GameManager.StageType.ICING => GameScreen.OUT_OF_ICING,
        _ => GameScreen.OUT_OF_DOUGH,
    };

    /// <summary>The kind's name for people ("Dough", "Icing", "Sprinkles"), as the editor labels its stages.</summary>
    public static string Name(GameManager.StageType kind) => kind switch
    {
        GameManager.StageType.SPRINKLES => "Sprinkles",
        GameManager.StageType.ICING => "Icing",
        _ => "Dough",
    };
}
