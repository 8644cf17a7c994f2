using Crumbwick.Engine.UI;

/// <summary>
/// Small helpers for authoring animation clips in code: curves from (time, value) pairs and tracks for
/// the values UI and presentation clips animate (alpha, uniform scale, offsets, fields).
/// </summary>
internal static class ClipKit
{
    /// <summary>A curve through (time, value) pairs with flat tangents: each key is a soft stop.</summary>
    public static AnimationCurve Smooth(params float[] timeValuePairs)
    {
        var keys = new Keyframe[timeValuePairs.Length / 2];
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = new Keyframe(timeValuePairs[2 * i], timeValuePairs[(2 * i) + 1]);
        }

        return new AnimationCurve(keys);
    }

    /// <summary>A curve of straight segments through (time, value) pairs.</summary>
    public static AnimationCurve Linear(params float[] timeValuePairs)
    {
        var n = timeValuePairs.Length / 2;
        var keys = new Keyframe[n];
        for (var i = 0; i < n; i++)
        {
            float t = timeValuePairs[2 * i], v = timeValuePairs[(2 * i) + 1];
            var inSlope = i > 0 ? Slope(timeValuePairs, i - 1) : 0f;
            var outSlope = i < n - 1 ? Slope(timeValuePairs, i) : 0f;
            keys[i] = new Keyframe(t, v, inSlope, outSlope);
        }

        return new AnimationCurve(keys);
    }

    /// <summary>The same value throughout a clip of the given length.</summary>
    public static AnimationCurve Hold(float length, float value) => AnimationCurve.Constant(0f, Math.Max(length, 0f), value);

    public static AnimationClip GroupAlpha(this AnimationClip clip, AnimationCurve curve, string? path = null) =>
        clip.AddTrack<CanvasGroup>("alpha", curve, (g, v) => g.Alpha = v, path);

    public static AnimationClip ImageAlpha(this AnimationClip clip, AnimationCurve curve, string? path = null) =>
        clip.AddTrack<Image>("color.a", curve, (g, v) => g.Color = g.Color with { A = v }, path);

    public static AnimationClip TextAlpha(this AnimationClip clip, AnimationCurve curve, string? path = null) =>
        clip.AddTrack<Text>("color.a", curve, (g, v) => g.Color = g.Color with { A = v }, path);

    /// <summary>Uniform scale in x and y (z stays 1).</summary>
    public static AnimationClip Scale(this AnimationClip clip, AnimationCurve curve, string? path = null) =>
        clip.AddTrack<Transform>("scale", curve, (t, v) => t.LocalScale = new Vector3(v, v, 1f), path);

    public static AnimationClip OffsetX(this AnimationClip clip, AnimationCurve curve, string? path = null) =>
        clip.AddTrack<Transform>("position.x", curve, (t, v) => t.LocalPosition = t.LocalPosition with { X = v }, path);

    public static AnimationClip OffsetY(this AnimationClip clip, AnimationCurve curve, string? path = null) =>
        clip.AddTrack<Transform>("position.y", curve, (t, v) => t.LocalPosition = t.LocalPosition with { Y = v }, path);

    /// <summary>Turn about the screen's axis (degrees).</summary>
    public static AnimationClip Spin(this AnimationClip clip, AnimationCurve curve, string? path = null) =>
        clip.AddTrack<Transform>("rotation.z", curve, (t, v) => t.LocalRotation = Quat.Euler(0f, 0f, v), path);

    private static float Slope(float[] p, int segment)
    {
        var dt = p[(2 * segment) + 2] - p[2 * segment];
        return dt == 0f ? 0f : (p[(2 * segment) + 3] - p[(2 * segment) + 1]) / dt;
    }
}
