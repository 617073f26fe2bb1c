using System.Numerics;

namespace MotoRua.Engine;

/// <summary>What a collision start tells each of the two objects that touched.</summary>
public sealed class Collision
{
    /// <summary>The other object's collider.</summary>
    public required Collider Other { get; init; }

    /// <summary>This object's collider that was touched.</summary>
    public required Collider Collider { get; init; }

    /// <summary>The other object's rigid body, or null when it is static.</summary>
    public RigidBody? OtherBody => Other.AttachedRigidBody;

    /// <summary>
    /// Velocity of the other object relative to this one at the contact point, just before the impact.
    /// </summary>
    public Vector3 RelativeVelocity { get; init; }

    /// <summary>Magnitude of <see cref="RelativeVelocity"/>: the speed a crash threshold compares.</summary>
    public float RelativeSpeed => RelativeVelocity.Length();

    /// <summary>Speed of approach along the contact normal just before the impact (not negative).</summary>
    public float ImpactSpeed { get; init; }

    /// <summary>A contact point in world space.</summary>
    public Vector3 Point { get; init; }

    /// <summary>The contact normal, pointing towards the object receiving the callback.</summary>
    public Vector3 Normal { get; init; }
}
