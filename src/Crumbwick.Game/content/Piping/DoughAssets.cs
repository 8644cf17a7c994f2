using Crumbwick.Engine.Extrusion;
using Crumbwick.Engine.Rendering;

namespace Crumbwick.Game.Content.Piping;

/// <summary>
/// The dough's assets: materials (raw to baked colour through "_CrossFade", a faint speckle), the piping
/// tip's cross-section, the fall curve, the templates of the dough sections and colliders, and the dough
/// controller's rig (section parents and the "Bake" / "Null" animation). Scenes call
/// <see cref="RegisterTemplates"/> once and <see cref="SetUpController"/> on their controller.
/// </summary>
public static class DoughAssets
{
    public const string DYNAMIC_SECTION_TEMPLATE = "Prefabs/Dough/DynamicDoughSection";
    public const string STATIC_SECTION_TEMPLATE = "Prefabs/Dough/StaticDoughSection";
    public const string COLLIDER_TEMPLATE = "Prefabs/Dough/DoughCollider";

    /// <summary>Seconds the bake takes.</summary>
    public const float BAKE_LENGTH = 2f;

    /// <summary>When within the bake the swelling and the colour reach their end (they hold from there).</summary>
    public const float BAKE_SETTLED = 1.7f;

    /// <summary>The fall speed the scenes use: with the fall curve below, a point takes about a third of a second to land.</summary>
    public const float DOUGH_GRAVITY = 1.5f;

    /// <summary>Ridges of the star tip.</summary>
    public const int STAR_RIDGES = 8;

    /// <summary>Rings along a straight tube, in tube radii apart (about one ring per three points of a brisk stroke).</summary>
    public const float RING_SPACING = 0.8f;

    /// <summary>Degrees a tube may turn between rings before rings come closer (at most eight times closer).</summary>
    public const float MAX_RING_ANGLE = 18f;

    private static Texture2D? s_speckle;
    private static Mesh? s_sphere;

    static DoughAssets()
    {
        StaticState.Register(() =>
        {
            s_speckle = null;
            s_sphere = null;
        });
    }

    /// <summary>
    /// Height fraction still to fall over fall progress 0…1: 1 − (3t² − 2t³). The stream leaves the nozzle
    /// slowly, falls fastest halfway and slows again before it lands, so it lies down onto the tray in a
    /// soft curve instead of folding over at the landing point.
    /// </summary>
    public static AnimationCurve FallCurve() => new(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(1f, 0f, 0f, 0f));

    /// <summary>
    /// The open star tip: six rounded ridges whose crests reach a little beyond <see cref="DynamicDoughSection.DOUGH_RADIUS"/>
    /// (the radius of the end caps and colliders at scale 1), grooves a quarter deeper and shaded darker, so
    /// the ridges read from any side and under the soft light of the table.
    /// </summary>
    public static CrossSection StarTip() =>
        CrossSection.StarTip(STAR_RIDGES, DynamicDoughSection.DOUGH_RADIUS * 1.06f, DynamicDoughSection.DOUGH_RADIUS * 0.8f, 2, 0.4f, 0.7f);

    /// <summary>Dough: raw colour, cross-faded to the baked colour by "_CrossFade", with a faint speckle.</summary>
    public static Material DoughMaterial(Color raw, Color baked, string name = "Dough")
    {
        var material = new Material(Material.Lit) { Name = name, Color = raw };
        material.SetColor("_Color2", baked);
        material.SetFloat("_CrossFade", 0f);
        material.SetFloat("_Glossiness", 0.18f);
        material.SetFloat("_RimStrength", 0.3f);
        material.MainTexture = Speckle();
        return material;
    }

    /// <summary>Icing: one glossy colour that baking does not change.</summary>
    public static Material IcingMaterial(Color colour, string name = "Icing")
    {
        var material = new Material(Material.Lit) { Name = name, Color = colour };
        material.SetColor("_Color2", colour);
        material.SetFloat("_CrossFade", 0f);
        material.SetFloat("_Glossiness", 0.55f);
        material.SetFloat("_RimStrength", 0.35f);
        material.MainTexture = Speckle();
        return material;
    }

    /// <summary>A tiling texture of near-white with sparse, soft, slightly darker flecks (crumb and sugar).</summary>
    public static Texture2D Speckle()
    {
        if (s_speckle is { IsDestroyed: false })
        {
            return s_speckle;
        }

        const int size = 64;
        var texture = new Texture2D(size, size) { Name = "Dough speckle", WrapMode = TextureWrapMode.Repeat, FilterMode = FilterMode.Bilinear };
        var pixels = new Color[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var n = Hash(x, y);
                var fleck = n > 0.93f ? 0.86f + (0.5f * (1f - n)) : 1f;
                var grain = 0.97f + (0.03f * Hash(x + 101, y + 37));
                var v = MathF.Min(1f, fleck * grain);
                pixels[(y * size) + x] = new Color(v, v * 0.985f, v * 0.965f, 1f);
            }
        }

        texture.SetPixels(pixels);
        texture.Apply();
        s_speckle = texture;
        return texture;
    }

    /// <summary>The sphere of the colliders and caps: radius 0.5, scaled by the sections to the dough's size.</summary>
    public static Mesh Sphere() => s_sphere is { IsDestroyed: false } ? s_sphere : s_sphere = MeshBuilder.Sphere(0.5f, 12, 7);

    /// <summary>Registers the dough templates (once per engine run; registering again replaces them).</summary>
    public static void RegisterTemplates(World world)
    {
        world.Templates.Register(COLLIDER_TEMPLATE, BuildCollider);
        world.Templates.Register(STATIC_SECTION_TEMPLATE, BuildStaticSection);
        world.Templates.Register(DYNAMIC_SECTION_TEMPLATE, () => BuildDynamicSection(world));
    }

    /// <summary>
    /// Gives a dough controller its rig: parents for the dynamic and static sections under its object,
    /// the dynamic section template, and an animator with the "Bake" state (swelling from 1 to 2 and the
    /// cross-fade from 0 to 1 over <see cref="BAKE_LENGTH"/> seconds, then <c>EndOfBakingAnim</c>) and the
    /// "Null" state (unswollen, raw). Registers the templates when they are missing.
    /// </summary>
    public static void SetUpController(DoughController controller)
    {
        var world = controller.World;
        if (!world.Templates.Exists(DYNAMIC_SECTION_TEMPLATE))
        {
            RegisterTemplates(world);
        }

        var root = controller.Transform;
        controller.m_dynamicDoughSectionsParent ??= Child(root, "DynamicSections");
        controller.m_staticDoughSectionsParent ??= Child(root, "StaticSections");
        controller.m_dynamicDoughSectionTemplate = world.Templates.Load(DYNAMIC_SECTION_TEMPLATE)!.Prototype.GetComponent<DynamicDoughSection>();

        var animator = controller.m_animator ?? controller.SceneObject.GetComponent<Animator>() ?? controller.SceneObject.AddComponent<Animator>();
        controller.m_animator = animator;
        if (!animator.HasState(DoughController.NULL_STATE))
        {
            animator.AddState(DoughController.NULL_STATE, NullClip());
            animator.DefaultState = DoughController.NULL_STATE;
        }

        if (!animator.HasState(DoughController.BAKE_STATE))
        {
            animator.AddState(DoughController.BAKE_STATE, BakeClip());
        }
    }

    /// <summary>
    /// The bake: the swelling runs from 1 to 2 (the stage's bake increase) and the colour fades to baked,
    /// both easing in and out and settled by <see cref="BAKE_SETTLED"/>; at the end the clip calls
    /// <c>EndOfBakingAnim</c>.
    /// </summary>
    public static AnimationClip BakeClip()
    {
        var clip = new AnimationClip(DoughController.BAKE_STATE, BAKE_LENGTH);
        clip.AddTrack<DoughController>("m_extrusionScale", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(BAKE_SETTLED, 2f), new Keyframe(BAKE_LENGTH, 2f)), (d, v) => d.m_extrusionScale = v);
        clip.AddTrack<DoughController>("m_shaderFader", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(BAKE_SETTLED, 1f), new Keyframe(BAKE_LENGTH, 1f)), (d, v) => d.m_shaderFader = v);
        clip.AddEvent<DoughController>(BAKE_LENGTH, d => d.EndOfBakingAnim(), "EndOfBakingAnim");
        return clip;
    }

    /// <summary>Not baking: unswollen and raw.</summary>
    public static AnimationClip NullClip()
    {
        var clip = new AnimationClip(DoughController.NULL_STATE, 0f);
        clip.AddTrack<DoughController>("m_extrusionScale", AnimationCurve.Constant(0f, 0f, 1f), (d, v) => d.m_extrusionScale = v);
        clip.AddTrack<DoughController>("m_shaderFader", AnimationCurve.Constant(0f, 0f, 0f), (d, v) => d.m_shaderFader = v);
        return clip;
    }

    private static SceneObject BuildCollider()
    {
        var obj = new SceneObject("DoughCollider");
        var layer = LayerMask.NameToLayer(GameLayers.DOUGH);
        if (layer < 0)
        {
            Log.Error("The physics layer \"Dough\" is not registered; dough colliders go on the default layer and judging will not see them.");
            layer = 0;
        }

        obj.Layer = layer;
        obj.AddComponent<SphereCollider>().Radius = 0.5f;
        obj.AddComponent<MeshFilter>().Mesh = Sphere();
        obj.AddComponent<MeshRenderer>();
        return obj;
    }

    private static SceneObject BuildStaticSection()
    {
        var root = new SceneObject("StaticDoughSection");
        var section = root.AddComponent<StaticDoughSection>();
        var (spline, extruder, builder) = Tube(root.Transform, incremental: false);
        section.m_staticSpline = spline;
        section.m_buildShapeExtruder = extruder;
        section.m_buildVolumeMesh = builder;
        section.m_collidersParent = Child(root.Transform, "Colliders");
        return root;
    }

    private static SceneObject BuildDynamicSection(World world)
    {
        var root = new SceneObject("DynamicDoughSection");
        var section = root.AddComponent<DynamicDoughSection>();
        var (spline, extruder, builder) = Tube(root.Transform, incremental: true);
        section.m_dynamicSpline = spline;
        section.m_buildShapeExtruder = extruder;
        section.m_buildVolumeMesh = builder;
        section.m_fallCurve = FallCurve();
        section.m_staticDoughSectionTemplate = world.Templates.Load(STATIC_SECTION_TEMPLATE)?.Prototype.GetComponent<StaticDoughSection>();
        section.m_colliderTemplate = world.Templates.Load(COLLIDER_TEMPLATE);
        section.m_startSphere = Cap(root.Transform, "StartSphere");
        section.m_endSphere = Cap(root.Transform, "EndSphere");
        section.m_collidersParent = Child(root.Transform, "Colliders");
        return root;
    }

    private static (Spline, ShapeExtruder, VolumeMeshBuilder) Tube(Transform parent, bool incremental)
    {
        var tube = new SceneObject("Tube");
        tube.Transform.SetParent(parent, false);
        var spline = tube.AddComponent<Spline>();
        var extruder = tube.AddComponent<ShapeExtruder>();
        extruder.Shape = StarTip();
        extruder.RingSpacing = RING_SPACING;
        extruder.MaxRingAngle = MAX_RING_ANGLE;
        extruder.MaxRefinement = 3;

        // Pieces overlap the live tube by a few points; their ends tuck inside each other.
        extruder.EndInset = 0.04f;
        tube.AddComponent<MeshFilter>();
        tube.AddComponent<MeshRenderer>();
        var builder = tube.AddComponent<VolumeMeshBuilder>();
        builder.Incremental = incremental;
        builder.CapDome = 0.8f;
        return (spline, extruder, builder);
    }

    private static Transform Cap(Transform parent, string name)
    {
        var cap = new SceneObject(name);
        cap.Transform.SetParent(parent, false);
        cap.AddComponent<MeshFilter>().Mesh = Sphere();
        cap.AddComponent<MeshRenderer>();
        cap.SetActive(false);
        return cap.Transform;
    }

    private static Transform Child(Transform parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent, false);
        return child.Transform;
    }

    private static float Hash(int x, int y)
    {
        unchecked
        {
            var h = (uint)((x * 374761393) + (y * 668265263));
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }
}
