using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace MotoRua.Engine;

/// <summary>
/// A collision shape on a node. It belongs to the nearest enabled <see cref="RigidBody"/> on its node or
/// an ancestor; without one it is static. Switching it off removes it from the world at once (whatever
/// rests on it falls). Colliders of one object (the same topmost rigid body) never collide with each other.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private PhysicsMaterial? material;
    private Vector3 center;

    internal PhysicsWorld? world;
    internal int id;
    internal int group;
    internal RigidBody? attached;
    internal JBody? holder;
    internal readonly List<RigidBodyShape> shapes = new();
    internal int seenMaterialVersion = -1;
    internal int seenPoseVersion = -1;
    internal PhysicsMaterial? seenMaterial;
    internal bool staticMoved;
    // Whether the shapes now in the world went in as a trigger's (the broad phase keeps no pairs for those).
    internal bool addedAsTrigger;
    // A trigger on a rigid body is carried by it outside the engine: its shape is in no engine body and not in the
    // broad phase, which would re-file a car's five-metre stopping zone every few steps for pairs it never keeps. The
    // triggers' probes and the queries place it at its holder's pose themselves.
    internal bool carried;
    internal Jitter2.LinearMath.JBoundingBox carriedBox;
    // As scenery, the box it is, posed, for the triggers' quick test (nothing for other shapes).
    internal BoxFrame sceneryBox;
    internal Action? onStaticMoved;

    // Who hears this collider's trigger pairs, as last worked out (for the scene's hearing version and this body).
    internal TriggerHearing hearing;
    internal int hearingGroup;
    // Came, went or moved as scenery since the triggers last looked.
    internal bool sceneryChanged;
    internal int hearingVersion = -1;
    internal RigidBody? hearingBody;

    // Pose of the collider inside its body's frame (before the centre-of-mass offset).
    internal Vector3 bodyLocalPosition;
    internal Quaternion bodyLocalRotation = Quaternion.Identity;

    // What a collider keeps for switching on again, or moving between a body and the static world, without
    // allocating: its shape bare (static) and wrapped for a body (around the same bare shape), the scale and
    // placement they were made with, and its static holder body while it is off.
    internal RigidBodyShape? keptShape;
    internal ColliderShape? keptWrapped;
    internal Vector3 keptScale;
    internal Vector3 keptOffset;
    internal Quaternion keptRotation;
    internal JBody? spareHolder;

    /// <summary>A trigger reports overlaps with the colliders of rigid bodies and never pushes.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            Rebuild();
        }
    }

    /// <summary>Where the shape sits in the node's frame (scaled with the node).</summary>
    public Vector3 Center
    {
        get => center;
        set => SetShape(ref center, value);
    }

    /// <summary>The surface; null means the default material (friction 0.6, no bounce).</summary>
    public PhysicsMaterial? Material
    {
        get => material;
        set
        {
            material = value;
            if (attached == null) world?.WatchStaticMaterial(this);
        }
    }

    internal PhysicsMaterial EffectiveMaterial => material ?? PhysicsMaterial.Default;

    /// <summary>The rigid body the collider moves with, or null when it is static.</summary>
    public RigidBody? AttachedRigidBody => attached;

    /// <summary>The world-space bounding box (the node's position when the collider is not in the world).</summary>
    public Bounds Bounds
    {
        get
        {
            if (shapes.Count == 0) return Bounds.FromMinMax(Node.Position, Node.Position);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var s in shapes)
            {
                var b = PhysicsWorld.BoundsOf(this, s);
                min = Vector3.Min(min, b.Min);
                max = Vector3.Max(max, b.Max);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => Scene.Physics.AddCollider(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => world?.RemoveCollider(this);

    /// <summary>The shape in the collider node's frame, scaled; <paramref name="offset"/> and
    /// <paramref name="rotation"/> place it in that frame.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation);

    /// <summary>Rebuilds the shape after a size or flag change.</summary>
    protected void Rebuild()
    {
        // A kept shape has the old size.
        ForgetKeptShape();
        world?.RebuildCollider(this);
    }

    internal void ForgetKeptShape()
    {
        keptShape = null;
        keptWrapped = null;
    }

    /// <summary>The kept bare shape, if it was made at <paramref name="scale"/>.</summary>
    internal RigidBodyShape? KeptAt(Vector3 scale) => keptShape != null && keptScale == scale ? keptShape : null;

    /// <inheritdoc/>
    protected internal override void OnDestroy() => world?.Discard(this);

    /// <summary>Stores a shape setting and rebuilds the shape.</summary>
    protected void SetShape<T>(ref T field, T value)
    {
        field = value;
        Rebuild();
    }

    /// <summary>A size value made safe: finite, positive, at least a tenth of a millimetre.</summary>
    internal float Sane(float value, string what)
    {
        if (float.IsFinite(value) && value >= 1e-4f) return value;
        Scene.Log.Error($"{GetType().Name} on '{Node.Name}': {what} {value} is not a positive finite size; 0.0001 used");
        return 1e-4f;
    }

    internal Vector3 Sane(Vector3 v, string what) => new(Sane(v.X, what), Sane(v.Y, what), Sane(v.Z, what));

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}
