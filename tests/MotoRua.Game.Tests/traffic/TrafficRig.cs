using System.Numerics;
using MotoRua.Engine;
using MotoRua.Game;

namespace MotoRua.Game.Tests;

/// <summary>
/// A flat test ground with the game's traffic templates and a straight lane of waypoints along +z, for
/// the driving rules one vehicle at a time.
/// </summary>
public sealed class TrafficRig
{
    public const float Frame = 1f / 60f;

    public TrafficRig(int seed = 3)
    {
        Log = Log.CreateCapturing();
        Scene = new Scene(Log) { ThrowOnCallbackError = true, Random = new Random(seed) };
        var ground = Scene.CreateNode("Ground");
        ground.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(600f, 1f, 600f);
        Catalogue = TrafficCatalogue.Create(Scene);
        for (int i = 0; i < 20; i++) Lane.Add(Waypoint(new Vector3(0, 0, 10f + 10f * i)));
        for (int i = 0; i + 1 < Lane.Count; i++) Lane[i].nextWaypoint = [Lane[i + 1].Node];
    }

    public Log Log { get; }
    public Scene Scene { get; }
    public Vehicles[] Catalogue { get; }
    public List<AIWaypoint> Lane { get; } = new();

    public AIWaypoint Waypoint(Vector3 at)
    {
        var node = Scene.CreateNode("Waypoint");
        node.Position = at;
        node.Layer = LayerNames.IgnoreRaycast;
        var trigger = node.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = TownBuilder.WaypointTrigger;
        trigger.Center = new Vector3(0, TownBuilder.WaypointTrigger.Y / 2, 0);
        return node.AddComponent<AIWaypoint>();
    }

    /// <summary>A vehicle of catalogue entry <paramref name="kind"/> at the lane's start, heading for its first point.</summary>
    public AIVehicle Vehicle(int kind = 2, Vector3 at = default, int? maxVelocity = null)
    {
        var v = Scene.Instantiate(Catalogue[kind].vehiclePrefab!, at, Quaternion.Identity).GetComponent<AIVehicle>()!;
        v.LookAt = Lane[0].Node;
        v.distanceToDestroy = 1000;
        if (maxVelocity is { } m) v.maxVelocity = m;
        return v;
    }

    /// <summary>A thin solid post standing at <paramref name="at"/>.</summary>
    public Node Post(Vector3 at)
    {
        var node = Scene.CreateNode("Post");
        node.Position = at;
        var box = node.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.1f, 2f, 0.1f);
        box.Center = new Vector3(0, 1f, 0);
        return node;
    }

    /// <summary>A spawn point of <paramref name="controller"/> at <paramref name="at"/>: its trigger over the lane's first waypoint.</summary>
    public AIInstantiate SpawnPoint(AIController controller, Vector3 at)
    {
        var node = Scene.CreateNode("Spawn", controller.Node);
        node.Position = at;
        node.Layer = LayerNames.IgnoreRaycast;
        var trigger = node.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(2.6f, 2f, 9f);
        trigger.Center = new Vector3(0, 1f, 0);
        var spawn = node.AddComponent<AIInstantiate>();
        spawn.nextWaypoint = Lane[0].Node;
        return spawn;
    }

    /// <summary>
    /// A heavy ball thrown into <paramref name="target"/> along <paramref name="along"/> (by default across the lane from
    /// its left), hard enough to knock it loose.
    /// </summary>
    public Node ThrowBallAt(Node target, Vector3? along = null)
    {
        var direction = along ?? Vector3.UnitX;
        var ball = Scene.CreateNode("Ball");
        ball.Position = target.Position - direction * 3f + new Vector3(0, 0.8f, 0);
        var rb = ball.AddComponent<RigidBody>();
        rb.Mass = 150f;
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        rb.Velocity = direction * 15f;
        return ball;
    }

    /// <summary>A low kinematic box tagged "Player", under the sensor rays.</summary>
    public Node Player(Vector3 at)
    {
        var node = Scene.CreateNode("Ride");
        node.Tag = TrafficPlayer.Tag;
        node.Position = at;
        node.AddComponent<RigidBody>().IsKinematic = true;
        var box = node.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f, 0.3f, 1.6f);
        box.Center = new Vector3(0, 0.15f, 0);
        return node;
    }

    /// <summary>The frame time <see cref="Run"/> and <see cref="RunUntil"/> tick with.</summary>
    public float FrameTime { get; set; } = Frame;

    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / FrameTime);
        for (int i = 0; i < frames; i++) Scene.Tick(FrameTime);
    }

    /// <summary>Runs until <paramref name="done"/> or <paramref name="limit"/> seconds; the time taken, or +∞.</summary>
    public float RunUntil(Func<bool> done, float limit)
    {
        for (float t = 0; t < limit; t += FrameTime)
        {
            if (done()) return t;
            Scene.Tick(FrameTime);
        }
        return float.PositiveInfinity;
    }
}
