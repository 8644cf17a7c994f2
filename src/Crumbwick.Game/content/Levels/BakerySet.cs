using Crumbwick.Engine.Rendering;

namespace Crumbwick.Game.Content.Levels;

/// <summary>
/// The table every level is played on: a wooden table top with a gingham cloth, a round baking tray
/// with a rim and baking paper, and a few things a baker leaves around (a rolling pin, a flour bag, a
/// cup of tea, a bowl of cherries). All simple solids, warm colours. The tray's top is at y = 0.
/// </summary>
public static class BakerySet
{
    public const float TRAY_RADIUS = 8.6f;
    public const float TRAY_INNER_RADIUS = 8.0f;
    public const float TRAY_DEPTH = 0.5f;
    public const float RIM_HEIGHT = 0.45f;
    public const float TABLE_TOP = -TRAY_DEPTH;

    /// <summary>Size of the table top: wide enough to fill a very wide window, deep enough to reach the horizon of the view.</summary>
    public const float TABLE_WIDTH = 480f;
    public const float TABLE_DEPTH = 300f;

    /// <summary>The tablecloth: as deep as the portrait view shows, and wide enough for a 16:9 window.</summary>
    public const float CLOTH_WIDTH = 48f;
    public const float CLOTH_DEPTH = 24f;

    /// <summary>Height of the baking paper and of the faint template above the tray top.</summary>
    public const float PAPER_HEIGHT = 0.01f;
    public const float TEMPLATE_HEIGHT = 0.025f;

    private static readonly Color s_wood = Color.FromHex("#D9A46C");
    private static readonly Color s_woodDark = Color.FromHex("#B87D47");
    private static readonly Color s_paper = Color.FromHex("#FCEBCD");
    private static readonly Color s_tin = Color.FromHex("#D3CFC8");

    /// <summary>The table (parent of the tray and the decorations) with the tray built on it; returns the tray.</summary>
    public static SceneObject Build(Transform table, Color clothColour, int seed)
    {
        // The table reaches past every edge of the view, however wide the window: no background shows.
        var top = Solid("TableTop", table, MeshBuilder.Cube(new Vector3(TABLE_WIDTH, 1f, TABLE_DEPTH)), Lit(s_wood, 0.1f));
        top.Transform.LocalPosition = new Vector3(0f, TABLE_TOP - 0.5f - 0.01f, 90f);

        var cloth = Solid("Cloth", table, ClothMesh(), Gingham(clothColour));
        cloth.Transform.LocalPosition = new Vector3(0f, TABLE_TOP, 0.5f);
        cloth.Transform.LocalRotation = Quat.Euler(0f, 8f + (seed % 5 * 3f), 0f);

        var tray = BuildTray(table);
        BuildRollingPin(table, new Vector3(-7.2f, TABLE_TOP, 13.5f), 28f + (seed % 3 * 6f));
        BuildFlourBag(table, new Vector3(8.6f, TABLE_TOP, 14.5f));
        BuildCup(table, new Vector3(4.4f, TABLE_TOP, 19.5f));
        BuildCherryBowl(table, new Vector3(10.6f, TABLE_TOP, 8.5f));
        return tray;
    }

    private static SceneObject BuildTray(Transform table)
    {
        var tray = new SceneObject("Tray");
        tray.Transform.SetParent(table, false);
        var filter = tray.AddComponent<MeshFilter>();
        filter.Mesh = MeshBuilder.Cylinder(TRAY_RADIUS, TRAY_DEPTH, 72);
        tray.AddComponent<MeshRenderer>().SharedMaterial = Lit(s_tin, 0.55f, "Tray");

        // The body is a cylinder centred on the tray object; the object sits so that its top is at 0.
        tray.Transform.LocalPosition = new Vector3(0f, -TRAY_DEPTH * 0.5f, 0f);

        // Dough lands on the tray: a convex collider of the same disc (the judging casts ignore only their own layers).
        var collider = tray.AddComponent<MeshCollider>();
        collider.Convex = true;
        collider.Mesh = DiscPrism(TRAY_RADIUS, TRAY_DEPTH, 48);

        var rim = Solid("Rim", tray.Transform, Ring(TRAY_INNER_RADIUS, TRAY_RADIUS, RIM_HEIGHT, 72), Lit(s_tin.Scaled(0.93f) with { A = 1f }, 0.65f, "TrayRim"));
        rim.Transform.LocalPosition = new Vector3(0f, TRAY_DEPTH * 0.5f, 0f);

        var paper = Solid("BakingPaper", tray.Transform, MeshBuilder.Disc(TRAY_INNER_RADIUS - 0.15f, 72), Lit(s_paper, 0.05f, "BakingPaper"));
        paper.Transform.LocalPosition = new Vector3(0f, (TRAY_DEPTH * 0.5f) + PAPER_HEIGHT, 0f);
        return tray;
    }

    private static void BuildRollingPin(Transform table, Vector3 at, float yaw)
    {
        var pin = new SceneObject("RollingPin");
        pin.Transform.SetParent(table, false);
        pin.Transform.LocalPosition = at + new Vector3(0f, 0.75f, 0f);
        pin.Transform.LocalRotation = Quat.Euler(0f, yaw, 0f);
        var body = Solid("Body", pin.Transform, MeshBuilder.Cylinder(0.75f, 8f, 32), Lit(Color.FromHex("#EBC795"), 0.2f));
        body.Transform.LocalRotation = Quat.Euler(0f, 0f, 90f);
        foreach (var side in new[] { -1f, 1f })
        {
            var handle = Solid("Handle", pin.Transform, MeshBuilder.Cylinder(0.32f, 2.2f, 20), Lit(s_woodDark, 0.25f));
            handle.Transform.LocalRotation = Quat.Euler(0f, 0f, 90f);
            handle.Transform.LocalPosition = new Vector3(side * 5.05f, 0f, 0f);
            var knob = Solid("Knob", pin.Transform, MeshBuilder.Sphere(0.42f, 16, 10), Lit(s_woodDark, 0.25f));
            knob.Transform.LocalPosition = new Vector3(side * 6.2f, 0f, 0f);
        }
    }

    private static void BuildFlourBag(Transform table, Vector3 at)
    {
        var bag = new SceneObject("FlourBag");
        bag.Transform.SetParent(table, false);
        bag.Transform.LocalPosition = at;
        bag.Transform.LocalRotation = Quat.Euler(0f, -18f, 0f);
        var paper = Lit(Color.FromHex("#F4EADB"), 0.05f, "FlourBag");
        var body = Solid("Body", bag.Transform, MeshBuilder.Cube(new Vector3(3.4f, 4.2f, 2.3f)), paper);
        body.Transform.LocalPosition = new Vector3(0f, 2.1f, 0f);
        var fold = Solid("Fold", bag.Transform, MeshBuilder.Cube(new Vector3(3.2f, 0.9f, 1.0f)), paper);
        fold.Transform.LocalPosition = new Vector3(0f, 4.55f, 0f);
        fold.Transform.LocalRotation = Quat.Euler(12f, 0f, 0f);
        var band = Solid("Label", bag.Transform, MeshBuilder.Cube(new Vector3(3.45f, 1.3f, 2.35f)), Lit(Color.FromHex("#7FAFD6"), 0.1f));
        band.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        var wheat = Solid("Wheat", bag.Transform, MeshBuilder.Sphere(0.45f, 16, 10), Lit(Palette.Butter, 0.1f));
        wheat.Transform.LocalPosition = new Vector3(0f, 2.2f, -1.2f);
        wheat.Transform.LocalScale = new Vector3(1f, 1.4f, 0.3f);

        // A little spilt flour in front of the bag.
        var spill = Solid("Spill", table, MeshBuilder.Disc(1.6f, 24), Lit(Color.FromHex("#FFFDF8"), 0f));
        spill.Transform.LocalPosition = at + new Vector3(-1.6f, 0.02f, -2.2f);
        spill.Transform.LocalScale = new Vector3(1.3f, 1f, 0.8f);
    }

    private static void BuildCup(Transform table, Vector3 at)
    {
        var cup = new SceneObject("Cup");
        cup.Transform.SetParent(table, false);
        cup.Transform.LocalPosition = at;
        var porcelain = Lit(Color.FromHex("#FFFDF9"), 0.6f, "Porcelain");
        var saucer = Solid("Saucer", cup.Transform, MeshBuilder.Cylinder(2.1f, 0.2f, 40), porcelain);
        saucer.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        var body = Solid("Body", cup.Transform, MeshBuilder.Cylinder(1.25f, 2.0f, 40), porcelain);
        body.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        var band = Solid("Band", cup.Transform, MeshBuilder.Cylinder(1.27f, 0.35f, 40, caps: false), Lit(Palette.Strawberry, 0.4f));
        band.Transform.LocalPosition = new Vector3(0f, 1.65f, 0f);
        var tea = Solid("Tea", cup.Transform, MeshBuilder.Disc(1.12f, 40), Lit(Color.FromHex("#9A5B34"), 0.8f));
        tea.Transform.LocalPosition = new Vector3(0f, 2.05f, 0f);
        for (var i = 0; i < 7; i++)
        {
            var a = -MathF.PI * 0.5f + (MathF.PI * i / 6f);
            var piece = Solid("Handle", cup.Transform, MeshBuilder.Sphere(0.2f, 10, 8), porcelain);
            piece.Transform.LocalPosition = new Vector3(1.25f + (MathF.Cos(a) * 0.55f) + 0.1f, 1.2f + (MathF.Sin(a) * 0.6f), 0f);
        }
    }

    private static void BuildCherryBowl(Transform table, Vector3 at)
    {
        var bowl = new SceneObject("CherryBowl");
        bowl.Transform.SetParent(table, false);
        bowl.Transform.LocalPosition = at;
        var glaze = Lit(Palette.Mint, 0.5f, "Bowl");
        var shell = Solid("Bowl", bowl.Transform, MeshBuilder.Sphere(1f, 32, 16), glaze);
        shell.Transform.LocalScale = new Vector3(2.4f, 1.2f, 2.4f);
        shell.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        var cherry = Lit(Color.FromHex("#C8102E"), 0.8f, "Cherry");
        var spots = new[] { new Vector3(-0.5f, 1.55f, 0.1f), new Vector3(0.45f, 1.6f, -0.2f), new Vector3(0f, 1.7f, 0.6f), new Vector3(0.1f, 1.95f, 0f) };
        foreach (var spot in spots)
        {
            var c = Solid("Cherry", bowl.Transform, MeshBuilder.Sphere(0.42f, 16, 12), cherry);
            c.Transform.LocalPosition = spot;
        }
    }

    /// <summary>A flat ring wall between two radii, from y = 0 up to <paramref name="height"/>: outer and inner sides and a top.</summary>
    public static Mesh Ring(float inner, float outer, float height, int segments)
    {
        var b = new MeshBuilder();
        for (var s = 0; s < segments; s++)
        {
            var a0 = 2f * MathF.PI * s / segments;
            var a1 = 2f * MathF.PI * (s + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            var up = Vector3.UnitY * height;
            var mid = Vector3.Normalize(d0 + d1);
            b.AddQuad(d0 * outer, d1 * outer, (d1 * outer) + up, (d0 * outer) + up, mid);
            b.AddQuad(d0 * inner, (d0 * inner) + up, (d1 * inner) + up, d1 * inner, -mid);
            b.AddQuad((d0 * inner) + up, (d0 * outer) + up, (d1 * outer) + up, (d1 * inner) + up, Vector3.UnitY);
        }

        return b.ToMesh("Ring");
    }

    /// <summary>Collision shape of an upright disc centred on the origin.</summary>
    private static CollisionMesh DiscPrism(float radius, float height, int segments)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (var s = 0; s < segments; s++)
        {
            var a = 2f * MathF.PI * s / segments;
            var d = new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
            vertices.Add(d - (Vector3.UnitY * (height * 0.5f)));
            vertices.Add(d + (Vector3.UnitY * (height * 0.5f)));
        }

        for (var s = 0; s < segments; s++)
        {
            int a = s * 2, b = a + 1, c = ((s + 1) % segments) * 2, d = c + 1;
            triangles.AddRange(new[] { a, b, d, a, d, c });
            if (s > 0 && s < segments - 1)
            {
                triangles.AddRange(new[] { 1, b, d, 0, c, a });
            }
        }

        return new CollisionMesh(vertices, triangles);
    }

    private static SceneObject Solid(string name, Transform parent, Mesh mesh, Material material)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    private static Material Lit(Color colour, float gloss, string name = "Prop")
    {
        var m = new Material(Material.Lit) { Color = colour, Name = name };
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    /// <summary>A plane whose texture repeats across the width, so the checks stay square on a wide cloth.</summary>
    private static Mesh ClothMesh()
    {
        var mesh = MeshBuilder.Plane(CLOTH_WIDTH, CLOTH_DEPTH);
        var uv = mesh.Uv;
        for (var i = 0; i < uv.Length; i++)
        {
            uv[i] = new Vector2(uv[i].X * (CLOTH_WIDTH / CLOTH_DEPTH), uv[i].Y);
        }

        mesh.SetUvs(uv);
        return mesh;
    }

    private static Material Gingham(Color colour)
    {
        const int cells = 12;
        const int cell = 8;
        var texture = new Texture2D(cells * cell, cells * cell) { Name = "Gingham", FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Repeat };
        var mid = Color.Lerp(colour, Color.White, 0.25f) with { A = 1f };
        for (var y = 0; y < texture.Height; y++)
        {
            for (var x = 0; x < texture.Width; x++)
            {
                var bx = x / cell % 2 == 0;
                var by = y / cell % 2 == 0;
                texture.SetPixel(x, y, bx && by ? colour with { A = 1f } : bx || by ? mid : Color.White);
            }
        }

        texture.Apply();
        var m = new Material(Material.Lit) { Name = "Cloth", Color = Color.White, MainTexture = texture };
        m.SetFloat("_Glossiness", 0f);
        return m;
    }
}
