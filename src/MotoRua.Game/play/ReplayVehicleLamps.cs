namespace MotoRua.Game;

/// <summary>A traffic vehicle's lamps as a replay step shows them.</summary>
[Flags]
public enum ReplayVehicleLamps : byte
{
    None = 0,
    Brake = 1,
    /// <summary>The police bar's red lenses.</summary>
    Red = 2,
    /// <summary>The police bar's blue lenses.</summary>
    Blue = 4,
}
