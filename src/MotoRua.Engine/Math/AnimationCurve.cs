namespace MotoRua.Engine;

/// <summary>
/// A keyed response curve: cubic Hermite between keys, held at the first and last key's value outside
/// the keyed range. A curve with one key is constant; one without keys is 0 everywhere. Immutable.
/// </summary>
public sealed class AnimationCurve
{
    readonly Keyframe[] keys;

    /// <summary>A curve without keys (0 everywhere).</summary>
    public AnimationCurve() => keys = [];

    /// <summary>A curve through <paramref name="keys"/> with their own tangents; keys are ordered by time.</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (Keyframe k in keys)
            if (!float.IsFinite(k.Time))
                throw new ArgumentException("Key times must be finite.", nameof(keys));
        this.keys = keys.OrderBy(k => k.Time).ToArray();
    }

    /// <summary>
    /// A smooth curve through the points, ordered by time, with automatic tangents: each inner key takes
    /// the slope between its neighbours, flattened at a peak or a dip and limited so that a rising or
    /// falling run of points never overshoots; the end keys take the slope of their segment, so two
    /// points give a straight line.
    /// </summary>
    public AnimationCurve(params (float Time, float Value)[] points)
    {
        (float Time, float Value)[] p = points.OrderBy(q => q.Time).ToArray();
        for (int i = 0; i < p.Length; i++)
        {
            if (!float.IsFinite(p[i].Time))
                throw new ArgumentException("Point times must be finite.", nameof(points));
            if (i > 0 && p[i].Time == p[i - 1].Time)
                throw new ArgumentException($"Two points at time {p[i].Time}.", nameof(points));
        }

        keys = new Keyframe[p.Length];
        for (int i = 0; i < p.Length; i++)
        {
            float slope = AutoTangent(p, i);
            keys[i] = new Keyframe(p[i].Time, p[i].Value, slope, slope);
        }
    }

    /// <summary>The keys, ordered by time.</summary>
    public IReadOnlyList<Keyframe> Keys => keys;

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        if (keys.Length == 0)
            return 0f;
        if (time <= keys[0].Time)
            return keys[0].Value;
        int last = keys.Length - 1;
        if (time >= keys[last].Time)
            return keys[last].Value;

        // The segment [a, b] with a.Time <= time < b.Time, so its width is never zero.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
                lo = mid;
            else
                hi = mid;
        }
        Keyframe a = keys[lo], b = keys[hi];

        float width = b.Time - a.Time;
        float s = (time - a.Time) / width;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * width * a.OutTangent + h01 * b.Value + h11 * width * b.InTangent;
    }

    static float AutoTangent((float Time, float Value)[] p, int i)
    {
        if (p.Length < 2)
            return 0f;
        if (i == 0)
            return Slope(p[0], p[1]);
        if (i == p.Length - 1)
            return Slope(p[i - 1], p[i]);

        float before = Slope(p[i - 1], p[i]);
        float after = Slope(p[i], p[i + 1]);
        if (before * after <= 0f)
            return 0f;
        float centred = (p[i + 1].Value - p[i - 1].Value) / (p[i + 1].Time - p[i - 1].Time);
        // A slope above three times either neighbouring one bends the curve past the next point.
        float limit = 3f * MathF.Min(MathF.Abs(before), MathF.Abs(after));
        return Math.Clamp(centred, -limit, limit);
    }

    static float Slope((float Time, float Value) from, (float Time, float Value) to) =>
        (to.Value - from.Value) / (to.Time - from.Time);
}
