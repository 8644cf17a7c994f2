using Crumbwick.Engine.Rendering;
using Crumbwick.Game.Content;

namespace Crumbwick.Game.Tests.Support;

/// <summary>
/// Starts the real main scene with test scenarios whose levels are given as stage lists, and steps
/// until the first level has registered.
/// </summary>
public abstract class GameFixture : GameTest
{
    protected static Level.Stage Stage(float bakeIncrease = 1f, int sprinkles = 0, float drawingTime = 10f) => new()
    {
        doughMaterial = new Material(),
        doughRadius = 0.3f,
        bakeIncrease = bakeIncrease,
        sprinkleTemplates = Enumerable.Range(0, sprinkles).Select(_ => new Sprinkle()).ToArray(),
        nozzleControlParams = new Vector3(40f, 400f, 2f),
        drawingTimeLimit = drawingTime,
    };

    /// <summary>Installs the content with one scenario per stage list, loads the main scene and opens the game screen with a tap; returns once the first level registered.</summary>
    protected void StartGame(params Level.Stage[][] levels)
    {
        ShowStartScreen(levels);

        // A player's first touch on the start screen opens the game screen (that press pipes nothing).
        Host.Input.Tap(new Vector2(World.Screen.Width * 0.5f, World.Screen.Height * 0.5f));
        Host.Step(2);
    }

    /// <summary>As <see cref="StartGame"/>, but stays on the start screen.</summary>
    protected void ShowStartScreen(params Level.Stage[][] levels)
    {
        var names = new string[levels.Length];
        for (var i = 0; i < levels.Length; i++)
        {
            var stages = levels[i];
            names[i] = $"Test_{i}";
            World.Scenes.Register(names[i], _ => BuildScenario(stages));
        }

        GameContent.Install(World, new MainSceneOptions { Scenarios = names });
        World.Scenes.Load(GameContent.MainSceneName);
        Assert.True(Host.StepUntil(() => GameManager.Instance?.CurrentLevel() != null, 10), "no level registered");

        // Judging starts counting one frame after the level registered.
        Host.Step(2);
    }

    protected static GameManager Manager => GameManager.Instance!;

    private static void BuildScenario(Level.Stage[] stages)
    {
        var table = new SceneObject("Table");
        var tray = new SceneObject("Tray");
        tray.Transform.SetParent(table.Transform, false);
        tray.AddComponent<BoxCollider>().Size = new Vector3(20f, 0.5f, 20f);
        var template = new SceneObject("Template");
        template.Transform.SetParent(tray.Transform, false);
        var level = new SceneObject("Level").AddComponent<Level>();
        level.m_tray = tray;
        level.m_template = template;
        level.m_stages = stages;
    }
}
