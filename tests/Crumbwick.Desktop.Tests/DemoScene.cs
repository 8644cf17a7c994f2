/*
 * Builds a fixed scene whose colours and positions are known, so that a test can draw it in the
 * window and compare pixels. The constructor does all the work: the world comes first, then the
 * camera, light, sphere and sprite, and last the canvas with its title and button. Tests reach the
 * parts through the properties, and clicks on the button are recorded in Clicks and
 * LastClickFrame.
 */
using System.Numerics;
using Crumbwick.Engine;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.Scenes;
using Crumbwick.Engine.UI;
using Crumbwick.Engine.Storage;

namespace Crumbwick.Desktop.Tests;

/// <summary>
/// A small scene with one of each kind of thing the window draws: a red lit sphere left of centre, a
/// green sprite right of centre, a title label at the top and a button at the bottom, over a blue sky.
/// </summary>
internal sealed class DemoScene
{
    public static readonly Color Sky = new(0.55f, 0.75f, 0.95f);
    public static readonly Color SphereColor = new(0.9f, 0.15f, 0.1f);
    public static readonly Color SpriteColor = new(0.1f, 0.85f, 0.2f);
    public static readonly Color LabelColor = new(1f, 1f, 1f);
    public static readonly Color ButtonColor = new(0.98f, 0.6f, 0.15f);

    public DemoScene()
    {
        // Preferences in memory and a fixed seed keep one run from affecting the next.
        World = new World(new EngineOptions { Preferences = new MemoryPreferenceStore(), RandomSeed = 1 });
        var cameraObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.BackgroundColor = Sky;
        // Vertical angle: from 10 units away the view reaches 10 × tan 20° = 3.64 units above and
        // below the centre at z = 0. In a picture 200 pixels high one unit is about 27 pixels.
        Camera.FieldOfView = 40f;

        var lightObject = new SceneObject("Light");
        lightObject.Transform.Rotation = Quat.Euler(40f, 30f, 0f);
        lightObject.AddComponent<Light>();

        Sphere = new SceneObject("Sphere");
        Sphere.Transform.Position = new Vector3(-1.3f, 0f, 0f);
        Sphere.AddComponent<MeshFilter>().Mesh = MeshBuilder.Sphere(1f, 32, 20);
        // Lit material: shading changes the drawn colour, so pixels need not equal SphereColor.
        Sphere.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.Lit) { Color = SphereColor };

        SpriteObject = new SceneObject("Sprite");
        SpriteObject.Transform.Position = new Vector3(1.5f, 0f, 0f);
        var sprite = SpriteObject.AddComponent<SpriteRenderer>();
        sprite.Sprite = ShapeSprites.Circle(128);
        sprite.Color = SpriteColor;
        sprite.Size = new Vector2(1.6f, 1.6f);

        var canvas = UIFactory.CreateCanvas("Canvas", new Vector2(1080f, 1920f));
        Title = UIFactory.CreateText(canvas.SceneObject, "Title", "Crumbwick", 110, LabelColor);
        Title.FontStyle = FontStyle.Bold;
        Title.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(1000f, 220f), new Vector2(0f, -120f), new Vector2(0.5f, 1f));
        Title.SceneObject.AddComponent<Shadow>().EffectDistance = new Vector2(0f, -6f);

        Button = UIFactory.CreateButton(canvas.SceneObject, "Button", "Start", () => Clicks++, ButtonColor, Color.White, 64, 60f);
        Button.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(600f, 180f), new Vector2(0f, 160f), new Vector2(0.5f, 0f));
        Button.SceneObject.AddComponent<Shadow>();
        // A second handler beside the one passed to CreateButton; one click runs both.
        Button.OnClick.AddListener(() => LastClickFrame = World.Time.FrameCount);
    }

    public World World { get; }

    public Camera Camera { get; }

    public SceneObject Sphere { get; }

    public SceneObject SpriteObject { get; }

    public Text Title { get; }

    public Button Button { get; }

    public int Clicks { get; private set; }

    /// <summary>
    /// Stays 0 until the first click, so check Clicks to tell whether one happened.
    /// </summary>
    public int LastClickFrame { get; private set; }
}
