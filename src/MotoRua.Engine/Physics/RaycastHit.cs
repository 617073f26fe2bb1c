using System.Numerics;

namespace MotoRua.Engine;

/// <summary>What a ray or sphere cast hit.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider that was hit.</summary>
    public Collider Collider { get; }

    /// <summary>The rigid body of that collider, or null for a static collider.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>The node carrying the collider.</summary>
    public Node Node => Collider.Node;

    /// <summary>The hit point on the collider's surface, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface normal at the hit point, facing the query.</summary>
    public Vector3 Normal { get; }

    /// <summary>How far the ray origin (the sphere's centre for a sphere cast) travelled to the hit.</summary>
    public float Distance { get; }
}
