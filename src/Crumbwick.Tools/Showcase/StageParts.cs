using Crumbwick.Engine.Rendering;

namespace Crumbwick.Tools.Showcase;

/// <summary>Pieces the showcase's 3D stages are built from.</summary>
public static class StageParts
{
    /// <summary>A solid box under <paramref name="parent"/>: a cube mesh of <paramref name="size"/> and a box collider of the same size.</summary>
    public static SceneObject Block(SceneObject parent, string name, Vector3 position, Vector3 size, Material material)
    {
        var block = new SceneObject(name);
        block.Transform.SetParent(parent.Transform, false);
        block.Transform.LocalPosition = position;
        block.AddComponent<MeshFilter>().Mesh = MeshBuilder.Cube(size);
        block.AddComponent<MeshRenderer>().SharedMaterial = material;
        block.AddComponent<BoxCollider>().Size = size;
        return block;
    }
}
