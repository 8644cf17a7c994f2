using System.Numerics;
using Crumbwick.Engine.Physics;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.Tests.Physics;

/// <summary>How colliders enter the physics tree.</summary>
public sealed class TreeUpkeepTests : PhysicsTest
{
    [Fact]
    public void A_collider_placed_and_sized_after_it_was_made_enters_the_tree_once_at_its_final_size()
    {
        var parent = new SceneObject("Parent");
        var spheres = new List<SceneObject>();
        for (var i = 0; i < 50; i++)
        {
            // Made like a dough collider: created, put under a parent, scaled and offset in the same frame.
            var obj = Sphere(Vector3.Zero);
            obj.Transform.SetParent(parent.Transform, false);
            obj.Transform.Position = new Vector3(i * 3f, 0f, 0f);
            obj.Transform.LocalScale = new Vector3(2f);
            obj.GetComponent<SphereCollider>()!.Center = new Vector3(0f, 0.25f, 0f);
            spheres.Add(obj);
        }

        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(30f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(50, PhysicsWorld.BodiesCreated);

        // Radius 0.5 scaled by 2, centre 0.25 up scaled by 2: the top is at 0.5 + 1.
        Assert.Equal(1.5f, hit.Point.Y, 3);
        Assert.Same(spheres[10], hit.Collider!.SceneObject);
    }
}
