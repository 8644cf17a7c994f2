using Crumbwick.Engine.Animation;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Piping;
using Crumbwick.Game.Content.Sprinkles;
using Crumbwick.Game.Tests.Support;
using QZUserInterface;

namespace Crumbwick.Game.Tests.EndToEnd;

/// <summary>One scenario: its stages and where its hidden good and bad volumes lie on the tray (x, z).</summary>
public sealed record LevelPlan(Level.Stage[] Stages, Vector2[]? Good = null, Vector2[]? Bad = null)
{
    public static LevelPlan Of(params Level.Stage[] stages) => new(stages);
}

/// <summary>
/// The real main scene with the presentation wired in as the game ships it (camera rig, reference
/// picture, nozzle rig, dough assets, sprinkle templates), scenario scenes built from
/// <see cref="LevelPlan"/>s, and a player's hands: taps on UI elements and holds of the pointer.
/// </summary>
public abstract class PlayFixture : GameTest
{
    public const string MAIN = "TestMain";
    public const float TRAY_TOP = 0.25f;

    protected PlayFixture()
    {
        SprinkleTemplates.Register(World);
    }

    protected static GameManager Manager => GameManager.Instance!;

    protected static Screen? CurrentScreen => ScreenManager.Instance!.GetCurrentScreen();

    protected static GameScreen GameScreen => Assert.IsType<GameScreen>(CurrentScreen);

    protected SceneObject MainCamera { get; private set; } = null!;

    protected ReferencePicture Picture { get; private set; } = null!;

    protected static Level.Stage Stage(float bakeIncrease = 1f, float drawingTime = 10f, float rate = 20f, params string[] sprinkles) => new()
    {
        doughMaterial = new Material { Name = "Dough" },
        doughRadius = 0.3f,
        bakeIncrease = bakeIncrease,
        sprinkleTemplates = sprinkles.Select(n => SprinkleTemplates.Find(World.Current, n) ?? throw new ArgumentException(n)).ToArray(),
        sprinkleRate = rate,
        sprinkleBoostRate = rate * 2f,
        nozzleControlParams = new Vector3(40f, 400f, 2f),
        drawingTimeLimit = drawingTime,
        gaugeColour = new Color(0.2f, 0.4f, 0.6f, 0.5f),
    };

    /// <summary>Installs the content with one scenario per plan and starts the main scene; returns once the first level has registered.</summary>
    protected void StartPlay(params LevelPlan[] levels)
    {
        var names = new string[levels.Length];
        for (var i = 0; i < levels.Length; i++)
        {
            var plan = levels[i];
            names[i] = $"Play_{i}";
            World.Scenes.Register(names[i], _ => BuildScenario(plan));
        }

        var options = new MainSceneOptions { Scenarios = names };
        GameContent.Install(World, options);
        World.Scenes.Register(MAIN, scene =>
        {
            MainScene.Build(options);
            var roots = scene.GetRootObjects();
            SceneObject Root(string name) => roots.First(o => o.Name == name);
            // The pieces the main scene does not place itself yet are added here, as it would place them.
            MainCamera = Root("Main Camera");
            var canvas = Root("Canvas");
            if (MainCamera.GetComponent<CameraController>() == null)
            {
                PresentationRig.SetUpCamera(MainCamera);
            }

            Picture = canvas.GetComponentInChildren<ReferencePicture>(includeInactive: true)
                ?? PresentationRig.BuildReferencePicture(canvas.GetComponent<Canvas>()!);
            var nozzle = Root("Nozzle").GetComponent<MoveNozzle>()!;
            if (nozzle.m_horizontalMovementNode == null)
            {
                NozzleRig.Build(nozzle, MainCamera.GetComponent<Camera>());
            }

            var cakeRoot = Root("CakeRoot").Transform;
            DoughAssets.SetUpController(cakeRoot.Find("DoughController")!.SceneObject.GetComponent<DoughController>()!);
            cakeRoot.Find("SprinkleController")!.SceneObject.GetComponent<SprinkleController>()!.m_nozzle ??= nozzle;
        });
        World.Scenes.Load(MAIN);
        Assert.True(Host.StepUntil(() => Manager.CurrentLevel() != null, 10), "no level registered");
        Host.Step(2);
    }

    /// <summary>A table with a decoration, the tray (collider top at <see cref="TRAY_TOP"/>, heat effect), its template and volumes, and the level.</summary>
    private static void BuildScenario(LevelPlan plan)
    {
        var table = new SceneObject("Table");
        new SceneObject("Decoration").Transform.SetParent(table.Transform, false);
        var tray = new SceneObject("Tray");
        tray.Transform.SetParent(table.Transform, false);
        tray.AddComponent<BoxCollider>().Size = new Vector3(20f, 0.5f, 20f);
        tray.AddComponent<MeshFilter>().Mesh = MeshBuilder.Cube(1f);
        tray.AddComponent<MeshRenderer>().SharedMaterial = new Material { Name = "Tray" };
        tray.AddComponent<Tray>();
        var template = new SceneObject("Template");
        template.Transform.SetParent(tray.Transform, false);
        var layer = LayerMask.NameToLayer("JudgeTriggers");
        foreach (var (points, good) in new[] { (plan.Good, true), (plan.Bad, false) })
        {
            foreach (var p in points ?? Array.Empty<Vector2>())
            {
                var volume = new SceneObject(good ? "Good" : "Bad") { Layer = layer };
                volume.Transform.SetParent(tray.Transform, false);
                volume.Transform.LocalPosition = new Vector3(p.X, TRAY_TOP, p.Y);
                var sphere = volume.AddComponent<SphereCollider>();
                sphere.IsTrigger = true;
                sphere.Radius = 0.6f;
                volume.AddComponent<JudgeTrigger>().m_isGood = good;
            }
        }

        var level = new SceneObject("Level").AddComponent<Level>();
        level.m_tray = tray;
        level.m_template = template;
        level.m_stages = plan.Stages;
    }

    /// <summary>A press and release of the pointer on the middle of a UI element, then a frame for the click to land.</summary>
    protected void Tap(SceneObject element)
    {
        var centre = element.GetComponent<RectTransform>()!.ScreenRect.Center;
        Host.Input.Tap(centre);
        Host.Step(3);
    }

    protected void Tap(Component element) => Tap(element.SceneObject);

    /// <summary>The first touch on the start screen; returns the game screen it opened, once its bars have slid in.</summary>
    protected GameScreen OpenGameScreen()
    {
        Assert.IsType<StartScreen>(CurrentScreen);
        Host.Input.Tap(new Vector2(World.Screen.Width * 0.5f, World.Screen.Height * 0.5f));
        Host.Step(40);
        return GameScreen;
    }

    /// <summary>Holds the pointer still in the middle of the screen for a number of seconds, then lifts it.</summary>
    protected void HoldStill(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Host.FrameTime);
        Host.Input.Hold(new Vector2(World.Screen.Width * 0.5f, World.Screen.Height * 0.5f), frames).Release();
        Host.Step(frames + 1);
    }

    /// <summary>Ends the current level (continue, unless its end is already under way, then the presentation's finish); returns once the next level has registered.</summary>
    protected void CompleteLevel()
    {
        var level = Manager.CurrentLevel();
        if (!Manager.IsEndSequenceRunning)
        {
            Manager.PressedContinue();
        }

        Host.Step(60);
        Manager.FinishEndOfLevelSequence();
        Assert.True(Host.StepUntil(() => Manager.CurrentLevel() != level && Manager.CurrentLevel() != null, 30), "no next level registered");
        Host.Step(2);
    }

    protected static bool IsPlaying(Animator? animator, string state) => animator != null && animator.GetCurrentStateInfo(0).IsName(state);

    /// <summary>The one continue label shown, by name.</summary>
    protected static string ShownLabel(GameScreen screen)
    {
        var shown = new[] { ("bake", screen.m_bakeButtonText), ("next", screen.m_nextButtonText), ("finish", screen.m_finishButtonText) }
            .Where(l => l.Item2!.ActiveSelf).Select(l => l.Item1).ToArray();
        return Assert.Single(shown);
    }
}
