namespace MotoRua.Engine;

/// <summary>
/// A position drive: a spring (N/m or N·m/rad) and damper towards the joint's target, its force (or torque)
/// capped at <see cref="MaximumForce"/>.
/// </summary>
public readonly record struct JointDrive(float PositionSpring, float PositionDamper, float MaximumForce = float.PositiveInfinity)
{
    /// <summary>Whether the drive pushes at all.</summary>
    public bool IsActive => PositionSpring > 0f || PositionDamper > 0f;
}
