using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

// The fixed step of the ride, in the order it runs. Later steps read what earlier ones wrote;
// isAirborne and stuntMode come from the previous step until the air check refreshes them.
public sealed partial class MotoController
{
    private const float ReversePush = 300f;
    private const float GripSwitchSpeed = 10f;
    private const float LateralGripRayReach = 0.8f;

    private void PhysicsStep(float dt)
    {
        if (states.isViewing)
        {
            HoldForViewing();
            return;
        }
        SanitiseInput();
        ResetWheelLocks();
        ReadRoll();
        SpinVisualWheels(dt);
        TurnFrontWheelWithHandlebar();
        float speed = rb.Velocity.Length();
        fakeSpeed = speed * DisplaySpeedFactor;
        UpdateGrip(speed);
        PlaceCentreOfMass();
        StartGearChangeIfNeeded();
        UpdateGear(speed);
        ApplyDrive(speed);
        ApplyReverseAndBrake(speed);
        UpdateLinearDrag(speed);
        UpdateSteerRates();
        wheelieConfig.InvertAng2 = customSteerAxis > 0.2f;
        UpdateWheelieTwist(dt);
        TurnHandlebar(speed);
        turnLeanAmount = MathF.Min(speed * 0.1f, 1f) * -leanCurve.Evaluate(customLeanAxis);
        ApplyFrictionMaterials();
        ApplyLateralGrip(motoGeometry.fPhysicsWheel, fWheelRb, wheelFrictionSettings.fFriction);
        ApplyLateralGrip(motoGeometry.rPhysicsWheel, rWheelRb, wheelFrictionSettings.rFriction);
        CheckAir();
        Orient(dt);
        LimitWheeliePitch();
        ApplyWheelieLift();
        SteerOnWheelie();
        ApplyRearLift(speed);
    }

    // Whatever wrote the axes, a non-finite or absurd value must not reach a force or the pose.
    private void SanitiseInput()
    {
        customAccelerationAxis = Axis(customAccelerationAxis, 1f);
        customSteerAxis = Axis(customSteerAxis, 1f);
        customLeanAxis = Axis(customLeanAxis, 1f);
        // Throttle and wheelie buttons together give up to 4.
        rawCustomAccelerationAxis = Axis(rawCustomAccelerationAxis, 4f);
    }

    private static float Axis(float value, float limit) => float.IsFinite(value) ? Math.Clamp(value, -limit, limit) : 0f;

    private void HoldForViewing()
    {
        rb.AngularVelocity = Vector3.Zero;
        rb.Velocity = Vector3.Zero;
        fWheelRb.Constraints = RigidBodyConstraints.FreezeRotation;
        rWheelRb.Constraints = RigidBodyConstraints.FreezeRotation;
        Node.Rotation = Heading(Node.Rotation);
        motoGeometry.handles.LocalRotation = Quaternion.Identity;
        LateralZ = 0f;
    }

    private void ResetWheelLocks()
    {
        // A burnout keeps whatever locks it was given.
        if (states.burnout) return;
        fWheelRb.Constraints = RigidBodyConstraints.FreezeRotationY;
        rWheelRb.Constraints = RigidBodyConstraints.None;
    }

    private void ReadRoll()
    {
        AngleZ = MathEx.Wrap180(MathEx.ToEuler(Node.Rotation).Z);
        LateralZ = Math.Clamp(AngleZ / -25f, -1f, 1f);
    }

    private void SpinVisualWheels(float dt)
    {
        var rear = motoGeometry.rPhysicsWheel;
        deltaAngularVelocity = rear.InverseTransformDirection(rWheelRb.AngularVelocity).X;
        float angle = deltaAngularVelocity * MathEx.Rad2Deg * dt;
        if (motoGeometry.fVisualWheel.ChildCount > 0) SpinAboutX(motoGeometry.fVisualWheel.GetChild(0), angle);
        SpinAboutX(motoGeometry.rVisualWheel, -angle);
        if (rawCustomAccelerationAxis > 0f && motoGeometry.Pedals != null)
            SpinAboutX(motoGeometry.Pedals, -angle * motoGeometry.pedalSpeed);
    }

    private static void SpinAboutX(Node node, float degrees)
    {
        if (!float.IsFinite(degrees)) return;
        node.LocalRotation = Quaternion.Normalize(node.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathEx.Deg2Rad));
    }

    private void TurnFrontWheelWithHandlebar()
    {
        motoGeometry.fPhysicsWheel.Rotation = motoGeometry.handles.Rotation;
        fPhysicsWheelConfigJoint.Axis = Vector3.UnitX;
    }

    private void UpdateGrip(float speed) =>
        GripFor(states.burnout, speed, out wheelFrictionSettings.rFriction, out wheelFrictionSettings.fFriction);

    /// <summary>The grip pairs (static, dynamic) for the rear and front tyre.</summary>
    internal static void GripFor(bool burnout, float speed, out Vector2 rear, out Vector2 front)
    {
        if (burnout)
        {
            rear = Vector2.Zero;
            front = new Vector2(20f, 20f);
        }
        else if (speed < GripSwitchSpeed)
        {
            rear = new Vector2(150f, 150f);
            front = new Vector2(150f, 150f);
        }
        else
        {
            rear = new Vector2(4f, 4f);
            front = new Vector2(0.85f, 0.85f);
        }
    }

    private void PlaceCentreOfMass()
    {
        if (stuntMode)
        {
            rb.CenterOfMass = ChassisBoxCentre();
            return;
        }
        // Leaning into a steady half-right turn on the throttle shifts the mass forward along the band.
        float t = rawCustomAccelerationAxis > 0f && customSteerAxis == 0.5f
            ? (engineSettings.gearRatio - 1f) * -0.5f - 0.2f
            : 0f;
        rb.CenterOfMass = centerOfMassOffset + new Vector3(0f, 0f, t);
    }

    private Vector3 ChassisBoxCentre() => Node.GetComponent<BoxCollider>()?.Center ?? Vector3.Zero;

    private void ApplyDrive(float speed)
    {
        if (rawCustomAccelerationAxis <= 0f || speed >= engineSettings.topSpeed / DisplaySpeedFactor) return;
        float gear = Math.Clamp(engineSettings.currentGear, 0, 1);
        rWheelRb.AddTorque(Node.Right * engineSettings.torque * customAccelerationAxis * gear);
        if (!isAirborne) rb.AddForce(Node.Forward * engineSettings.accelerationCurve.Evaluate(engineSettings.gearRatio));
    }

    private void ApplyReverseAndBrake(float speed)
    {
        var forward = Node.Forward;
        if (speed < engineSettings.reversingSpeed && rawCustomAccelerationAxis < 0f && !isAirborne)
            rb.AddForce(forward * -ReversePush);
        isReversing = Node.InverseTransformDirection(rb.Velocity).Z < 0f;
        if (rawCustomAccelerationAxis < 0f && !isReversing && !isAirborne)
            rb.AddForce(-forward * 2f * engineSettings.accelerationCurve.Evaluate(customAccelerationAxis));
    }

    private void UpdateLinearDrag(float speed)
    {
        bool rollingToAStop = speed < 3f && !ThrottleHeld && !WheelieHeld && !isAirborne;
        rb.Drag = rollingToAStop ? 2f : 0.1f;
    }

    private void ApplyFrictionMaterials()
    {
        var grip = wheelFrictionSettings;
        grip.fPhysicMaterial.StaticFriction = grip.fFriction.X;
        grip.fPhysicMaterial.DynamicFriction = grip.fFriction.Y;
        grip.rPhysicMaterial.StaticFriction = grip.rFriction.X;
        grip.rPhysicMaterial.DynamicFriction = grip.rFriction.Y;
    }

    /// <summary>Scrubs the wheel's sideways velocity while it is near the ground; more grip keeps less.</summary>
    private void ApplyLateralGrip(Node wheel, RigidBody body, Vector2 friction)
    {
        // Only ground within reach counts, so the ray looks no further.
        if (!Raycast(wheel.Position, -Vector3.UnitY, LateralGripRayReach, out float distance) || distance >= LateralGripRayReach)
            return;
        // 1 / 0 clamps to 1: a burnout's rear wheel keeps all of its sideways slide.
        float keep = MathEx.Clamp01(1f / (friction.X + friction.Y));
        var local = wheel.InverseTransformDirection(body.Velocity);
        local.X *= keep;
        body.Velocity = wheel.TransformDirection(local);
    }

    private void CheckAir()
    {
        if (!Raycast(Node.Position + Vector3.UnitY, -Vector3.UnitY, float.PositiveInfinity, out float d)) return;
        // The chassis origin sits over the rear axle: on a stoppie it rises with the rear wheel while the
        // front wheel still brakes on the road, which is not being in the air.
        isAirborne = d > 1.5f && !Raycast(motoGeometry.fVisualWheel.Position, -Vector3.UnitY, 0.6f, out _);
        if (d > airTimeSettings.heightThreshold && airTimeSettings.freestyle && isAirborne)
        {
            stuntMode = true;
            rb.AddTorque(Node.Right * rawCustomAccelerationAxis * -3f * airTimeSettings.airTimeRotationSensitivity, ForceMode.Impulse);
        }
        else
        {
            stuntMode = false;
        }
    }

    private void Orient(float dt)
    {
        var euler = MathEx.ToEuler(Node.Rotation);
        float roll;
        if (groundConformity)
        {
            groundZ = euler.Z;
            roll = turnLeanAmount + euler.Z;
        }
        else
        {
            roll = turnLeanAmount + groundZ;
        }
        if (!airTimeSettings.freestyle)
        {
            Node.Rotation = MathEx.FromEuler(euler.X, euler.Y, roll);
            StopRollRate();
            return;
        }
        if (stuntMode) return;
        // In the air the motorbike levels out; on the ground it settles ten times faster.
        var target = isAirborne ? MathEx.FromEuler(0f, euler.Y, roll) : MathEx.FromEuler(euler.X, euler.Y, roll);
        float rate = isAirborne ? airTimeSettings.groundSnapSensitivity : 10f * airTimeSettings.groundSnapSensitivity;
        Node.Rotation = Nlerp(Node.Rotation, target, MathEx.SmoothFactor(dt, rate));
        StopRollRate();
    }

    // The roll is written, not simulated: a roll rate left in the body would tip it over again within the
    // next step, and near the pitch limit every degree of tip reads back as several of yaw and roll.
    private void StopRollRate()
    {
        var heading = Vector3.Cross(Node.Right, Vector3.UnitY);
        if (heading.LengthSquared() < 1e-6f) return;
        heading = Vector3.Normalize(heading);
        var w = rb.AngularVelocity;
        rb.AngularVelocity = w - heading * Vector3.Dot(w, heading);
    }

    private static Quaternion Nlerp(Quaternion from, Quaternion to, float t)
    {
        if (Quaternion.Dot(from, to) < 0f) to = -to;
        return Quaternion.Normalize(Quaternion.Lerp(from, to, t));
    }
}
