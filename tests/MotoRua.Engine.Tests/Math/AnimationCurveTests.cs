/*
 * Checks AnimationCurve against shapes whose values are known in advance: a cubic, straight lines,
 * a corner, a peak and a steep rise. Curves are built in two ways: from Keyframes, which carry
 * time, value, in-slope and out-slope, or from (time, value) pairs, for which the curve works out
 * the slopes itself. The first group tests the interpolation and the handling outside the keys,
 * the second the choice of slopes.
 */
using MotoRua.Engine;

namespace MotoRua.Engine.Tests;

public sealed class AnimationCurveTests
{
    // f(t) = t^3 - 2t + 1 keyed at -1, 0, 1, 2 with its true slopes: Hermite reproduces a cubic exactly.
    static float Cubic(float t) => t * t * t - 2f * t + 1f;
    /// <summary>
    /// The derivative of Cubic. At -1, 0, 1 and 2 the values are 2, 1, 0, 5 and the slopes 1, -2,
    /// 1, 10.
    /// </summary>
    static float CubicSlope(float t) => 3f * t * t - 2f;

    /// <summary>
    /// The keys are given out of time order on purpose: the curve has to sort them before it can
    /// find the segment for a time.
    /// </summary>
    static readonly AnimationCurve CubicCurve = new(
        new Keyframe(1f, Cubic(1f), CubicSlope(1f), CubicSlope(1f)),
        new Keyframe(-1f, Cubic(-1f), CubicSlope(-1f), CubicSlope(-1f)),
        new Keyframe(2f, Cubic(2f), CubicSlope(2f), CubicSlope(2f)),
        new Keyframe(0f, Cubic(0f), CubicSlope(0f), CubicSlope(0f)));

    [Theory]
    [InlineData(-1f)]
    [InlineData(-0.75f)]
    [InlineData(-0.5f)]
    [InlineData(-0.1f)]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(0.5f)]
    [InlineData(0.999f)]
    [InlineData(1f)]
    [InlineData(1.25f)]
    [InlineData(1.9f)]
    [InlineData(2f)]
    public void FollowsACubicKeyedWithItsSlopes(float t)
    {
        Assert.Equal(Cubic(t), CubicCurve.Evaluate(t), 5);
    }

    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(-1.0001f, 2f)]
    [InlineData(-5f, 2f)]
    [InlineData(float.NegativeInfinity, 2f)]
    [InlineData(2.5f, 5f)]
    [InlineData(1e9f, 5f)]
    [InlineData(float.PositiveInfinity, 5f)]
    public void HoldsTheEndValuesOutsideTheKeys(float t, float expected)
    {
        // Held, not extrapolated: the slope at the last key is 10, so going on in a line would
        // give 10 at t = 2.5 instead of 5. The comparison is exact, and infinite times must not
        // turn into NaN.
        Assert.Equal(expected, CubicCurve.Evaluate(t));
    }

    [Fact]
    public void OneKeyIsConstantAndNoKeysIsZero()
    {
        // The steep slopes of 10 and -10 must have no effect, since there is no second key to form
        // a segment with.
        var one = new AnimationCurve(new Keyframe(0.5f, 3f, 10f, -10f));
        Assert.Equal(3f, one.Evaluate(-1f));
        Assert.Equal(3f, one.Evaluate(0.5f));
        Assert.Equal(3f, one.Evaluate(7f));
        Assert.Equal(3f, new AnimationCurve((2f, 3f)).Evaluate(0f));

        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
        Assert.Equal(0f, new AnimationCurve(Array.Empty<Keyframe>()).Evaluate(0.3f));
    }

    [Fact]
    public void HonoursDifferentInAndOutTangentsAtAKey()
    {
        // A corner at t = 1: rising at slope 2 into it, falling at slope -3 out of it.
        var corner = new AnimationCurve(
            new Keyframe(0f, -1f, 2f, 2f),
            new Keyframe(1f, 1f, 2f, -3f),
            new Keyframe(2f, -2f, -3f, -3f));
        const float h = 1e-3f;
        // One-sided differences, because the slope jumps at the key. Dividing by h magnifies float
        // rounding a thousandfold, hence the single decimal.
        Assert.Equal(2f, (corner.Evaluate(1f) - corner.Evaluate(1f - h)) / h, 1);
        Assert.Equal(-3f, (corner.Evaluate(1f + h) - corner.Evaluate(1f)) / h, 1);
        // Those tangents make both segments straight lines.
        Assert.Equal(0f, corner.Evaluate(0.5f), 5);
        Assert.Equal(-0.5f, corner.Evaluate(1.5f), 5);
    }

    [Fact]
    public void AutoTangentsKeepPointsOnALineStraight()
    {
        // A brake-style curve keyed from -1: the negative side is as defined as the positive.
        var line = new AnimationCurve((1f, 3f), (-1f, -1f), (0f, 1f), (0.5f, 2f));
        // A step of 0.125 is exact in binary, so t lands on the keys themselves and on 1 without
        // drift.
        for (float t = -1f; t <= 1f; t += 0.125f)
            Assert.Equal(2f * t + 1f, line.Evaluate(t), 5);
        Assert.Equal([-1f, 0f, 0.5f, 1f], line.Keys.Select(k => k.Time));
    }

    [Fact]
    public void AutoTangentsFlattenAPeakAndNeverOvershootARisingRun()
    {
        var peak = new AnimationCurve((0f, 0f), (1f, 1f), (2f, 0f));
        // The neighbours pull with slopes 1 and -1; a flat tangent keeps the curve from rising
        // above the peak.
        Assert.Equal(0f, peak.Keys[1].InTangent);
        Assert.Equal(0f, peak.Keys[1].OutTangent);

        // A nearly flat start and a steep rise: a plain centred slope would bulge past the points.
        var rise = new AnimationCurve((0f, 0f), (1f, 0.01f), (1.1f, 1f), (3f, 1.01f));
        // The segments rise at 0.01, 9.9 and about 0.005. A centred slope at t = 1 would be 1 /
        // 1.1 = 0.91, far too steep for the flat first segment, which would dip below zero before
        // reaching its end.
        float previous = rise.Evaluate(0f);
        for (float t = 0f; t <= 3f; t += 0.01f)
        {
            float v = rise.Evaluate(t);
            // The slack covers float rounding on the nearly flat stretches.
            Assert.True(v >= previous - 1e-6f, $"falls at {t}: {v} < {previous}");
            Assert.InRange(v, 0f, 1.01f);
            previous = v;
        }
        Assert.True(peak.Evaluate(1.2f) < 1f);
    }

    [Fact]
    public void RejectsTwoPointsAtOneTime()
    {
        Assert.Throws<ArgumentException>(() => new AnimationCurve((0f, 0f), (1f, 1f), (1f, 2f)));
        // NaN has no place in an order by time, so it is refused even as the only key.
        Assert.Throws<ArgumentException>(() => new AnimationCurve((float.NaN, 0f)));
    }
}
