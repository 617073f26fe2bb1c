namespace MotoRua.Engine;

/// <summary>
/// An authored animation controller: parameters, and layers of named states with transitions between them. It is
/// shared by every <see cref="Animator"/> that plays it and becomes read-only (and checked) the first time one does.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorLayer> layers = new();
    private readonly List<AnimatorParameter> parameters = new();
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);

    /// <summary>An empty controller.</summary>
    public AnimatorController(string name) => Name = name;

    /// <summary>A name for the log.</summary>
    public string Name { get; }

    /// <summary>Layers, 0 first: layer 0 sets the whole pose, each later one blends over it by its weight.</summary>
    public IReadOnlyList<AnimatorLayer> Layers => layers;

    /// <summary>The parameters in the order they were added.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    /// <summary>True once an animator plays the controller; it cannot change after that.</summary>
    public bool IsFrozen { get; private set; }

    /// <summary>Adds a float parameter.</summary>
    public AnimatorController AddFloat(string name, float defaultValue = 0f)
    {
        if (!float.IsFinite(defaultValue)) throw new ArgumentOutOfRangeException(nameof(defaultValue), defaultValue, "not a finite number");
        return AddParameter(new AnimatorParameter(name, AnimatorParameterType.Float, defaultValue));
    }

    /// <summary>Adds a bool parameter.</summary>
    public AnimatorController AddBool(string name, bool defaultValue = false) =>
        AddParameter(new AnimatorParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f));

    /// <summary>Adds a layer.</summary>
    /// <param name="name">The layer's name.</param>
    /// <param name="defaultWeight">Its weight until the game sets one (layer 0 always counts fully).</param>
    /// <param name="ikPass">Whether the animator runs the IK callbacks for this layer.</param>
    /// <param name="mask">The bones the layer may move (and, with the hips, the hips' position); null for all.</param>
    public AnimatorLayer AddLayer(string name, float defaultWeight = 1f, bool ikPass = false, IEnumerable<HumanBone>? mask = null)
    {
        ThrowIfFrozen();
        if (!float.IsFinite(defaultWeight)) throw new ArgumentOutOfRangeException(nameof(defaultWeight), defaultWeight, "not a finite number");
        var layer = new AnimatorLayer(this, layers.Count, name, Math.Clamp(defaultWeight, 0f, 1f), ikPass, mask);
        layers.Add(layer);
        return layer;
    }

    /// <summary>The index of a parameter, or -1.</summary>
    internal int IndexOf(string name) => parameterIndex.GetValueOrDefault(name, -1);

    internal void ThrowIfFrozen()
    {
        if (IsFrozen) throw new InvalidOperationException($"controller '{Name}' is in use and can no longer change");
    }

    /// <summary>Checks the controller and makes it read-only; an animator calls this when it takes it.</summary>
    /// <exception cref="InvalidOperationException">No layer, a layer without states, or a condition or blend
    /// naming a parameter the controller lacks or has of the other type.</exception>
    internal void Freeze()
    {
        if (IsFrozen) return;
        if (layers.Count == 0) throw new InvalidOperationException($"controller '{Name}' has no layer");
        foreach (var layer in layers)
        {
            if (layer.States.Count == 0) throw new InvalidOperationException($"controller '{Name}': layer '{layer.Name}' has no state");
            foreach (var state in layer.States)
            {
                foreach (var p in state.Motion?.FloatParameters ?? [])
                    Require(p, AnimatorParameterType.Float, $"motion of '{state.Name}'");
                foreach (var transition in state.Transitions)
                    transition.Resolve((p, type) => Require(p, type, $"transition '{state.Name}' -> '{transition.To.Name}'"));
            }
        }
        IsFrozen = true;
    }

    private int Require(string parameter, AnimatorParameterType type, string where)
    {
        int i = IndexOf(parameter);
        if (i < 0 || parameters[i].Type != type)
            throw new InvalidOperationException($"controller '{Name}': {where} needs a {type.ToString().ToLowerInvariant()} parameter '{parameter}'");
        return i;
    }

    private AnimatorController AddParameter(AnimatorParameter parameter)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(parameter.Name);
        if (!parameterIndex.TryAdd(parameter.Name, parameters.Count))
            throw new ArgumentException($"controller '{Name}' already has a parameter '{parameter.Name}'", nameof(parameter));
        parameters.Add(parameter);
        return this;
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}

/// <summary>The kinds of animator parameters.</summary>
public enum AnimatorParameterType
{
    /// <summary>A number.</summary>
    Float,
    /// <summary>A flag.</summary>
    Bool,
}

/// <summary>A controller parameter: its name, kind and starting value (a bool's is 0 or 1).</summary>
public readonly record struct AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue);
