using Crumbwick.Engine;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Storage;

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
}
