using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// A fine zone under a junction's lights: the player riding in while the junction's fine window is open
/// is fined once, and the ride's HUD says so.
/// </summary>
public sealed class Multa : Component
{
    /// <inheritdoc/>
    protected override string TriggerTag => TrafficPlayer.Tag;

    /// <inheritdoc/>
    protected override void OnTriggerEnter(Collider other)
    {
        if (Node.GetComponentInParent<TrafficLights>() is not { canPay: true } lights) return;
        lights.canPay = false;
        Scene.FindFirst<FineNotice>()?.Fine();
    }
}
