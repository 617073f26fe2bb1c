using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JLinearLimit = Jitter2.Dynamics.Constraints.LinearLimit;

namespace MotoRua.Engine;

// Joints are built from the engine's hard constraints (ball socket, point on line, hinge angle, fixed angle);
// springs, dampers and soft limits are applied by hand as impulses before each step, which measured far more
// faithful (period and decay) and stable than the engine's soft constraints.
public sealed partial class PhysicsWorld
{
    private readonly List<ConfigurableJoint> joints = new();

    // The engine's default angular softness (1e-3) lets a locked axis give way by tens of degrees under
    // the torques a tyre puts through a swing arm; as stiff as the linear default, it holds.
    private const float LockedAngleSoftness = 1e-5f;

    internal void AddJoint(ConfigurableJoint j)
    {
        j.world = this;
        if (!joints.Contains(j)) joints.Add(j);
        j.dirty = true;
    }

    internal void RemoveJoint(ConfigurableJoint j)
    {
        // Both bodies stay in the world: the joint is gone between them for good.
        Unbuild(j, keep: false);
        joints.Remove(j);
    }

    private void RemoveJointsOf(RigidBody rb)
    {
        foreach (var j in joints)
            if (j.builtOwn == rb || j.builtConnected == rb) Unbuild(j, keep: true);
    }

    /// <summary>
    /// Takes the joint's constraints out of the solver: switched off and kept for the next build when
    /// <paramref name="keep"/> (a body leaving the world keeps its engine body, so the same constraints fit it
    /// again), else removed.
    /// </summary>
    private void Unbuild(ConfigurableJoint j, bool keep = true)
    {
        if (j.built.Count > 0)
        {
            DiscardKept(j);
            if (keep)
            {
                foreach (var c in j.built)
                    if (c.IsValid) c.IsEnabled = false;
                j.kept.AddRange(j.built);
                j.keptOwn = j.builtOwn?.body;
                j.keptConnected = j.builtConnected?.body ?? world.NullBody;
                j.keptPlan = j.builtPlan;
            }
            else
                foreach (var c in j.built)
                    if (c.IsValid) world.Remove(c);
        }
        j.built.Clear();
        j.slider = null;
        j.hinge = null;
        j.builtOwn = j.builtConnected = null;
        j.dirty = true;
    }

    /// <summary>Removes the constraints a joint kept switched off.</summary>
    internal void DiscardKept(ConfigurableJoint j)
    {
        foreach (var c in j.kept)
            if (c.IsValid) world.Remove(c);
        j.kept.Clear();
        j.keptOwn = j.keptConnected = null;
        j.keptPlan = -1;
    }

    // Which constraints a joint is made of: the linear part (ball socket, slider or none) times the angular part.
    private const int BallPlan = 0, SliderPlan = 1, FreeLinearPlan = 2;
    private const int FixedPlan = 0, HingePlan = 1, FreeAngularPlan = 2;

    /// <summary>The kept constraint at <paramref name="index"/> of type T when the kept ones fit this build, else a new one.</summary>
    private T ConstraintFor<T>(ConfigurableJoint j, bool reuse, int index, JBody b, JBody a) where T : Constraint, new()
    {
        if (reuse && j.kept[index] is T c)
        {
            c.IsEnabled = true;
            c.ResetWarmStart();
            return c;
        }
        return world.CreateConstraint<T>(b, a);
    }

    private void PreJoints(float dt)
    {
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.dirty)
            {
                Unbuild(j);
                if (!Build(j)) continue;
            }
            else if (j.axesDirty) Reorient(j);
            if (j.builtOwn == null) continue;
            Drive(j, dt);
        }
    }

    private static (Vector3 x, Vector3 y, Vector3 z) Axes(ConfigurableJoint j, Quaternion rot)
    {
        var x = Vector3.Normalize(Vector3.Transform(j.Axis, rot));
        var y = Vector3.Transform(j.SecondaryAxis, rot);
        y -= x * Vector3.Dot(x, y);
        if (y.LengthSquared() < 1e-8f)
            y = Vector3.Cross(x, MathF.Abs(x.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        y = Vector3.Normalize(y);
        return (x, y, Vector3.Cross(x, y));
    }

    private JBody ConnectedOf(ConfigurableJoint j) => j.ConnectedBody?.body ?? world.NullBody;

    private bool Build(ConfigurableJoint j)
    {
        var own = j.Node.GetComponent<RigidBody>();
        if (own?.body == null) return false;
        if (j.ConnectedBody != null && j.ConnectedBody.body == null) return false;
        j.dirty = j.axesDirty = false;
        j.builtOwn = own;
        j.builtConnected = j.ConnectedBody;
        var a = own.body;
        var b = ConnectedOf(j);
        var rot = (Quaternion)a.Orientation;
        var (ex, ey, ez) = Axes(j, rot);
        Vector3 p = j.Node.TransformPoint(j.Anchor);
        var bRot = (Quaternion)b.Orientation;
        var bInv = Quaternion.Conjugate(bRot);
        j.ownAnchorLocal = Vector3.Transform(p - (Vector3)a.Position, Quaternion.Conjugate(rot));
        if (!j.restCaptured)
        {
            j.connectedAnchorLocal = Vector3.Transform(p - (Vector3)b.Position, bInv);
            j.restRelative = Quaternion.Normalize(bInv * rot);
            j.restCaptured = true;
        }
        j.hingeAxisConnected = Vector3.Transform(ex, bInv);
        // Where the rest point is now, on the connected body: the slider keeps its travel measured from there.
        Vector3 rest = (Vector3)b.Position + Vector3.Transform(j.connectedAnchorLocal, bRot);

        int open = 0;
        var (motion, e) = (ConfigurableJointMotion.Locked, ex);
        if (j.XMotion != ConfigurableJointMotion.Locked) { open++; (motion, e) = (j.XMotion, ex); }
        if (j.YMotion != ConfigurableJointMotion.Locked) { open++; if (open == 1) (motion, e) = (j.YMotion, ey); }
        if (j.ZMotion != ConfigurableJointMotion.Locked) { open++; if (open == 1) (motion, e) = (j.ZMotion, ez); }
        bool yzLocked = j.AngularYMotion != ConfigurableJointMotion.Free && j.AngularZMotion != ConfigurableJointMotion.Free;
        int linearPlan = open == 0 ? BallPlan : open == 1 ? SliderPlan : FreeLinearPlan;
        int angularPlan = j.AngularXMotion == ConfigurableJointMotion.Locked && yzLocked ? FixedPlan : yzLocked ? HingePlan : FreeAngularPlan;
        int plan = linearPlan * 3 + angularPlan;
        int count = (linearPlan != FreeLinearPlan ? 1 : 0) + (angularPlan != FreeAngularPlan ? 1 : 0);
        // The same bodies and the same kind of joint: the constraints kept from the last build, made new again.
        bool reuse = j.keptPlan == plan && j.keptOwn == a && j.keptConnected == b && j.kept.Count == count && AllValid(j.kept);
        if (!reuse) DiscardKept(j);
        j.builtPlan = plan;
        int next = 0;
        j.slideAxisConnected = Vector3.Transform(ey, bInv);
        if (linearPlan == BallPlan)
        {
            var ball = ConstraintFor<BallSocket>(j, reuse, next++, b, a);
            ball.Initialize(p);
            j.built.Add(ball);
        }
        else if (linearPlan == SliderPlan)
        {
            j.slideAxisConnected = Vector3.Transform(e, bInv);
            var slider = ConstraintFor<PointOnLine>(j, reuse, next++, b, a);
            slider.Initialize(e, rest, p, SliderLimit(j, motion));
            j.slider = slider;
            j.built.Add(slider);
        }
        else if (open < 3) scene.Log.Error($"ConfigurableJoint on '{j.Node.Name}': two open linear axes are not supported; left free");

        if (angularPlan == FixedPlan)
        {
            var fix = ConstraintFor<FixedAngle>(j, reuse, next++, b, a);
            fix.Initialize();
            fix.Softness = LockedAngleSoftness;
            j.built.Add(fix);
        }
        else if (angularPlan == HingePlan)
        {
            var hinge = ConstraintFor<HingeAngle>(j, reuse, next++, b, a);
            hinge.Initialize(ex, HingeLimit(j));
            hinge.Softness = LockedAngleSoftness;
            j.hinge = hinge;
            j.built.Add(hinge);
        }
        else if (j.AngularXMotion != ConfigurableJointMotion.Free || j.AngularYMotion != j.AngularZMotion)
            scene.Log.Error($"ConfigurableJoint on '{j.Node.Name}': only all-locked, x-only or all-free rotation is supported; rotation left free");
        // Handed over to the build: no longer kept.
        if (reuse)
        {
            j.kept.Clear();
            j.keptOwn = j.keptConnected = null;
            j.keptPlan = -1;
        }
        return true;
    }

    // A loop, not TrueForAll with a lambda: its delegate was made the first time a rider was seated again mid-ride (64 B).
    private static bool AllValid(List<Constraint> constraints)
    {
        foreach (var c in constraints)
            if (!c.IsValid) return false;
        return true;
    }

    private static JLinearLimit SliderLimit(ConfigurableJoint j, ConfigurableJointMotion motion)
    {
        // A soft limit is sprung by hand in Drive; the constraint itself then leaves the travel open.
        if (motion != ConfigurableJointMotion.Limited || j.LinearLimitSpring.Spring > 0f) return JLinearLimit.Full;
        float l = MathF.Abs(j.LinearLimit.Limit);
        return new JLinearLimit(-l, l);
    }

    private static AngularLimit HingeLimit(ConfigurableJoint j) =>
        j.AngularXMotion == ConfigurableJointMotion.Limited
            ? AngularLimit.FromDegree(j.LowAngularXLimit.Limit, j.HighAngularXLimit.Limit)
            : AngularLimit.Full;

    /// <summary>A new primary axis: the angular rest becomes the current relative orientation; the linear rest point stays.</summary>
    private void Reorient(ConfigurableJoint j)
    {
        j.axesDirty = false;
        var a = j.builtOwn!.body!;
        var b = ConnectedOf(j);
        var rot = (Quaternion)a.Orientation;
        var (ex, _, _) = Axes(j, rot);
        var bInv = Quaternion.Conjugate((Quaternion)b.Orientation);
        j.hingeAxisConnected = Vector3.Transform(ex, bInv);
        j.restRelative = Quaternion.Normalize(bInv * rot);
        j.hinge?.Initialize(ex, HingeLimit(j));
        foreach (var c in j.built)
            if (c is FixedAngle fix) fix.Initialize();
    }

    private static Vector3 Rotate(Vector3 v, JQuaternion q) => Vector3.Transform(v, (Quaternion)q);

    internal float SlideOffset(ConfigurableJoint j)
    {
        if (j.builtOwn?.body is not { } a) return 0f;
        var b = ConnectedOf(j);
        var pa = (Vector3)a.Position + Rotate(j.ownAnchorLocal, a.Orientation);
        var pb = (Vector3)b.Position + Rotate(j.connectedAnchorLocal, b.Orientation);
        return Vector3.Dot(pa - pb, Rotate(j.slideAxisConnected, b.Orientation));
    }

    internal float TwistDegrees(ConfigurableJoint j)
    {
        if (j.builtOwn?.body is not { } a) return 0f;
        var b = ConnectedOf(j);
        var rel = Quaternion.Conjugate((Quaternion)b.Orientation) * (Quaternion)a.Orientation;
        var d = Quaternion.Normalize(rel * Quaternion.Conjugate(j.restRelative));
        if (d.W < 0f) d = -d;
        float s = Vector3.Dot(new Vector3(d.X, d.Y, d.Z), j.hingeAxisConnected);
        return 2f * MathF.Atan2(s, d.W) * (180f / MathF.PI);
    }

    private void Drive(ConfigurableJoint j, float dt)
    {
        var a = j.builtOwn!.body!;
        var b = ConnectedOf(j);
        if (j.slider != null && (j.YDrive.IsActive || j.LinearLimitSpring.Spring > 0f)) DriveLinear(j, a, b, dt);
        if (j.hinge != null && j.AngularXDrive.IsActive) DriveAngular(j, a, b, dt);
    }

    private static void DriveLinear(ConfigurableJoint j, JBody a, JBody b, float dt)
    {
        var pa = (Vector3)a.Position + Rotate(j.ownAnchorLocal, a.Orientation);
        var pb = (Vector3)b.Position + Rotate(j.connectedAnchorLocal, b.Orientation);
        var e = Rotate(j.slideAxisConnected, b.Orientation);
        float x = Vector3.Dot(pa - pb, e);
        // Damp the motion the step started with: this step's gravity is not yet a real speed of the joint.
        var va = StartVelocity(a, pa - (Vector3)a.Position);
        var vb = StartVelocity(b, pa - (Vector3)b.Position);
        float v = Vector3.Dot(va - vb, e);
        float f = 0f;
        if (j.YDrive.IsActive && j.YMotion != ConfigurableJointMotion.Locked)
        {
            var d = j.YDrive;
            f = Math.Clamp(-d.PositionSpring * (x - j.TargetPosition.Y) - d.PositionDamper * v, -d.MaximumForce, d.MaximumForce);
        }
        float limit = MathF.Abs(j.LinearLimit.Limit);
        if (j.LinearLimitSpring.Spring > 0f && MathF.Abs(x) > limit)
            f += -j.LinearLimitSpring.Spring * (x - MathF.CopySign(limit, x)) - j.LinearLimitSpring.Damper * v;
        if (f == 0f || !float.IsFinite(f)) return;
        JVector impulse = e * (f * dt);
        JVector at = pa;
        a.ApplyImpulse(impulse, at);
        if (b.MotionType == Jitter2.Dynamics.MotionType.Dynamic) b.ApplyImpulse(-impulse, at);
    }

    private void DriveAngular(ConfigurableJoint j, JBody a, JBody b, float dt)
    {
        var axisW = Rotate(j.hingeAxisConnected, b.Orientation);
        float angle = TwistDegrees(j) * (MathF.PI / 180f);
        float w = Vector3.Dot(StartSpin(a) - StartSpin(b), axisW);
        var d = j.AngularXDrive;
        float torque = Math.Clamp(-d.PositionSpring * angle - d.PositionDamper * w, -d.MaximumForce, d.MaximumForce);
        if (torque == 0f || !float.IsFinite(torque)) return;
        var impulse = axisW * (torque * dt);
        AngularImpulse(a, impulse);
        if (b.MotionType == Jitter2.Dynamics.MotionType.Dynamic) AngularImpulse(b, -impulse);
    }

    private static Vector3 StartSpin(JBody b) => b.Tag is RigidBody rb ? rb.stepStartAngularVelocity : Vector3.Zero;

    /// <summary>The engine has no angular impulse: change the spin by the world inverse inertia times the impulse.</summary>
    private static void AngularImpulse(JBody body, Vector3 l)
    {
        ref var data = ref body.Data;
        var m = data.InverseInertiaWorld;
        var dw = new Vector3(
            m.M11 * l.X + m.M12 * l.Y + m.M13 * l.Z,
            m.M12 * l.X + m.M22 * l.Y + m.M23 * l.Z,
            m.M13 * l.X + m.M23 * l.Y + m.M33 * l.Z);
        data.AngularVelocity += dw;
        if (!body.IsActive) body.SetActivationState(true);
    }
}
