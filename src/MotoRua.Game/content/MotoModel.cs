using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The authored description of one motorbike model: its shape, masses, suspension and engine tuning.
/// <see cref="MotoAssembly"/> builds the rigid-body assembly from it. Positions are in the chassis
/// frame, whose origin is the chassis body; the wheels' centres sit one radius above the ground.
/// </summary>
public sealed class MotoModel
{
    public required string Name { get; init; }
    public Color BodyColor { get; init; } = new(0.8f, 0.1f, 0.1f);

    // ---- chassis ----
    public required float ChassisMass { get; init; }
    public required Vector3 ChassisBoxSize { get; init; }
    public required Vector3 ChassisBoxCentre { get; init; }
    public required Vector3 CenterOfMassOffset { get; init; }

    // ---- wheels, fork and swing arm ----
    public required float WheelRadius { get; init; }
    public required float WheelMass { get; init; }
    public required Vector3 FrontWheel { get; init; }
    public required Vector3 RearWheel { get; init; }
    public required float ForkMass { get; init; }
    public required float SwingArmMass { get; init; }
    public required Vector3 SwingArmPivot { get; init; }
    public required Vector3 Handlebar { get; init; }
    public required Vector3 SteeringAxis { get; init; }
    public bool HasPedals { get; init; }
    public float PedalSpeed { get; init; } = 1f;

    // ---- suspension ----
    public required float FrontSpring { get; init; }
    public required float FrontDamper { get; init; }
    public required float RearSpring { get; init; }
    public required float RearDamper { get; init; }

    // ---- engine ----
    public required int NumOfGears { get; init; }
    public required float Torque { get; init; }
    /// <summary>Engine push in newtons by gear ratio over [0, 1]; over [-1, 0) half the brake force by brake axis.</summary>
    public required AnimationCurve AccelerationCurve { get; init; }
    public required float TopSpeed { get; init; }
    public required float ReversingSpeed { get; init; }

    // ---- handling ----
    /// <summary>Handlebar degrees by speed in metres per second.</summary>
    public required AnimationCurve SteerAngle { get; init; }
    /// <summary>Lean degrees by lean axis.</summary>
    public required AnimationCurve LeanCurve { get; init; }
    public bool GroundConformity { get; init; }

    // ---- rear lift ----
    /// <summary>Power of the nose-down lift under hard braking with the rear lift on.</summary>
    public float RearLiftPower { get; init; } = 45f;
    /// <summary>How far (degrees nose-down) the rear lift raises the motorbike.</summary>
    public float RearLiftPitchLimit { get; init; } = 35f;

    // ---- air time ----
    public bool Freestyle { get; init; }
    public float AirTimeRotationSensitivity { get; init; } = 1f;
    public float HeightThreshold { get; init; } = 3f;
    public float GroundSnapSensitivity { get; init; } = 1f;
}
