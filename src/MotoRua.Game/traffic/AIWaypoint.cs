using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// A point of the town's lane graph, with a trigger volume across its lane. A vehicle heading here
/// drives on to one of <see cref="nextWaypoint"/>, chosen at random, once it enters the trigger.
/// The point's node faces the lane's direction of travel.
/// </summary>
public sealed class AIWaypoint : Component
{
    /// <summary>The points a vehicle may drive to from here; at least one.</summary>
    public Node[] nextWaypoint = [];

    private bool reportedDeadEnd;

    /// <inheritdoc/>
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Node.Tag != AIVehicle.Tag || other.Node.GetComponent<AIVehicle>() is not { } vehicle) return;
        if (vehicle.LookAt != Node) return;
        if (nextWaypoint.Length == 0)
        {
            // A dead end keeps its vehicles heading here; said once so the log stays readable.
            if (!reportedDeadEnd) Scene.Log.Error($"waypoint '{Node.Name}' has no next waypoint; its traffic cannot go on");
            reportedDeadEnd = true;
            return;
        }
        vehicle.LookAt = nextWaypoint[Scene.Random.Next(nextWaypoint.Length)];
    }
}
