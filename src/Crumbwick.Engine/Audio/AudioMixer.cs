namespace Crumbwick.Engine.Audio;

/// <summary>
/// A tree of groups that sources play through, and snapshots of the group volumes to switch between.
/// Every mixer has a root group "Master"; <see cref="Groups"/> lists the groups in the order they were
/// added (the root first), which is the order game code numbers its channels by.
/// <para>
/// Volumes are linear gains (1 = unchanged, 0 = silent). A voice sounds at the product of the volumes
/// along its group's path to the root. Snapshot transitions glide every group volume linearly over the
/// transition time, measured in mixed samples (so they follow real time, not the game's time scale).
/// </para>
/// Mixers are plain objects, used on the main thread.
/// </summary>
public sealed class AudioMixer
{
    public const string MasterGroupName = "Master";

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly List<AudioMixerSnapshot> _snapshots = new();
    private Dictionary<AudioMixerGroup, (float From, float To)>? _transition;
    private double _transitionElapsed;
    private double _transitionDuration;

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, MasterGroupName, null);
        _groups.Add(Master);
    }

    public string Name { get; }

    /// <summary>The root group.</summary>
    public AudioMixerGroup Master { get; }

    /// <summary>Every group, root first, then in the order they were added.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    public IReadOnlyList<AudioMixerSnapshot> Snapshots => _snapshots;

    /// <summary>The snapshot of the last transition (the heaviest one of a weighted transition); none before the first.</summary>
    public AudioMixerSnapshot? ActiveSnapshot { get; private set; }

    /// <summary>True while a snapshot transition is gliding.</summary>
    public bool IsTransitioning => _transition != null;

    /// <summary>Adds a group under <paramref name="parent"/> (the root when none is given).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name.Contains('/'))
        {
            throw new ArgumentException("A group name cannot contain '/', which separates the parts of a path.", nameof(name));
        }

        parent ??= Master;
        if (parent.Mixer != this)
        {
            throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        }

        var group = new AudioMixerGroup(this, name, parent);
        _groups.Add(group);
        return group;
    }

    /// <summary>
    /// The groups whose path ("Master/Effects/Buttons") contains <paramref name="subPath"/>, ignoring
    /// case, in the order of <see cref="Groups"/>. An empty text matches every group.
    /// </summary>
    public AudioMixerGroup[] FindMatchingGroups(string? subPath)
    {
        if (string.IsNullOrEmpty(subPath))
        {
            return _groups.ToArray();
        }

        return _groups.Where(g => g.Path.Contains(subPath, StringComparison.OrdinalIgnoreCase)).ToArray();
    }

    /// <summary>Adds a snapshot; every group sounds at volume 1 in it until set otherwise.</summary>
    public AudioMixerSnapshot AddSnapshot(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var snapshot = new AudioMixerSnapshot(this, name);
        _snapshots.Add(snapshot);
        return snapshot;
    }

    public AudioMixerSnapshot? FindSnapshot(string name) => _snapshots.FirstOrDefault(s => s.Name == name);

    /// <summary>
    /// Glides every group from its current volume to the snapshot's over <paramref name="seconds"/> of
    /// mixed audio; at once when the time is 0 or less. A new transition replaces a running one from
    /// wherever the volumes are.
    /// </summary>
    public void TransitionTo(AudioMixerSnapshot snapshot, float seconds)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        TransitionToSnapshots([snapshot], [1f], seconds);
    }

    /// <summary>
    /// Glides to a blend of snapshots: each group's target is the weighted mean of its volume in the
    /// snapshots. Weights below 0 count as 0; when all are 0 the volumes stay where they are.
    /// </summary>
    public void TransitionToSnapshots(AudioMixerSnapshot[] snapshots, float[] weights, float seconds)
    {
        ArgumentNullException.ThrowIfNull(snapshots);
        ArgumentNullException.ThrowIfNull(weights);
        if (snapshots.Length != weights.Length)
        {
            throw new ArgumentException("Every snapshot needs one weight.", nameof(weights));
        }

        var total = 0f;
        var heaviest = -1;
        for (var i = 0; i < snapshots.Length; i++)
        {
            if (snapshots[i].Mixer != this)
            {
                throw new ArgumentException($"Snapshot \"{snapshots[i].Name}\" belongs to another mixer.", nameof(snapshots));
            }

            var w = Weight(weights[i]);
            total += w;
            if (w > 0f && (heaviest < 0 || w > Weight(weights[heaviest])))
            {
                heaviest = i;
            }
        }

        if (total <= 0f)
        {
            return;
        }

        ActiveSnapshot = snapshots[heaviest];
        var transition = new Dictionary<AudioMixerGroup, (float From, float To)>();
        foreach (var group in _groups)
        {
            var target = 0f;
            for (var i = 0; i < snapshots.Length; i++)
            {
                target += snapshots[i].GetVolume(group) * Weight(weights[i]);
            }

            transition[group] = (group.Volume, target / total);
        }

        if (!(seconds > 0f) || !World.HasCurrent)
        {
            // Nothing would advance a glide without an engine; apply the end state at once.
            foreach (var (group, range) in transition)
            {
                group.Volume = range.To;
            }

            _transition = null;
            return;
        }

        _transition = transition;
        _transitionElapsed = 0;
        _transitionDuration = seconds;
        World.Current.GetSystem<AudioSystem>().TrackTransition(this);
    }

    /// <summary>Moves a running transition on by <paramref name="seconds"/>; returns whether it still runs. Called by the mixer as it renders.</summary>
    internal bool AdvanceTransition(double seconds)
    {
        if (_transition == null)
        {
            return false;
        }

        _transitionElapsed += seconds;
        var t = (float)Math.Min(1.0, _transitionElapsed / _transitionDuration);
        foreach (var (group, range) in _transition)
        {
            group.Volume = range.From + ((range.To - range.From) * t);
        }

        if (t >= 1f)
        {
            _transition = null;
            return false;
        }

        return true;
    }

    private static float Weight(float w) => float.IsFinite(w) && w > 0f ? w : 0f;

    public override string ToString() => Name;
}

/// <summary>A group of a mixer: a name, a parent (none for the root) and a linear volume.</summary>
public sealed class AudioMixerGroup
{
    private float _volume = 1f;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Path = parent == null ? name : parent.Path + "/" + name;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>The names from the root down to this group, separated by '/'.</summary>
    public string Path { get; }

    /// <summary>Linear gain of this group, 0 or more (1 = unchanged). A running snapshot transition overrides it as it glides.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>The product of the volumes from this group up to the root: the gain a voice routed here gets.</summary>
    public float EffectiveVolume
    {
        get
        {
            var gain = 1f;
            for (var g = this; g != null; g = g.Parent)
            {
                gain *= g._volume;
            }

            return gain;
        }
    }

    public override string ToString() => Path;
}

/// <summary>A stored volume for every group of a mixer, to transition to.</summary>
public sealed class AudioMixerSnapshot
{
    private readonly Dictionary<AudioMixerGroup, float> _volumes = new();

    internal AudioMixerSnapshot(AudioMixer mixer, string name)
    {
        Mixer = mixer;
        Name = name;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>Sets the linear volume the group has in this snapshot.</summary>
    public AudioMixerSnapshot SetVolume(AudioMixerGroup group, float volume)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (group.Mixer != Mixer)
        {
            throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        }

        _volumes[group] = float.IsFinite(volume) && volume > 0f ? volume : 0f;
        return this;
    }

    /// <summary>The group's volume in this snapshot; 1 when never set.</summary>
    public float GetVolume(AudioMixerGroup group) => _volumes.TryGetValue(group, out var v) ? v : 1f;

    /// <summary>Glides the mixer to this snapshot over <paramref name="seconds"/> (at once for 0).</summary>
    public void TransitionTo(float seconds) => Mixer.TransitionTo(this, seconds);

    public override string ToString() => $"{Mixer.Name}/{Name}";
}
