using System.Numerics;

namespace MotoRua.Engine;

/// <summary>
/// Slides nodes: moves a world position or turns world Euler angles over a duration with an ease-in-out
/// quadratic curve. Owned by the <see cref="Scene"/>, which advances every tween once per frame after the
/// late pass. Tweens of one node run side by side; when two drive the same value the later one wins.
/// </summary>
public sealed class Tweener
{
    Tween[] tweens = new Tween[16];
    int count;

    // Only the scene makes one: nothing else would advance it.
    internal Tweener()
    {
    }

    /// <summary>How many tweens are running.</summary>
    public int Count => count;

    /// <summary>
    /// Moves <paramref name="node"/>'s world position from where it is now to <paramref name="position"/>
    /// over <paramref name="duration"/> seconds; a duration of zero or less puts it there at once.
    /// </summary>
    public void MoveTo(Node node, Vector3 position, float duration) =>
        Start(node, Channel.Position, node.Position, position, position - node.Position, duration);

    /// <summary>
    /// Turns <paramref name="node"/>'s world Euler angles (degrees) from their current values to
    /// <paramref name="eulerAngles"/> over <paramref name="duration"/> seconds, each axis the short way
    /// round (at most 180 degrees); a duration of zero or less turns it at once.
    /// </summary>
    public void RotateTo(Node node, Vector3 eulerAngles, float duration)
    {
        Vector3 from = node.EulerAngles;
        Vector3 turn = new(
            MathEx.Wrap180(eulerAngles.X - from.X),
            MathEx.Wrap180(eulerAngles.Y - from.Y),
            MathEx.Wrap180(eulerAngles.Z - from.Z));
        Start(node, Channel.Euler, from, eulerAngles, turn, duration);
    }

    /// <summary>Stops every tween of <paramref name="node"/> where it is now.</summary>
    public void Cancel(Node node)
    {
        int kept = 0;
        for (int i = 0; i < count; i++)
            if (tweens[i].Node != node)
                tweens[kept++] = tweens[i];
        Forget(kept);
    }

    /// <summary>Stops every tween of every node.</summary>
    public void Clear() => Forget(0);

    /// <summary>Advances every tween by <paramref name="dt"/> seconds; finished tweens and those of destroyed nodes end.</summary>
    internal void Advance(float dt)
    {
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            ref Tween t = ref tweens[i];
            if (t.Node.IsDestroyed)
                continue;
            t.Elapsed += dt;
            if (t.Elapsed >= t.Duration)
            {
                Finish(in t);
                continue;
            }
            Apply(in t, EaseInOutQuad(t.Elapsed / t.Duration));
            tweens[kept++] = t;
        }
        Forget(kept);
    }

    void Start(Node node, Channel channel, Vector3 from, Vector3 to, Vector3 change, float duration)
    {
        var tween = new Tween { Node = node, Channel = channel, From = from, To = to, Change = change, Duration = duration };
        if (!(duration > 0f))
        {
            Finish(in tween);
            return;
        }
        if (count == tweens.Length)
            Array.Resize(ref tweens, count * 2);
        tweens[count++] = tween;
    }

    // Drops the tweens from index `kept` on, releasing their nodes.
    void Forget(int kept)
    {
        Array.Clear(tweens, kept, count - kept);
        count = kept;
    }

    static void Apply(in Tween t, float eased)
    {
        Vector3 value = t.From + t.Change * eased;
        if (t.Channel == Channel.Position)
            t.Node.Position = value;
        else
            t.Node.EulerAngles = value;
    }

    // Lands exactly on the target rather than on a sum that rounding may leave short of it.
    static void Finish(in Tween t)
    {
        if (t.Channel == Channel.Position)
            t.Node.Position = t.To;
        else
            t.Node.EulerAngles = t.To;
    }

    static float EaseInOutQuad(float s) => s < 0.5f ? 2f * s * s : 1f - 2f * (1f - s) * (1f - s);

    enum Channel : byte { Position, Euler }

    struct Tween
    {
        public Node Node;
        public Channel Channel;
        public Vector3 From;
        public Vector3 To;
        public Vector3 Change;
        public float Duration;
        public float Elapsed;
    }
}
