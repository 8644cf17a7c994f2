/*
 * Exercises a Pool: how it hands out idle copies, takes them back, counts them and clears. The
 * constructor registers a template whose factory builds a SceneObject with a Crumb, and the tests
 * pass that template's prototype component to the pool as its model. Idle copies sit inactive
 * under m_home, so the tests find the pool's copies through its children. xUnit builds a new
 * instance per test, so the counter and the home object start afresh.
 */
using Crumbwick.Game.Tests.Support;
using QZGameplay;

namespace Crumbwick.Game.Tests.Blocks;

public class PoolTests : GameTest
{
    private const string TEMPLATE = "Tests/Crumb";

    /// <summary>
    /// Placed away from the origin so that local and world positions differ: a copy at local (1, 2,
    /// 3) here stands at world (11, 2, 3).
    /// </summary>
    private readonly Transform m_home;
    private int m_built;

    public PoolTests()
    {
        World.Templates.Register(TEMPLATE, () =>
        {
            m_built++;
            var crumb = new SceneObject("Crumb");
            crumb.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
            crumb.AddComponent<Crumb>();
            return crumb;
        });
        m_home = new SceneObject("Home").Transform;
        m_home.Position = new Vector3(10f, 0f, 0f);
    }

    private Crumb Model => World.Templates.Load(TEMPLATE)!.Prototype.GetComponent<Crumb>()!;

    [Fact]
    public void AFixedPoolHandsOutItsCopiesOldestFirstAndNoneWhenEmpty()
    {
        var pool = new Pool(false, Model, 3, m_home);
        // Listed before the first request, because a copy handed to another parent leaves these
        // children.
        var copies = m_home.Children.Select(t => t.SceneObject).ToList();
        Assert.Equal(3, copies.Count);
        Assert.All(copies, c =>
        {
            Assert.Equal("Crumb", c.Name);
            Assert.False(c.ActiveSelf);
            Assert.Equal(new Vector3(1f, 2f, 3f), c.Transform.LocalPosition);
        });

        var elsewhere = new SceneObject("Elsewhere").Transform;
        var handed = new[] { pool.GetElement<Crumb>(), pool.GetElement<Crumb>(elsewhere, worldPositionStays: false), pool.GetElement<Crumb>() };
        Assert.Equal(copies, handed.Select(c => c!.SceneObject));
        Assert.All(handed, c => Assert.True(c!.SceneObject.ActiveSelf));
        Assert.Same(elsewhere, handed[1]!.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), handed[1]!.Transform.LocalPosition);
        Assert.Null(pool.GetElement<Crumb>());

        // Elsewhere lies at the origin, so this is (1, 2, 3). The return keeps the world position,
        // which makes the local one (-9, 2, 3) under m_home.
        var placed = handed[1]!.Transform.Position;
        pool.ReturnElement(handed[1]!);
        Assert.False(handed[1]!.SceneObject.ActiveSelf);
        Assert.Same(m_home, handed[1]!.Transform.Parent);
        Assert.Equal(placed, handed[1]!.Transform.Position);
        Assert.Same(handed[1], pool.GetElement<Crumb>());
    }

    [Fact]
    public void ADynamicPoolMakesACopyWheneverNoneIsIdle()
    {
        var pool = new Pool(true, Model, 0, m_home);
        // Read after the pool is built, so only copies made by the requests below count.
        var before = m_built;
        var a = pool.GetElement<Crumb>()!;
        var b = pool.GetElement<Crumb>()!;
        Assert.NotSame(a, b);
        Assert.Equal(2, m_built - before);
        Assert.Equal("Crumb", a.SceneObject.Name);
        Assert.True(a.SceneObject.ActiveSelf);

        pool.ReturnElement(a);
        Assert.Same(a, pool.GetElement<Crumb>());
        Assert.Equal(2, m_built - before);
    }

    [Fact]
    public void AskingForAnotherTypeGivesNoneAndClearingDestroysOnlyIdleCopies()
    {
        var pool = new Pool(false, Model, 3, m_home);
        var copies = m_home.Children.Select(t => t.SceneObject).ToList();

        // The oldest copy is not a rigid body: none is handed out and that copy leaves the pool.
        Assert.Null(pool.GetElement<Rigidbody>());
        Assert.Equal(2, pool.Count);
        Assert.Same(copies[1], pool.GetElement<Crumb>()!.SceneObject);

        pool.Clear();
        // The frame lets the destruction take effect before IsDestroyed is read. The first copy
        // has left the pool and the second is in use, so just the third goes.
        Host.Step();
        Assert.Equal(0, pool.Count);
        Assert.Equal(new[] { false, false, true }, copies.Select(c => c.IsDestroyed));
        Assert.Null(pool.GetElement<Crumb>());
    }

    [Fact]
    public void AnIdleCopyDestroyedByOthersIsSkipped()
    {
        var pool = new Pool(false, Model, 2, m_home);
        SceneObject.Destroy(m_home.Children[0].SceneObject);
        Host.Step();
        var second = m_home.Children.Single().SceneObject;

        Assert.Same(second, pool.GetElement<Crumb>()!.SceneObject);
        Assert.Null(pool.GetElement<Crumb>());
    }

    [Fact]
    public void ACopyReturnedTwiceOrFromElsewhereIsNotTakenBack()
    {
        var pool = new Pool(false, Model, 2, m_home);
        var a = pool.GetElement<Crumb>()!;
        var b = pool.GetElement<Crumb>()!;
        // Made from the same model under the same parent, so neither type nor parent tells it
        // apart from the pool's own copies.
        var stranger = Template.Instantiate(Model, m_home);
        using var log = new LogCapture();

        pool.ReturnElement(a);
        pool.ReturnElement(a);
        pool.ReturnElement(stranger);
        Assert.Equal(2, log.Errors.Count());
        Assert.Equal(1, pool.Count);
        Assert.True(stranger.SceneObject.ActiveSelf);

        // Each later caller gets its own copy.
        Assert.Same(a, pool.GetElement<Crumb>());
        Assert.Null(pool.GetElement<Crumb>());
        // b goes back first and so comes out first, although a was handed out before it: the order
        // is that of return.
        pool.ReturnElement(b);
        pool.ReturnElement(a);
        Assert.Equal(new[] { b, a }, new[] { pool.GetElement<Crumb>(), pool.GetElement<Crumb>() });
        Assert.Equal(2, log.Errors.Count());
    }

    private sealed class Crumb : Behaviour
    {
    }
}
