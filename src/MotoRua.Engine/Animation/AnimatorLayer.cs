namespace MotoRua.Engine;

/// <summary>One layer of an <see cref="AnimatorController"/>: its states (the first added is where it starts), its
/// default weight, the bones it may move, and whether it asks for the IK callbacks.</summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> states = new();

    internal AnimatorLayer(AnimatorController controller, int index, string name, float defaultWeight, bool ikPass, IEnumerable<HumanBone>? mask)
    {
        Controller = controller;
        Index = index;
        Name = name;
        DefaultWeight = defaultWeight;
        IKPass = ikPass;
        MaskBits = uint.MaxValue;
        if (mask != null)
        {
            MaskBits = 0;
            foreach (var bone in mask)
            {
                if ((uint)bone >= Avatar.BoneCount) throw new ArgumentOutOfRangeException(nameof(mask), bone, "not a bone");
                MaskBits |= 1u << (int)bone;
                // The hips' position goes with the hips.
                if (bone == HumanBone.Hips) MaskBits |= 1u << Pose.HipsBit;
            }
        }
    }

    internal AnimatorController Controller { get; }

    /// <summary>The layer's index in its controller.</summary>
    public int Index { get; }

    /// <summary>The layer's name.</summary>
    public string Name { get; }

    /// <summary>The weight the layer starts with.</summary>
    public float DefaultWeight { get; }

    /// <summary>Whether the animator runs the IK callbacks for this layer.</summary>
    public bool IKPass { get; }

    /// <summary>Bit per bone the layer may move (bit <see cref="Pose.HipsBit"/> for the hips' position).</summary>
    internal uint MaskBits { get; }

    /// <summary>The states; the first is the default.</summary>
    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Adds a state playing <paramref name="motion"/> (none: the layer leaves the pose alone) at
    /// <paramref name="speed"/> times its own pace.</summary>
    public AnimatorState AddState(string name, Motion? motion, float speed = 1f)
    {
        Controller.ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(speed)) throw new ArgumentOutOfRangeException(nameof(speed), speed, "not a finite number");
        if (FindState(name) != null) throw new ArgumentException($"layer '{Name}' already has a state '{name}'", nameof(name));
        var state = new AnimatorState(this, states.Count, name, motion, speed);
        states.Add(state);
        return state;
    }

    /// <summary>The state of that name, or null.</summary>
    public AnimatorState? FindState(string name)
    {
        foreach (var s in states)
            if (s.Name == name) return s;
        return null;
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
