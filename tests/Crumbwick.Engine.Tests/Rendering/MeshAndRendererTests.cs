/*
 * Covers the data a host draws from: built meshes and their winding, mesh edits and their checks,
 * the list of live renderers, and materials shared or copied per renderer. Meshes and textures
 * that are destroyed wait in RenderingSystem until they are drained, so the tests read them from
 * there.
 */
using System.Numerics;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.Tests.Rendering;

public sealed class MeshAndRendererTests : EngineTest
{
    public static TheoryData<string> Solids => new() { "Cube", "Sphere", "Cylinder" };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Built_solids_wind_their_faces_outwards(string solid)
    {
        var mesh = solid switch
        {
            "Cube" => MeshBuilder.Cube(2f),
            "Sphere" => MeshBuilder.Sphere(1f, 12, 8),
            _ => MeshBuilder.Cylinder(1f, 2f, 12),
        };

        var v = mesh.VertexData;
        var tris = mesh.TriangleData;
        for (var i = 0; i < tris.Length; i += 3)
        {
            var a = v[tris[i]];
            var b = v[tris[i + 1]];
            var c = v[tris[i + 2]];
            // The cross product's direction follows the order of the corners. These solids are
            // convex and surround the origin, so a face's centre, taken as a direction, points
            // outwards and the dot product must be positive. A triangle without area gives 0 and
            // fails as well.
            var faceNormal = Vector3.Cross(b - a, c - a);
            var centre = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(faceNormal, centre) > 0f, $"triangle {i / 3} of the {solid} faces inwards");
        }

        // Recalculated normals follow the same convention: outwards.
        mesh.RecalculateNormals();
        var normals = mesh.NormalData;
        for (var i = 0; i < v.Length; i++)
        {
            Assert.True(Vector3.Dot(normals[i], v[i]) > 0f, $"normal {i} of the {solid} points inwards");
        }
    }

    [Fact]
    public void Mesh_changes_bump_the_version_and_keep_triangles_valid()
    {
        var mesh = new Mesh();
        mesh.SetVertices(new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX, Vector3.One });
        mesh.SetTriangles(new[] { 0, 1, 2, 1, 3, 2 });
        // The vertices span 0 to 1 on each axis, with Z reaching 1 only through the last one, so
        // the bounds run from corner (0, 0, 0) to corner (1, 1, 1).
        Assert.Equal(new Crumbwick.Engine.Physics.Bounds(Vector3.Zero, Vector3.One), mesh.Bounds);
        var version = mesh.Version;

        // Fewer vertices: triangles reaching the removed ones go, the rest stay.
        mesh.SetVertices(new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX });
        Assert.True(mesh.Version > version);
        Assert.Equal(new[] { 0, 1, 2 }, mesh.Triangles);

        // Three vertices are left, so index 3 is out of range, two indices do not make a triangle,
        // and one normal does not match three vertices.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetTriangles(new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(new[] { 0, 1 }));
        Assert.Throws<ArgumentException>(() => mesh.SetNormals(new[] { Vector3.UnitY }));
    }

    [Fact]
    public void Destroyed_meshes_and_textures_are_handed_to_the_host_once()
    {
        var system = World.GetSystem<RenderingSystem>();
        var mesh = MeshBuilder.Cube();
        var texture = new Texture2D(2, 2);
        mesh.Destroy();
        // The second call must change nothing: the mesh may appear only once in the drained list,
        // or the host would be told to release it twice.
        mesh.Destroy();
        texture.Destroy();
        var meshes = new List<Mesh>();
        var textures = new List<Texture2D>();
        system.DrainReleasedMeshes(meshes);
        system.DrainReleasedTextures(textures);
        Assert.Equal(new[] { mesh }, meshes);
        Assert.Equal(new[] { texture }, textures);
        Assert.Throws<InvalidOperationException>(() => mesh.SetVertices(new[] { Vector3.Zero }));

        // Draining into the same list adds nothing and removes nothing, so the count of one shows
        // that the first call emptied the queue.
        system.DrainReleasedMeshes(meshes);
        Assert.Single(meshes);
    }

    [Fact]
    public void Only_live_renderers_are_listed()
    {
        var system = World.GetSystem<RenderingSystem>();
        var parent = new SceneObject("Parent");
        var objects = Enumerable.Range(0, 4).Select(i =>
        {
            var o = new SceneObject($"R{i}");
            o.Transform.SetParent(parent.Transform);
            o.AddComponent<MeshRenderer>();
            return o;
        }).ToList();
        Assert.Equal(4, system.Renderers.Count);

        // Three ways out of the list, one for each renderer: disabled, on an inactive object, and
        // destroyed. The step afterwards lets the destruction finish, which leaves only R0.
        objects[1].GetComponent<MeshRenderer>()!.Enabled = false;
        objects[2].SetActive(false);
        SceneObject.Destroy(objects[3]);
        Host.Step();
        Assert.Equal(new Renderer[] { objects[0].GetComponent<MeshRenderer>()! }, system.Renderers);

        parent.SetActive(false);
        Assert.Empty(system.Renderers);
        parent.SetActive(true);
        objects[1].GetComponent<MeshRenderer>()!.Enabled = true;
        // R0 and R1 are back. R2 is still inactive in its own right, so its parent's return does
        // not list it, and R3 is gone. No step is needed for these changes to show.
        Assert.Equal(2, system.Renderers.Count);
    }

    [Fact]
    public void A_renderers_material_is_its_own_copy_and_the_shared_one_stays()
    {
        var shared = new Material(Material.Lit) { Color = Color.Red };
        shared.SetFloat("_CrossFade", 0.25f);
        var a = new SceneObject("A").AddComponent<MeshRenderer>();
        var b = new SceneObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // The first read of Material replaces the shared one with a copy that starts from its
        // values, and later reads return that same copy. Writing 0.9 to it leaves the shared
        // material at 0.25.
        var own = a.Material!;
        own.SetFloat("_CrossFade", 0.9f);
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Equal(0.25f, shared.GetFloat("_CrossFade"));
        Assert.Equal(0.9f, a.Material!.GetFloat("_CrossFade"));
        Assert.Equal(Color.Red, own.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(0f, own.GetFloat("_FogMaxHeight"));
    }
}
