/*
 * Test components for checking which callbacks a scene makes and in what order. Probe writes one
 * line for each callback it overrides.
 */
using MotoRua.Engine;

namespace MotoRua.Engine.Tests;

/// <summary>Records every callback it gets, with its name, into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Can be replaced, so several probes may write to one list and show their order relative to
    /// each other.
    /// </summary>
    public List<string> Journal = new();
    /// <summary>
    /// Put before the callback's name, as in "p.Awake", to tell probes in one list apart.
    /// </summary>
    public string Id = "p";

    private void Note(string what) => Journal.Add($"{Id}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

/// <summary>A component that overrides nothing.</summary>
internal sealed class Inert : Component
{
}
