using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// Puts the camera for a replay step: behind the motorbike (chase), circling it (orbit), or at a post
/// beside the road ahead that the motorbike rides past, the next post taken once it has gone away
/// (trackside), the lens drawn in on it as it goes.
/// </summary>
public sealed class ReplayCamera
{
    public const float ChaseDistance = 6f, ChaseHeight = 2.2f;
    public const float OrbitRadius = 6.5f, OrbitHeight = 2.4f, OrbitDegreesPerSecond = 30f;
    /// <summary>How far ahead of the motorbike a trackside post stands, in seconds of the ride.</summary>
    public const float PostAheadSeconds = 2.5f;
    /// <summary>A post is left for the next one once the motorbike is this far away and going further.</summary>
    public const float PostLeaveDistance = 30f;
    public const float PostSide = 5f, PostHeight = 1.5f;

    private const float FieldOfView = 60f;
    private static readonly Vector3 LookHeight = new(0f, 0.9f, 0f);

    public ReplayView View { get; set; }
    /// <summary>Where the trackside camera stands now (null before the first post).</summary>
    public Vector3? Post { get; private set; }

    private Vector3 heading = Vector3.UnitZ;
    private float orbit;
    private float lastDistance;
    private bool snap = true;

    /// <summary>Starts afresh at the next step shown: no swing from where the camera was.</summary>
    public void Snap()
    {
        snap = true;
        Post = null;
    }

    /// <summary>Places <paramref name="camera"/> for step <paramref name="step"/> of <paramref name="take"/>; <paramref name="dt"/> is real time.</summary>
    public void Place(Camera camera, ReplayTake take, int step, float dt, PhysicsWorld physics)
    {
        var bike = take.RootPosition(step);
        var target = bike + LookHeight;
        var node = camera.Node;
        float fov = FieldOfView;
        switch (View)
        {
            case ReplayView.Chase:
                var dir = Heading(take, step);
                heading = snap ? dir : Vector3.Normalize(Vector3.Lerp(heading, dir, 1f - MathF.Exp(-4f * dt)) + dir * 1e-4f);
                node.Position = bike - heading * ChaseDistance + Vector3.UnitY * ChaseHeight;
                break;
            case ReplayView.Orbit:
                orbit = (orbit + OrbitDegreesPerSecond * dt) % 360f;
                float a = orbit * (MathF.PI / 180f);
                node.Position = bike + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * OrbitRadius + Vector3.UnitY * OrbitHeight;
                break;
            default:
                float distance = Post is { } at ? Vector3.Distance(at, bike) : float.PositiveInfinity;
                if (Post == null || snap || (distance > PostLeaveDistance && distance > lastDistance))
                {
                    Post = PostAhead(take, step, physics);
                    distance = Vector3.Distance(Post.Value, bike);
                }
                lastDistance = distance;
                node.Position = Post!.Value;
                // About four metres of the scene across the view around the motorbike, never wider than the chase lens.
                fov = Math.Clamp(2f * MathF.Atan2(2f, distance) * (180f / MathF.PI), 8f, FieldOfView);
                break;
        }
        snap = false;
        camera.FieldOfView = fov;
        node.LookAt(target);
    }

    // Beside the road where the motorbike will be in a moment, pulled in short of a wall.
    private static Vector3 PostAhead(ReplayTake take, int step, PhysicsWorld physics)
    {
        int ahead = Math.Min(take.Buffer.Count - 1, step + (int)(PostAheadSeconds / take.StepSeconds));
        var there = take.RootPosition(ahead);
        var side = Vector3.Cross(Heading(take, ahead), Vector3.UnitY);
        var from = there + Vector3.UnitY * PostHeight;
        float reach = PostSide;
        if (physics.Raycast(from, side, out var hit, PostSide + 0.5f, LayerNames.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            reach = MathF.Max(1f, hit.Distance - 0.5f);
        return from + side * reach;
    }

    // Along the ground the way the motorbike goes (its nose when it stands or spins on the spot).
    private static Vector3 Heading(ReplayTake take, int step)
    {
        var moved = Flat(take.RootPosition(step) - take.RootPosition(Math.Max(0, step - 20)));
        if (moved.LengthSquared() > 0.09f) return Vector3.Normalize(moved);
        var nose = Flat(take.RootForward(step));
        return nose.LengthSquared() > 1e-4f ? Vector3.Normalize(nose) : Vector3.UnitZ;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
