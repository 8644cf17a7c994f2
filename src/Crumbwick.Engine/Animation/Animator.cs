using Crumbwick.Engine.Platform;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.Animation;

/// <summary>
/// The state-machine animation component. It has one layer (layer 0) of named states, each playing a
/// clip; exactly one state is current. Every frame, while the animator is live (enabled on an active
/// object), the <see cref="AnimationSystem"/> advances it after the timed routines and before the
/// after-frame callbacks: the current state's time moves on, the clip's events that were passed fire,
/// a state whose clip ended moves on to its next state, and the tracks are written to their targets.
/// <para>
/// <see cref="Play(string, int, float)"/> and <see cref="CrossFade(string, float, int, float)"/> take effect at
/// once: the new state is current straight away (during a cross-fade the old state only lends its pose);
/// its pose is written at the next advance. Only the current state fires events; events exactly at a
/// state's start time fire at the first advance after it was entered.
/// </para>
/// <para>
/// Tracks are bound to this animator's object the first time a clip is sampled (see <see cref="AnimationClip"/>);
/// <see cref="Rebind"/> forgets the bindings, for instance after the animated components were replaced.
/// Disabling the animator or its object pauses it where it is; re-enabling continues from there.
/// </para>
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Exit transitions followed in one advance at most (a chain of empty states cannot spin).</summary>
    private const int MaxTransitionsPerStep = 64;

    /// <summary>Passes of a looping clip whose events fire in one advance at most (a tiny clip and a long step cannot spin).</summary>
    private const long MaxEventCyclesPerStep = 1000;

    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<int, AnimatorState> _statesByHash = new();
    private readonly Dictionary<AnimationClip, Action<float>?[]> _bindings = new();
    private readonly Dictionary<string, (float Value, Action<float> Setter)> _blend = new(StringComparer.Ordinal);
    private Playback? _current;
    private Playback? _previous;
    private double _fadeStart;
    private double _fadeLength;
    private int _version;
    private bool _started;
    private float _speed = 1f;

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The state entered when the animator first runs without having been told to play one; the first added state unless set.</summary>
    public string? DefaultState { get; set; }

    /// <summary>Multiplies the speed of every state; 0 or more.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = CheckSpeed(value);
    }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Adds a state playing <paramref name="clip"/> (none: an empty state) at <paramref name="speed"/>. Names are unique.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        ArgumentNullException.ThrowIfNull(name);
        var state = new AnimatorState(this, name, clip, speed);
        if (!_statesByHash.TryAdd(state.NameHash, state))
        {
            throw new ArgumentException($"The animator already has a state named \"{name}\" (or one with the same name hash).", nameof(name));
        }

        _states.Add(state);
        return state;
    }

    public bool HasState(string name) => FindState(name) != null;

    public bool HasState(int layer, int stateNameHash) => layer == 0 && _statesByHash.ContainsKey(stateNameHash);

    /// <summary>
    /// Makes the state current on layer 0, at <paramref name="normalizedTime"/> (0: its start; values below 0
    /// count as 0), restarting it when it already plays. A non-finite time means "from the start, unless the
    /// state already plays, then go on". An unknown state or layer logs one error line and changes nothing.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) =>
        Play(FindOrReport(stateName, layer), normalizedTime, 0f);

    public void Play(int stateNameHash, int layer = 0, float normalizedTime = 0f) =>
        Play(FindOrReport(stateNameHash, layer), normalizedTime, 0f);

    /// <summary>
    /// Makes the state current, starting at <paramref name="normalizedTimeOffset"/>, and blends every track
    /// the old and new clips share from the old pose to the new one over <paramref name="normalizedDuration"/>
    /// of the new state's length (measured in the new state's time). Tracks of the old clip alone keep the old
    /// clip's values until the fade ends; tracks of the new clip alone are written unblended. A duration of 0
    /// or less is a plain <see cref="Play(string, int, float)"/>. Unknown names log one error line and change nothing.
    /// </summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = 0, float normalizedTimeOffset = 0f) =>
        Play(FindOrReport(stateName, layer), normalizedTimeOffset, normalizedDuration);

    public void CrossFade(int stateNameHash, float normalizedDuration, int layer = 0, float normalizedTimeOffset = 0f) =>
        Play(FindOrReport(stateNameHash, layer), normalizedTimeOffset, normalizedDuration);

    /// <summary>The current state of layer 0; a default value (matching no name) when nothing plays or for another layer.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        if (!CheckLayer(layer))
        {
            return default;
        }

        EnsureStarted();
        return _current == null ? default : new AnimatorStateInfo(_current.State, (float)NormalizedTime(_current));
    }

    /// <summary>The clips of the current state of layer 0 (its one clip, weight 1), or none.</summary>
    public AnimatorClipInfo[] GetCurrentClipInfo(int layer)
    {
        if (!CheckLayer(layer))
        {
            return Array.Empty<AnimatorClipInfo>();
        }

        EnsureStarted();
        var clip = _current?.State.Clip;
        return clip == null ? Array.Empty<AnimatorClipInfo>() : new[] { new AnimatorClipInfo(clip, 1f) };
    }

    /// <summary>True while a cross-fade into the current state is still blending.</summary>
    public bool IsInTransition(int layer) => layer == 0 && _previous != null;

    /// <summary>
    /// Advances by <paramref name="deltaTime"/> seconds right now, whatever the frame loop does (for
    /// animation while the game's time is frozen). Does nothing while the animator is disabled; negative
    /// or undefined steps count as 0.
    /// </summary>
    public void Update(float deltaTime)
    {
        if (Enabled && !IsDestroyed)
        {
            Advance(deltaTime);
        }
    }

    /// <summary>Forgets the bound track targets; they are looked up again when next sampled.</summary>
    public void Rebind() => _bindings.Clear();

    internal static float CheckSpeed(float value)
    {
        if (!float.IsFinite(value) || value < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "A playback speed must be finite and not negative.");
        }

        return value;
    }

    internal AnimatorState? FindState(string name) =>
        _statesByHash.TryGetValue(NameHash.Of(name), out var state) && state.Name == name ? state : null;

    /// <summary>Called by the animation system every frame with the frame's scaled and unscaled time.</summary>
    internal void Tick(float scaledDeltaTime, float unscaledDeltaTime) =>
        Advance(UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDeltaTime : scaledDeltaTime);

    internal override void InternalAwake() => EnsureStarted();

    internal override void InternalLiveChanged(bool live)
    {
        var system = World.GetSystem<AnimationSystem>();
        if (live)
        {
            system.Add(this);
        }
        else
        {
            system.Remove(this);
        }
    }

    private static double NormalizedTime(Playback playback)
    {
        var length = playback.State.Length;
        return length > 0f ? playback.Time / length : 1.0;
    }

    private AnimatorState? FindOrReport(string stateName, int layer)
    {
        if (!CheckLayer(layer))
        {
            return null;
        }

        var state = FindState(stateName);
        if (state == null)
        {
            Log.Error($"Animator on '{Name}': no state named \"{stateName}\".");
        }

        return state;
    }

    private AnimatorState? FindOrReport(int stateNameHash, int layer)
    {
        if (!CheckLayer(layer))
        {
            return null;
        }

        if (!_statesByHash.TryGetValue(stateNameHash, out var state))
        {
            Log.Error($"Animator on '{Name}': no state with name hash {stateNameHash}.");
        }

        return state;
    }

    /// <summary>Layer 0 exists; -1 ("the layer that has the state") means layer 0 as well.</summary>
    private bool CheckLayer(int layer)
    {
        if (layer is 0 or -1)
        {
            return true;
        }

        Log.Error($"Animator on '{Name}': no layer {layer}.");
        return false;
    }

    private void Play(AnimatorState? state, float normalizedTime, float normalizedDuration)
    {
        if (state == null)
        {
            return;
        }

        _started = true;
        if (!float.IsFinite(normalizedTime))
        {
            if (_current != null && _current.State == state)
            {
                return;
            }

            normalizedTime = 0f;
        }

        Enter(state, Math.Max(0f, normalizedTime), float.IsFinite(normalizedDuration) ? normalizedDuration : 0f);
    }

    private void Enter(AnimatorState state, float normalizedTime, float normalizedDuration)
    {
        var incoming = new Playback(state, (double)normalizedTime * state.Length);
        var fadeLength = (double)normalizedDuration * state.Length;
        if (_current != null && fadeLength > 0)
        {
            _previous = _current;
            _fadeStart = incoming.Time;
            _fadeLength = fadeLength;
        }
        else
        {
            _previous = null;
        }

        _current = incoming;
        _version++;
    }

    /// <summary>Enters the default state if nothing has been played yet.</summary>
    private void EnsureStarted()
    {
        if (_started || _states.Count == 0)
        {
            return;
        }

        var state = DefaultState == null ? _states[0] : FindState(DefaultState);
        if (state == null)
        {
            Log.Error($"Animator on '{Name}': no default state named \"{DefaultState}\".");
            _started = true;
            return;
        }

        _started = true;
        Enter(state, 0f, 0f);
    }

    private void Advance(float deltaTime)
    {
        EnsureStarted();
        if (_current == null)
        {
            return;
        }

        var step = float.IsFinite(deltaTime) && deltaTime > 0f ? (double)deltaTime * _speed : 0.0;
        var version = _version;
        var interrupted = false;
        for (var transitions = 0; ; transitions++)
        {
            var current = _current!;
            var state = current.State;
            var length = (double)state.Length;
            var t0 = current.Time;
            var t1 = t0 + (step * state.Speed);
            if (state.NextState != null && t1 >= length && transitions < MaxTransitionsPerStep)
            {
                // The clip ends within this step: finish it, then go on into the next state with the time left.
                var end = Math.Max(t0, length);
                FireEvents(current, t0, end);
                if (_version != version)
                {
                    interrupted = true;
                    break;
                }

                current.Time = end;
                var left = state.Speed > 0f ? (t1 - end) / state.Speed : 0.0;
                Enter(state.NextState, 0f, state.ExitDuration);
                version = _version;
                step = left;
                continue;
            }

            FireEvents(current, t0, t1);
            if (_version != version)
            {
                interrupted = true;
                break;
            }

            current.Time = t1;
            break;
        }

        if (_previous != null && !interrupted)
        {
            // The fading state keeps moving (it lends its pose only) by the part of the step it was playing in.
            _previous.Time += step * _previous.State.Speed;
        }

        if (_previous != null && (_current!.Time - _fadeStart) >= _fadeLength)
        {
            _previous = null;
        }

        WriteTracks();
    }

    /// <summary>
    /// Fires the current state's events whose playback time lies in (from, to] — or [from, to] at the first
    /// advance after the state was entered. A looping clip's events fire once in every pass. Stops as soon as
    /// an event switches the animator to another state.
    /// </summary>
    private void FireEvents(Playback playback, double from, double to)
    {
        var includeFrom = playback.Fresh;
        playback.Fresh = false;
        var clip = playback.State.Clip;
        if (clip == null || clip.Events.Count == 0 || to < from)
        {
            return;
        }

        var events = clip.Events;
        var count = events.Count;
        var version = _version;
        double length = clip.Length;
        if (!clip.Loop || length <= 0)
        {
            for (var i = 0; i < count; i++)
            {
                var time = (double)events[i].Time;
                if ((time > from || (includeFrom && time >= from)) && time <= to)
                {
                    Fire(events[i]);
                    if (_version != version)
                    {
                        return;
                    }
                }
            }

            return;
        }

        // Pass k of a looping clip puts event e at k * length + e; the pass before the one holding
        // "from" is included for an event at the very end of it.
        var lastPass = (long)Math.Floor(to / length);
        var firstPass = Math.Max(0L, (long)Math.Floor(from / length) - 1);
        firstPass = Math.Max(firstPass, lastPass - MaxEventCyclesPerStep);
        for (var pass = firstPass; pass <= lastPass; pass++)
        {
            for (var i = 0; i < count; i++)
            {
                var time = (pass * length) + events[i].Time;
                if ((time > from || (includeFrom && time >= from)) && time <= to)
                {
                    Fire(events[i]);
                    if (_version != version)
                    {
                        return;
                    }
                }
            }
        }
    }

    private void Fire(AnimationEvent animationEvent)
    {
        if (!World.Options.CatchCallbackExceptions)
        {
            animationEvent.Operation(SceneObject);
            return;
        }

        try
        {
            animationEvent.Operation(SceneObject);
        }
        catch (Exception e)
        {
            World.CallbackExceptions++;
            Log.Error($"Animation event '{animationEvent.Name}' on '{Name}': {e}");
        }
    }

    private void WriteTracks()
    {
        var current = _current!;
        var clip = current.State.Clip;
        if (_previous == null)
        {
            if (clip != null)
            {
                var setters = Bindings(clip);
                var time = clip.SampleTime(current.Time);
                for (var i = 0; i < setters.Length; i++)
                {
                    if (setters[i] != null)
                    {
                        Write(setters[i]!, clip.Tracks[i].Curve.Evaluate(time));
                    }
                }
            }

            return;
        }

        // Cross-fade: the old clip's values by property, then the new clip's blended over them.
        var weight = (float)Math.Clamp((current.Time - _fadeStart) / _fadeLength, 0.0, 1.0);
        _blend.Clear();
        var oldClip = _previous.State.Clip;
        if (oldClip != null)
        {
            var setters = Bindings(oldClip);
            var time = oldClip.SampleTime(_previous.Time);
            for (var i = 0; i < setters.Length; i++)
            {
                if (setters[i] != null)
                {
                    _blend[oldClip.Tracks[i].Property] = (oldClip.Tracks[i].Curve.Evaluate(time), setters[i]!);
                }
            }
        }

        if (clip != null)
        {
            var setters = Bindings(clip);
            var time = clip.SampleTime(current.Time);
            for (var i = 0; i < setters.Length; i++)
            {
                if (setters[i] == null)
                {
                    continue;
                }

                var value = clip.Tracks[i].Curve.Evaluate(time);
                if (_blend.Remove(clip.Tracks[i].Property, out var old))
                {
                    value = old.Value + ((value - old.Value) * weight);
                }

                Write(setters[i]!, value);
            }
        }

        foreach (var (value, setter) in _blend.Values)
        {
            Write(setter, value);
        }

        _blend.Clear();
    }

    private void Write(Action<float> setter, float value)
    {
        if (!World.Options.CatchCallbackExceptions)
        {
            setter(value);
            return;
        }

        try
        {
            setter(value);
        }
        catch (Exception e)
        {
            World.CallbackExceptions++;
            Log.Error($"Animator on '{Name}': writing a track failed: {e}");
        }
    }

    /// <summary>The setters of the clip's tracks on this animator's object, bound on first use (tracks added later are bound when seen).</summary>
    private Action<float>?[] Bindings(AnimationClip clip)
    {
        if (_bindings.TryGetValue(clip, out var bound) && bound.Length == clip.Tracks.Count)
        {
            return bound;
        }

        var setters = new Action<float>?[clip.Tracks.Count];
        var known = bound?.Length ?? 0;
        for (var i = 0; i < setters.Length; i++)
        {
            if (i < known)
            {
                setters[i] = bound![i];
                continue;
            }

            var track = clip.Tracks[i];
            setters[i] = track.Bind(SceneObject);
            if (setters[i] == null)
            {
                Log.Error($"Animator on '{Name}': track '{track.Property}' of clip '{clip.Name}' has no target.");
            }
        }

        _bindings[clip] = setters;
        return setters;
    }

    /// <summary>A state being played: its playback time in clip seconds (not wrapped; 0 or more).</summary>
    private sealed class Playback(AnimatorState state, double time)
    {
        public AnimatorState State { get; } = state;

        public double Time { get; set; } = time;

        /// <summary>Entered and not advanced yet: events exactly at the start time are still due.</summary>
        public bool Fresh { get; set; } = true;
    }
}
