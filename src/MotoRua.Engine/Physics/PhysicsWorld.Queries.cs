using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace MotoRua.Engine;

// Ray and sphere casts. Like the engine convention the game was tuned for, a query ignores colliders its
// origin starts inside, so a ray cast from a wheel's centre does not hit that wheel.
public sealed partial class PhysicsWorld
{
    // The filters read the current query's settings from these fields (queries run on the main thread only).
    private int queryMask;
    private bool queryTriggers;
    private int queryIgnoreGroup;
    private DynamicTree.RayCastFilterPre? rayPre;
    private DynamicTree.RayCastFilterPost? rayPost;
    private DynamicTree.SweepCastFilterPre? sweepPre;
    private DynamicTree.SweepCastFilterPost? sweepPost;

    /// <summary>Longest distance a sweep looks when asked for an unlimited one.</summary>
    public const float UnlimitedSweepDistance = 100_000f;

    /// <summary>Whether a ray hits anything (see the full overload).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerNames.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide,
        RigidBody? ignore = null) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers, ignore);

    /// <summary>
    /// Casts a ray and reports the nearest hit closer than <paramref name="maxDistance"/> (+infinity: unlimited)
    /// on the layers of <paramref name="layerMask"/>. Triggers are hit unless <paramref name="triggers"/> says
    /// otherwise; the colliders of <paramref name="ignore"/>'s whole object are passed through. A zero or
    /// non-finite direction, a non-finite origin or a NaN length logs an error and hits nothing; a negative
    /// length hits nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerNames.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide,
        RigidBody? ignore = null)
    {
        hit = default;
        if (!QueryArguments("Raycast", origin, direction, maxDistance, out var dir)) return false;
        SetQuery(layerMask, triggers, ignore);
        rayPre ??= proxy => ColliderShape.Owner(proxy) is { } c && Accepts(c);
        rayPost ??= r => r.Normal.X != 0f || r.Normal.Y != 0f || r.Normal.Z != 0f;
        var found = world.DynamicTree.RayCast(origin, dir, maxDistance, rayPre, rayPost, out var proxy, out var normal, out float lambda)
            ? ColliderShape.Owner(proxy!)
            : null;
        if (found == null) lambda = maxDistance;
        found = RaycastCarried(origin, dir, ref lambda, ref normal) ?? found;
        if (found == null) return false;
        hit = new RaycastHit(found, origin + dir * lambda, normal, lambda);
        return true;
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/>
    /// and reports the first collider it touches: the contact point on that collider, the surface normal facing
    /// the sphere, and how far the centre travelled. Colliders the sphere starts in are ignored. Arguments are
    /// checked as for <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction, RigidBody?)"/>;
    /// an unlimited length sweeps <see cref="UnlimitedSweepDistance"/>.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = LayerNames.DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide, RigidBody? ignore = null)
    {
        hit = default;
        if (!QueryArguments("SphereCast", origin, direction, maxDistance, out var dir)) return false;
        if (!(radius > 0f) || !float.IsFinite(radius))
        {
            scene.Log.Error($"SphereCast: radius {radius} is not a positive finite number; nothing hit");
            return false;
        }
        float length = MathF.Min(maxDistance, UnlimitedSweepDistance);
        SetQuery(layerMask, triggers, ignore);
        sweepPre ??= proxy => ColliderShape.Owner(proxy) is { } c && Accepts(c);
        sweepPost ??= r => r.Lambda > 0f;
        JVector from = origin;
        JVector sweep = dir * length;
        var found = world.DynamicTree.SweepCastSphere(radius, from, sweep, 1f, sweepPre, sweepPost, out var proxy,
                out _, out var pointB, out var normal, out float lambda)
            ? ColliderShape.Owner(proxy!)
            : null;
        if (found == null) lambda = 1f;
        found = SweepCarried(radius, from, sweep, ref lambda, ref pointB, ref normal) ?? found;
        if (found == null) return false;
        hit = new RaycastHit(found, pointB, -(Vector3)normal, lambda * length);
        return true;
    }

    private bool QueryArguments(string what, Vector3 origin, Vector3 direction, float maxDistance, out Vector3 dir)
    {
        dir = default;
        if (maxDistance < 0f) return false;
        float len = direction.Length();
        if (!RigidBody.Finite(origin) || !float.IsFinite(len) || len < 1e-12f || float.IsNaN(maxDistance))
        {
            scene.Log.Error($"{what}: origin {origin}, direction {direction}, length {maxDistance} refused (zero or not finite); nothing hit");
            return false;
        }
        dir = direction / len;
        return true;
    }

    private void SetQuery(int layerMask, QueryTriggerInteraction triggers, RigidBody? ignore)
    {
        queryMask = layerMask;
        queryTriggers = triggers == QueryTriggerInteraction.Collide;
        queryIgnoreGroup = ignore?.body != null ? GroupOf(ignore.Node) : 0;
    }

    private bool Accepts(Collider c) =>
        ((queryMask >> c.Node.Layer) & 1) != 0 && (queryTriggers || !c.IsTrigger) && (queryIgnoreGroup == 0 || c.group != queryIgnoreGroup);
}
