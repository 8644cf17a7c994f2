using Crumbwick.Engine.Hosting;
using Crumbwick.Game.Autopilot;
using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Replays;

namespace Crumbwick.Game.Tests.Support;

/// <summary>The replay of the autopilot's first completed level, recorded headless and read back through the file format.</summary>
public static class RecordedRun
{
    /// <summary>Records the autopilot on the shipped levels, or on <paramref name="sources"/> when given, with <paramref name="seed"/>.</summary>
    public static ReplayFile Autopilot(int seed, LevelSources? sources = null)
    {
        var world = new World(new EngineOptions { Preferences = new MemoryPreferenceStore(), RandomSeed = seed });
        var host = new HeadlessHost(world);
        GameContent.Install(world, GameContent.DefaultOptions(), sources);
        var recorder = ReplayRecorder.Attach(world, new ReplayRecorderOptions());
        ReplayFile? replay = null;
        GameplayEvents.GameStarted += () => replay ??= recorder.Current;
        world.Scenes.Load(GameContent.MainSceneName);
        Crumbwick.Game.Autopilot.Autopilot.Start(world, new AutopilotOptions { LevelLimit = 1 });
        GameLoop.Run(world, host, 60 * 60 * 3);
        return ReplayFile.TryRead(replay!.ToBytes(), out var error) ?? throw new Xunit.Sdk.XunitException(error);
    }
}
