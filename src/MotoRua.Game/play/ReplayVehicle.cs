using System.Numerics;
using System.Runtime.InteropServices;

namespace MotoRua.Game;

/// <summary>
/// One traffic vehicle at a replay step: its model (1 and up, 0 for an empty slot), lamps, world pose and the
/// turn of its wheels. Packed: a step holds a fixed number of them.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public readonly record struct ReplayVehicle(byte Model, ReplayVehicleLamps Lamps, Vector3 Position, Quaternion Rotation, Quaternion Wheels)
{
    /// <summary>A vehicle stands in this slot.</summary>
    public bool Shown => Model != 0;
}
