using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>One entry of the traffic catalogue: a vehicle template and its relative chance.</summary>
public sealed class Vehicles
{
    /// <summary>A traffic vehicle carrying <see cref="AIVehicle"/>.</summary>
    public Template? vehiclePrefab;

    /// <summary>The relative weight as authored; from the controller's start, the upper end of the entry's interval.</summary>
    public float chanceInstantiate;

    /// <summary>The lower end of the entry's interval, computed at the controller's start.</summary>
    public float minChance;
}
