using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>The body shape of a motorbike model.</summary>
public enum BikeStyle { Street, Scooter, Sport }

/// <summary>
/// How a motorbike looks: its style, wheels and where they sit, in the chassis frame (the ride object's
/// root) whose origin is <see cref="ChassisHeight"/> above the ground.
/// </summary>
public sealed record BikeLook(BikeStyle Style, float WheelRadius, float WheelWidth, float FrontZ, float RearZ, float ChassisHeight)
{
    public Vector3 FrontWheel => new(0, WheelRadius - ChassisHeight, FrontZ);
    public Vector3 RearWheel => new(0, WheelRadius - ChassisHeight, RearZ);
}
