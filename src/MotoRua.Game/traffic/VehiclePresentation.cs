using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// What a traffic vehicle shows and sounds like as it drives: brake lamps lit while it brakes or
/// stands, the engine note rising with its speed.
/// </summary>
public sealed class VehiclePresentation : Component
{
    public AIVehicle? vehicle;
    public Node? brakeLights;
    public AudioSource? engine;

    /// <summary>Pitch of the engine loop at a standstill and the rise at top speed.</summary>
    public float idlePitch = 0.75f, pitchRise = 0.9f;

    /// <inheritdoc/>
    protected override void OnReuse()
    {
        // The engine note starts at the pitch a new vehicle's has, until the first frame sets it.
        if (engine != null) engine.Pitch = 1f;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (vehicle == null) return;
        bool braking = !vehicle.failed && (vehicle.Braking || vehicle.velocity < 0.5f);
        brakeLights?.SetActive(braking);
        if (engine != null && vehicle.maxVelocity > 0)
            engine.Pitch = idlePitch + pitchRise * vehicle.velocity / vehicle.maxVelocity;
    }
}
