using Crumbwick.Engine.Platform;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.Animation;

/// <summary>
/// An animation: float tracks (each a curve over the clip's time written through a setter) and events
/// (operations called when playback passes a time). A clip is authored once, without knowing which
/// object will play it: tracks name their target through a binder that is handed the animated scene
/// object (the one carrying the <see cref="Animator"/>) and returns the setter to write. Each animator
/// binds a clip the first time it samples it and keeps the setters, so one clip built with a template
/// serves every instance of that template.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();

    /// <param name="name">For log lines and debugging.</param>
    /// <param name="length">Seconds; 0 or more.</param>
    /// <param name="loop">Whether playback wraps to the start after the end.</param>
    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!float.IsFinite(length) || length < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip's length must be finite and not negative.");
        }

        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Events in time order (events at the same time in the order they were added).</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>
    /// A track whose target is found by <paramref name="bind"/>: called once per animator with the animated
    /// object, it returns the setter (or none when the target is missing; the track is then skipped).
    /// <paramref name="property"/> names what is animated; tracks of two clips with the same property are
    /// the same target and are blended during a cross-fade.
    /// </summary>
    public AnimationClip AddTrack(string property, AnimationCurve curve, Func<SceneObject, Action<float>?> bind)
    {
        ArgumentNullException.ThrowIfNull(curve);
        ArgumentNullException.ThrowIfNull(bind);
        _tracks.Add(new AnimationTrack(property, curve, bind));
        return this;
    }

    /// <summary>
    /// A track writing a value of a <typeparamref name="T"/> (a component, or the <see cref="Transform"/>) on
    /// the animated object, or on the descendant at <paramref name="path"/> (child names separated by '/').
    /// The target property is <paramref name="path"/>/<paramref name="property"/>.
    /// </summary>
    public AnimationClip AddTrack<T>(string property, AnimationCurve curve, Action<T, float> set, string? path = null)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(set);
        var key = string.IsNullOrEmpty(path) ? property : path + "/" + property;
        return AddTrack(key, curve, root =>
        {
            var target = Resolve<T>(root, path);
            return target == null ? null : value => set(target, value);
        });
    }

    /// <summary>A track writing through a fixed setter, for a clip made for one particular object.</summary>
    public AnimationClip AddTrack(string property, AnimationCurve curve, Action<float> set)
    {
        ArgumentNullException.ThrowIfNull(set);
        return AddTrack(property, curve, _ => set);
    }

    /// <summary>
    /// An event at <paramref name="time"/> (0 to <see cref="Length"/>): <paramref name="operation"/> is called
    /// with the animated object when playback passes that time — once per pass, also when a frame steps over
    /// the time and when the time is the clip's end.
    /// </summary>
    public AnimationClip AddEvent(float time, Action<SceneObject> operation, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(operation);
        if (!float.IsFinite(time) || time < 0f || time > Length)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, $"An event of clip '{Name}' must lie within 0 and its length {Length}.");
        }

        var index = _events.Count;
        while (index > 0 && _events[index - 1].Time > time)
        {
            index--;
        }

        _events.Insert(index, new AnimationEvent(time, name ?? $"event at {time}", operation));
        return this;
    }

    /// <summary>
    /// An event that calls <paramref name="operation"/> on every component of type <typeparamref name="T"/> on the
    /// animated object (enabled or not, like a message sent to the object). When the object has none, one
    /// error line names the event.
    /// </summary>
    public AnimationClip AddEvent<T>(float time, Action<T> operation, string? name = null)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(operation);
        var label = name ?? $"{typeof(T).Name} event at {time}";
        return AddEvent(
            time,
            obj =>
            {
                var receivers = obj.GetComponents<T>();
                if (receivers.Count == 0)
                {
                    Log.Error($"Animation event '{label}' of clip '{Name}' has no receiver on '{obj.Name}'.");
                    return;
                }

                foreach (var receiver in receivers)
                {
                    operation(receiver);
                }
            },
            label);
    }

    /// <summary>The time within the clip for a playback time: wrapped for a looping clip, clamped otherwise.</summary>
    public float SampleTime(double playbackTime)
    {
        if (Length <= 0f || !(playbackTime > 0))
        {
            return 0f;
        }

        if (Loop)
        {
            return (float)(playbackTime % Length);
        }

        return playbackTime >= Length ? Length : (float)playbackTime;
    }

    private static T? Resolve<T>(SceneObject root, string? path)
        where T : class
    {
        var target = root;
        if (!string.IsNullOrEmpty(path))
        {
            target = root.Transform.Find(path)?.SceneObject;
            if (target == null)
            {
                return null;
            }
        }

        if (typeof(T) == typeof(Transform))
        {
            return target.Transform as T;
        }

        if (typeof(T) == typeof(SceneObject))
        {
            return target as T;
        }

        return target.GetComponent<T>();
    }
}

/// <summary>A float track of a clip: what it animates, its curve, and how its target is found on the animated object.</summary>
public sealed class AnimationTrack
{
    internal AnimationTrack(string property, AnimationCurve curve, Func<SceneObject, Action<float>?> bind)
    {
        Property = property;
        Curve = curve;
        Bind = bind;
    }

    /// <summary>The animated property (with the path of the target object when it is not the animated object itself).</summary>
    public string Property { get; }

    public AnimationCurve Curve { get; }

    public Func<SceneObject, Action<float>?> Bind { get; }
}

/// <summary>An operation a clip calls at a time.</summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float time, string name, Action<SceneObject> operation)
    {
        Time = time;
        Name = name;
        Operation = operation;
    }

    public float Time { get; }

    public string Name { get; }

    public Action<SceneObject> Operation { get; }
}
