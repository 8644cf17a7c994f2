using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;

/// <summary>
/// Builds the presentation pieces the main scene carries: the camera's state machine with its
/// controller, and the reference picture card on the root canvas with its "Intro" clip.
/// </summary>
public static class PresentationRig
{
    /// <summary>Where the end-of-level state leaves the camera: closer, lower, looking a little up so the cake sits under the stars.</summary>
    public const float END_DISTANCE = 0.74f;
    public const float END_PITCH = 13f;
    public const float END_FOCUS = -8f;

    public const float BAKE_DISTANCE = 0.86f;
    public const float BAKE_PITCH = -6f;

    /// <summary>Size of the reference picture card in canvas units, at its resting place in the top-right corner.</summary>
    public const float CARD_SIZE = 260f;

    /// <summary>
    /// The main scene's presentation in one call: the camera rig on the camera's object and the
    /// reference picture card under the root canvas (made before the screens, so they draw over it).
    /// </summary>
    public static (CameraController Camera, ReferencePicture Picture) AddToMainScene(SceneObject camera, Canvas canvas) =>
        (SetUpCamera(camera), BuildReferencePicture(canvas));

    /// <summary>
    /// Adds the animation state machine ("null" first, so it is also the state the camera starts in,
    /// then "Baking" and "EndSequence") and the <see cref="CameraController"/> to the camera's object.
    /// </summary>
    public static CameraController SetUpCamera(SceneObject camera)
    {
        var animator = camera.GetComponent<Animator>() ?? camera.AddComponent<Animator>();
        animator.AddState(CameraController.NULL_STATE, NullClip());
        animator.AddState(CameraController.BAKING_STATE, BakingClip());
        animator.AddState(CameraController.END_SEQUENCE_STATE, EndSequenceClip());
        var controller = camera.AddComponent<CameraController>();
        controller.cameraTransform = camera.Transform;
        return controller;
    }

    /// <summary>Back to the resting view from the end-of-level view: each level opens with a swing up to the table.</summary>
    public static AnimationClip NullClip()
    {
        const float length = 1.2f;
        var clip = new AnimationClip(CameraController.NULL_STATE, length);
        return CameraTracks(clip, ClipKit.Smooth(0f, END_DISTANCE, length, 1f), ClipKit.Smooth(0f, END_PITCH, length, 0f), ClipKit.Smooth(0f, END_FOCUS, length, 0f));
    }

    /// <summary>A little closer and higher while the oven works, and back by the time the bake ends.</summary>
    public static AnimationClip BakingClip()
    {
        const float length = 2.6f;
        var clip = new AnimationClip(CameraController.BAKING_STATE, length);
        return CameraTracks(
            clip,
            ClipKit.Smooth(0f, 1f, 0.7f, BAKE_DISTANCE, 1.8f, BAKE_DISTANCE, length, 1f),
            ClipKit.Smooth(0f, 0f, 0.7f, BAKE_PITCH, 1.8f, BAKE_PITCH, length, 0f),
            ClipKit.Hold(length, 0f));
    }

    /// <summary>Down to the cake for the finale; held until the next level starts.</summary>
    public static AnimationClip EndSequenceClip()
    {
        const float length = 1.4f;
        var clip = new AnimationClip(CameraController.END_SEQUENCE_STATE, length);
        return CameraTracks(clip, ClipKit.Smooth(0f, 1f, length, END_DISTANCE), ClipKit.Smooth(0f, 0f, length, END_PITCH), ClipKit.Smooth(0f, 0f, length, END_FOCUS));
    }

    /// <summary>
    /// The reference picture card under the root canvas, resting in the top-right corner:
    /// <code>
    /// ReferencePicture (ReferencePicture, Animator: "Intro")
    ///   Container        shown from a level's start to its end
    ///     Card           white rounded card with a shadow
    ///       Picture      the level's picture (m_image)
    ///     Tag            "Goal"
    /// </code>
    /// "Intro" brings the card in large over the tray, holds it, then shrinks it into its corner.
    /// </summary>
    public static ReferencePicture BuildReferencePicture(Canvas canvas, Sprite? defaultImage = null)
    {
        var obj = new SceneObject("ReferencePicture");
        obj.Transform.SetParent(canvas.Transform, false);
        RectTransform.Of(obj).Place(new Vector2(1f, 1f), new Vector2(CARD_SIZE, CARD_SIZE), new Vector2(-30f - (CARD_SIZE / 2f), -30f - (CARD_SIZE / 2f)), new Vector2(0.5f, 0.5f));

        var container = UIFactory.CreateElement(obj, "Container").SceneObject;
        var card = UIFactory.CreateImage(container, "Card", Color.White, 40f);
        card.RaycastTarget = false;
        var shadow = card.SceneObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(0f, -10f);
        shadow.Softness = 22f;
        var picture = UIFactory.CreateImage(card.SceneObject, "Picture", Color.White, 28f);
        picture.RaycastTarget = false;
        picture.PreserveAspect = true;
        var rt = picture.RectTransform!;
        rt.OffsetMin = new Vector2(16f, 16f);
        rt.OffsetMax = new Vector2(-16f, -16f);

        var tag = UIFactory.CreateImage(container, "Tag", new Color(0.36f, 0.23f, 0.16f, 0.92f), 26f);
        tag.RaycastTarget = false;
        tag.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(130f, 46f), new Vector2(0f, 0f));
        var tagText = UIFactory.CreateText(tag.SceneObject, "Label", "Goal", 28, Color.White);
        tagText.FontStyle = FontStyle.Bold;
        container.SetActive(false);

        var component = obj.AddComponent<ReferencePicture>();
        component.m_image = picture;
        component.m_defaultImage = defaultImage ?? DefaultPicture();
        var animator = obj.AddComponent<Animator>();
        animator.AddState(ReferencePicture.INTRO_STATE, IntroClip());
        return component;
    }

    /// <summary>The card's "Intro": pops in at 2.5 times its size over the tray, holds, then settles into its corner.</summary>
    public static AnimationClip IntroClip()
    {
        const float big = 2.5f;
        // From the card's corner place (centre at 920, 1760 of the 1080 × 1920 reference) to the middle
        // of the upper screen, over the tray and clear of the start screen's title below it.
        const float dx = -380f;
        const float dy = -570f;
        var clip = new AnimationClip(ReferencePicture.INTRO_STATE, 2.3f);
        clip.Scale(ClipKit.Smooth(0f, 0f, 0.25f, big * 1.06f, 0.38f, big, 1.5f, big, 2.1f, 0.92f, 2.3f, 1f), "Container");
        clip.OffsetX(ClipKit.Smooth(0f, dx, 1.5f, dx, 2.1f, 0f), "Container");
        clip.OffsetY(ClipKit.Smooth(0f, dy, 1.5f, dy, 2.1f, 0f), "Container");
        return clip;
    }

    /// <summary>A plain picture for levels without one: a cake silhouette on cream.</summary>
    public static Sprite DefaultPicture()
    {
        const int size = 128;
        var texture = new Texture2D(size, size) { Name = "Default reference picture" };
        var background = new Color(1f, 0.96f, 0.88f);
        var plate = new Color(0.8f, 0.82f, 0.86f);
        var cake = new Color(0.95f, 0.8f, 0.55f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f));
                var c = d < size * 0.3f ? cake : d < size * 0.42f ? plate : background;
                texture.SetPixel(x, y, c);
            }
        }

        texture.Apply();
        return Sprite.Create(texture);
    }

    private static AnimationClip CameraTracks(AnimationClip clip, AnimationCurve distance, AnimationCurve pitch, AnimationCurve focus)
    {
        clip.AddTrack<CameraController>("m_distanceModifier", distance, (c, v) => c.m_distanceModifier = v);
        clip.AddTrack<CameraController>("m_pitchOffset", pitch, (c, v) => c.m_pitchOffset = v);
        clip.AddTrack<CameraController>("m_focusOffset", focus, (c, v) => c.m_focusOffset = v);
        return clip;
    }
}
