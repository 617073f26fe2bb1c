using System.Numerics;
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
    protected override string TriggerTag => AIVehicle.Tag;

    /// <inheritdoc/>
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Node.GetComponent<AIVehicle>() is not { } vehicle) return;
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

    /// <summary>
    /// The point of the scene's lanes nearest to <paramref name="p"/> (on the ground, ignoring height),
    /// with the lane's direction of travel there; false when the scene has no lanes.
    /// </summary>
    public static bool NearestOnLane(Scene scene, Vector3 p, out Vector3 point, out Vector3 direction)
    {
        point = direction = default;
        float best = float.PositiveInfinity;
        var flat = p with { Y = 0f };
        // Looked up into a list kept for it: a rider stood up after every crash allocates nothing.
        var all = waypointScratch ??= new List<AIWaypoint>();
        scene.FindAll(all);
        foreach (var w in all)
        {
            var a = w.Node.Position;
            var along = w.Node.Forward;
            foreach (var n in w.nextWaypoint)
            {
                // Along a lane only: the links through a junction turn from one road onto another.
                var b = n.Position;
                var ab = (b - a) with { Y = 0f };
                float length = ab.Length();
                if (length < 1e-3f || Vector3.Dot(ab / length, along) < 0.99f) continue;
                float t = Math.Clamp(Vector3.Dot(flat - (a with { Y = 0f }), ab) / (length * length), 0f, 1f);
                var q = Vector3.Lerp(a, b, t);
                float d = Vector3.DistanceSquared(flat, q with { Y = 0f });
                if (d >= best) continue;
                best = d;
                point = q;
                direction = Vector3.Normalize(ab);
            }
        }
        all.Clear();
        return best < float.PositiveInfinity;
    }

    [ThreadStatic] private static List<AIWaypoint>? waypointScratch;
}
