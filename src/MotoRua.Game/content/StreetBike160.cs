using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The first motorbike: a 160 cc street bike. Every tuning value of the model lives here.
/// </summary>
/// <remarks>
/// The chassis origin sits just over the rear axle, 0.35 m above the ground: the controller's air check
/// calls the bike airborne once the ground is more than 0.5 m below that origin, so it must stay low
/// on a wheelie too, and the orientation the controller writes turns the bike about the rear wheel.
/// </remarks>
public static class StreetBike160
{
    public const string TemplateName = "StreetBike160";

    public static MotoModel Model { get; } = new()
    {
        Name = TemplateName,
        BodyColor = new Color(0.82f, 0.12f, 0.1f),

        // The box stands for bike and rider together. Its length and height set the pitch inertia, which
        // the wheelie and rear-lift torques (fixed angular accelerations) must turn against the weight:
        // with the mass centre 0.55 m ahead of the rear axle both lift, and neither flips at once.
        ChassisMass = 150f,
        ChassisBoxSize = new Vector3(0.4f, 0.9f, 1.7f),
        ChassisBoxCentre = new Vector3(0f, 0.4f, 0.66f),
        CenterOfMassOffset = new Vector3(0f, 0.2f, 0.55f),

        WheelRadius = 0.3f,
        WheelMass = 10f,
        FrontWheel = new Vector3(0f, -0.05f, 1.32f),
        RearWheel = new Vector3(0f, -0.05f, 0f),
        ForkMass = 5f,
        SwingArmMass = 6f,
        SwingArmPivot = new Vector3(0f, 0.1f, 0.54f),
        Handlebar = new Vector3(0f, 0.65f, 1.14f),
        // Raked back 20 degrees like a street fork.
        SteeringAxis = new Vector3(0f, 0.94f, -0.342f),

        // About 4 cm of sag front and rear under the rider.
        FrontSpring = 18000f,
        FrontDamper = 900f,
        RearSpring = 9000f,
        RearDamper = 500f,

        // 0 to 60 in about 3 s, a top speed of 115 reached in 7 s; the push peaks mid-band so each
        // gear pulls, and the drive cut at each change is felt. Below 0 the curve is the brake:
        // up to 2 × 950 N, about 1 g.
        NumOfGears = 5,
        Torque = 120f,
        AccelerationCurve = new AnimationCurve(
            (-1f, 950f), (-0.5f, 500f), (0f, 650f), (0.5f, 1000f), (1f, 800f)),
        TopSpeed = 115f,
        ReversingSpeed = 2.5f,

        // Tight at walking pace, a few degrees at speed: the handlebar angle for about 7 m/s² of turn.
        SteerAngle = new AnimationCurve((0f, 35f), (3f, 30f), (5f, 18f), (10f, 5.5f), (15f, 2.6f), (20f, 1.4f), (30f, 0.7f), (45f, 0.4f)),
        LeanCurve = new AnimationCurve((-1f, -32f), (0f, 0f), (1f, 32f)),

        // The rear lift at 45 only tips the bike 10-15 degrees against the weight of rider, swing arm and rear
        // wheel; at 60 a hard brake from 30 display up lifts the rear some 0.75 m to the 35 degree limit and
        // holds it there until the bike has stopped.
        RearLiftPower = 60f,
        RearLiftPitchLimit = 35f,

        // Throttle in the air pitches at about 5 rad/s², enough for a flip off the long ramp, not a spin.
        Freestyle = true,
        AirTimeRotationSensitivity = 0.5f,
        HeightThreshold = 3f,
        GroundSnapSensitivity = 1.5f,
    };
}
