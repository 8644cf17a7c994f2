namespace Crumbwick.Engine.Animation;

/// <summary>Which frame time an <see cref="Animator"/> follows when the engine advances it.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: the global time scale applies (0 freezes the animation).</summary>
    Normal,

    /// <summary>Real time: plays on while the game's time scale is 0 (menus over a paused game).</summary>
    UnscaledTime,
}

/// <summary>A named state of an <see cref="Animator"/>: a clip played at a speed, optionally moving on to another state when the clip ends.</summary>
public sealed class AnimatorState
{
    private readonly Animator _owner;
    private float _speed;

    internal AnimatorState(Animator owner, string name, AnimationClip? clip, float speed)
    {
        _owner = owner;
        Name = name;
        NameHash = Animation.NameHash.Of(name);
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }

    /// <summary>The engine's name hash of <see cref="Name"/>.</summary>
    public int NameHash { get; }

    /// <summary>The clip played; a state without one writes nothing and counts as complete (length 0).</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Clip seconds per second of animator time; 0 or more (reverse playback is not supported).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = Animator.CheckSpeed(value);
    }

    /// <summary>Seconds of one pass of the clip at speed 1 (0 without a clip).</summary>
    public float Length => Clip?.Length ?? 0f;

    /// <summary>The state entered when this state's clip reaches its end (normalized time 1), or none.</summary>
    public AnimatorState? NextState { get; private set; }

    /// <summary>The cross-fade into <see cref="NextState"/>, as a fraction of the next state's length (0: a cut).</summary>
    public float ExitDuration { get; private set; }

    /// <summary>
    /// When the clip ends (the first time normalized time reaches 1, looping or not), the animator enters
    /// <paramref name="nextState"/> from its start, cross-fading over <paramref name="normalizedDuration"/>
    /// of its length. Time left over in the frame carries into the next state. The state must exist.
    /// </summary>
    public AnimatorState ExitTo(string nextState, float normalizedDuration = 0f)
    {
        var next = _owner.FindState(nextState) ?? throw new ArgumentException($"The animator has no state named \"{nextState}\".", nameof(nextState));
        if (!float.IsFinite(normalizedDuration) || normalizedDuration < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(normalizedDuration), normalizedDuration, "A duration must be finite and not negative.");
        }

        NextState = next;
        ExitDuration = normalizedDuration;
        return this;
    }

    public override string ToString() => Name;
}

/// <summary>
/// What an animator plays on a layer right now. <see cref="NormalizedTime"/> is the playback time in passes
/// of the clip: 0 at the start, 1 after one full pass, and it keeps growing past 1 for looping and
/// non-looping clips alike (a non-looping clip holds its last frame meanwhile). A state of length 0 reads 1.
/// </summary>
public readonly struct AnimatorStateInfo
{
    private readonly bool _valid;

    internal AnimatorStateInfo(AnimatorState state, float normalizedTime)
    {
        _valid = true;
        ShortNameHash = state.NameHash;
        NormalizedTime = normalizedTime;
        Length = state.Length;
        Speed = state.Speed;
        Loop = state.Clip?.Loop ?? false;
    }

    /// <summary>The engine's name hash of the state's name.</summary>
    public int ShortNameHash { get; }

    /// <summary>The same as <see cref="ShortNameHash"/> (states have no layer path here).</summary>
    public int NameHash => ShortNameHash;

    public float NormalizedTime { get; }

    /// <summary>The clip's length in seconds (not divided by the speed).</summary>
    public float Length { get; }

    public float Speed { get; }

    public bool Loop { get; }

    /// <summary>True when the state is called <paramref name="name"/> (false when nothing plays).</summary>
    public bool IsName(string name) => _valid && ShortNameHash == Animation.NameHash.Of(name);
}

/// <summary>A clip an animator plays on a layer, with its weight.</summary>
public readonly record struct AnimatorClipInfo(AnimationClip Clip, float Weight)
{
    public float Length => Clip.Length;
}
