using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Content.Sprinkles;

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

    /// <summary>
    /// Registers the content and returns the shipped level set. The main scene is built with
    /// <paramref name="options"/>; without scenarios of its own it plays the level set.
    /// </summary>
    public static LevelSet Install(World world, MainSceneOptions? options = null)
    {
        PhysicsLayers.Register(DOUGH_LAYER, "Dough");
        PhysicsLayers.Register(JUDGE_TRIGGERS_LAYER, "JudgeTriggers");
        ScreenTemplates.Register(world);
        PopUpContent.Register(world);
        KitContent.Register(world);
        Showcase.ShowcaseScene.Register(world);
        SprinkleTemplates.Register(world);
        var levels = LevelSet.Register(world);
        options ??= DefaultOptions();
        if (options.Scenarios.Length == 0)
        {
            options = new MainSceneOptions { Scenarios = levels.ScenarioNames, NumberOfLevelsThatLoop = levels.NumberOfLevelsThatLoop, Debug = options.Debug };
        }

        world.Scenes.Register(MainSceneName, _ => MainScene.Build(options));
        return levels;
    }

    /// <summary>The main scene as the game ships it (the shipped level set), with the tuning panel when <paramref name="debug"/> is set.</summary>
    public static MainSceneOptions DefaultOptions(bool debug = false) => new() { Debug = debug };
}
