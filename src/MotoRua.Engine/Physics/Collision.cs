using System.Numerics;

namespace MotoRua.Engine;

/// <summary>What a collision start tells the objects that touched.</summary>
public sealed class Collision
{
    /// <summary>The other object's collider.</summary>
    public required Collider Other { get; init; }

    /// <summary>Speed of approach along the contact normal at impact, in m/s.</summary>
    public float RelativeSpeed { get; init; }

    /// <summary>A contact point in world space.</summary>
    public Vector3 Point { get; init; }

    /// <summary>The contact normal, pointing towards the object receiving the callback.</summary>
    public Vector3 Normal { get; init; }
}
