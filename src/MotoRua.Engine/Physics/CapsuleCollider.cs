using System.Numerics;
using Jitter2.Collision.Shapes;

namespace MotoRua.Engine;

/// <summary>A capsule collider along one of the node's axes.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    /// <summary>Radius of the caps and the shaft.</summary>
    public float Radius
    {
        get => radius;
        set => SetShape(ref radius, value);
    }

    /// <summary>Total length from cap tip to cap tip (at least twice the radius).</summary>
    public float Height
    {
        get => height;
        set => SetShape(ref height, value);
    }

    /// <summary>The node axis the capsule runs along: 0 x, 1 y, 2 z.</summary>
    public int Direction
    {
        get => direction;
        set => SetShape(ref direction, Math.Clamp(value, 0, 2));
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Center * scale;
        var a = Abs(scale);
        float axial = direction switch { 0 => a.X, 2 => a.Z, _ => a.Y };
        float radial = direction switch { 0 => MathF.Max(a.Y, a.Z), 2 => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        float r = Sane(radius * radial, "radius");
        float shaft = MathF.Max(0f, height * axial - 2f * r);
        // The engine's capsule runs along y; turn it onto x or z.
        rotation = direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        return new CapsuleShape(r, shaft);
    }
}
