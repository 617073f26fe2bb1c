using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

// Wheelies and the rear lift: the ground probes, the handlebar twist on one wheel, the pitch limit,
// the lift torque, steering on the rear wheel and the nose-down lift under hard braking.
public sealed partial class MotoController
{
    private const float LiftHeight = 4.1f;
    /// <summary>The steepest a wheelie stands, degrees (negative nose up): held there, the motorbike would go over.</summary>
    internal const float WheeliePitchLimit = -77f;

    private void UpdateWheelieProbes()
    {
        var chassisDown = Vector3.Transform(-Vector3.UnitY, Node.Rotation);
        var front = motoGeometry.fVisualWheel.Position;
        var rear = motoGeometry.rPhysicsWheel.Position;
        bool rearNear = Raycast(rear, -Vector3.UnitY, 0.6f, out _);
        wheelieConfig.isOnWheelie = !Raycast(front, chassisDown, 0.6f, out _) && rearNear;
        wheelieConfig.atBalancePoint = !Raycast(front, chassisDown, 1.9f, out _) && Raycast(rear, -Vector3.UnitY, 0.6f, out _);
        wheelieConfig.raycastRL = !Raycast(rear, chassisDown, 1f, out _);
    }

    private void UpdateSteerRates() =>
        steerControls = wheelieConfig.isOnWheelie ? new Vector2(1.2f, 1.2f) : new Vector2(1.5f, 1.9f);

    private float WrappedLocalPitch() => MathEx.Wrap180(Node.LocalEulerAngles.X);

    private void UpdateWheelieTwist(float dt)
    {
        var w = wheelieConfig;
        if (!w.isOnWheelie)
        {
            w.wheelieInclination = 0f;
            return;
        }
        float pitch = WrappedLocalPitch();
        w.wheelieInclination = pitch;
        w.WheelieHeight = pitch <= -15f ? MathEx.Clamp01((pitch + 15f) / -50f) : 0f;
        float m = (pitch + 30f) / -30f;
        float target = m >= 0f ? 1.2f * MathF.Min(m, 1f) : 0f;
        w.targetAng2 = w.InvertAng2 ? target : -target;
        w.ang2 += (w.targetAng2 - w.ang2) * MathEx.SmoothFactor(dt, 5f);
    }

    /// <summary>How far the handlebar turns, as a fraction of the speed's steer angle.</summary>
    internal float HandlebarFactor()
    {
        var w = wheelieConfig;
        if (!w.isOnWheelie) return customSteerAxis;
        if (!w.WheelieHandle) return -customSteerAxis;
        if (w.LockedHandle) return 1.2f * MathEx.Clamp01((w.wheelieInclination + 30f) / -30f);
        return -w.ang2;
    }

    private void TurnHandlebar(float speed)
    {
        float degrees = steerAngle.Evaluate(speed) * HandlebarFactor();
        var axis = RotationAxis.LengthSquared() > 1e-12f ? Vector3.Normalize(RotationAxis) : Vector3.UnitY;
        if (float.IsFinite(degrees))
            motoGeometry.handles.LocalRotation = Quaternion.CreateFromAxisAngle(axis, degrees * MathEx.Deg2Rad);
    }

    private void LimitWheeliePitch()
    {
        if (!wheelieConfig.isOnWheelie) return;
        var local = Node.LocalEulerAngles;
        float pitch = MathEx.Wrap180(local.X);
        float limited = pitch < WheeliePitchLimit ? WheeliePitchLimit : MathF.Min(pitch, 0f);
        if (limited != pitch) Node.LocalRotation = MathEx.FromEuler(limited, local.Y, local.Z);
    }

    private void ApplyWheelieLift()
    {
        bool asked = wheelieInput && !isReversing;
        if (rawCustomAccelerationAxis > 0f)
        {
            if (!asked) return;
            rb.AngularDrag = 5f;
            wheeliePower = customAccelerationAxis * 40f;
            AddLiftTorque(LiftHeight);
            return;
        }
        if (!asked)
        {
            rb.AngularDrag = 1f;
            return;
        }
        // Throttle off but still asking: the front is held up once it is high, unless braking.
        if (wheelieConfig.atBalancePoint && !BrakeHeld)
        {
            rb.AngularDrag = 5f;
            wheeliePower = 40f;
            AddLiftTorque(LiftHeight);
        }
    }

    private void SteerOnWheelie()
    {
        if (wheelieConfig.isOnWheelie)
            rb.AddTorque(Node.Up * customSteerAxis * 40f, ForceMode.Acceleration);
    }

    private void ApplyRearLift(float speed)
    {
        if (!wheelieConfig.RL)
        {
            rb.Constraints = RigidBodyConstraints.None;
            return;
        }
        bool atLimit = WrappedLocalPitch() >= wheelieConfig.rearLiftPitchLimit;
        if (BrakeHeld && speed > 2f && !wheelieConfig.isOnWheelie && speed < 80f && !isReversing)
        {
            rb.AngularDrag = 8f;
            rb.Constraints = RigidBodyConstraints.FreezeRotationY | RigidBodyConstraints.FreezeRotationZ;
            wheeliePower = wheelieConfig.rearLiftPower;
            if (!atLimit) AddLiftTorque(-LiftHeight);
        }
        // At the limit the rear stops rising, braking or not: the weight, still behind the front wheel,
        // brings it down again rather than over.
        if (atLimit) StopNoseDownRate();
        if (!wheelieConfig.raycastRL) rb.Constraints = RigidBodyConstraints.None;
    }

    private void StopNoseDownRate()
    {
        var right = Node.Right;
        float down = Vector3.Dot(rb.AngularVelocity, right);
        if (down > 0f) rb.AngularVelocity -= right * down;
    }

    /// <summary>Pitches the chassis towards a forward direction raised by <paramref name="height"/>, independent of mass.</summary>
    private void AddLiftTorque(float height)
    {
        var f = Node.Forward;
        var q = MathEx.FromToRotation(f, new Vector3(f.X, height, f.Z));
        var torque = new Vector3(q.X, q.Y, q.Z) * wheeliePower;
        if (MathEx.IsFinite(torque)) rb.AddTorque(torque, ForceMode.Acceleration);
    }
}
