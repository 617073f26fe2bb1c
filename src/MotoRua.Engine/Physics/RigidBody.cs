using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace MotoRua.Engine;

/// <summary>
/// Puts its node under the physics: the colliders on the node and below it (up to another rigid body) move
/// with it. A dynamic body moves its node after each fixed step; a node moved by a script takes its body
/// along (teleport). A kinematic body follows its node each step by velocity, so it pushes what it meets and
/// is not pushed back. Forces and velocity changes added before a physics step act in that very step.
/// </summary>
public sealed class RigidBody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private RigidBodyConstraints constraints;
    private float maxAngularVelocity = 7f;
    private Vector3 centerOfMass;
    private bool centerOfMassSet;
    private bool continuous;
    private bool canSleep = true;
    private TimeSpan sleepAfter = DefaultSleepAfter;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    internal PhysicsWorld? world;
    internal JBody? body;
    // The engine body kept, shapeless and asleep, while this body is switched off.
    internal JBody? spareBody;
    internal int id;
    internal readonly List<Collider> colliders = new();
    internal int seenPoseVersion = -1;
    internal bool movedThisStep;
    // A body or collider new to the world is looked at by the triggers once even if it never moves.
    internal bool freshInWorld;
    internal int depth;
    internal int group;
    // Whether the broad phase pairs its shapes as a dynamic body's (see PhysicsWorld.KeepsPair): changed only
    // while its shapes are out of the broad phase.
    internal bool filedDynamic;

    // For the triggers: this step's bounds of all its shapes, and the scenery found within a reach around them
    // (valid while the bounds stay inside that reach and no scenery changed, and while the body is in the world).
    internal JBoundingBox triggerBounds;
    internal bool hasShapes;
    internal JBoundingBox nearSceneryBox;
    internal int nearSceneryVersion = -1;
    // Where that scenery is kept (the world's list of it): from nearStart, first the triggers, then the solids.
    internal bool nearKept;
    internal int nearStart, nearTriggers, nearSolids;

    // Velocities at the start of the step: what a contact made in this step's collision pass was hit with.
    internal Vector3 stepStartVelocity;
    internal Vector3 stepStartAngularVelocity;

    // Applied in the next physics step: velocity changes, and torque-like terms that still need the inverse inertia.
    private Vector3 pendingDv;
    private Vector3 pendingDw;
    private Vector3 pendingAngularImpulse;

    // The centre of mass the shapes are currently offset by (body frame), and the local inverse inertia with locks.
    internal Vector3 appliedCenterOfMass;
    private JSymmetricMatrix inverseInertia = JSymmetricMatrix.Identity;

    /// <summary>Mass in kilograms; the inertia follows the colliders' shape. Non-positive or non-finite values are refused.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Refuse("mass", value);
                return;
            }
            mass = value;
            UpdateMass();
        }
    }

    /// <summary>Linear drag per second: each step multiplies the velocity by max(0, 1 − drag·dt).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) Refuse("drag", value);
            else drag = value;
        }
    }

    /// <summary>Angular drag per second, applied like <see cref="Drag"/> to the angular velocity.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) Refuse("angular drag", value);
            else angularDrag = value;
        }
    }

    /// <summary>Whether the world's gravity pulls the body.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set => useGravity = value;
    }

    /// <summary>A kinematic body is moved by its node, not by forces; switching back to dynamic keeps its last velocity.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (body == null) return;
            world?.RefileAsDynamic(this, !value);
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (!value) UpdateMass();
            body.SetActivationState(true);
            seenPoseVersion = Node.CleanPoseVersion();
        }
    }

    /// <summary>Position locks along world axes and rotation locks about the body's own axes.</summary>
    public RigidBodyConstraints Constraints
    {
        get => constraints;
        set
        {
            if (constraints == value) return;
            constraints = value;
            if (body == null) return;
            body.AllowedMotion = AllowedMotion(value);
            UpdateInertia();
            body.AngularVelocity = Lock(body.AngularVelocity);
        }
    }

    /// <summary>Largest angular speed in rad/s (7 by default); +infinity removes the limit.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set
        {
            if (!(value >= 0f)) Refuse("max angular velocity", value);
            else maxAngularVelocity = value;
        }
    }

    /// <summary>Continuous collision detection against thin geometry for fast bodies (costs a little per step).</summary>
    public bool ContinuousCollisionDetection
    {
        get => continuous;
        set
        {
            continuous = value;
            if (body != null) body.EnableCcd = value;
        }
    }

    /// <summary>Whether the body may fall asleep after <see cref="SleepDelay"/> at rest (on by default; a player's vehicle may keep it off).</summary>
    public bool CanSleep
    {
        get => canSleep;
        set
        {
            canSleep = value;
            if (body == null) return;
            body.DeactivationTime = DeactivationTime;
            if (!value) WakeUp();
        }
    }

    /// <summary>
    /// Seconds at rest before the body sleeps (1 by default). Bodies jointed together sleep together, once every one
    /// of them has rested its own delay. Negative or non-finite values are refused.
    /// </summary>
    public float SleepDelay
    {
        get => (float)sleepAfter.TotalSeconds;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                Refuse("sleep delay", value);
                return;
            }
            sleepAfter = TimeSpan.FromSeconds(value);
            if (body != null) body.DeactivationTime = DeactivationTime;
        }
    }

    private TimeSpan DeactivationTime => canSleep ? sleepAfter : TimeSpan.MaxValue;

    /// <summary>
    /// Centre of mass in the node's frame. By default the volume centre of the body's solid colliders;
    /// setting it overrides that until <see cref="ResetCenterOfMass"/>.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMassSet ? centerOfMass : appliedCenterOfMass;
        set
        {
            if (!Accept("centre of mass", value)) return;
            if (centerOfMassSet && centerOfMass == value) return;
            centerOfMass = value;
            centerOfMassSet = true;
            UpdateMass();
        }
    }

    /// <summary>Goes back to the centre computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        centerOfMassSet = false;
        UpdateMass();
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => body != null ? (Vector3)body.Position : Node.TransformPoint(CenterOfMass);

    /// <summary>
    /// World position of the body's node as the physics sees it. Setting it moves this body alone (and its node);
    /// rigid bodies on child nodes stay where they are, unlike moving the node, which carries the children along.
    /// </summary>
    public Vector3 Position
    {
        get => body != null ? (Vector3)body.Position - Vector3.Transform(appliedCenterOfMass, Rotation) : Node.Position;
        set
        {
            if (!Accept("position", value)) return;
            MoveAlone(value, Rotation);
        }
    }

    /// <summary>World rotation of the body as the physics sees it. Setting it turns this body alone, as for <see cref="Position"/>.</summary>
    public Quaternion Rotation
    {
        get => body != null ? (Quaternion)body.Orientation : Node.Rotation;
        set
        {
            if (!Finite(value) || value.LengthSquared() < 1e-12f)
            {
                Refuse("rotation", value);
                return;
            }
            MoveAlone(Position, Quaternion.Normalize(value));
        }
    }

    private void MoveAlone(Vector3 position, Quaternion rotation)
    {
        if (body == null || world == null)
        {
            Node.SetPositionAndRotation(position, rotation);
            return;
        }
        world.MoveBodyAlone(this, position, rotation);
    }

    /// <summary>Velocity of the centre of mass in world space (m/s). Non-finite values are refused.</summary>
    public Vector3 Velocity
    {
        get => body != null ? body.Velocity : velocity;
        set
        {
            if (!Accept("velocity", value)) return;
            velocity = value;
            if (body == null || isKinematic) return;
            BodySetters.SetVelocity(body, value);
            WakeUp();
        }
    }

    /// <summary>Angular velocity in world space (rad/s). Non-finite values are refused.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? body.AngularVelocity : angularVelocity;
        set
        {
            if (!Accept("angular velocity", value)) return;
            angularVelocity = value;
            if (body == null || isKinematic) return;
            BodySetters.SetAngularVelocity(body, Clamp(Lock(value)));
            WakeUp();
        }
    }

    /// <summary>True while the body rests and the solver skips it.</summary>
    public bool IsSleeping => body != null && !body.IsActive;

    /// <summary>Wakes the body for the next step.</summary>
    public void WakeUp() => body?.SetActivationState(true);

    /// <summary>The velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Adds a force at the centre of mass (world space), acting in the next physics step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Accept("force", force)) return;
        pendingDv += mode switch
        {
            ForceMode.Force => force * (FixedDt / mass),
            ForceMode.Acceleration => force * FixedDt,
            ForceMode.Impulse => force / mass,
            _ => force,
        };
        WakeUp();
    }

    /// <summary>Adds a force given in the body's own frame.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Adds a torque (world space), acting in the next physics step.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Accept("torque", torque)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingAngularImpulse += torque * FixedDt; break;
            case ForceMode.Acceleration: pendingDw += torque * FixedDt; break;
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            default: pendingDw += torque; break;
        }
        WakeUp();
    }

    /// <summary>Adds a torque given in the body's own frame.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Adds a force at a world point: the force at the centre plus the torque it makes about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!Accept("force", force) || !Accept("force position", worldPoint)) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - WorldCenterOfMass, force), mode);
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => Scene.Physics.AddBody(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => world?.RemoveBody(this);

    /// <inheritdoc/>
    protected internal override void OnDestroy() => world?.Discard(this);

    /// <summary>Back from a pool: at rest, with no force waiting, as a new body (its settings stay as they are).</summary>
    protected internal override void OnReuse()
    {
        velocity = angularVelocity = Vector3.Zero;
        pendingDv = pendingDw = pendingAngularImpulse = Vector3.Zero;
        if (body == null) return;
        // Still in the world (it was never switched off with its node): stop it where it is.
        if (!isKinematic)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    private float FixedDt => Scene.Time.FixedDeltaTime;

    private bool Accept(string what, Vector3 v)
    {
        if (Finite(v)) return true;
        Refuse(what, v);
        return false;
    }

    private void Refuse<T>(string what, T value) =>
        Scene.Log.Error($"RigidBody on '{Node.Name}': {what} {value} refused (not finite or out of range)");

    // A node left on a NaN pose would be refused every step: the log says so once.
    private void RefusePose() => RefuseOnce("node pose", $"{Node.Position} {Node.Rotation}");

    private bool refusedNonFinite;

    private void RefuseOnce<T>(string what, T value)
    {
        if (refusedNonFinite) return;
        refusedNonFinite = true;
        Refuse(what, value);
    }

    // The last pose the engine body had with its whole state finite: where it goes back to if it ever loses it.
    private JVector goodPosition;
    private JQuaternion goodOrientation = JQuaternion.Identity;

    /// <summary>
    /// A body whose engine state is not finite goes back to its last good pose, at rest, and the log says so once;
    /// true when nothing had to be done. The solver can hand back a NaN (a kinematic body swept through this one at
    /// hundreds of m/s), and the next step's collision pass would throw on it.
    /// </summary>
    internal bool KeepFinite()
    {
        var b = body!;
        ref var d = ref b.Data;
        if (Finite((Vector3)d.Position) && Finite((Quaternion)d.Orientation) && Finite((Vector3)d.Velocity) && Finite((Vector3)d.AngularVelocity))
        {
            goodPosition = d.Position;
            goodOrientation = d.Orientation;
            return true;
        }
        RefuseOnce("physics state", $"{(Vector3)d.Position} {(Quaternion)d.Orientation} v {(Vector3)d.Velocity} w {(Vector3)d.AngularVelocity}");
        // Through the setters: they drop the contacts made at the bad pose.
        b.Position = goodPosition;
        b.Orientation = goodOrientation;
        d.Velocity = d.AngularVelocity = JVector.Zero;
        pendingDv = pendingDw = pendingAngularImpulse = Vector3.Zero;
        return false;
    }

    internal static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    internal static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- the world's side ----

    /// <summary>Creates the engine body at the node's pose (the world gathers the colliders afterwards).</summary>
    internal JBody CreateBody(Jitter2.World jw)
    {
        // Switched on again, the body gets back the engine body it had, reset to what a new one has.
        var b = spareBody;
        spareBody = null;
        if (b == null)
        {
            b = EngineBodies.Create(jw, moves: true);
            b.Tag = this;
            b.Damping = (0f, 0f);
            b.AffectedByGravity = false;
        }
        if (Finite(Node.Position) && Finite(Node.Rotation))
        {
            b.Position = Node.Position;
            b.Orientation = Node.Rotation;
        }
        else RefusePose();
        b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        filedDynamic = !isKinematic;
        b.AllowedMotion = AllowedMotion(constraints);
        b.EnableCcd = continuous;
        b.DeactivationTime = DeactivationTime;
        b.SetActivationState(true);
        body = b;
        goodPosition = b.Position;
        goodOrientation = b.Orientation;
        freshInWorld = true;
        appliedCenterOfMass = Vector3.Zero;
        return b;
    }

    // The engine's default: a second at rest.
    private static readonly TimeSpan DefaultSleepAfter = TimeSpan.FromSeconds(1);

    internal void RestoreVelocities()
    {
        if (body == null || isKinematic) return;
        body.Velocity = velocity;
        body.AngularVelocity = Clamp(Lock(angularVelocity));
    }

    internal void ForgetBody()
    {
        if (body != null)
        {
            velocity = body.Velocity;
            angularVelocity = body.AngularVelocity;
        }
        body = null;
        pendingDv = pendingDw = pendingAngularImpulse = Vector3.Zero;
    }

    /// <summary>Places the centre of mass and sets mass and inertia from the solid colliders.</summary>
    internal void UpdateMass()
    {
        if (body == null) return;
        float volume = 0f;
        var sum = Vector3.Zero;
        foreach (var c in colliders)
        {
            if (c.IsTrigger) continue;
            foreach (var s in c.shapes)
            {
                var cs = (ColliderShape)s;
                cs.OriginalShape.CalculateMassInertia(out _, out var com, out float m);
                sum += (c.bodyLocalPosition + Vector3.Transform(com, c.bodyLocalRotation)) * m;
                volume += m;
            }
        }
        var centre = centerOfMassSet ? centerOfMass : volume > 0f ? sum / volume : Vector3.Zero;
        if (centre != appliedCenterOfMass)
        {
            var shift = centre - appliedCenterOfMass;
            foreach (var c in colliders)
                foreach (var s in c.shapes) ((ColliderShape)s).Translation = c.bodyLocalPosition - centre;
            // The shapes stay where they are in the world; only the point the body turns about moves.
            body.Position += Vector3.Transform(shift, (Quaternion)body.Orientation);
            appliedCenterOfMass = centre;
        }
        var inertia = JSymmetricMatrix.Zero;
        foreach (var c in colliders)
        {
            if (c.IsTrigger) continue;
            foreach (var s in c.shapes)
            {
                s.CalculateMassInertia(out var i, out _, out _);
                inertia = JSymmetricMatrix.Add(inertia, i);
            }
        }
        inertia = volume > 0f
            ? JSymmetricMatrix.Multiply(inertia, mass / volume)
            : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass / 6f);
        if (!JSymmetricMatrix.Inverse(inertia, out inverseInertiaFree)) inverseInertiaFree = JSymmetricMatrix.Identity;
        UpdateInertia();
    }

    private JSymmetricMatrix inverseInertiaFree = JSymmetricMatrix.Identity;

    /// <summary>Writes the inverse inertia with the locked body axes zeroed: the solver cannot turn the body about them.</summary>
    private void UpdateInertia()
    {
        if (body == null) return;
        var m = inverseInertiaFree;
        if ((constraints & RigidBodyConstraints.FreezeRotationX) != 0) m.M11 = m.M12 = m.M13 = 0f;
        if ((constraints & RigidBodyConstraints.FreezeRotationY) != 0) m.M12 = m.M22 = m.M23 = 0f;
        if ((constraints & RigidBodyConstraints.FreezeRotationZ) != 0) m.M13 = m.M23 = m.M33 = 0f;
        inverseInertia = m;
        body.SetMassInertia(m, 1f / mass, setAsInverse: true);
    }

    private static MotionAxes AllowedMotion(RigidBodyConstraints c)
    {
        var axes = MotionAxes.Angular;
        if ((c & RigidBodyConstraints.FreezePositionX) == 0) axes |= MotionAxes.LinearX;
        if ((c & RigidBodyConstraints.FreezePositionY) == 0) axes |= MotionAxes.LinearY;
        if ((c & RigidBodyConstraints.FreezePositionZ) == 0) axes |= MotionAxes.LinearZ;
        return axes;
    }

    /// <summary>Removes the angular velocity about locked body axes.</summary>
    private Vector3 Lock(Vector3 w)
    {
        if ((constraints & RigidBodyConstraints.FreezeRotation) == 0) return w;
        var q = Rotation;
        var local = Vector3.Transform(w, Quaternion.Conjugate(q));
        if ((constraints & RigidBodyConstraints.FreezeRotationX) != 0) local.X = 0f;
        if ((constraints & RigidBodyConstraints.FreezeRotationY) != 0) local.Y = 0f;
        if ((constraints & RigidBodyConstraints.FreezeRotationZ) != 0) local.Z = 0f;
        return Vector3.Transform(local, q);
    }

    private Vector3 Clamp(Vector3 w)
    {
        float s = w.LengthSquared();
        return s > maxAngularVelocity * maxAngularVelocity ? w * (maxAngularVelocity / MathF.Sqrt(s)) : w;
    }

    /// <summary>Before the engine step: follow or teleport to the node, then apply this step's forces, gravity and drag.</summary>
    internal void PreStep(float dt, Vector3 gravity)
    {
        var b = body!;
        movedThisStep = freshInWorld;
        freshInWorld = false;
        if (isKinematic)
        {
            // Driven by velocity, never by setting the pose, so contacts see the real speed of the push.
            var rot = Node.Rotation;
            var target = Node.Position + Vector3.Transform(appliedCenterOfMass, rot);
            ref var kd = ref b.Data;
            if (!Finite(target) || !Finite(rot))
            {
                RefusePose();
                kd.Velocity = kd.AngularVelocity = JVector.Zero;
                return;
            }
            var v = (target - (Vector3)kd.Position) / dt;
            var w = TurnRate(kd.Orientation, rot, dt);
            if (v.LengthSquared() < 1e-12f) v = Vector3.Zero;
            if (w.LengthSquared() < 1e-12f) w = Vector3.Zero;
            kd.Velocity = v;
            kd.AngularVelocity = w;
            stepStartVelocity = v;
            stepStartAngularVelocity = w;
            movedThisStep |= v != Vector3.Zero || w != Vector3.Zero;
            if (movedThisStep && !b.IsActive) b.SetActivationState(true);
            return;
        }
        if (Node.CleanPoseVersion() != seenPoseVersion)
        {
            var rot = Node.Rotation;
            var pos = Node.Position + Vector3.Transform(appliedCenterOfMass, rot);
            if (!Finite(pos) || !Finite(rot))
            {
                // Put the node back where the body is rather than let a NaN into the world.
                RefusePose();
                rot = b.Orientation;
                Node.Rotation = rot;
                Node.Position = (Vector3)b.Position - Vector3.Transform(appliedCenterOfMass, rot);
                seenPoseVersion = Node.CleanPoseVersion();
            }
            else
            {
                // As the property setters do: the cached contacts go, whose points are kept in body space and would
                // jump round a turned body (a steered wheel turned back by its spin each step).
                BodySetters.Move(b, pos, rot);
            }
            b.SetActivationState(true);
            movedThisStep = true;
        }
        stepStartVelocity = b.Velocity;
        stepStartAngularVelocity = b.AngularVelocity;
        bool pending = pendingDv != Vector3.Zero || pendingDw != Vector3.Zero || pendingAngularImpulse != Vector3.Zero;
        if (!b.IsActive && !pending && !movedThisStep) return;
        var vel = (Vector3)b.Velocity + pendingDv;
        if (useGravity) vel += gravity * dt;
        var ang = (Vector3)b.AngularVelocity + pendingDw;
        if (pendingAngularImpulse != Vector3.Zero) ang += WorldInverseInertia(pendingAngularImpulse);
        pendingDv = pendingDw = pendingAngularImpulse = Vector3.Zero;
        vel *= MathF.Max(0f, 1f - drag * dt);
        ang *= MathF.Max(0f, 1f - angularDrag * dt);
        // Written to the raw data: the property setters would restart the body's sleep timer every step.
        ref var data = ref b.Data;
        data.Velocity = vel;
        data.AngularVelocity = Clamp(Lock(ang));
    }

    /// <summary>After the engine step: keep locks and the speed limit, and move the node.</summary>
    internal void PostStep()
    {
        var b = body!;
        if (!KeepFinite() || isKinematic) return;
        if (!b.IsActive)
        {
            // Gravity added just before the body fell asleep must not linger as a phantom speed.
            ref var data = ref b.Data;
            data.Velocity = JVector.Zero;
            data.AngularVelocity = JVector.Zero;
            return;
        }
        movedThisStep = true;
        var w = (Vector3)b.AngularVelocity;
        var locked = Clamp(Lock(w));
        if (locked != w) b.Data.AngularVelocity = locked;
        var rot = (Quaternion)b.Orientation;
        Node.Rotation = rot;
        Node.Position = (Vector3)b.Position - Vector3.Transform(appliedCenterOfMass, rot);
    }

    private Vector3 WorldInverseInertia(Vector3 worldVector)
    {
        var q = Rotation;
        var local = Vector3.Transform(worldVector, Quaternion.Conjugate(q));
        var m = inverseInertia;
        var r = new Vector3(
            m.M11 * local.X + m.M12 * local.Y + m.M13 * local.Z,
            m.M12 * local.X + m.M22 * local.Y + m.M23 * local.Z,
            m.M13 * local.X + m.M23 * local.Y + m.M33 * local.Z);
        return Vector3.Transform(r, q);
    }

    /// <summary>The angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in one step.</summary>
    internal static Vector3 TurnRate(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0f) d = -d;
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-9f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return axis * (angle / (s * dt));
    }
}
