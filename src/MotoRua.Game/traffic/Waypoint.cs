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

    /// <summary>
    /// The point of the scene's lanes nearest to <paramref name="p"/> (on the ground, ignoring height),
    /// with the lane's direction of travel there; false when the scene has no lanes.
    /// </summary>
    public static bool NearestOnLane(Scene scene, Vector3 p, out Vector3 point, out Vector3 direction)
    {
        point = direction = default;
        float best = float.PositiveInfinity;
        var flat = p with { Y = 0f };
        foreach (var w in scene.FindAll<Waypoint>())
        {
            var a = w.Node.Position;
            foreach (var n in w.next)
            {
                // Along a lane only: the links through a junction turn from one road onto another.
                var b = n.Node.Position;
                var ab = (b - a) with { Y = 0f };
                float length = ab.Length();
                if (length < 1e-3f || Vector3.Dot(ab / length, w.Direction) < 0.99f) continue;
                float t = Math.Clamp(Vector3.Dot(flat - (a with { Y = 0f }), ab) / (length * length), 0f, 1f);
                var q = Vector3.Lerp(a, b, t);
                float d = Vector3.DistanceSquared(flat, q with { Y = 0f });
                if (d >= best) continue;
                best = d;
                point = q;
                direction = Vector3.Normalize(ab);
            }
        }
        return best < float.PositiveInfinity;
    }
}
