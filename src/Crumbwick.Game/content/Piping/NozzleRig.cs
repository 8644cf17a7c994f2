using Crumbwick.Engine.Rendering;

namespace Crumbwick.Game.Content.Piping;

/// <summary>
/// Builds what a <see cref="MoveNozzle"/> moves and shows, under the nozzle's object:
/// <code>
/// Nozzle (MoveNozzle, Animator: "DownIdle", "MoveDown", "MoveUp")
///   Movement        m_horizontalMovementNode, at the nozzle height; its position is the nozzle's
///     Lift          raised by the "MoveUp" state, lowered by "MoveDown"
///       Geometry    m_geometryNode, scaled to twice the nozzle radius
///         IcingBag / Shaker / CherryJar   the tools, tip at the origin, one shown at a time
///   Reticule        m_reticule, put on the surface below every frame
///     Dot, ShrinkRing   sprites lying flat, drawn halfway towards the camera
///     Aim           where an aiming mouse sends the nozzle, shown while it is on its way
/// </code>
/// The tools are modelled with the piping end at the origin and a unit-wide opening, so the geometry's
/// scale (2 × the nozzle radius, the stage's dough radius × 4) makes the opening as wide as the tube.
/// </summary>
public static class NozzleRig
{
    /// <summary>How high the nozzle rises out of the way while baking and at the end of a level.</summary>
    public const float DEFAULT_LIFT = 12f;

    /// <summary>Seconds the nozzle takes to rise or come down.</summary>
    public const float LIFT_TIME = 0.45f;

    /// <summary>
    /// Degrees the tools lean about the table's left-right axis: negative tips their tops towards the
    /// player, as a piping bag is held, so they are seen more end-on and stand less over the tray's far side.
    /// </summary>
    public const float TOOL_LEAN = -30f;

    /// <summary>Degrees the tools lean sideways, their tops to the player's right, as a right hand holds them.</summary>
    public const float TOOL_ROLL = -20f;

    /// <summary>How every tool is held: leaning towards the player and to the right.</summary>
    public static Quaternion ToolHold => Quat.Euler(TOOL_LEAN, 0f, TOOL_ROLL);

    private static readonly Color Metal = new(0.82f, 0.84f, 0.88f);
    private static readonly Color Cream = new(0.99f, 0.96f, 0.9f);

    /// <param name="nozzle">The nozzle to rig; one that has a movement node already is left as it is.</param>
    /// <param name="camera">The game camera (the reticule is drawn halfway towards it).</param>
    /// <param name="height">World height of the nozzle tip above the tray.</param>
    /// <param name="reticuleSize">Size of the reticule's dot sprite in world units (the ring is 2.2 times it).</param>
    public static void Build(MoveNozzle nozzle, Camera? camera, float height = 6f, float lift = DEFAULT_LIFT, float reticuleSize = 1.2f)
    {
        // A nozzle rigged already keeps its rig.
        if (nozzle.m_horizontalMovementNode != null)
        {
            nozzle.m_camera ??= camera;
            return;
        }

        var root = nozzle.Transform;
        nozzle.m_camera ??= camera;

        var movement = Child(root, "Movement");
        movement.Position = new Vector3(0f, height, 0f);
        var liftNode = Child(movement, "Lift");
        var geometry = Child(liftNode, "Geometry");
        nozzle.m_horizontalMovementNode = movement;
        nozzle.m_geometryNode = geometry;

        var bagMaterial = new Material(Material.Lit) { Name = "Icing bag", Color = new Color(1f, 0.86f, 0.9f) };
        bagMaterial.SetFloat("_Glossiness", 0.45f);
        bagMaterial.SetFloat("_RimStrength", 0.45f);
        nozzle.m_icingBagMaterial = bagMaterial;
        nozzle.m_icingBagObject = IcingBag(geometry, bagMaterial);
        nozzle.m_shakerObject = Shaker(geometry);
        nozzle.m_cherryJarObject = CherryJar(geometry);
        nozzle.m_shakerObject.SetActive(false);
        nozzle.m_cherryJarObject.SetActive(false);

        var reticule = Child(root, "Reticule");
        nozzle.m_reticule = reticule;
        nozzle.m_reticuleDot = Marker(reticule, "Dot", AimSprites.Dot(), reticuleSize, new Color(1f, 1f, 1f, 0.95f), 1);
        nozzle.m_reticuleShrinkRing = Marker(reticule, "ShrinkRing", DashedRing(), reticuleSize * 2.2f, new Color(0.93f, 0.35f, 0.5f, 1f), 2);
        nozzle.m_aimMarker = Marker(reticule, "Aim", AimSprites.Aim(), reticuleSize * 1.5f, new Color(1f, 1f, 1f, 0.95f), 3);
        nozzle.m_aimMarker.SceneObject.SetActive(false);

        var animator = nozzle.m_animator ?? nozzle.SceneObject.GetComponent<Animator>() ?? nozzle.SceneObject.AddComponent<Animator>();
        nozzle.m_animator = animator;
        animator.AddState(MoveNozzle.DOWN_IDLE_STATE, LiftClip(MoveNozzle.DOWN_IDLE_STATE, 0f, 0f, 0f));
        animator.AddState(MoveNozzle.MOVE_DOWN_STATE, LiftClip(MoveNozzle.MOVE_DOWN_STATE, lift, 0f, LIFT_TIME));
        animator.AddState(MoveNozzle.MOVE_UP_STATE, LiftClip(MoveNozzle.MOVE_UP_STATE, 0f, lift, LIFT_TIME));
        animator.DefaultState = MoveNozzle.DOWN_IDLE_STATE;
    }

    /// <summary>The lift node's height from <paramref name="from"/> to <paramref name="to"/> over <paramref name="length"/> seconds, easing in and out, then held.</summary>
    public static AnimationClip LiftClip(string name, float from, float to, float length)
    {
        var clip = new AnimationClip(name, length);
        clip.AddTrack<Transform>("m_LocalPosition.y", AnimationCurve.EaseInOut(0f, from, length, to), (t, v) => t.LocalPosition = t.LocalPosition with { Y = v }, "Movement/Lift");
        return clip;
    }

    /// <summary>
    /// The icing bag: a fluted metal star tip, a coupler ring, and a soft cone of a bag (tinted by
    /// <paramref name="bagMaterial"/>) gathered and twisted at the top.
    /// </summary>
    private static SceneObject IcingBag(Transform parent, Material bagMaterial)
    {
        // Held leaning towards the player and to the right, as one pipes: less of the tray hides behind it.
        var bag = Node(parent, "IcingBag");
        bag.Transform.LocalRotation = ToolHold;

        var tip = new MeshBuilder();
        PropMeshes.Lathe(tip, new PropMeshes.Row[]
        {
            new(0f, 0.02f, Metal),
            new(0.5f, 0f, Metal),
            new(0.62f, 0.35f, Metal),
            new(0.78f, 0.8f, Metal),
            new(0.8f, 0.86f, Metal),
        }, 40, Vector3.Zero, ridges: 8, ridgeDepth: 0.22f);
        PropMeshes.Lathe(tip, new PropMeshes.Row[]
        {
            new(0.5f, 0.8f, Color.White),
            new(0.88f, 0.8f, Color.White),
            new(0.92f, 0.88f, Color.White),
            new(0.92f, 1.04f, Color.White),
            new(0.86f, 1.1f, Color.White),
            new(0.5f, 1.1f, Color.White),
        }, 32, Vector3.Zero);
        Draw(bag, "Tip", tip.ToMesh("Icing tip"), Glossy(Color.White, 0.8f));

        var body = new MeshBuilder();
        PropMeshes.Lathe(body, new PropMeshes.Row[]
        {
            new(0f, 1.02f, Color.White),
            new(0.82f, 1.02f, Color.White),
            new(0.98f, 1.3f, Color.White),
            new(1.12f, 1.7f, Color.White),
            new(1.16f, 2.0f, Color.White),
            new(1.02f, 2.3f, Color.White),
            new(0.55f, 2.55f, Color.White),
            new(0.26f, 2.68f, Color.White),
            new(0.36f, 2.86f, Color.White),
            new(0.24f, 2.98f, Color.White),
            new(0f, 3.02f, Color.White),
        }, 28, Vector3.Zero, ridges: 5, ridgeDepth: 0.05f);
        Draw(bag, "Bag", body.ToMesh("Icing bag"), bagMaterial);
        return bag;
    }

    /// <summary>The sprinkle shaker, holes down: a silver sieve cap, a mint body with a cream band and rainbow dots, a rounded top.</summary>
    private static SceneObject Shaker(Transform parent)
    {
        var shaker = Node(parent, "Shaker");
        shaker.Transform.LocalRotation = ToolHold;
        var b = new MeshBuilder();
        var mint = new Color(0.55f, 0.85f, 0.78f);
        PropMeshes.Lathe(b, new PropMeshes.Row[]
        {
            new(0f, 0f, Metal),
            new(0.55f, 0.03f, Metal),
            new(0.85f, 0.15f, Metal),
            new(0.95f, 0.35f, Metal),
            new(0.95f, 0.37f, mint),
            new(0.95f, 0.95f, mint),
            new(0.96f, 0.97f, Cream),
            new(0.96f, 1.33f, Cream),
            new(0.95f, 1.35f, mint),
            new(0.93f, 2.0f, mint),
            new(0.8f, 2.25f, mint),
            new(0.4f, 2.38f, mint),
            new(0f, 2.4f, mint),
        }, 32, Vector3.Zero);

        // Holes in the sieve and a few sprinkle-coloured dots on the band.
        var hole = new Color(0.22f, 0.2f, 0.22f);
        for (var i = 0; i < 7; i++)
        {
            var a = i / 7f * 2f * MathF.PI;
            var r = i == 0 ? 0f : 0.42f;
            PropMeshes.Sphere(b, new Vector3(MathF.Cos(a) * r, 0.03f, MathF.Sin(a) * r), 0.07f, hole, 8, 5);
        }

        Color[] dots = { new(0.95f, 0.4f, 0.5f), new(1f, 0.8f, 0.3f), new(0.45f, 0.6f, 0.95f), new(0.7f, 0.45f, 0.9f) };
        for (var i = 0; i < 10; i++)
        {
            var a = i / 10f * 2f * MathF.PI;
            PropMeshes.Sphere(b, new Vector3(MathF.Cos(a) * 0.94f, 1.08f + (0.18f * (i % 2)), MathF.Sin(a) * 0.94f), 0.06f, dots[i % dots.Length], 8, 5);
        }

        Draw(shaker, "Body", b.ToMesh("Shaker"), Glossy(Color.White, 0.5f));
        return shaker;
    }

    /// <summary>The cherry jar, mouth down: a pale glass jar with a red and white band, cherries at its mouth.</summary>
    private static SceneObject CherryJar(Transform parent)
    {
        var jar = Node(parent, "CherryJar");
        jar.Transform.LocalRotation = ToolHold;
        var b = new MeshBuilder();
        var glass = new Color(0.8f, 0.92f, 0.95f);
        var red = new Color(0.86f, 0.16f, 0.22f);
        PropMeshes.Lathe(b, new PropMeshes.Row[]
        {
            new(0.7f, 0f, glass),
            new(0.78f, 0.12f, glass),
            new(0.72f, 0.25f, glass),
            new(1.05f, 0.55f, glass),
            new(1.1f, 0.88f, glass),
            new(1.12f, 0.9f, red),
            new(1.12f, 1.08f, red),
            new(1.12f, 1.1f, Color.White),
            new(1.12f, 1.3f, Color.White),
            new(1.1f, 1.32f, glass),
            new(1.02f, 2.05f, glass),
            new(0.6f, 2.25f, glass),
            new(0f, 2.3f, glass),
        }, 32, Vector3.Zero);

        var cherry = new Color(0.82f, 0.07f, 0.14f);
        var stem = new Color(0.35f, 0.55f, 0.2f);
        Vector3[] cherries = { new(0.2f, 0.1f, 0.1f), new(-0.25f, 0.15f, -0.05f), new(0.05f, 0.2f, -0.3f) };
        foreach (var c in cherries)
        {
            PropMeshes.Sphere(b, c, 0.28f, cherry, 12, 8);
            PropMeshes.Stalk(b, c + new Vector3(0f, 0.25f, 0f), c + new Vector3(0.1f, 0.6f, 0.05f), 0.035f, stem);
        }

        Draw(jar, "Body", b.ToMesh("Cherry jar"), Glossy(Color.White, 0.7f));
        return jar;
    }

    private static Material Glossy(Color color, float gloss)
    {
        var material = new Material(Material.Lit) { Color = color, Name = "Prop" };
        material.SetFloat("_Glossiness", gloss);
        material.SetFloat("_RimStrength", 0.4f);
        return material;
    }

    /// <summary>A ring of eight dashes, so that its turning shows.</summary>
    private static Sprite DashedRing() =>
        ShapeSprites.Rasterize("Reticule ring", 128, 128, Color.White, (x, y) =>
        {
            var d = new Vector2(x - 64f, y - 64f);
            var ring = MathF.Abs(d.Length() - 56f) - 5f;
            var angle = MathF.Atan2(d.Y, d.X);
            var dash = (MathF.Abs(MathF.IEEERemainder(angle * 8f / (2f * MathF.PI), 1f)) - 0.32f) * d.Length() * (2f * MathF.PI / 8f);
            return MathF.Max(ring, dash);
        });

    private static Transform Marker(Transform parent, string name, Sprite sprite, float size, Color color, int order)
    {
        var marker = Child(parent, name);
        marker.LocalRotation = Quat.Euler(90f, 0f, 0f);
        var renderer = marker.SceneObject.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Size = new Vector2(size, size);
        renderer.Color = color;
        renderer.SortingOrder = 100 + order;
        return marker;
    }

    private static void Draw(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    private static SceneObject Node(Transform parent, string name) => Child(parent, name).SceneObject;

    private static Transform Child(Transform parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent, false);
        return child.Transform;
    }
}
