using Crumbwick.Engine;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Storage;
using Crumbwick.Game.Autopilot;
using Crumbwick.Game.Content;
using Crumbwick.Game.Replays;

namespace Crumbwick.Game.Tests.Replays;

/// <summary>
/// The same level, seed and input frame by frame give the same dough and the same judging: a run of
/// two levels is recorded and each level is played back twice, each time in an engine started fresh.
/// </summary>
public class ReplayDeterminismTests
{
    [Fact]
    public void EachRecordedLevelPlaysBackToTheSameJudgingAndDoughInAFreshEngine()
    {
        // A crooked piping run, so that the counts and the dough depend on every frame of input, with
        // uneven frame times like a window's wall clock.
        // Levels 4 and 5: the second is played after another level in the same engine, and scatters
        // sprinkles at random.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(GameManager.LEVEL_KEY, 3);
        var world = new World(new EngineOptions { Preferences = prefs, RandomSeed = 77 });
        var headless = new HeadlessHost(world);
        var clock = new Random(5);
        var host = new FrameOverrideHost(headless, (_, dt) => dt * (0.6f + (0.8f * (float)clock.NextDouble())));
        GameContent.Install(world);
        var recorder = ReplayRecorder.Attach(world, new ReplayRecorderOptions());
        var replays = new List<ReplayFile>();
        var recorded = new List<Outcome>();
        // The recorder keeps a level until the presentation begins; without a folder it writes nothing,
        // so the replay is taken from it at that moment.
        GameplayEvents.GameStarted += () => replays.Add(recorder.Current!);
        GameplayEvents.StartEndSequence += () => recorded.Add(Outcome.Now());
        world.Scenes.Load(GameContent.MainSceneName);
        var autopilot = Crumbwick.Game.Autopilot.Autopilot.Start(world, new AutopilotOptions { LevelLimit = 2, Style = AutopilotStyle.CutAcross });
        GameLoop.Run(world, host, 60 * 60 * 5);
        Assert.True(autopilot.Finished);
        Assert.Equal(2, recorded.Count);
        Assert.All(recorded, o => Assert.True(o.Bad > 0 && o.Good > 0 && o.Dough.Length > 50, o.ToString()));
        Assert.Equal(autopilot.Results.Select(r => r.ResultLine()), replays.Take(2).Select(r => r.ResultLine));

        for (var level = 0; level < 2; level++)
        {
            // Through the file format, as --replay reads it.
            var replay = ReplayFile.TryRead(replays[level].ToBytes(), out var error) ?? throw new Xunit.Sdk.XunitException(error);
            for (var pass = 0; pass < 2; pass++)
            {
                var played = Play(replay);
                Assert.Equal(recorded[level].Counts, played.Counts);
                var first = Enumerable.Range(0, Math.Min(recorded[level].Dough.Length, played.Dough.Length)).FirstOrDefault(i => recorded[level].Dough[i] != played.Dough[i], -1);
                Assert.True(first < 0 && recorded[level].Dough.Length == played.Dough.Length, $"level {level + 1}, playback {pass + 1}: {recorded[level].Dough.Length} and {played.Dough.Length} positions, first difference at {first}");
            }
        }
    }

    private static Outcome Play(ReplayFile replay)
    {
        var player = ReplayPlayer.Open(replay, watchPresentation: false, out var world, out var error);
        Assert.True(player != null, error);
        Outcome? outcome = null;
        GameplayEvents.StartEndSequence += () => outcome ??= Outcome.Now();
        GameLoop.Run(world, new FrameOverrideHost(new HeadlessHost(world), player!.BeginFrame), replay.Frames.Count + 600);
        Assert.False(player.RanOut);
        Assert.Equal(replay.ResultLine, player.ResultLine);
        return outcome!;
    }

    /// <summary>The judged counts and the world position of everything the dough and sprinkle controllers hold, in hierarchy order.</summary>
    private sealed record Outcome((int Good, int Bad, int Stars) Counts, Vector3[] Dough)
    {
        public int Good => Counts.Good;

        public int Bad => Counts.Bad;

        public static Outcome Now()
        {
            var judge = JudgingSystemManager.Instance!;
            var positions = new List<Vector3>();
            Collect(DoughController.Instance!.Transform, positions);
            Collect(SprinkleController.Instance!.Transform, positions);
            return new Outcome((judge.CountGoodCollisions, judge.CountBadCollisions, judge.NumStars()), positions.ToArray());
        }

        public override string ToString() => $"good {Good}, bad {Bad}, {Dough.Length} positions";

        private static void Collect(Transform t, List<Vector3> into)
        {
            foreach (var child in t.Children)
            {
                into.Add(child.Position);
                Collect(child, into);
            }
        }
    }
}
