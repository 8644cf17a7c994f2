using System.Collections;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.Timing;

/// <summary>Resume after this many seconds of game time (the time scale applies; at 0 the wait never ends).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume after this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume at the next frame (the same as yielding nothing).</summary>
public sealed class WaitForFrame
{
    public static readonly WaitForFrame Instance = new();
}

/// <summary>Resume at the first frame in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// A running timed routine. A routine yields waits: nothing or <see cref="WaitForFrame"/> (next frame),
/// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>, another
/// <see cref="Routine"/> (until it finishes) or a nested enumerator (run as part of this routine).
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Behaviour Owner { get; }

    public bool IsFinished { get; private set; }

    internal double ResumeGameTime { get; set; } = double.NegativeInfinity;

    internal double ResumeRealTime { get; set; } = double.NegativeInfinity;

    internal Func<bool>? Condition { get; set; }

    internal Routine? Awaiting { get; set; }

    internal int StartedFrame { get; set; }

    internal void Finish() => IsFinished = true;

    /// <summary>Advances the routine to its next wait. Returns false once it has ended.</summary>
    internal bool Step(EngineTime time)
    {
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                case WaitForFrame:
                    return true;
                case WaitForSeconds w:
                    ResumeGameTime = time.GameTime + w.Seconds;
                    return true;
                case WaitForSecondsRealtime r:
                    ResumeRealTime = time.RealTime + r.Seconds;
                    return true;
                case WaitUntil u:
                    Condition = u.Condition;
                    return true;
                case Routine other:
                    Awaiting = other;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    return true;
            }
        }

        IsFinished = true;
        return false;
    }

    internal bool IsReady(EngineTime time)
    {
        if (time.GameTime < ResumeGameTime - 1e-9 || time.RealTime < ResumeRealTime - 1e-9)
        {
            return false;
        }

        if (Awaiting != null && !Awaiting.IsFinished)
        {
            return false;
        }

        if (Condition != null && !Condition())
        {
            return false;
        }

        ResumeGameTime = double.NegativeInfinity;
        ResumeRealTime = double.NegativeInfinity;
        Awaiting = null;
        Condition = null;
        return true;
    }
}

/// <summary>
/// Runs timed routines. A routine runs at once when started, up to its first wait; afterwards routines
/// resume once per frame, after the frame callbacks, in the order they were started. A routine started
/// during the resume phase first resumes in the next frame. Routines end with their owner: when it is
/// destroyed or its object is switched off.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _routines = new();

    internal RoutineScheduler(World world)
    {
        _world = world;
    }

    public int Count => _routines.Count(r => !r.IsFinished);

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body) { StartedFrame = _world.Time.FrameCount };
        if (owner.IsDestroyed || owner.IsDestroyPending || !owner.SceneObject.ActiveInHierarchy)
        {
            routine.Finish();
            return routine;
        }

        _routines.Add(routine);
        routine.Step(_world.Time);
        return routine;
    }

    public void Stop(Routine routine) => routine.Finish();

    public void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
            {
                r.Finish();
            }
        }
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in _routines)
        {
            if (r.Owner.SceneObject == obj)
            {
                r.Finish();
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over; called once per frame by the loop.</summary>
    internal void ResumeAll()
    {
        var count = _routines.Count;
        var time = _world.Time;
        for (var i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (routine.IsFinished || routine.StartedFrame == time.FrameCount)
            {
                continue;
            }

            if (routine.Owner.IsDestroyed)
            {
                routine.Finish();
                continue;
            }

            if (!routine.IsReady(time))
            {
                continue;
            }

            if (_world.Options.CatchCallbackExceptions)
            {
                try
                {
                    routine.Step(time);
                }
                catch (Exception e)
                {
                    routine.Finish();
                    _world.CallbackExceptions++;
                    Platform.Log.Error($"Routine of {routine.Owner.GetType().Name} on '{routine.Owner.SceneObject.Name}': {e}");
                }
            }
            else
            {
                routine.Step(time);
            }
        }

        _routines.RemoveAll(static r => r.IsFinished);
    }
}
