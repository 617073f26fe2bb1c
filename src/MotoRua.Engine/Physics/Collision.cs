using System.Numerics;

namespace MotoRua.Engine;

/// <summary>
/// What a collision start tells each of the two objects that touched. The physics world fills one report for
/// every delivery, so a listener reads it during its call and copies what it wants to keep.
/// </summary>
public sealed class Collision
{
    /// <summary>The other object's collider.</summary>
    public Collider Other { get; internal set; } = null!;

    /// <summary>This object's collider that was touched.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other object's rigid body, or null when it is static.</summary>
    public RigidBody? OtherBody => Other.AttachedRigidBody;

    /// <summary>
    /// Velocity of the other object relative to this one at the contact point, just before the impact.
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Magnitude of <see cref="RelativeVelocity"/>: the speed a crash threshold compares.</summary>
    public float RelativeSpeed => RelativeVelocity.Length();

    /// <summary>Speed of approach along the contact normal just before the impact (not negative).</summary>
    public float ImpactSpeed { get; internal set; }

    /// <summary>A contact point in world space.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>The contact normal, pointing towards the object receiving the callback.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>A copy of the report to keep past the call.</summary>
    public Collision Copy() => (Collision)MemberwiseClone();
}
