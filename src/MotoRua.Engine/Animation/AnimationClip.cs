namespace MotoRua.Engine;

/// <summary>
/// Poses keyed over time, blended between neighbouring keys. A looping clip wraps after <see cref="Motion.Length"/>,
/// blending from its last key back to its first; a clip that does not loop holds its first key before it and its
/// last key after it. A clip with one key is a still pose.
/// </summary>
public sealed class AnimationClip : Motion
{
    private readonly List<(float Time, Pose Pose)> keys = new();
    private readonly float length;

    /// <summary>An empty clip of <paramref name="length"/> seconds.</summary>
    public AnimationClip(string name, float length, bool loop)
        : base(name)
    {
        if (!float.IsFinite(length) || length < 0f) throw new ArgumentOutOfRangeException(nameof(length), length, "a clip's length is finite and not negative");
        this.length = length;
        Loop = loop;
    }

    /// <summary>A still pose.</summary>
    public static AnimationClip FromPose(string name, Pose pose) => new AnimationClip(name, 0f, false).AddKey(0f, pose);

    /// <summary>Whether the clip repeats.</summary>
    public bool Loop { get; }

    /// <inheritdoc/>
    public override float Length => length;

    /// <summary>Number of keys.</summary>
    public int KeyCount => keys.Count;

    /// <summary>Adds a key after the others, at a time from 0 to <see cref="Motion.Length"/> (below it for a loop).</summary>
    public AnimationClip AddKey(float time, Pose pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        bool inside = Loop ? time < length || (time == 0f && length == 0f) : time <= length;
        if (!float.IsFinite(time) || time < 0f || !inside)
            throw new ArgumentOutOfRangeException(nameof(time), time, $"'{Name}' keys lie in [0, {length}{(Loop ? ")" : "]")}");
        if (keys.Count > 0 && time <= keys[^1].Time)
            throw new ArgumentOutOfRangeException(nameof(time), time, $"'{Name}' keys go forward in time");
        keys.Add((time, pose));
        return this;
    }

    internal override void Sample(double time, Animator animator, Pose output)
    {
        output.Clear();
        if (keys.Count == 0) return;
        float t = Loop && length > 0f ? (float)(time - Math.Floor(time / length) * length) : (float)Math.Clamp(time, 0.0, length);

        int k = keys.Count - 1;
        while (k > 0 && keys[k].Time > t) k--;
        var (t0, p0) = keys[k];
        if (t < t0)
        {
            // Before the first key of a clip that does not start at 0.
            output.CopyFrom(p0);
            return;
        }
        bool last = k == keys.Count - 1;
        if (last && !Loop)
        {
            output.CopyFrom(p0);
            return;
        }
        var (t1, p1) = last ? (keys[0].Time + length, keys[0].Pose) : keys[k + 1];
        float span = t1 - t0;
        output.Blend(p0, p1, span > 0f ? (t - t0) / span : 0f);
    }
}
