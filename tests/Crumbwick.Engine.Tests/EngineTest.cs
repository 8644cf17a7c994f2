using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Storage;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Crumbwick.Engine.Tests;

/// <summary>Base of engine tests: a new headless engine per test, preferences in memory.</summary>
public abstract class EngineTest
{
    protected EngineTest()
    {
        World = new World(new EngineOptions { Preferences = new MemoryPreferenceStore(), RandomSeed = 42 });
        Host = new HeadlessHost(World);
    }

    protected World World { get; }

    protected HeadlessHost Host { get; }
}
