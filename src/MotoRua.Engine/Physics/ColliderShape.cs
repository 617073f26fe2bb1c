using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace MotoRua.Engine;

/// <summary>A collider's shape placed in its rigid body's frame, knowing its collider.</summary>
internal sealed class ColliderShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation)
{
    public Collider Collider { get; } = collider;

    /// <summary>The collider behind a tree proxy: shapes of bodies carry it, static bodies hold it as their tag.</summary>
    public static Collider? Owner(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderShape cs => cs.Collider,
        RigidBodyShape s => s.RigidBody?.Tag as Collider,
        _ => null,
    };
}
