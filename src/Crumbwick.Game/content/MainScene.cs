using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content.Piping;
using QZAudio;
using QZCore;
using QZGameplay;

namespace Crumbwick.Game.Content;

/// <summary>What the main scene is built with.</summary>
public sealed class MainSceneOptions
{
    /// <summary>Scenario scene names in level order.</summary>
    public string[] Scenarios { get; init; } = Array.Empty<string>();

    /// <summary>How many scenarios at the end of the list repeat once it is used up.</summary>
    public int NumberOfLevelsThatLoop { get; init; } = 1000000;

    /// <summary>Places the tuning panel (infinite dough, camera clipping from its values).</summary>
    public bool Debug { get; init; }

    /// <summary>Problems to tell the player once on the start screen (user level files left out).</summary>
    public IReadOnlyList<string> Notices { get; init; } = Array.Empty<string>();
}

/// <summary>
/// The first scene: the bootstrap with its configuration, the camera and light, the root canvas, and the
/// game's objects authored inactive, switched on by the bootstrap in execution order once the services
/// exist. The systems come first (the game manager finds them), then the cake root, the game manager,
/// and the nozzle after it, so the game manager's end-of-bake listener runs before the nozzle's.
/// </summary>
public static class MainScene
{
    public static readonly Vector3 CameraPosition = new(0f, 30f, -40f);

    public static void Build(MainSceneOptions options)
    {
        var cam = SceneRig.Camera("Main Camera", CameraPosition, new Vector3(0f, 0f, 2f), Vector3.UnitY);
        var camera = cam.SceneObject;
        SceneRig.Sun();

        var canvas = UIFactory.CreateCanvas("Canvas");

        // The screens hold down to a 540 × 540 canvas (their cards and titles shrink to fit, the buttons' row
        // too): the interface size enlarges them as far as the window keeps that much.
        canvas.SceneObject.GetComponent<CanvasScaler>()!.MinimumCanvasSize = new Vector2(540f, 720f);
        PresentationRig.AddToMainScene(camera, canvas);

        var systems = new SceneObject("Systems");
        systems.SetActive(false);
        systems.AddComponent<QZUserInterface.ScreenManager>();
        systems.AddComponent<JudgingSystemManager>();
        var scenarios = systems.AddComponent<VTScenarioManager>();
        scenarios.m_scenarioNames = options.Scenarios;
        scenarios.m_numberOfLevelsThatLoop = options.NumberOfLevelsThatLoop;
        systems.AddComponent<Analytics>();
        systems.AddComponent<QZUserInterface.KeyboardShortcuts>();
        systems.AddComponent<Levels.LevelNotices>().Messages = options.Notices;
        Cosmetics.CosmeticCatalogue.Configure(systems.AddComponent<CosmeticManager>());

        var cakeRoot = new SceneObject("CakeRoot");
        cakeRoot.SetActive(false);
        var dough = new SceneObject("DoughController");
        dough.Transform.SetParent(cakeRoot.Transform, false);
        DoughAssets.SetUpController(dough.AddComponent<DoughController>());
        var sprinkles = new SceneObject("SprinkleController");
        sprinkles.Transform.SetParent(cakeRoot.Transform, false);
        var sprinkleController = sprinkles.AddComponent<SprinkleController>();

        var nozzle = new SceneObject("Nozzle");
        nozzle.SetActive(false);
        nozzle.Transform.Position = new Vector3(0f, 6f, 0f);
        var moveNozzle = nozzle.AddComponent<MoveNozzle>();
        NozzleRig.Build(moveNozzle, cam, 6f);
        sprinkleController.m_nozzle = moveNozzle;

        var managerObject = new SceneObject("GameManager");
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<GameManager>();
        manager.m_canvas = canvas;
        manager.m_nozzle = moveNozzle;
        manager.m_cakeRoot = cakeRoot.Transform;
        manager.m_doughGravity = DoughAssets.DOUGH_GRAVITY;

        // The bank and the experience first: the start screen shows them from the game manager's first screen on.
        var order = new List<SceneObject> { ProgressionContent.BuildServices(), systems, cakeRoot, managerObject, nozzle };
        if (options.Debug)
        {
            order.Add(DebugPanel.Build(canvas));
        }

        var bootstrap = SceneRig.Bootstrap();
        bootstrap.SceneObject.AddComponent<MusicPlayer>();
        bootstrap.m_sceneExecutionOrder = order.ToArray();
    }
}
