using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// A trigger zone that keeps a group of objects (street furniture, scenery) switched on only while the
/// player is inside it, so far districts cost nothing to draw.
/// </summary>
public sealed class AIOtimization : Component
{
    public Node[] objects = [];

    /// <inheritdoc/>
    protected override void Start()
    {
        // Until the player rides in, the group stays off.
        SetAll(false);
    }

    /// <inheritdoc/>
    protected override string TriggerTag => TrafficPlayer.Tag;

    /// <inheritdoc/>
    protected override void OnTriggerEnter(Collider other) => SetAll(true);

    /// <inheritdoc/>
    protected override void OnTriggerExit(Collider other) => SetAll(false);

    private void SetAll(bool active)
    {
        foreach (var o in objects) o?.SetActive(active);
    }
}
