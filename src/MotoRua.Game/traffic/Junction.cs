using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// A crossing of the street grid, ready for traffic lights: one stop-line point per approach, each the
/// last lane point before the crossing on that approach.
/// </summary>
public sealed class Junction : Component
{
    /// <summary>The stop-line points, one per road arriving here.</summary>
    public List<Waypoint> stopLines = new();
}
