using Crumbwick.Engine;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Storage;
using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Content.Piping;
using Crumbwick.Game.Content.Sprinkles;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Crumbwick.Game.Tests.Support;

/// <summary>
/// Base of game tests: each test gets a new headless engine (which clears all static state) with
/// preferences in memory, so tests never see each other's singletons, events or saves.
/// </summary>
public abstract class GameTest
{
    protected GameTest()
    {
        Prefs = new MemoryPreferenceStore();
        World = new World(new EngineOptions { Preferences = Prefs, RandomSeed = 1234 });
        Host = new HeadlessHost(World);
    }

    protected World World { get; }

    protected HeadlessHost Host { get; }

    protected MemoryPreferenceStore Prefs { get; }

    /// <summary>
    /// The real main scene with the shipped levels, the dough and nozzle rigged as the game rigs them;
    /// returns once the first level has registered. <paramref name="tools"/> installs the tools' scenes
    /// too, as the program does.
    /// </summary>
    protected LevelSet StartShippedGame(ToolScenes? tools = null) => StartShippedGame(World, Host, tools);

    /// <summary>The same in another engine run (one on a data folder of its own, for one).</summary>
    public static LevelSet StartShippedGame(World world, HeadlessHost host, ToolScenes? tools = null)
    {
        var set = LevelSet.LoadShipped();
        SprinkleTemplates.Register(world);
        GameContent.Install(world, new MainSceneOptions { Scenarios = set.ScenarioNames, NumberOfLevelsThatLoop = set.NumberOfLevelsThatLoop }, tools: tools);
        set.RegisterScenes(world);
        world.Scenes.Load(GameContent.MainSceneName);
        Assert.True(host.StepUntil(() => GameManager.Instance?.CurrentLevel() != null, 10));
        if (DoughController.Instance!.m_dynamicDoughSectionTemplate == null)
        {
            DoughAssets.SetUpController(DoughController.Instance);
            NozzleRig.Build(GameManager.Instance!.m_nozzle!, Crumbwick.Engine.Rendering.Camera.Main, 6f);
            GameManager.Instance.Reset();
        }

        return set;
    }
}
