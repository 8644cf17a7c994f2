/*
 * Exercises the animator by stepping a test host through frames of known length and comparing
 * state times, animated values and fired events with hand-computed ones. Clips write into a small
 * target component through their tracks and call its recording method through their events, so one
 * object shows both the pose and the order of events. Most tests build their object with the
 * shared helpers, set the frame time, step, and then read the current state. Normalized time is
 * elapsed time divided by clip length, and it passes 1 when a clip loops or has ended.
 */
using Crumbwick.Engine.Animation;
using Crumbwick.Engine.Platform;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.Tests.Animation;

/// <summary>A component the clips animate and whose operations the clips' events call.</summary>
internal sealed class Target : Behaviour
{
    /// <summary>
    /// Written by the clips' tracks on each advance, so it shows the pose the animator applied
    /// last.
    /// </summary>
    public float Value;

    /// <summary>
    /// Keeps events in the order they fired, so a test can check order and count together.
    /// </summary>
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Lets an event handler reach the animator that is running it, as needed to switch state from
    /// within an event.
    /// </summary>
    public Animator? Animator;

    public void Record(string what) => Calls.Add(what);
}

public class AnimatorTests : EngineTest
{
    /// <summary>
    /// Builds a clip with one linear track over its whole length. With the default values the track
    /// just writes 0, which suits tests that look only at time or events.
    /// </summary>
    private static AnimationClip Clip(string name, float length, bool loop = false, float from = 0f, float to = 0f) =>
        new AnimationClip(name, length, loop).AddTrack<Target>("Value", AnimationCurve.Linear(0f, from, length, to), (t, v) => t.Value = v);

    /// <summary>
    /// Adds the states in the order given, which matters because the first one plays without a call
    /// to Play. A state may have no clip.
    /// </summary>
    private static (Animator Animator, Target Target) Make(params (string Name, AnimationClip? Clip)[] states)
    {
        var obj = new SceneObject("animated");
        var target = obj.AddComponent<Target>();
        var animator = obj.AddComponent<Animator>();
        target.Animator = animator;
        foreach (var (name, clip) in states)
        {
            animator.AddState(name, clip);
        }

        return (animator, target);
    }

    /// <summary>
    /// Five frames make 0.5 s, a quarter of the clip, so the value is 2.5. Thirty frames make 3 s,
    /// or 1.5 passes: without looping the value stays at 10, with looping it is halfway through the
    /// second pass at 5. Speed scales the elapsed time, and speed 0 stands still.
    /// </summary>
    [Theory]
    // Clip of 2 s whose track runs 0 → 10, frames of 0.1 s.
    [InlineData(false, 1f, 5, 0.25f, 2.5f)]
    [InlineData(false, 1f, 30, 1.5f, 10f)] // past the end: the time keeps growing, the last frame holds
    [InlineData(true, 1f, 30, 1.5f, 5f)] // looping: the pose wraps, the time keeps growing
    [InlineData(false, 2f, 5, 0.5f, 5f)]
    [InlineData(false, 0f, 5, 0f, 0f)]
    public void NormalizedTimeAndTrackFollowTheFrames(bool loop, float speed, int frames, float normalized, float value)
    {
        var (animator, target) = Make(("Run", Clip("run", 2f, loop, 0f, 10f)));
        animator.Speed = speed;
        Host.FrameTime = 0.1f;
        Host.Step(frames);
        var info = animator.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Run"));
        Assert.Equal(NameHash.Of("Run"), info.ShortNameHash);
        Assert.Equal(normalized, info.NormalizedTime, 4);
        Assert.Equal(2f, info.Length);
        Assert.Equal(value, target.Value, 3);
        Assert.Equal(2f, Assert.Single(animator.GetCurrentClipInfo(0)).Length);
    }

    /// <summary>
    /// A negative frame time is only a marker that selects manual updates in the test body. With
    /// 0.3 s frames the middle event is passed between 0.3 and 0.6 s and the end event between 0.9
    /// and 1.2 s.
    /// </summary>
    [Theory]
    [InlineData(0.25f)] // frames land exactly on the event times
    [InlineData(0.3f)] // frames step over the middle event and past the end
    [InlineData(1f / 3f)]
    [InlineData(-1f)] // one manual step of 5 s covers the whole clip at once
    public void EventsFireOncePerPassInOrder(float frameTime)
    {
        // The end event is added before the middle one, so the expected order can only come from
        // sorting by time.
        var clip = Clip("once", 1f)
            .AddEvent<Target>(0f, t => t.Record("start"))
            .AddEvent<Target>(1f, t => t.Record("end"))
            .AddEvent<Target>(0.5f, t => t.Record("middle"));
        var (animator, target) = Make(("Once", clip));
        if (frameTime < 0f)
        {
            animator.Update(5f);
            // The second step starts beyond the end and must not fire anything again.
            animator.Update(5f);
        }
        else
        {
            Host.FrameTime = frameTime;
            // Twenty frames run well past the one-second clip at each of the frame times, so a
            // repeated event would show up.
            Host.Step(20);
        }

        Assert.Equal(new[] { "start", "middle", "end" }, target.Calls);
    }

    [Fact]
    public void LoopingClipFiresItsEventsInEveryPass()
    {
        var clip = Clip("loop", 1f, loop: true)
            .AddEvent<Target>(0f, t => t.Record("start"))
            .AddEvent<Target>(1f, t => t.Record("end"));
        // Every pass fires both events, and the moment 3 s belongs to two passes, which makes
        // three pairs and one more start.
        var (_, target) = Make(("Loop", clip));
        Host.FrameTime = 0.25f;
        Host.Step(12); // exactly 3 s: the end of the third pass and the start of the fourth are both reached
        Assert.Equal(new[] { "start", "end", "start", "end", "start", "end", "start" }, target.Calls);
        // At 3.25 s no event time has been crossed, so the start event that fired at exactly 3 s
        // must not fire a second time.
        Host.Step();
        Assert.Equal(7, target.Calls.Count);
    }

    [Theory]
    [InlineData(1f, 0.3f, 4, 0.1f)] // 1.2 s: the first state ends at 1 s, 0.2 s carry into the next one
    [InlineData(0f, 0.25f, 1, 0.125f)] // an empty first state ends in the first frame; the whole frame goes to the next one
    public void StateMovesOnToItsNextStateWhenItsClipEnds(float firstLength, float frameTime, int frames, float normalized)
    {
        // The event sits at the very end of the clip and must still fire before the next state
        // begins.
        var first = new AnimationClip("first", firstLength).AddEvent<Target>(firstLength, t => t.Record("first end"));
        var next = Clip("next", 2f, loop: true, 0f, 2f).AddEvent<Target>(0f, t => t.Record("next start"));
        var (animator, target) = Make(("First", first), ("Next", next));
        // Names the state that follows when this one's clip ends; no call to Play is involved.
        animator.States[0].ExitTo("Next");
        Host.FrameTime = frameTime;
        Host.Step(frames);
        var info = animator.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Next"));
        // The leftover time counts in the next state: 0.2 s of a 2 s clip is 0.1, and a whole
        // frame of 0.25 s is 0.125.
        Assert.Equal(normalized, info.NormalizedTime, 4);
        // The next clip's track runs from 0 to 2, so the value is twice the normalized time.
        Assert.Equal(normalized * 2f, target.Value, 4);
        Assert.Equal(new[] { "first end", "next start" }, target.Calls);
    }

    [Fact]
    public void EventAtTheEndMaySwitchTheState()
    {
        // The way a bake animation hands over to an idle state from its end event.
        var (animator, target) = Make(("Null", Clip("null", 1f, true, 1f, 1f)));
        // The bake clip ends at 2 while the other state holds 1, so the final value tells which
        // state wrote last.
        var bake = Clip("bake", 1f, false, 1f, 2f).AddEvent<Target>(1f, t =>
        {
            t.Record("end of bake");
            t.Animator!.Play("Null");
        });
        animator.AddState("Bake", bake);
        animator.Play("Bake");
        Host.FrameTime = 0.3f;
        Host.Step(4); // 1.2 s: the end is passed in frame 4
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Null"));
        // Unlike an automatic exit, a Play from within an event drops the rest of the frame: the
        // 0.2 s beyond the end are not added to the new state.
        Assert.Equal(0f, animator.GetCurrentStateInfo(0).NormalizedTime);
        Host.Step(10);
        // Ten more frames must not bring the bake event back, since its state is no longer
        // playing.
        Assert.Equal(new[] { "end of bake" }, target.Calls);
        Assert.Equal(1f, target.Value);
    }

    [Fact]
    public void CrossFadeBlendsSharedTracksOverTheNewStatesTime()
    {
        // The two tracks are constant at 0 and 10, so during a fade the value is ten times the new
        // state's weight.
        var (animator, target) = Make(("Low", Clip("low", 1f, true, 0f, 0f)), ("High", Clip("high", 2f, true, 10f, 10f)));
        Host.FrameTime = 0.25f;
        Host.Step(2);
        Assert.Equal(0f, target.Value);

        animator.CrossFade("High", 0.5f); // over 0.5 × 2 s = 1 s
        // The new state counts as the current one as soon as the fade is requested, before any
        // frame has run.
        Assert.True(animator.GetCurrentStateInfo(0).IsName("High"));
        Assert.True(animator.IsInTransition(0));
        Host.Step();
        // One frame is 0.25 s of a 1 s fade, so the weight is 0.25; two more bring it to 0.75.
        Assert.Equal(2.5f, target.Value, 4);
        Host.Step(2);
        Assert.Equal(7.5f, target.Value, 4);
        Host.Step();
        Assert.Equal(10f, target.Value, 4);
        Assert.False(animator.IsInTransition(0));
    }

    [Fact]
    public void ExitMayCrossFadeIntoTheNextState()
    {
        var (animator, target) = Make(("Low", Clip("low", 1f, false, 0f, 0f)), ("High", Clip("high", 2f, true, 10f, 10f)));
        // The fade length is a fraction of the next state's clip, so 0.5 of 2 s is 1 s.
        animator.States[0].ExitTo("High", 0.5f);
        Host.FrameTime = 0.25f;
        Host.Step(5); // "Low" ends at 1 s; 0.25 s into a fade of 1 s
        Assert.True(animator.GetCurrentStateInfo(0).IsName("High"));
        Assert.True(animator.IsInTransition(0));
        Assert.Equal(2.5f, target.Value, 4);
        // Three more frames complete the second of fading, after which the old state has no
        // influence.
        Host.Step(3);
        Assert.Equal(10f, target.Value, 4);
        Assert.False(animator.IsInTransition(0));
    }

    [Fact]
    public void PlayStartsAtTheNormalizedTimeAndRestarts()
    {
        var clip = Clip("ramp", 2f, false, 0f, 10f)
            .AddEvent<Target>(0.5f, t => t.Record("quarter"))
            .AddEvent<Target>(1f, t => t.Record("half"))
            .AddEvent<Target>(1.5f, t => t.Record("three quarters"));
        var (animator, target) = Make(("Idle", null), ("Ramp", clip));
        // The start offset is a fraction of the clip, so 0.5 begins at 1 s, exactly on the "half"
        // event.
        animator.Play("Ramp", 0, 0.5f);
        Assert.Equal(0.5f, animator.GetCurrentStateInfo(0).NormalizedTime);
        Host.FrameTime = 0.25f;
        Host.Step();
        // At 1.25 s of 2 s the ramp from 0 to 10 has reached 6.25.
        Assert.Equal(6.25f, target.Value, 4);
        Assert.Equal(new[] { "half" }, target.Calls); // an event right at the start time fires; earlier ones do not

        // Restarts at 0.7 * 2 = 1.4 s, this time by the name's hash. One frame leads to 1.65 s, or
        // 0.825, and crosses only the event at 1.5 s.
        animator.Play(NameHash.Of("Ramp"), 0, 0.7f);
        Host.Step();
        Assert.Equal(0.825f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.Equal(new[] { "half", "three quarters" }, target.Calls);
    }

    [Fact]
    public void UnknownStateOrLayerLogsOneErrorAndChangesNothing()
    {
        var (animator, _) = Make(("Idle", Clip("idle", 1f, true)));
        Host.FrameTime = 0.25f;
        Host.Step();
        // Covers an unknown name for both ways of switching, an unknown hash, and a known state on
        // layer 3, which does not exist here.
        foreach (var wrong in new Action[]
        {
            () => animator.Play("Missing"),
            () => animator.CrossFade("Missing", 0.5f),
            () => animator.Play(12345),
            () => animator.Play("Idle", 3, 0.5f),
        })
        {
            // A new capture for each call counts its errors separately, so one silent call cannot
            // hide behind another that logs twice.
            using var log = new LogCapture();
            wrong();
            Assert.Single(log.Errors);
            var info = animator.GetCurrentStateInfo(0);
            Assert.True(info.IsName("Idle"));
            // The time is still that of the single frame stepped before the loop: a refused call
            // neither restarts nor advances the state.
            Assert.Equal(0.25f, info.NormalizedTime);
            Assert.False(animator.IsInTransition(0));
        }
    }

    [Fact]
    public void EventWithoutReceiverLogsOneError()
    {
        // Two events share one time. The animator finds itself as the first one's receiver, while
        // the object has no component for the second.
        var clip = new AnimationClip("lonely", 1f).AddEvent<Animator>(0.5f, a => a.Speed = 2f).AddEvent<LonelyReceiver>(0.5f, _ => { });
        var obj = new SceneObject("animated");
        var animator = obj.AddComponent<Animator>();
        animator.AddState("Lonely", clip);
        using var log = new LogCapture();
        animator.Update(3f);
        Assert.Single(log.Errors);
        // The missing receiver costs one logged error and does not keep the other event from
        // running.
        Assert.Equal(2f, animator.Speed);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.5f)]
    public void FrozenGameTimeStopsOnlyGameTimeAnimators(AnimatorUpdateMode mode, float expected)
    {
        var (animator, _) = Make(("Run", Clip("run", 1f, true)));
        animator.UpdateMode = mode;
        // Stops game time only: five frames of 0.1 s still add up to 0.5 s for an animator on
        // unscaled time.
        World.Time.TimeScale = 0f;
        Host.FrameTime = 0.1f;
        Host.Step(5);
        Assert.Equal(expected, animator.GetCurrentStateInfo(0).NormalizedTime, 4);
        // A manual step adds its full 0.25 s in both modes, whatever the time scale is.
        animator.Update(0.25f); // by hand, as menus over a paused game do
        Assert.Equal(expected + 0.25f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void SwitchedOffAnimatorDoesNotAdvanceAndContinuesWhenOn()
    {
        var (animator, target) = Make(("Ramp", Clip("ramp", 1f, false, 0f, 1f)));
        Host.FrameTime = 0.25f;
        Host.Step();
        animator.Enabled = false;
        Host.Step(2);
        // A manual update is ignored as well while the component is switched off.
        animator.Update(0.25f);
        Assert.Equal(0.25f, animator.GetCurrentStateInfo(0).NormalizedTime);
        Assert.Equal(0.25f, target.Value);

        animator.Enabled = true;
        // Deactivating the object must stop the animator just as disabling the component does.
        target.SceneObject.SetActive(false);
        Host.Step();
        Assert.Equal(0.25f, animator.GetCurrentStateInfo(0).NormalizedTime);
        target.SceneObject.SetActive(true);
        Host.Step();
        // Only the one frame since reactivation is added, going from 0.25 to 0.5; the time spent
        // switched off is not caught up.
        Assert.Equal(0.5f, animator.GetCurrentStateInfo(0).NormalizedTime);
        Assert.Equal(0.5f, target.Value);
    }

    [Fact]
    public void ClipAuthoredOnceInATemplateDrivesEachInstance()
    {
        // One clip object serves every instance. Its setters receive the component to write to as
        // an argument, and the last argument of the second track names the child it applies to.
        var shared = new AnimationClip("pulse", 1f, loop: true)
            .AddTrack<Target>("Value", AnimationCurve.Linear(0f, 0f, 1f, 4f), (t, v) => t.Value = v)
            .AddTrack<Transform>("x", AnimationCurve.Linear(0f, 0f, 1f, 8f), (t, v) => t.LocalPosition = t.LocalPosition with { X = v }, "Child")
            .AddEvent<Target>(0.5f, t => t.Record("half"));
        World.Templates.Register("Prefabs/Pulse", () =>
        {
            var root = new SceneObject("pulse");
            root.AddComponent<Target>();
            new SceneObject("Child").Transform.SetParent(root.Transform, false);
            root.AddComponent<Animator>().AddState("Pulse", shared); // the first state plays by default
            return root;
        });
        var template = World.Templates.Load("Prefabs/Pulse")!;
        var a = template.Instantiate();
        Host.FrameTime = 0.25f;
        Host.Step();
        // The second instance joins one frame later but runs at double speed, so after the next
        // frame both stand at 0.5 s and show the value 2.
        var b = template.Instantiate();
        b.GetComponent<Animator>()!.Speed = 2f;
        Host.Step();

        Assert.Equal(2f, a.GetComponent<Target>()!.Value, 4);
        Assert.Equal(2f, b.GetComponent<Target>()!.Value, 4);
        Host.Step();
        Assert.Equal(3f, a.GetComponent<Target>()!.Value, 4);
        // The first instance is at 0.75 s, while the second has reached 1 s and wrapped to the
        // start of its loop.
        Assert.Equal(0f, b.GetComponent<Target>()!.Value, 4); // wrapped after one pass
        Assert.Equal(6f, a.Transform.Find("Child")!.LocalPosition.X, 4);
        Assert.Equal(new[] { "half" }, a.GetComponent<Target>()!.Calls);
        // Each instance passes the half-way event once and records it on its own target, so events
        // do not leak between instances sharing a clip.
        Assert.Equal(new[] { "half" }, b.GetComponent<Target>()!.Calls);
        Assert.Equal(0f, template.Prototype.GetComponent<Target>()!.Value); // the inert prototype never animates
    }
}

/// <summary>
/// Has no behaviour of its own; it serves as an event receiver type that the animated object does
/// not carry.
/// </summary>
internal sealed class LonelyReceiver : Behaviour
{
}
