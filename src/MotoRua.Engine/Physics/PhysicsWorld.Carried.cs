using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace MotoRua.Engine;

// Triggers on rigid bodies are carried outside the engine (see Collider.carried): their overlaps are found by the
// triggers' own probes, and the ray and sphere queries test them here beside the engine's tree, as it would have.
public sealed partial class PhysicsWorld
{
    // Room for every car of a full town, parked ones included: growing mid-ride would allocate.
    private readonly List<Collider> carriedTriggers = new(256);
    // The layers the carried triggers are on, as of the scene's layer version and the list as it was then: a query
    // on none of them (a car's look ahead skips the stopping zones) goes through none of them.
    private int carriedLayers;
    private int carriedLayersAt = -1;

    private void Carry(Collider c)
    {
        carriedTriggers.Add(c);
        carriedLayersAt = -1;
    }

    private void Drop(Collider c)
    {
        c.carried = false;
        carriedTriggers.Remove(c);
        carriedLayersAt = -1;
    }

    /// <summary>A shape's world bounds: a carried trigger's at its holder's pose now, any other's as the engine keeps them.</summary>
    internal static JBoundingBox BoundsOf(Collider c, RigidBodyShape shape)
    {
        if (!c.carried || c.holder is not { } body) return shape.WorldBoundingBox;
        ref var d = ref body.Data;
        shape.CalculateBoundingBox(d.Orientation, d.Position, out var box);
        return box;
    }

    private bool QueriesCarried()
    {
        if (!queryTriggers || carriedTriggers.Count == 0) return false;
        if (carriedLayersAt != scene.layerVersion)
        {
            carriedLayersAt = scene.layerVersion;
            carriedLayers = 0;
            foreach (var c in carriedTriggers) carriedLayers |= 1 << c.Node.Layer;
        }
        return (carriedLayers & queryMask) != 0;
    }

    /// <summary>The nearest carried trigger the ray hits closer than <paramref name="lambda"/>, which it then holds.</summary>
    private Collider? RaycastCarried(JVector origin, JVector direction, ref float lambda, ref JVector normal)
    {
        Collider? nearest = null;
        if (!QueriesCarried()) return null;
        var reach = direction * lambda;
        foreach (var c in carriedTriggers)
        {
            if (!Accepts(c) || c.holder is not { } body) continue;
            ref var d = ref body.Data;
            foreach (var shape in c.shapes)
            {
                // An unlimited ray meets the box as a ray, a limited one as the segment it is.
                var box = BoundsOf(c, shape);
                if (float.IsFinite(lambda) ? !box.SegmentIntersect(origin, reach) : !box.RayIntersect(origin, direction)) continue;
                // As the engine casts against a shape on a body: in the body's frame.
                var localDirection = JVector.ConjugatedTransform(direction, d.Orientation);
                if (!shape.LocalRayCast(JVector.ConjugatedTransform(origin - d.Position, d.Orientation), localDirection, out var n, out float l)) continue;
                n = JVector.Transform(n, d.Orientation);
                if (!(l < lambda) || (n.X == 0f && n.Y == 0f && n.Z == 0f)) continue;
                (lambda, normal, nearest) = (l, n, c);
                reach = direction * lambda;
            }
        }
        return nearest;
    }

    /// <summary>
    /// The first carried trigger a sphere swept along <paramref name="sweep"/> touches no later than <paramref name="lambda"/>
    /// (a fraction of the sweep), which it then holds, with the point on the trigger and its normal.
    /// </summary>
    private Collider? SweepCarried(float radius, JVector from, JVector sweep, ref float lambda, ref JVector pointB, ref JVector normal)
    {
        Collider? first = null;
        if (!QueriesCarried()) return null;
        var sphere = SupportPrimitives.CreateSphere(radius);
        foreach (var c in carriedTriggers)
        {
            if (!Accepts(c) || c.holder is not { } body) continue;
            ref var d = ref body.Data;
            foreach (var shape in c.shapes)
            {
                var box = BoundsOf(c, shape);
                var swept = new JBoundingBox(JVector.Min(from, from + sweep * lambda) - new JVector(radius), JVector.Max(from, from + sweep * lambda) + new JVector(radius));
                if (JBoundingBox.Disjoint(box, swept)) continue;
                if (!NarrowPhase.Sweep(sphere, shape, JQuaternion.Identity, d.Orientation, from, d.Position, sweep, JVector.Zero,
                        out _, out var b, out var n, out float l)) continue;
                if (l > lambda || !(l > 0f)) continue;
                (lambda, pointB, normal, first) = (l, b, n, c);
            }
        }
        return first;
    }
}
