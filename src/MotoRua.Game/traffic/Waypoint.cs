using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// A point on a lane of the town's lane graph: traffic drives from here to one of <see cref="next"/>.
/// The point's node faces the lane's direction of travel.
/// </summary>
public sealed class Waypoint : Component
{
    /// <summary>The points a vehicle may drive to from here.</summary>
    public List<Waypoint> next = new();

    /// <summary>The junction whose stop line this point is, or null along a lane.</summary>
    public Junction? stopLineOf;

    /// <summary>The lane's direction of travel here.</summary>
    public Vector3 Direction => Node.Forward;
}
