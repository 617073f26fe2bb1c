namespace MotoRua.Game;

/// <summary>A measure kept as a personal best per motorbike. The names are part of the stored keys: never rename.</summary>
public enum StuntMeasure
{
    WheelieMetres,
    WheelieSeconds,
    StoppieMetres,
    StoppieSeconds,
    JumpMetres,
    AirSeconds,
    /// <summary>In the speedometer's units.</summary>
    TopSpeed,
    /// <summary>Longest time riding without a crash.</summary>
    CleanSeconds,
}
