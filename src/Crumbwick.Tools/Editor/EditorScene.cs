using Crumbwick.Engine.Input;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Levels;

namespace Crumbwick.Tools.Editor;

/// <summary>
/// The level editor scene: the real table and tray seen from above, the edited outlines, points and
/// handles drawn on the tray, the hidden judging volumes as a switchable overlay, and the panels around
/// it (title and tools at the top, the goal picture top right, the stage panel and the actions at the
/// bottom). What happens is decided by <see cref="LevelEditor"/>; <see cref="EditorView"/> only turns
/// pointer and keys into its input and draws what it holds.
/// </summary>
public static class EditorScene
{
    public const string SCENE_NAME = GameContent.EDITOR_SCENE_NAME;

    /// <summary>The camera looks straight down at the tray from this height, a little from the player's side.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 48f, -9.5f);

    public static readonly Vector3 CameraTarget = new(0f, 0f, -2.2f);

    /// <summary>
    /// Registers the scene. Levels are saved in <c>levels/</c> of <paramref name="dataFolder"/>;
    /// <paramref name="takenNames"/> gives the names they may not have; the editor opens
    /// <paramref name="openFile"/> when it is given (a level file that passes the checks).
    /// </summary>
    public static void Register(World world, string? dataFolder, Func<IReadOnlyCollection<string>> takenNames, string? openFile = null) =>
        world.Scenes.Register(SCENE_NAME, _ => Build(dataFolder, takenNames(), openFile));

    public static EditorView Build(string? dataFolder, IReadOnlyCollection<string> takenNames, string? openFile = null)
    {
        var cam = SceneRig.Camera("Editor Camera", CameraPosition, CameraTarget, Vector3.UnitZ);
        SceneRig.Sun();

        var table = new SceneObject("Table");
        BakerySet.Build(table.Transform, Palette.Strawberry, 7);

        EditorLevel? opened = null;
        if (openFile != null)
        {
            var definition = UserLevels.LoadFile(openFile, Array.Empty<string>(), out var error);
            if (definition == null)
            {
                Log.Error(error);
            }
            else
            {
                opened = EditorLevel.FromDefinition(definition);
            }
        }

        var editor = new LevelEditor(dataFolder == null ? null : UserLevels.FolderIn(dataFolder), takenNames, opened) { OwnFile = opened != null ? openFile : null };
        var canvas = UIFactory.CreateCanvas("EditorCanvas");

        // The panels are laid out for the whole 1080 × 1920 reference: all of it stays in the window, in a
        // wide one too (where the top row and the stage panel would otherwise meet), whatever the interface size.
        var scaler = canvas.SceneObject.GetComponent<CanvasScaler>()!;
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        scaler.MinimumCanvasSize = scaler.ReferenceResolution;
        var view = new SceneObject("Editor").AddComponent<EditorView>();
        view.Set(editor, cam, canvas, dataFolder);
        return view;
    }

    /// <summary>
    /// A button on the start screen that opens the editor in a window of its own, so the game keeps
    /// its level where it is. Only placed when the program can start itself.
    /// </summary>
    public static void AddStartButton(SceneObject root)
    {
        if (GameLauncher.Current is not { OffersEditor: true } launcher)
        {
            return;
        }

        var button = UIFactory.CreateButton(root, "EditorButton", "Make a cake", () => launcher.OpenEditor(), Palette.Cream with { A = 0.95f }, Palette.Cocoa, 40, 40f);
        button.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(300f, 100f), new Vector2(190f, -50f), new Vector2(0f, 1f));
        if (root.GetComponent<QZUserInterface.StartScreen>() is { } screen)
        {
            screen.m_besideGear = button.GetComponent<RectTransform>();
        }
    }
}
