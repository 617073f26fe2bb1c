namespace MotoRua.Engine;

/// <summary>How <see cref="RigidBody.AddForce(System.Numerics.Vector3, ForceMode)"/> and its kin read their vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons (torque in N·m), applied over the fixed step and scaled by mass or inertia.</summary>
    Force,

    /// <summary>A continuous acceleration in m/s² (rad/s²), applied over the fixed step, independent of mass and inertia.</summary>
    Acceleration,

    /// <summary>An instantaneous impulse in N·s (N·m·s), scaled by mass or inertia.</summary>
    Impulse,

    /// <summary>An instantaneous change of velocity in m/s (rad/s), independent of mass and inertia.</summary>
    VelocityChange,
}
