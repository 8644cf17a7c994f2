using Crumbwick.Engine.Hosting;
using Crumbwick.Game.Autopilot;
using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Piping;

namespace Crumbwick.Game.Tests.Daily;

/// <summary>
/// The careful autopilot playing one level file in a fresh headless game of its own, in this process,
/// as the game's separate trial process does (`--level FILE --autoplay --headless --levels 1`). A new
/// engine clears all static state, so the test's own engine is not used again after a trial.
/// </summary>
public static class InProcessTrial
{
    public static int Stars(string json)
    {
        var folder = Directory.CreateTempSubdirectory("crumbwick-daily-test-").FullName;
        try
        {
            var file = Path.Combine(folder, "candidate.json");
            File.WriteAllText(file, json);
            var world = new World(new EngineOptions { Preferences = new MemoryPreferenceStore(), RandomSeed = 1 });
            var host = new HeadlessHost(world);
            GameContent.Install(world, sources: new LevelSources { LevelFile = file });
            world.Scenes.Load(GameContent.MainSceneName);
            Assert.True(host.StepUntil(() => GameManager.Instance?.CurrentLevel() != null, 10), "the level did not load");
            if (DoughController.Instance!.m_dynamicDoughSectionTemplate == null)
            {
                DoughAssets.SetUpController(DoughController.Instance);
                NozzleRig.Build(GameManager.Instance!.m_nozzle!, Crumbwick.Engine.Rendering.Camera.Main, 6f);
                GameManager.Instance.Reset();
            }

            var autopilot = Crumbwick.Game.Autopilot.Autopilot.Start(world, new AutopilotOptions { LevelLimit = 1 });
            Assert.True(host.StepUntil(() => autopilot.Finished, 60 * 60 * 3), "the autopilot did not finish");
            return Assert.Single(autopilot.Results).Stars;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
