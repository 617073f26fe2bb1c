namespace MotoRua.Engine;

/// <summary>A named state of an <see cref="AnimatorLayer"/>: the motion it plays and the transitions out of it,
/// checked in the order they were added.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = new();

    internal AnimatorState(AnimatorLayer layer, int index, string name, Motion? motion, float speed)
    {
        Layer = layer;
        Index = index;
        Name = name;
        Motion = motion;
        Speed = speed;
    }

    /// <summary>The layer the state belongs to.</summary>
    public AnimatorLayer Layer { get; }

    internal int Index { get; }

    /// <summary>The state's name.</summary>
    public string Name { get; }

    /// <summary>What the state plays; none leaves the pose to the layers below (on layer 0, at rest).</summary>
    public Motion? Motion { get; }

    /// <summary>Playback rate.</summary>
    public float Speed { get; }

    /// <summary>The transitions out of the state.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>Adds a transition to <paramref name="to"/> (a state of the same layer), cross-fading over
    /// <paramref name="duration"/> seconds; give it conditions with its <c>When</c> methods.</summary>
    public AnimatorTransition AddTransition(AnimatorState to, float duration)
    {
        ArgumentNullException.ThrowIfNull(to);
        Layer.Controller.ThrowIfFrozen();
        if (to.Layer != Layer) throw new ArgumentException($"'{to.Name}' is not on layer '{Layer.Name}'", nameof(to));
        if (to == this) throw new ArgumentException($"'{Name}' cannot move to itself", nameof(to));
        if (!float.IsFinite(duration) || duration < 0f) throw new ArgumentOutOfRangeException(nameof(duration), duration, "a duration is finite and not negative");
        var t = new AnimatorTransition(this, to, duration);
        transitions.Add(t);
        return t;
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
