namespace MotoRua.Engine;

/// <summary>A list of listeners a widget calls (a button's click, a slider's change).</summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new();

    /// <summary>Adds a listener.</summary>
    public void AddListener(Action listener) => listeners.Add(listener);

    /// <summary>Removes a listener.</summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls the listeners in the order they were added (on a copy, so listeners may change the list).</summary>
    public void Invoke()
    {
        foreach (var l in listeners.ToArray()) l();
    }
}

/// <summary>A list of listeners that take a value.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    /// <summary>Adds a listener.</summary>
    public void AddListener(Action<T> listener) => listeners.Add(listener);

    /// <summary>Removes a listener.</summary>
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls the listeners in order with <paramref name="value"/>.</summary>
    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray()) l(value);
    }
}
