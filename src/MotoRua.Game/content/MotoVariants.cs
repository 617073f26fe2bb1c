using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The scooter and the sport bike, derived from the street bike's tuning: the scooter lighter, on
/// small wheels, softer and slower with a tighter turn; the sport bike heavier, longer and stiffer,
/// with more push, a sixth gear, a higher top speed and a lazier steer at speed.
/// </summary>
public static class MotoVariants
{
    public static MotoModel Scooter110 { get; } = Derive(StreetBike160.Model, new Change
    {
        Name = "Scooter110", BodyColor = new Color(0.42f, 0.78f, 0.7f),
        Mass = 110f, WheelRadius = 0.23f, Wheelbase = 1.15f, Scale = 0.88f,
        Spring = 0.75f, Gears = 3, Push = 0.7f, TopSpeed = 80f, Steer = 1.15f, Lean = 28f, Air = 0.35f,
    });

    public static MotoModel Sport600 { get; } = Derive(StreetBike160.Model, new Change
    {
        Name = "Sport600", BodyColor = new Color(0.1f, 0.32f, 0.82f),
        Mass = 180f, WheelRadius = 0.31f, Wheelbase = 1.42f, Scale = 1.05f,
        Spring = 1.25f, Gears = 6, Push = 1.45f, TopSpeed = 165f, Steer = 0.85f, Lean = 36f, Air = 0.55f,
    });

    /// <summary>How a variant differs: sizes scale lengthwise with the wheelbase and upward with <c>Scale</c>.</summary>
    private sealed record Change
    {
        public required string Name { get; init; }
        public required Color BodyColor { get; init; }
        public required float Mass { get; init; }
        public required float WheelRadius { get; init; }
        public required float Wheelbase { get; init; }
        public required float Scale { get; init; }
        /// <summary>Spring and damper rates as a share of the street bike's.</summary>
        public required float Spring { get; init; }
        public required int Gears { get; init; }
        /// <summary>Engine push as a share of the street bike's (the brake half of the curve is kept).</summary>
        public required float Push { get; init; }
        public required float TopSpeed { get; init; }
        /// <summary>Handlebar angle as a share of the street bike's at every speed.</summary>
        public required float Steer { get; init; }
        public required float Lean { get; init; }
        public required float Air { get; init; }
    }

    private static MotoModel Derive(MotoModel s, Change c)
    {
        float along = c.Wheelbase / (s.FrontWheel.Z - s.RearWheel.Z);
        // The ground stays where it is under the chassis origin; only the wheel centres move with the radius.
        float drop = c.WheelRadius - s.WheelRadius;
        Vector3 Fit(Vector3 p) => new(p.X, p.Y * c.Scale + drop, p.Z * along);
        return new MotoModel
        {
            Name = c.Name,
            BodyColor = c.BodyColor,
            ChassisMass = c.Mass,
            ChassisBoxSize = new Vector3(s.ChassisBoxSize.X, s.ChassisBoxSize.Y * c.Scale, s.ChassisBoxSize.Z * along),
            ChassisBoxCentre = Fit(s.ChassisBoxCentre),
            CenterOfMassOffset = Fit(s.CenterOfMassOffset),
            WheelRadius = c.WheelRadius,
            WheelMass = s.WheelMass * c.WheelRadius / s.WheelRadius,
            FrontWheel = s.FrontWheel with { Y = s.FrontWheel.Y + drop, Z = c.Wheelbase },
            RearWheel = s.RearWheel with { Y = s.RearWheel.Y + drop },
            ForkMass = s.ForkMass,
            SwingArmMass = s.SwingArmMass,
            SwingArmPivot = Fit(s.SwingArmPivot),
            Handlebar = Fit(s.Handlebar),
            SteeringAxis = s.SteeringAxis,
            HasPedals = s.HasPedals,
            PedalSpeed = s.PedalSpeed,
            FrontSpring = s.FrontSpring * c.Spring,
            FrontDamper = s.FrontDamper * MathF.Sqrt(c.Spring),
            RearSpring = s.RearSpring * c.Spring,
            RearDamper = s.RearDamper * MathF.Sqrt(c.Spring),
            NumOfGears = c.Gears,
            Torque = s.Torque * c.Push,
            AccelerationCurve = Scaled(s.AccelerationCurve, t => t < 0f ? 1f : c.Push),
            TopSpeed = c.TopSpeed,
            ReversingSpeed = s.ReversingSpeed,
            SteerAngle = Scaled(s.SteerAngle, _ => c.Steer),
            LeanCurve = new AnimationCurve((-1f, -c.Lean), (0f, 0f), (1f, c.Lean)),
            GroundConformity = s.GroundConformity,
            Freestyle = s.Freestyle,
            AirTimeRotationSensitivity = c.Air,
            HeightThreshold = s.HeightThreshold,
            GroundSnapSensitivity = s.GroundSnapSensitivity,
            RearLiftPower = s.RearLiftPower,
            RearLiftPitchLimit = s.RearLiftPitchLimit,
        };
    }

    // The same points with their values scaled; tangents come from the points as when authored.
    private static AnimationCurve Scaled(AnimationCurve curve, Func<float, float> factorAt) =>
        new(curve.Keys.Select(k => (k.Time, k.Value * factorAt(k.Time))).ToArray());
}
