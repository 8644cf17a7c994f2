/*
 * Pins down how a curve turns a time into a value: cubic Hermite interpolation between
 * neighbouring keys, and the first or last key's value outside them. The tests compare evaluated
 * points with hand-computed numbers, then cover the ready-made curve shapes, curves with no usable
 * span and the rules for adding keys. One sloped curve is shared by the tests and is only read.
 */
using Crumbwick.Engine.Animation;

namespace Crumbwick.Engine.Tests.Animation;

public class AnimationCurveTests
{
    // Keys (1, 2) leaving with slope 3 and (3, 0) arriving with slope -1; span 2.
    private static readonly AnimationCurve Sloped = new(new Keyframe(1f, 2f, 0f, 3f), new Keyframe(3f, 0f, -1f, 0f));

    [Theory]
    [InlineData(1f, 2f)] // at the keys
    [InlineData(3f, 0f)]
    [InlineData(2f, 2f)] // s = 0.5: 0.5·2 + 0.125·2·3 + 0.5·0 − 0.125·2·(−1)
    [InlineData(1.5f, 2.625f)] // s = 0.25: 0.84375·2 + 0.140625·2·3 + 0.046875·2
    [InlineData(-10f, 2f)] // clamped before the first key
    [InlineData(0.999f, 2f)]
    [InlineData(3.001f, 0f)] // clamped after the last key
    [InlineData(50f, 0f)]
    public void HermiteBetweenKeysAndClampedOutside(float time, float expected)
    {
        Assert.Equal(expected, Sloped.Evaluate(time), 4);
    }

    [Fact]
    public void EvaluationPicksTheSegmentHoldingTheTime()
    {
        // The keys are given out of order on purpose; segment lookup relies on the curve having
        // sorted them by time.
        var curve = new AnimationCurve(new Keyframe(2f, 10f), new Keyframe(0f, 0f), new Keyframe(1f, 4f));
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(3, curve.Length);
        Assert.Equal(4f, curve.Evaluate(1f), 5);
        Assert.Equal(2f, curve.Evaluate(0.5f), 5); // flat tangents: the midpoint of a segment is the mean
        Assert.Equal(7f, curve.Evaluate(1.5f), 5);
        Assert.Equal((0f, 2f), (curve.StartTime, curve.EndTime));
    }

    [Fact]
    public void HelpersGiveTheirShapes()
    {
        var linear = AnimationCurve.Linear(1f, 10f, 3f, 20f);
        // Time 1.5 is a quarter of the way from 1 to 3, so the value is 10 + 0.25 * 10 = 12.5.
        Assert.Equal(12.5f, linear.Evaluate(1.5f), 4);
        Assert.Equal(17.5f, linear.Evaluate(2.5f), 4);

        var ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.15625f, ease.Evaluate(0.25f), 5); // 3s² − 2s³
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        Assert.Equal(0.84375f, ease.Evaluate(0.75f), 5);

        var constant = AnimationCurve.Constant(0f, 2f, 7f);
        Assert.All(new[] { -1f, 0f, 0.7f, 2f, 9f }, t => Assert.Equal(7f, constant.Evaluate(t)));

        // An infinite outgoing slope turns the segment into a step: the first key's value holds
        // until the next key's time is reached.
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
    }

    [Fact]
    public void DegenerateCurvesAndKeyEditing()
    {
        // A curve without keys evaluates to 0, and one with a single key gives that key's value at
        // any time.
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(4f, new AnimationCurve(new Keyframe(5f, 4f)).Evaluate(-3f));
        Assert.Equal(2f, AnimationCurve.Linear(1f, 2f, 1f, 6f).Evaluate(1f)); // zero-length segment: no division by 0
        // With both keys at time 1, the key time itself gives the first value, and a later time
        // clamps to the last.
        Assert.Equal(6f, AnimationCurve.Linear(1f, 2f, 1f, 6f).Evaluate(1.5f));
        Assert.Equal(2f, Sloped.Evaluate(float.NaN)); // an undefined time reads as the start

        var curve = new AnimationCurve();
        // AddKey returns the index where the key landed. The key at time 0 sorts ahead of the
        // first one and so also gets index 0.
        Assert.Equal(0, curve.AddKey(1f, 1f));
        Assert.Equal(0, curve.AddKey(0f, 0f));
        // A second key at an occupied time is refused with -1, and the key already there keeps its
        // value, as the next check shows.
        Assert.Equal(-1, curve.AddKey(1f, 9f));
        Assert.Equal(new[] { 0f, 1f }, curve.Keys.Select(k => k.Value));
        // NaN has no place in a sorted order, so it is rejected instead of stored.
        Assert.Throws<ArgumentException>(() => curve.AddKey(float.NaN, 0f));
    }
}
