using Crumbwick.Engine.Rendering;
using Crumbwick.Game.Content.Piping;

namespace Crumbwick.Game.Content.Sprinkles;

/// <summary>
/// The sprinkle and cherry templates, built in code and registered under "Prefabs/Sprinkles/" plus
/// their name. Levels name them in their sprinkles stages: rods in several colours ("Rod_Pink"), round
/// nonpareils ("Nonpareil_White"), sugar stars ("SugarStar_Gold") and the cherry ("Cherry"). Each
/// template is one object carrying its <see cref="Sprinkle"/>, a mesh centred on the origin (the piece
/// rests with its centre on the surface, half pressed into soft icing) and a material shared by all
/// copies; meshes and materials are made once per engine.
/// </summary>
public static class SprinkleTemplates
{
    public const string PATH_PREFIX = "Prefabs/Sprinkles/";
    public const string CHERRY = "Cherry";

    /// <summary>Rod colours by name.</summary>
    public static readonly IReadOnlyDictionary<string, Color> RodColours = new Dictionary<string, Color>
    {
        ["Pink"] = Color.FromHex("#FF7FA8"),
        ["Blue"] = Color.FromHex("#6EC6FF"),
        ["Yellow"] = Color.FromHex("#FFE066"),
        ["Green"] = Color.FromHex("#7DDB8A"),
        ["White"] = Color.FromHex("#FFF8F0"),
        ["Chocolate"] = Color.FromHex("#6B3E26"),
        ["Orange"] = Color.FromHex("#FFA64D"),
        ["Purple"] = Color.FromHex("#B98AF0"),
    };

    /// <summary>Nonpareil colours by name.</summary>
    public static readonly IReadOnlyDictionary<string, Color> NonpareilColours = new Dictionary<string, Color>
    {
        ["White"] = Color.FromHex("#FFFFFF"),
        ["Pink"] = Color.FromHex("#FF9EC0"),
        ["Blue"] = Color.FromHex("#8FD3FF"),
        ["Yellow"] = Color.FromHex("#FFE27A"),
        ["Green"] = Color.FromHex("#98E2A4"),
        ["Silver"] = Color.FromHex("#D9DEE6"),
    };

    /// <summary>Sugar star colours by name.</summary>
    public static readonly IReadOnlyDictionary<string, Color> StarColours = new Dictionary<string, Color>
    {
        ["Gold"] = Color.FromHex("#FFC83D"),
        ["White"] = Color.FromHex("#FFF9EE"),
        ["Pink"] = Color.FromHex("#FF8FB5"),
    };

    /// <summary>Every template name, in a stable order.</summary>
    public static IReadOnlyList<string> Names { get; } =
        RodColours.Keys.Select(c => "Rod_" + c)
            .Concat(NonpareilColours.Keys.Select(c => "Nonpareil_" + c))
            .Concat(StarColours.Keys.Select(c => "SugarStar_" + c))
            .Append(CHERRY)
            .ToArray();

    public static string PathOf(string name) => PATH_PREFIX + name;

    /// <summary>Registers every template with the engine (once; a second call changes nothing).</summary>
    public static void Register(World world)
    {
        if (world.Templates.Exists(PathOf(CHERRY)))
        {
            return;
        }

        var rod = RodMesh();
        var ball = MeshBuilder.Sphere(0.09f, 10, 6);
        ball.Name = "Nonpareil";
        var star = StarMesh();
        var cherry = CherryMesh();

        foreach (var (colour, c) in RodColours)
        {
            var material = Candy("Rod " + colour, c, 0.35f);
            world.Templates.Register(PathOf("Rod_" + colour), () => Build("Rod_" + colour, rod, material, 60f, 3f, false));
        }

        foreach (var (colour, c) in NonpareilColours)
        {
            var material = Candy("Nonpareil " + colour, c, colour == "Silver" ? 0.85f : 0.5f);
            world.Templates.Register(PathOf("Nonpareil_" + colour), () => Build("Nonpareil_" + colour, ball, material, 60f, 3f, false));
        }

        foreach (var (colour, c) in StarColours)
        {
            var material = Candy("Sugar star " + colour, c, 0.3f);
            // Flat stars catch the air a little more and drift down slower.
            world.Templates.Register(PathOf("SugarStar_" + colour), () => Build("SugarStar_" + colour, star, material, 50f, 3.5f, false));
        }

        // The cherry's colours are in its vertices (red fruit, green stalk); the material only adds the gloss.
        var cherryMaterial = Candy("Cherry", Color.White, 0.8f);
        world.Templates.Register(PathOf(CHERRY), () => Build(CHERRY, cherry, cherryMaterial, 70f, 2.5f, true));
    }

    /// <summary>The template's <see cref="Sprinkle"/> (its prototype's), or none when no template has that name.</summary>
    public static Sprinkle? Find(World world, string name) =>
        world.Templates.Exists(PathOf(name)) ? world.Templates.Load(PathOf(name))!.Prototype.GetComponent<Sprinkle>() : null;

    private static SceneObject Build(string name, Mesh mesh, Material material, float gravity, float drag, bool cherry)
    {
        var obj = new SceneObject(name);
        var sprinkle = obj.AddComponent<Sprinkle>();
        sprinkle.m_gravity = gravity;
        sprinkle.m_airResistance = drag;
        sprinkle.m_isACherry = cherry;
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return obj;
    }

    private static Material Candy(string name, Color colour, float gloss)
    {
        var m = new Material(Material.Lit) { Name = name, Color = colour };
        m.SetFloat("_Glossiness", gloss);
        m.SetFloat("_RimStrength", 0.3f);
        return m;
    }

    /// <summary>A rod with rounded ends, 0.42 long and 0.14 thick, along its local y.</summary>
    public static Mesh RodMesh()
    {
        const float radius = 0.07f;
        const float half = 0.14f;
        const int segments = 8;
        const int capRings = 3;
        var rows = new List<(float Y, float R, float NormalY)>();
        for (var i = 0; i <= capRings; i++)
        {
            var a = MathF.PI / 2f * (1f - (i / (float)capRings));
            rows.Add((-half - (MathF.Sin(a) * radius), MathF.Cos(a) * radius, -MathF.Sin(a)));
        }

        for (var i = 0; i <= capRings; i++)
        {
            var a = MathF.PI / 2f * (i / (float)capRings);
            rows.Add((half + (MathF.Sin(a) * radius), MathF.Cos(a) * radius, MathF.Sin(a)));
        }

        var b = new MeshBuilder();
        for (var r = 0; r < rows.Count; r++)
        {
            var (y, rad, ny) = rows[r];
            var nr = MathF.Sqrt(MathF.Max(0f, 1f - (ny * ny)));
            for (var s = 0; s <= segments; s++)
            {
                var a = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                b.AddVertex((dir * rad) + new Vector3(0f, y, 0f), Vector3.Normalize((dir * nr) + new Vector3(0f, ny, 0f)), new Vector2(s / (float)segments, r / (float)(rows.Count - 1)));
            }
        }

        var stride = segments + 1;
        for (var r = 0; r < rows.Count - 1; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                int i0 = (r * stride) + s, i1 = i0 + 1, i2 = i0 + stride, i3 = i2 + 1;
                var a = 2f * MathF.PI * (s + 0.5f) / segments;
                var outward = new Vector3(MathF.Cos(a), (rows[r].NormalY + rows[r + 1].NormalY) * 0.5f, MathF.Sin(a));
                if (rows[r].R > 1e-4f)
                {
                    b.AddTriangle(i0, i1, i3, outward);
                }

                if (rows[r + 1].R > 1e-4f)
                {
                    b.AddTriangle(i0, i3, i2, outward);
                }
            }
        }

        return b.ToMesh("Sprinkle rod");
    }

    /// <summary>A five-pointed star 0.4 across and 0.07 thick, lying in its local x–z plane.</summary>
    public static Mesh StarMesh()
    {
        const int points = 5;
        const float outer = 0.2f;
        const float inner = 0.09f;
        const float half = 0.035f;
        var b = new MeshBuilder();
        var rim = new Vector2[points * 2];
        for (var i = 0; i < rim.Length; i++)
        {
            var a = (MathF.PI / 2f) + (MathF.PI * i / points);
            var r = i % 2 == 0 ? outer : inner;
            rim[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }

        foreach (var sign in new[] { 1f, -1f })
        {
            var n = new Vector3(0f, sign, 0f);
            // The faces rise slightly towards the centre, so the star looks moulded rather than cut.
            var centre = b.AddVertex(new Vector3(0f, sign * half * 1.6f, 0f), n, new Vector2(0.5f, 0.5f));
            var first = b.VertexCount;
            foreach (var p in rim)
            {
                b.AddVertex(new Vector3(p.X, sign * half, p.Y), Vector3.Normalize(new Vector3(p.X, sign * 0.6f, p.Y)), new Vector2(0.5f + p.X, 0.5f + p.Y));
            }

            for (var i = 0; i < rim.Length; i++)
            {
                b.AddTriangle(centre, first + i, first + ((i + 1) % rim.Length), n);
            }
        }

        for (var i = 0; i < rim.Length; i++)
        {
            var p = rim[i];
            var q = rim[(i + 1) % rim.Length];
            var edge = q - p;
            var n = Vector3.Normalize(new Vector3(edge.Y, 0f, -edge.X));
            if (Vector3.Dot(n, new Vector3(p.X + q.X, 0f, p.Y + q.Y)) < 0f)
            {
                n = -n;
            }

            b.AddQuad(new Vector3(p.X, -half, p.Y), new Vector3(q.X, -half, q.Y), new Vector3(q.X, half, q.Y), new Vector3(p.X, half, p.Y), n);
        }

        return b.ToMesh("Sugar star");
    }

    /// <summary>A glossy red cherry 0.6 across with a dimple on top and a curved green stalk, coloured per vertex.</summary>
    public static Mesh CherryMesh()
    {
        const float radius = 0.3f;
        const int segments = 16;
        const int rings = 12;
        var b = new MeshBuilder { VertexColor = Color.FromHex("#C8102E") };
        for (var r = 0; r <= rings; r++)
        {
            var lat = (MathF.PI * r / rings) - (MathF.PI / 2f);
            for (var s = 0; s <= segments; s++)
            {
                var lon = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                // Slightly wider than tall, pulled in around the top where the stalk sits.
                var dimple = MathF.Max(0f, n.Y - 0.82f) * 0.9f;
                var p = new Vector3(n.X * 1.05f, (n.Y * 0.95f) - dimple, n.Z * 1.05f) * radius;
                b.AddVertex(p, n, new Vector2(s / (float)segments, r / (float)rings));
            }
        }

        PropMeshes.SphereTriangles(b, 0, segments, rings);

        // The stalk: a thin tube along a gentle curve out of the dimple.
        b.VertexColor = Color.FromHex("#4E7A2A");
        const int steps = 6;
        const int sides = 5;
        const float stalkRadius = 0.022f;
        var path = new Vector3[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            path[i] = new Vector3(0.12f * t * t, (radius * 0.75f) + (0.38f * t), 0.03f * t);
        }

        var ringStart = new int[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var tangent = Vector3.Normalize(path[Math.Min(i + 1, steps)] - path[Math.Max(i - 1, 0)]);
            var side = Vector3.Normalize(Vector3.Cross(tangent, Vector3.UnitZ));
            var up = Vector3.Cross(side, tangent);
            ringStart[i] = b.VertexCount;
            for (var k = 0; k < sides; k++)
            {
                var a = 2f * MathF.PI * k / sides;
                var n = (side * MathF.Cos(a)) + (up * MathF.Sin(a));
                b.AddVertex(path[i] + (n * stalkRadius), n, new Vector2(k / (float)sides, i / (float)steps));
            }
        }

        for (var i = 0; i < steps; i++)
        {
            for (var k = 0; k < sides; k++)
            {
                int a0 = ringStart[i] + k, a1 = ringStart[i] + ((k + 1) % sides), c0 = ringStart[i + 1] + k, c1 = ringStart[i + 1] + ((k + 1) % sides);
                var ang = 2f * MathF.PI * (k + 0.5f) / sides;
                var tangent = Vector3.Normalize(path[i + 1] - path[i]);
                var side = Vector3.Normalize(Vector3.Cross(tangent, Vector3.UnitZ));
                var up = Vector3.Cross(side, tangent);
                var outward = (side * MathF.Cos(ang)) + (up * MathF.Sin(ang));
                b.AddTriangle(a0, a1, c1, outward);
                b.AddTriangle(a0, c1, c0, outward);
            }
        }

        return b.ToMesh("Cherry");
    }
}
