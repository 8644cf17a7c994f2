namespace Crumbwick.Engine.Animation;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes (value per second)
/// arriving at the key and leaving it. An infinite tangent makes the segment it belongs to a step.
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent, float OutTangent)
{
    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }
}

/// <summary>
/// A float function of time given by keys. Between two keys the value follows the cubic Hermite
/// spline through both keys with the first key's out-tangent and the second key's in-tangent; before
/// the first key and after the last one it holds the end value (clamped). A curve without keys is 0.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> _keys = new();

    public AnimationCurve()
    {
    }

    /// <summary>A curve through the keys, sorted by time (keys with equal times keep their order).</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        SetKeys(keys);
    }

    /// <summary>A copy of the keys in time order; assigning replaces them (sorted by time).</summary>
    public Keyframe[] Keys
    {
        get => _keys.ToArray();
        set => SetKeys(value);
    }

    /// <summary>The number of keys (not a duration; see <see cref="StartTime"/> and <see cref="EndTime"/>).</summary>
    public int Length => _keys.Count;

    public Keyframe this[int index] => _keys[index];

    /// <summary>Time of the first key, 0 without keys.</summary>
    public float StartTime => _keys.Count == 0 ? 0f : _keys[0].Time;

    /// <summary>Time of the last key, 0 without keys.</summary>
    public float EndTime => _keys.Count == 0 ? 0f : _keys[^1].Time;

    /// <summary>A straight line from (t0, v0) to (t1, v1), held outside.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var duration = timeEnd - timeStart;
        var slope = duration == 0f ? 0f : (valueEnd - valueStart) / duration;
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>The same value from <paramref name="timeStart"/> to <paramref name="timeEnd"/> (and, clamped, everywhere).</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>From (t0, v0) to (t1, v1) with flat tangents at both ends: slow, faster, slow.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>Inserts a key in time order; returns its index, or -1 (nothing added) when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.Time))
        {
            throw new ArgumentException("Key times must be finite.", nameof(key));
        }

        var index = UpperBound(key.Time);
        if (index > 0 && _keys[index - 1].Time == key.Time)
        {
            return -1;
        }

        _keys.Insert(index, key);
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index) => _keys.RemoveAt(index);

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        var count = _keys.Count;
        if (count == 0)
        {
            return 0f;
        }

        var first = _keys[0];
        if (count == 1 || !(time > first.Time))
        {
            // Also covers NaN: an undefined time reads as the start of the curve.
            return first.Value;
        }

        var last = _keys[count - 1];
        if (time >= last.Time)
        {
            return last.Value;
        }

        // The segment [k0, k1] with k0.Time <= time < k1.Time.
        var i = UpperBound(time);
        var k0 = _keys[i - 1];
        var k1 = _keys[i];
        return Hermite(k0, k1, time);
    }

    private static float Hermite(Keyframe k0, Keyframe k1, float time)
    {
        var span = k1.Time - k0.Time;
        if (span <= 0f)
        {
            return k1.Value;
        }

        var m0 = k0.OutTangent;
        var m1 = k1.InTangent;
        if (float.IsInfinity(m0) || float.IsInfinity(m1))
        {
            return k0.Value;
        }

        var s = (time - k0.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = (2f * s3) - (3f * s2) + 1f;
        var h10 = s3 - (2f * s2) + s;
        var h01 = (-2f * s3) + (3f * s2);
        var h11 = s3 - s2;
        return (h00 * k0.Value) + (h10 * span * m0) + (h01 * k1.Value) + (h11 * span * m1);
    }

    /// <summary>Index of the first key whose time is greater than <paramref name="time"/>.</summary>
    private int UpperBound(float time)
    {
        int lo = 0, hi = _keys.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_keys[mid].Time <= time)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private void SetKeys(IEnumerable<Keyframe> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var sorted = keys.OrderBy(k => k.Time).ToList(); // a stable sort: equal times keep their order
        if (sorted.Any(k => !float.IsFinite(k.Time)))
        {
            throw new ArgumentException("Key times must be finite.", nameof(keys));
        }

        _keys.Clear();
        _keys.AddRange(sorted);
    }
}
