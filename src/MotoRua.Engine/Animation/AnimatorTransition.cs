namespace MotoRua.Engine;

/// <summary>A move from one state to another of the same layer, taken when all its conditions hold (a transition
/// without conditions is taken at once), cross-fading over <see cref="Duration"/> seconds.</summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditions = new();
    private int[] parameterIndices = [];

    internal AnimatorTransition(AnimatorState from, AnimatorState to, float duration)
    {
        From = from;
        To = to;
        Duration = duration;
    }

    /// <summary>The state it leaves.</summary>
    public AnimatorState From { get; }

    /// <summary>The state it enters.</summary>
    public AnimatorState To { get; }

    /// <summary>Cross-fade time in seconds (0: a cut).</summary>
    public float Duration { get; }

    /// <summary>The conditions, all of which must hold.</summary>
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>Requires a bool parameter to have a value.</summary>
    public AnimatorTransition When(string boolParameter, bool value) =>
        Add(new AnimatorCondition(boolParameter, value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot, 0f));

    /// <summary>Requires a float parameter to be greater than a threshold.</summary>
    public AnimatorTransition WhenGreater(string floatParameter, float threshold) =>
        Add(new AnimatorCondition(floatParameter, AnimatorConditionMode.Greater, threshold));

    /// <summary>Requires a float parameter to be less than a threshold.</summary>
    public AnimatorTransition WhenLess(string floatParameter, float threshold) =>
        Add(new AnimatorCondition(floatParameter, AnimatorConditionMode.Less, threshold));

    private AnimatorTransition Add(AnimatorCondition condition)
    {
        From.Layer.Controller.ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(condition.Parameter);
        if (!float.IsFinite(condition.Threshold)) throw new ArgumentOutOfRangeException(nameof(condition), condition.Threshold, "not a finite threshold");
        conditions.Add(condition);
        return this;
    }

    /// <summary>Looks up each condition's parameter once, when the controller freezes.</summary>
    internal void Resolve(Func<string, AnimatorParameterType, int> require)
    {
        parameterIndices = new int[conditions.Count];
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var type = c.Mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot ? AnimatorParameterType.Bool : AnimatorParameterType.Float;
            parameterIndices[i] = require(c.Parameter, type);
        }
    }

    internal bool Holds(float[] values)
    {
        for (int i = 0; i < conditions.Count; i++)
        {
            float v = values[parameterIndices[i]];
            var c = conditions[i];
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                _ => v < c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <inheritdoc/>
    public override string ToString() => $"{From.Name} -> {To.Name}";
}

/// <summary>How a condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>The bool is true.</summary>
    If,
    /// <summary>The bool is false.</summary>
    IfNot,
    /// <summary>The float is greater than the threshold.</summary>
    Greater,
    /// <summary>The float is less than the threshold.</summary>
    Less,
}

/// <summary>One test of a transition.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold);
