using System.Numerics;
using Jitter2.Collision.Shapes;

namespace MotoRua.Engine;

/// <summary>A sphere collider; its radius scales with the largest component of the node's world scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>Radius before scaling.</summary>
    public float Radius
    {
        get => radius;
        set => SetShape(ref radius, value);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Center * scale;
        rotation = Quaternion.Identity;
        var a = Abs(scale);
        return new SphereShape(Sane(radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)), "radius"));
    }
}
