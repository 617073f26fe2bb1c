namespace MotoRua.Game;

/// <summary>Air-time tuning, all authored.</summary>
public sealed class AirTimeSettings
{
    /// <summary>Stunt mode: pitch with the throttle while high in the air; orientation eased instead of set.</summary>
    public bool freestyle;

    /// <summary>Multiplier of the in-air pitch impulse.</summary>
    public float airTimeRotationSensitivity = 1f;

    /// <summary>Stunt mode starts when the ground lies further than this below a point 1 m above the origin.</summary>
    public float heightThreshold = 3f;

    /// <summary>Rate factor of the orientation easing (× 10 on the ground).</summary>
    public float groundSnapSensitivity = 1f;
}
