/*
 * Checks that a world runs its systems by their declared order, whatever order they were first
 * requested in. One test compares the world's system list after scrambled requests. Another gives
 * the world small recording systems that write each hook call into one shared static list, which
 * the test then splits by hook. The last goes through real input: a tap clicks a button, the click
 * lengthens a spline, and its tube must be rebuilt before that frame ends.
 */
using System.Numerics;
using Crumbwick.Engine.Animation;
using Crumbwick.Engine.Audio;
using Crumbwick.Engine.Extrusion;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Physics;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.Scenes;
using Crumbwick.Engine.UI;
using Crumbwick.Engine.Tests.Extrusion;

namespace Crumbwick.Engine.Tests.Hosting;

/// <summary>The systems' hooks run in their declared order, not in the order the systems were first used.</summary>
public sealed class SystemOrderTests : EngineTest
{
    [Fact]
    public void The_engine_systems_keep_the_frame_order_whatever_was_used_first()
    {
        World.GetSystem<AudioSystem>();
        World.GetSystem<ExtrusionSystem>();
        World.GetSystem<AnimationSystem>();
        World.GetSystem<EventSystem>();
        World.GetSystem<UISystem>();
        World.GetSystem<RenderingSystem>();
        World.GetSystem<PhysicsWorld>();

        // FocusNavigation is expected although the test never requests it, so it must join the
        // world by another route.
        Assert.Equal(
            new[] { typeof(PhysicsWorld), typeof(RenderingSystem), typeof(UISystem), typeof(EventSystem), typeof(FocusNavigation), typeof(AnimationSystem), typeof(ExtrusionSystem), typeof(AudioSystem) },
            World.Systems.Select(s => s.GetType()));
    }

    [Fact]
    public void Every_hook_calls_the_systems_by_order_and_equal_orders_by_creation()
    {
        var calls = new List<string>();
        // The world creates the systems by type, so the list reaches them through a static; it is
        // set before any hook can run.
        Recording.Calls = calls;
        // The system with the lowest order is requested last, and the two sharing an order are
        // requested late then tied, so creation order alone would give late, tied, early.
        World.GetSystem<LateSystem>();
        World.GetSystem<TiedSystem>();
        World.GetSystem<EarlySystem>();

        Host.Step(3);
        World.Quit();

        foreach (var hook in new[] { "step", "animate", "end", "shutdown" })
        {
            // Distinct keeps first appearances, so repeated frames collapse to three names;
            // "step:early" cut from index 5 gives "early".
            Assert.Equal(new[] { "early", "late", "tied" }, calls.Where(c => c.StartsWith(hook + ":", StringComparison.Ordinal)).Select(c => c[(hook.Length + 1)..]).Distinct());
        }
    }

    [Fact]
    public void A_tube_extended_by_a_button_press_is_rebuilt_in_the_same_frame()
    {
        // The tube's system is used before the UI's: the declared order still routes the pointer first.
        var (spline, _, _) = TubeFixture.Tube();
        TubeFixture.AddPoints(spline, new[] { Vector3.Zero, new Vector3(0f, 0f, 2f) });
        var tubes = World.GetSystem<ExtrusionSystem>();
        // Builds the first tube now, so that later pending work can only come from the click.
        Host.Step();

        var canvas = UIFactory.CreateCanvas();
        var clicked = -1;
        var button = UIFactory.CreateButton(canvas.SceneObject, "Longer", "+", () =>
        {
            spline.AppendControlPoint(new Vector3(0f, 0f, 4f));
            clicked = World.Time.FrameCount;
        }, Color.White, Color.Black);
        button.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 200f));

        Host.Input.Tap(new Vector2(270f, 480f));
        for (var frame = 0; frame < 4; frame++)
        {
            Host.Step();
            // Checked after each frame, so a rebuild put off to the next frame fails here.
            Assert.Equal(0, tubes.Pending);
        }

        // Without a click nothing would ever be pending and the loop would pass without testing
        // anything.
        Assert.True(clicked > 0, "the button was not clicked");
    }

    private static class Recording
    {
        public static List<string> Calls { get; set; } = new();
    }

    private abstract class RecordingSystem : EngineSystem
    {
        protected abstract string Name { get; }

        protected internal override void PhysicsStep(float fixedDeltaTime) => Recording.Calls.Add("step:" + Name);

        protected internal override void Animate(float deltaTime) => Recording.Calls.Add("animate:" + Name);

        protected internal override void EndOfFrame() => Recording.Calls.Add("end:" + Name);

        protected internal override void Shutdown() => Recording.Calls.Add("shutdown:" + Name);
    }

    private sealed class EarlySystem : RecordingSystem
    {
        public override int Order => SystemOrder.Physics + 50;

        protected override string Name => "early";
    }

    private sealed class LateSystem : RecordingSystem
    {
        public override int Order => SystemOrder.Game;

        protected override string Name => "late";
    }

    private sealed class TiedSystem : RecordingSystem
    {
        public override int Order => SystemOrder.Game;

        protected override string Name => "tied";
    }
}
