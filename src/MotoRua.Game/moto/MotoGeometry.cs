using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>References into the motorbike model.</summary>
public sealed class MotoGeometry
{
    /// <summary>The handlebar assembly; the front physics wheel and the visual fork copy its rotation.</summary>
    public Node handles = null!;

    /// <summary>Front visual wheel; its first child spins, its position is the origin of the wheelie probes.</summary>
    public Node fVisualWheel = null!;

    /// <summary>Front physics wheel: body, joint, sphere collider.</summary>
    public Node fPhysicsWheel = null!;

    /// <summary>Rear physics wheel: body (drive torque), joint, sphere collider.</summary>
    public Node rPhysicsWheel = null!;

    /// <summary>Rear visual wheel; the whole node spins.</summary>
    public Node rVisualWheel = null!;

    /// <summary>Pedal crank of models that have one; spins only under throttle.</summary>
    public Node? Pedals;

    /// <summary>Pedal spin relative to the rear wheel spin.</summary>
    public float pedalSpeed = 1f;
}
