namespace MotoRua.Engine;

/// <summary>
/// Blends motions placed along one float parameter: at a threshold its motion plays alone, between two thresholds
/// the two neighbours blend linearly, beyond the ends the end motion plays. The lean of a rider is one: a left, an
/// upright and a right pose at -1, 0 and 1 of the steering parameter.
/// </summary>
public sealed class BlendMotion : Motion
{
    private readonly List<(float Threshold, Motion Motion)> points = new();

    /// <summary>A blend driven by the float parameter <paramref name="parameter"/>.</summary>
    public BlendMotion(string name, string parameter)
        : base(name)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        Parameter = parameter;
    }

    /// <summary>The float parameter that places the blend.</summary>
    public string Parameter { get; }

    /// <inheritdoc/>
    public override float Length => points.Count == 0 ? 0f : points.Max(p => p.Motion.Length);

    /// <summary>Places a motion at a threshold above the previous one's.</summary>
    public BlendMotion Add(float threshold, Motion motion)
    {
        ArgumentNullException.ThrowIfNull(motion);
        if (!float.IsFinite(threshold) || (points.Count > 0 && threshold <= points[^1].Threshold))
            throw new ArgumentOutOfRangeException(nameof(threshold), threshold, $"'{Name}' thresholds are finite and rise");
        points.Add((threshold, motion));
        return this;
    }

    internal override IEnumerable<string> FloatParameters => points.SelectMany(p => p.Motion.FloatParameters).Prepend(Parameter);

    internal override void Sample(double time, Animator animator, Pose output)
    {
        output.Clear();
        if (points.Count == 0) return;
        float v = animator.GetFloat(Parameter);
        int hi = 0;
        while (hi < points.Count && points[hi].Threshold < v) hi++;
        if (hi == 0 || hi == points.Count)
        {
            points[hi == 0 ? 0 : hi - 1].Motion.Sample(time, animator, output);
            return;
        }
        var (t0, m0) = points[hi - 1];
        var (t1, m1) = points[hi];
        m0.Sample(time, animator, output);
        var other = animator.RentPose();
        m1.Sample(time, animator, other);
        output.Blend(output, other, (v - t0) / (t1 - t0));
        animator.ReturnPose(other);
    }
}
