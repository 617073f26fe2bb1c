using System.Numerics;
using Jitter2.Collision.Shapes;

namespace MotoRua.Engine;

/// <summary>A box collider, scaled by its node's world scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Full size along the node's axes.</summary>
    public Vector3 Size
    {
        get => size;
        set => SetShape(ref size, value);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Center * scale;
        rotation = Quaternion.Identity;
        var s = Sane(Abs(size * scale), "size");
        return new BoxShape(s.X, s.Y, s.Z);
    }
}
