using System.Numerics;

namespace MotoRua.Game;

/// <summary>The body shape of a motorbike model.</summary>
public enum BikeStyle { Street, Scooter, Sport }

/// <summary>
/// How a motorbike looks: its style and wheels, in a frame centred between the axles whose origin is
/// <see cref="ChassisHeight"/> above the ground (the height the style's body is drawn for).
/// </summary>
public sealed record BikeLook(BikeStyle Style, float WheelRadius, float WheelWidth, float FrontZ, float RearZ, float ChassisHeight)
{
    public Vector3 FrontWheel => new(0, WheelRadius - ChassisHeight, FrontZ);
    public Vector3 RearWheel => new(0, WheelRadius - ChassisHeight, RearZ);

    /// <summary>The look of <paramref name="model"/>'s wheels with a body of <paramref name="style"/>.</summary>
    public static BikeLook For(MotoModel model, BikeStyle style, float wheelWidth, float chassisHeight)
    {
        float half = (model.FrontWheel.Z - model.RearWheel.Z) / 2;
        return new BikeLook(style, model.WheelRadius, wheelWidth, half, -half, chassisHeight);
    }

    /// <summary>Where this look's origin lies in <paramref name="model"/>'s chassis frame.</summary>
    public Vector3 OriginIn(MotoModel model) =>
        new(0, model.RearWheel.Y - model.WheelRadius + ChassisHeight, (model.FrontWheel.Z + model.RearWheel.Z) / 2);
}
