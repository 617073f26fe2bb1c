using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>What the town's traffic is made of, for the game and its tests.</summary>
public sealed class TrafficSetup
{
    public required AIController Controller { get; init; }
    public required List<AIInstantiate> SpawnPoints { get; init; }
    /// <summary>Per junction of the layout, its lights, or null where two roads only bend round a corner.</summary>
    public required List<TrafficLights?> Lights { get; init; }
    public required List<AIOtimization> Zones { get; init; }
}

/// <summary>
/// Puts traffic into the town: the controller with its catalogue and a spawn point in the middle of
/// every lane, traffic lights with signal heads, stop colliders and fine zones at each junction where
/// three or four roads meet, street furniture on the pavements, and the zones that switch each
/// district's furniture off while the rider is elsewhere.
/// </summary>
public static class TrafficBuilder
{
    /// <summary>
    /// The population cap: about one vehicle every 60 m of lane within reach of the rider, lively
    /// without queues reaching back through the junctions.
    /// </summary>
    public const int MaxVehicles = 40;

    /// <summary>Vehicles appear no nearer than this, out of the rider's immediate view.</summary>
    public const int MinDistanceToInstantiate = 60;

    /// <summary>Vehicles leave beyond this: past the low quality's draw distance.</summary>
    public const int DistanceToDestroy = 170;

    /// <summary>
    /// Seconds between a spawn point's attempts. Ten, so the ten possible first waits each get their own
    /// second and about a tenth of the points try at each count; with 80 points the town fills in half a minute.
    /// </summary>
    public const int TimeToInstantiate = 10;

    /// <summary>Seconds between population counts: a short count keeps the overshoot of the cap small.</summary>
    public const int TimeToCheck = 1;

    /// <summary>Length of one green phase at a junction, seconds.</summary>
    public const float GreenSeconds = 9f;

    /// <summary>How far short of the crossing the stop collider stands, metres (past the stop line and the zebra).</summary>
    public const float StopColliderShortOfCrossing = 0.5f;

    private static readonly Vector3 SpawnTrigger = new(2.6f, 2f, 9f);

    /// <summary>Where the pool's vehicles are built before they park: far below the streets, out of every view and trigger.</summary>
    public static readonly Vector3 ParkingLot = new(0f, -1000f, 0f);

    public static TrafficSetup Build(Scene scene, Node town, TownLayout layout, List<AIWaypoint> waypoints, TownKit kit)
    {
        var root = scene.CreateNode("Traffic", town);
        var controller = root.AddComponent<AIController>();
        controller.vehiclesToInstantiate = TrafficCatalogue.Create(scene);
        controller.minDistanceToInstantiate = MinDistanceToInstantiate;
        controller.distanceToDestroy = DistanceToDestroy;
        controller.timeToIntantiate = TimeToInstantiate;
        controller.timeToCheck = TimeToCheck;
        controller.maxVehicles = MaxVehicles;
        var spawns = BuildSpawnPoints(scene, root, layout, waypoints);
        // Built now, behind the menu, so the ride never builds a vehicle.
        controller.FillPool(controller.MostVehicles(spawns.Count), ParkingLot);
        var heads = new SignalKit(kit);
        var lights = new List<TrafficLights?>();
        for (int j = 0; j < layout.Junctions.Count; j++)
            lights.Add(layout.StopLines[j].Count >= 3 ? BuildJunction(scene, town, layout, j, heads) : null);
        var zones = BuildFurniture(scene, town, layout);
        return new TrafficSetup { Controller = controller, SpawnPoints = spawns, Lights = lights, Zones = zones };
    }

    // A lane runs from the point after one stop line (or the first point) up to the next stop line.
    private static List<AIInstantiate> BuildSpawnPoints(Scene scene, Node root, TownLayout layout, List<AIWaypoint> waypoints)
    {
        var spawns = new List<AIInstantiate>();
        int start = 0;
        for (int i = 0; i < layout.Waypoints.Count; i++)
        {
            if (layout.Waypoints[i].Junction < 0) continue;
            int middle = (start + i) / 2;
            var at = waypoints[middle].Node;
            var node = scene.CreateNode($"Spawn {spawns.Count}", root);
            node.SetPositionAndRotation(at.Position, at.Rotation);
            node.Layer = LayerNames.IgnoreRaycast;
            var trigger = node.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = SpawnTrigger;
            trigger.Center = new Vector3(0, SpawnTrigger.Y / 2, 0);
            var spawn = node.AddComponent<AIInstantiate>();
            spawn.nextWaypoint = waypoints[middle + 1].Node;
            spawns.Add(spawn);
            start = i + 1;
        }
        return spawns;
    }

    /// <summary>Meshes and materials of the signal heads.</summary>
    private sealed class SignalKit(TownKit kit)
    {
        public readonly Material Metal = kit.Metal;
        public readonly Material Housing = new("Signal housing", new Color(0.08f, 0.08f, 0.09f)) { Glossiness = 0.3f };
        public readonly Material Dark = new("Signal lens", new Color(0.12f, 0.12f, 0.1f)) { Glossiness = 0.9f };
        public readonly Material Red = new("Signal red", new Color(1f, 0.12f, 0.08f)) { EmissionColor = new Color(2.4f, 0.15f, 0.08f) };
        public readonly Material Green = new("Signal green", new Color(0.1f, 1f, 0.45f)) { EmissionColor = new Color(0.12f, 2.2f, 0.7f) };
        public readonly Mesh Pole = Standing(Meshes.Cylinder(0.07f, 3.6f, 10), 1.8f);
        public readonly Mesh Head = HeadMesh();
        public readonly Mesh Lens = Lamp();

        private static Mesh Standing(Mesh mesh, float lift)
        {
            var b = new MeshBuilder { Transform = Matrix4x4.CreateTranslation(0, lift, 0) };
            b.Append(mesh);
            return b.ToMesh(mesh.Name);
        }

        private static Mesh HeadMesh()
        {
            var b = new MeshBuilder();
            b.Box(Vector3.Zero, new Vector3(0.36f, 1.0f, 0.26f));
            // Visors over the three lenses, and the dark amber lens between red and green.
            foreach (float y in new[] { 0.31f, 0f, -0.31f }) b.Box(new Vector3(0, y + 0.13f, -0.2f), new Vector3(0.3f, 0.03f, 0.16f));
            b.SubMesh = 1;
            foreach (float y in new[] { 0.31f, 0f, -0.31f })
            {
                b.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, y, -0.135f);
                b.Append(Meshes.Cylinder(0.11f, 0.02f, 16));
            }
            return b.ToMesh("Signal head");
        }

        private static Mesh Lamp()
        {
            var b = new MeshBuilder { Transform = Matrix4x4.CreateRotationX(MathF.PI / 2) };
            b.Append(Meshes.Cylinder(0.115f, 0.03f, 16));
            return b.ToMesh("Signal lamp");
        }
    }

    private static TrafficLights BuildJunction(Scene scene, Node town, TownLayout layout, int j, SignalKit kit)
    {
        var node = scene.CreateNode($"Junction {j}", town);
        node.Position = layout.Junctions[j];
        var group = node.AddComponent<TrafficLights>();
        group.time = GreenSeconds;
        var stops = layout.StopLines[j];
        // Neighbouring junctions start at different points of their cycle, so the town does not pulse.
        group.currentTrafficGreen = j % stops.Count;
        group.trafficLights = stops.Select(w => BuildApproach(scene, node, layout.Waypoints[w], kit)).ToArray();
        return group;
    }

    // One approach: a pole at the kerb on the right of the stop line carrying the signal head, the red
    // light's stop collider across the lane, and its fine zone just inside the crossing.
    private static TrafficLight BuildApproach(Scene scene, Node junction, WaypointSpec stop, SignalKit kit)
    {
        var d = stop.Direction;
        var right = new Vector3(d.Z, 0, -d.X);
        var facing = MathEx.LookRotation(d);
        var laneCentre = stop.Position with { Y = 0 };

        var pole = scene.CreateNode("Signal pole", junction);
        pole.SetPositionAndRotation(laneCentre + right * (TownLayout.RoadWidth / 2 - TownLayout.LaneOffset + 0.8f) + Vector3.UnitY * TownLayout.KerbHeight, facing);
        var poleRenderer = pole.AddComponent<MeshRenderer>();
        poleRenderer.Mesh = kit.Pole;
        poleRenderer.SharedMaterial = kit.Metal;
        poleRenderer.IsStatic = true;
        var post = pole.AddComponent<BoxCollider>();
        post.Size = new Vector3(0.16f, 3.6f, 0.16f);
        post.Center = new Vector3(0, 1.8f, 0);

        // The head faces the traffic coming up to the line.
        var head = scene.CreateNode("Signal head", pole);
        head.LocalPosition = new Vector3(0, 3.1f, 0);
        var headRenderer = head.AddComponent<MeshRenderer>();
        headRenderer.Mesh = kit.Head;
        headRenderer.SharedMaterials = [kit.Housing, kit.Dark];
        headRenderer.IsStatic = true;
        var red = Lamp(scene, head, "Red", 0.31f, kit.Red, kit.Lens);
        var green = Lamp(scene, head, "Green", -0.31f, kit.Green, kit.Lens);

        var stopNode = scene.CreateNode("Stop", junction);
        stopNode.SetPositionAndRotation(laneCentre + d * (TownLayout.StopLineGap - StopColliderShortOfCrossing), facing);
        var collider = stopNode.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        collider.Size = new Vector3(TownLayout.RoadWidth / 2 - 0.6f, 2f, 0.3f);
        collider.Center = new Vector3(0, 1f, 0);

        // Only live while this light is red: it sits under the red lamp.
        var fine = scene.CreateNode("Multa", red);
        fine.Layer = LayerNames.IgnoreRaycast;
        fine.SetPositionAndRotation(laneCentre + d * (TownLayout.StopLineGap + 0.6f), facing);
        var zone = fine.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(TownLayout.RoadWidth / 2 - 0.2f, 2.5f, 0.8f);
        zone.Center = new Vector3(0, 1.25f, 0);
        fine.AddComponent<Multa>();

        return new TrafficLight { collider = collider, red = red, green = green };
    }

    private static Node Lamp(Scene scene, Node head, string name, float y, Material lit, Mesh mesh)
    {
        var lamp = scene.CreateNode(name, head);
        lamp.LocalPosition = new Vector3(0, y, -0.15f);
        var r = lamp.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = lit;
        r.CastShadows = false;
        return lamp;
    }

    private static List<AIOtimization> BuildFurniture(Scene scene, Node town, TownLayout layout)
    {
        var root = scene.CreateNode("StreetFurniture", town);
        var kit = new FurnitureKit();
        // Three by three districts, each zone reaching well past its district so nothing pops in close by.
        const int districts = 3;
        const float margin = 70f;
        var bounds = layout.Bounds;
        var groups = new List<Node>[districts * districts];
        for (int i = 0; i < groups.Length; i++) groups[i] = new List<Node>();
        int spot = 0;
        foreach (var road in layout.Roads)
        {
            var a = layout.Junctions[road.From];
            var b = layout.Junctions[road.To];
            var d = Vector3.Normalize(b - a);
            var right = new Vector3(d.Z, 0, -d.X);
            float length = Vector3.Distance(a, b);
            // Between the lamps and the trees, well clear of the corners.
            foreach (var (s, side) in new[] { (length * 0.36f, 1f), (length * 0.62f, -1f) })
            {
                var p = a + d * s + right * side * (TownLayout.RoadWidth / 2 + 1.1f) + Vector3.UnitY * TownLayout.KerbHeight;
                if (!bounds.Contains(p) || layout.OnRoad(p)) continue;
                var node = scene.CreateNode($"Furniture {spot++}", root);
                node.SetPositionAndRotation(p, MathEx.LookRotation(-right * side));
                kit.AddVariants(node);
                node.AddComponent<SpawnExtra>();
                int gx = Math.Clamp((int)((p.X - bounds.MinX) / bounds.Width * districts), 0, districts - 1);
                int gz = Math.Clamp((int)((p.Z - bounds.MinZ) / bounds.Depth * districts), 0, districts - 1);
                groups[gz * districts + gx].Add(node);
            }
        }
        var zones = new List<AIOtimization>();
        for (int gz = 0; gz < districts; gz++)
            for (int gx = 0; gx < districts; gx++)
            {
                var zoneNode = scene.CreateNode($"District {gx},{gz}", root);
                zoneNode.Layer = LayerNames.IgnoreRaycast;
                float w = bounds.Width / districts, dz = bounds.Depth / districts;
                zoneNode.Position = new Vector3(bounds.MinX + (gx + 0.5f) * w, 0, bounds.MinZ + (gz + 0.5f) * dz);
                var box = zoneNode.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(w + 2 * margin, 30f, dz + 2 * margin);
                box.Center = new Vector3(0, 10f, 0);
                var zone = zoneNode.AddComponent<AIOtimization>();
                zone.objects = groups[gz * districts + gx].ToArray();
                zones.Add(zone);
            }
        return zones;
    }
}
