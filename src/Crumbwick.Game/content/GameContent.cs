namespace Crumbwick.Game.Content;

/// <summary>
/// Everything the game registers with an engine before it starts: physics layers, scenes by name and
/// templates by resource path. The program installs it, then loads <see cref="MainScene"/>.
/// </summary>
public static class GameContent
{
    public const string MainSceneName = "Main";
    public const int DOUGH_LAYER = 8;
    public const int JUDGE_TRIGGERS_LAYER = 9;

    /// <summary>Registers the content; the main scene is built with <paramref name="options"/> (the fixture scenarios by default).</summary>
    public static void Install(World world, MainSceneOptions? options = null)
    {
        PhysicsLayers.Register(DOUGH_LAYER, "Dough");
        PhysicsLayers.Register(JUDGE_TRIGGERS_LAYER, "JudgeTriggers");
        ScreenTemplates.Register(world);
        PopUpContent.Register(world);
        KitContent.Register(world);
        FixtureScenarios.Register(world);
        options ??= DefaultOptions();
        world.Scenes.Register(MainSceneName, _ => MainScene.Build(options));
    }

    /// <summary>The main scene as the game ships it, with the tuning panel when <paramref name="debug"/> is set.</summary>
    public static MainSceneOptions DefaultOptions(bool debug = false) => new() { Scenarios = FixtureScenarios.Names, Debug = debug };
}
