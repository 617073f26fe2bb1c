using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace MotoRua.Engine;

/// <summary>
/// Joins this node's rigid body to <see cref="ConnectedBody"/> (or to the world) in a joint frame whose x is
/// <see cref="Axis"/>, y is <see cref="SecondaryAxis"/> made square to it and z completes them, all in this
/// node's frame at the pose the joint was set up in. Each axis is locked, limited or free. Supported sets:
/// linear all locked, one axis open (a slider), or all free; angular all locked, only x open (a hinge), or all free.
/// The rest pose is taken when the joint is first built (its first physics step) and kept when its settings
/// change later; a new <see cref="ConnectedBody"/> or <see cref="Anchor"/> takes a new one.
/// Drives on linear y and angular x are springs applied as impulses in each step, which stays stable on a
/// motorbike at 100 Hz.
/// </summary>
public sealed class ConfigurableJoint : Component
{
    private RigidBody? connectedBody;
    private Vector3 anchor;
    private Vector3 axis = Vector3.UnitX;
    private Vector3 secondaryAxis = Vector3.UnitY;
    private ConfigurableJointMotion xMotion, yMotion, zMotion, angularXMotion, angularYMotion, angularZMotion;

    internal PhysicsWorld? world;

    // What the world built: the engine constraints, and the rest pose the drives measure from.
    // At most two: the linear part and the angular part. Sized so, the first crash and the first recovery
    // do not grow them (some 200 B each).
    internal readonly List<Constraint> built = new(2);
    internal PointOnLine? slider;
    internal HingeAngle? hinge;
    internal bool dirty = true;
    internal bool axesDirty;
    internal RigidBody? builtOwn;
    internal RigidBody? builtConnected;
    internal Vector3 ownAnchorLocal;
    internal Vector3 connectedAnchorLocal;
    internal Vector3 slideAxisConnected;
    internal Vector3 hingeAxisConnected;
    internal Quaternion restRelative = Quaternion.Identity;
    internal bool restCaptured;

    // The engine constraints of the last build, switched off and kept while one of the bodies is out of the world
    // (a limb of a seated rider), with the bodies and the plan they were made for: built again the same way, the
    // joint switches them on again instead of allocating new ones.
    internal readonly List<Constraint> kept = new(2);
    internal Jitter2.Dynamics.RigidBody? keptOwn, keptConnected;
    internal int keptPlan = -1;
    internal int builtPlan = -1;

    /// <summary>The other body; null joins this body to the world.</summary>
    public RigidBody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            dirty = true;
            restCaptured = false;
        }
    }

    /// <summary>The joint point in this node's frame.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            Rebuild(ref anchor, value);
            restCaptured = false;
        }
    }

    /// <summary>
    /// The joint's x axis in this node's frame. Setting it, even to the same value, takes the current relative
    /// orientation of the two bodies as the new rest for the angular axes (a steered front wheel), while the
    /// linear rest point stays.
    /// </summary>
    public Vector3 Axis
    {
        get => axis;
        set
        {
            if (!Usable(value)) return;
            axis = value;
            axesDirty = true;
        }
    }

    /// <summary>The joint's y axis in this node's frame (made square to <see cref="Axis"/>).</summary>
    public Vector3 SecondaryAxis
    {
        get => secondaryAxis;
        set
        {
            if (!Usable(value)) return;
            secondaryAxis = value;
            axesDirty = true;
        }
    }

    /// <summary>Motion along the joint's x axis.</summary>
    public ConfigurableJointMotion XMotion { get => xMotion; set => Rebuild(ref xMotion, value); }

    /// <summary>Motion along the joint's y axis.</summary>
    public ConfigurableJointMotion YMotion { get => yMotion; set => Rebuild(ref yMotion, value); }

    /// <summary>Motion along the joint's z axis.</summary>
    public ConfigurableJointMotion ZMotion { get => zMotion; set => Rebuild(ref zMotion, value); }

    /// <summary>Rotation about the joint's x axis.</summary>
    public ConfigurableJointMotion AngularXMotion { get => angularXMotion; set => Rebuild(ref angularXMotion, value); }

    /// <summary>Rotation about the joint's y axis (limited counts as locked).</summary>
    public ConfigurableJointMotion AngularYMotion { get => angularYMotion; set => Rebuild(ref angularYMotion, value); }

    /// <summary>Rotation about the joint's z axis (limited counts as locked).</summary>
    public ConfigurableJointMotion AngularZMotion { get => angularZMotion; set => Rebuild(ref angularZMotion, value); }

    /// <summary>Travel limit of a limited linear axis, ± metres from the rest point.</summary>
    public SoftJointLimit LinearLimit { get; set; } = new(0f);

    /// <summary>With a spring above 0 the linear limit is soft: that spring and damper push back beyond it.</summary>
    public SoftJointLimitSpring LinearLimitSpring { get; set; }

    /// <summary>Lower limit of a limited angular x, in degrees.</summary>
    public SoftJointLimit LowAngularXLimit { get; set; } = new(0f);

    /// <summary>Upper limit of a limited angular x, in degrees.</summary>
    public SoftJointLimit HighAngularXLimit { get; set; } = new(0f);

    /// <summary>Spring and damper along the joint's y axis towards <see cref="TargetPosition"/>.y.</summary>
    public JointDrive YDrive { get; set; }

    /// <summary>Spring and damper about the joint's x axis towards the rest angle.</summary>
    public JointDrive AngularXDrive { get; set; }

    /// <summary>Where the linear drive pulls this body's anchor, in the joint frame relative to the rest point.</summary>
    public Vector3 TargetPosition { get; set; }

    /// <summary>Offset of this body's anchor from the rest point along the joint's y axis, in metres.</summary>
    public float CurrentY => world?.SlideOffset(this) ?? 0f;

    /// <summary>Rotation about the joint's x axis away from the rest, in degrees.</summary>
    public float CurrentAngleX => world?.TwistDegrees(this) ?? 0f;

    /// <inheritdoc/>
    protected internal override void OnEnable() => Scene.Physics.AddJoint(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => world?.RemoveJoint(this);

    /// <inheritdoc/>
    protected internal override void OnDestroy() => world?.DiscardKept(this);

    private void Rebuild<T>(ref T field, T value)
    {
        field = value;
        dirty = true;
    }

    private bool Usable(Vector3 v)
    {
        if (RigidBody.Finite(v) && v.LengthSquared() > 1e-12f) return true;
        Scene.Log.Error($"ConfigurableJoint on '{Node.Name}': axis {v} refused (zero or not finite)");
        return false;
    }
}
