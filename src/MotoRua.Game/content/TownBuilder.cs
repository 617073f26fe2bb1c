using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>What the rest of the game needs from the built town.</summary>
public sealed class Town
{
    public required TownLayout Layout { get; init; }
    public required Node Root { get; init; }
    public required Light Sun { get; init; }
    public required PostProcessVolume Volume { get; init; }
    public required SpawnPoints SpawnPoints { get; init; }
    public required Node StreetLamps { get; init; }
    /// <summary>The lane graph, in the layout's order.</summary>
    public required List<AIWaypoint> Waypoints { get; init; }
    /// <summary>Traffic: the controller with its spawn points, and the lights of each junction that has them.</summary>
    public required TrafficSetup Traffic { get; init; }
    /// <summary>The garage's turning display stand; display models become its children.</summary>
    public required Node GarageStand { get; init; }
    /// <summary>Parent of the rider characters' display models.</summary>
    public required Node MenuSkins { get; init; }
    /// <summary>Menu camera viewpoints by name ("Home", "Garage", "Town").</summary>
    public required Dictionary<string, Node> Viewpoints { get; init; }
}

/// <summary>
/// Builds the town of a <see cref="TownLayout"/> into the scene: streets, pavements, buildings, the park
/// and the plaza, lamps and trees, colliders, the lane graph, the spawn points, the sun and the
/// post-processing volume, and the garage's display lot beside the town. Static geometry is merged
/// into a few meshes per ground cell.
/// </summary>
public static class TownBuilder
{
    public static Town Build(Scene scene, TownLayout layout)
    {
        var kit = new TownKit();
        var random = new Random(layout.Seed);
        var root = scene.CreateNode("Town");
        BuildGround(scene, root, layout, kit);
        BuildStreets(scene, root, layout, kit);
        BuildBlocks(scene, root, layout, kit, random);
        BuildRamps(scene, root, layout, kit);
        var lamps = BuildLamps(scene, root, layout, kit);
        var waypoints = BuildLanes(scene, root, layout);
        var spawns = BuildSpawnPoints(scene, root, layout);
        var traffic = TrafficBuilder.Build(scene, root, layout, waypoints, kit);
        // Cells of about a block and a half: few draws, still culled by the view and the draw distance.
        StaticBatcher.Combine(root, cellSize: 100f);

        var (sun, volume) = BuildEnvironment(scene);
        var (stand, skins, viewpoints) = BuildGarageLot(scene, layout, kit);
        return new Town
        {
            Layout = layout, Root = root, Sun = sun, Volume = volume, SpawnPoints = spawns, StreetLamps = lamps,
            Waypoints = waypoints, Traffic = traffic, GarageStand = stand, MenuSkins = skins, Viewpoints = viewpoints,
        };
    }

    private static Node Static(Scene scene, Node parent, string name, Vector3 position, Quaternion rotation, Mesh mesh, params Material[] materials)
    {
        var node = scene.CreateNode(name, parent);
        node.SetPositionAndRotation(position, rotation);
        var r = node.AddRenderer(mesh, materials);
        r.IsStatic = true;
        return node;
    }

    private static void MeshColliderOf(Node node, Mesh mesh) =>
        node.AddComponent<MeshCollider>().SetMesh(mesh.Vertices, mesh.SubMeshes.SelectMany(s => s).ToArray());

    private static void BuildGround(Scene scene, Node root, TownLayout layout, TownKit kit)
    {
        // Grass all round the town, drawn a few centimetres below road level (far off, depth precision would
        // let it show through the streets); the collision floor sits at road level,
        // in tiles the physics can cull.
        // The fields reach far past the fog so the sky never shows below the horizon.
        var grass = Static(scene, root, "Ground", Vector3.Zero, Quaternion.Identity, Tiles(layout.Bounds.Inset(-900f), -0.06f, 150f), kit.Grass);
        var field = grass.GetComponent<MeshRenderer>()!;
        field.CastShadows = false;
        // One mesh, one draw: cut into cells it would only cost draw calls.
        field.IsStatic = false;
        var solid = layout.Bounds.Inset(-90f);
        MeshColliderOf(grass, Tiles(solid, 0f, 20f));

        // Where the solid ground ends, a hedge keeps riders on it: past it the drawn fields have nothing
        // under them and a rider would fall out of the world. It is drawn as big as it is solid, so a rider
        // who hits it at speed sees what threw them off.
        var edge = scene.CreateNode("Edge", root);
        const float height = 4f, thick = 2f;
        float w = solid.MaxX - solid.MinX, d = solid.MaxZ - solid.MinZ;
        float cx = (solid.MinX + solid.MaxX) / 2f, cz = (solid.MinZ + solid.MaxZ) / 2f;
        foreach (var (centre, size) in new[]
                 {
                     (new Vector3(cx, height / 2f, solid.MinZ), new Vector3(w, height, thick)),
                     (new Vector3(cx, height / 2f, solid.MaxZ), new Vector3(w, height, thick)),
                     (new Vector3(solid.MinX, height / 2f, cz), new Vector3(thick, height, d)),
                     (new Vector3(solid.MaxX, height / 2f, cz), new Vector3(thick, height, d)),
                 })
        {
            var hedge = Static(scene, edge, "Hedge", centre, Quaternion.Identity, Meshes.Box(size), kit.Hedge);
            hedge.AddComponent<BoxCollider>().Size = size;
        }
    }

    private static Mesh Tiles(Area area, float y, float tile)
    {
        var b = new MeshBuilder();
        for (float x = area.MinX; x < area.MaxX; x += tile)
            for (float z = area.MinZ; z < area.MaxZ; z += tile)
            {
                float x1 = MathF.Min(x + tile, area.MaxX), z1 = MathF.Min(z + tile, area.MaxZ);
                b.Quad(new(x, y, z), new(x1, y, z), new(x1, y, z1), new(x, y, z1), Vector3.UnitY);
            }
        return b.ToMesh("Ground");
    }

    private static void BuildStreets(Scene scene, Node root, TownLayout layout, TownKit kit)
    {
        var streets = scene.CreateNode("Streets", root);
        const float lift = 0.01f;
        for (int i = 0; i < layout.Junctions.Count; i++)
            Static(scene, streets, $"Crossing {i}", layout.Junctions[i] + Vector3.UnitY * lift, Quaternion.Identity, kit.CrossingMesh, kit.Asphalt);
        foreach (var road in layout.Roads)
        {
            var a = layout.Junctions[road.From];
            var d = Vector3.Normalize(layout.Junctions[road.To] - a);
            Static(scene, streets, $"Road {road.From}-{road.To}", a + d * (TownLayout.RoadWidth / 2) + Vector3.UnitY * lift,
                MathEx.LookRotation(d), kit.RoadMesh, kit.RoadMaterials);
        }
        // The pavement outside the ring road, in four strips with kerbs.
        var outer = layout.Bounds;
        float sw = TownLayout.Sidewalk;
        var strips = new[]
        {
            new Area(outer.MinX, outer.MinZ, outer.MaxX, outer.MinZ + sw), new Area(outer.MinX, outer.MaxZ - sw, outer.MaxX, outer.MaxZ),
            new Area(outer.MinX, outer.MinZ + sw, outer.MinX + sw, outer.MaxZ - sw), new Area(outer.MaxX - sw, outer.MinZ + sw, outer.MaxX, outer.MaxZ - sw),
        };
        foreach (var strip in strips) RaisedPlatform(scene, streets, "Outer pavement", strip, PlatformMesh(strip.Width, strip.Depth), kit);
    }

    // A raised pavement slab with a kerb round its edge, in vertex colours.
    private static Mesh PlatformMesh(float width, float depth)
    {
        var b = new MeshBuilder { VertexColor = TownKit.PavementColour };
        float h = TownLayout.KerbHeight;
        b.Box(new Vector3(0, h / 2, 0), new Vector3(width, h, depth));
        b.VertexColor = TownKit.KerbColour;
        const float k = 0.22f;
        b.Box(new Vector3(0, h / 2 + 0.005f, depth / 2 - k / 2), new Vector3(width + 0.01f, h + 0.012f, k));
        b.Box(new Vector3(0, h / 2 + 0.005f, -depth / 2 + k / 2), new Vector3(width + 0.01f, h + 0.012f, k));
        b.Box(new Vector3(width / 2 - k / 2, h / 2 + 0.005f, 0), new Vector3(k, h + 0.012f, depth + 0.01f));
        b.Box(new Vector3(-width / 2 + k / 2, h / 2 + 0.005f, 0), new Vector3(k, h + 0.012f, depth + 0.01f));
        return b.ToMesh("Pavement slab");
    }

    private static Node RaisedPlatform(Scene scene, Node parent, string name, Area area, Mesh mesh, TownKit kit)
    {
        var node = Static(scene, parent, name, area.Center, Quaternion.Identity, mesh, kit.Pavement);
        var box = node.AddComponent<BoxCollider>();
        box.Size = new Vector3(area.Width, TownLayout.KerbHeight, area.Depth);
        box.Center = new Vector3(0, TownLayout.KerbHeight / 2, 0);
        return node;
    }

    private static void BuildBlocks(Scene scene, Node root, TownLayout layout, TownKit kit, Random random)
    {
        var blocks = scene.CreateNode("Blocks", root);
        float side = TownLayout.Pitch - TownLayout.RoadWidth;
        var slab = PlatformMesh(side, side);
        var lawn = Meshes.Box(new Vector3(side - 2 * TownLayout.Sidewalk, 0.02f, side - 2 * TownLayout.Sidewalk));
        var paving = Paving(side);
        for (int i = 0; i < layout.Blocks.Count; i++)
        {
            var block = layout.Blocks[i];
            if (block.Kind == BlockKind.Plaza)
            {
                BuildPlaza(scene, blocks, block.Area, paving, kit);
                continue;
            }
            var node = RaisedPlatform(scene, blocks, $"Block {i}", block.Area, slab, kit);
            if (block.Kind == BlockKind.Park)
                Static(scene, node, "Lawn", block.Area.Center + Vector3.UnitY * (TownLayout.KerbHeight + 0.005f), Quaternion.Identity, lawn, kit.Grass);
        }
        var buildings = scene.CreateNode("Buildings", root);
        foreach (var spec in layout.Buildings)
        {
            var mesh = TownKit.BuildBuilding(spec, random);
            var node = Static(scene, buildings, "Building", spec.Footprint.Center + Vector3.UnitY * TownLayout.KerbHeight,
                Quaternion.Identity, mesh, kit.BuildingMaterials);
            var box = node.AddComponent<BoxCollider>();
            box.Size = new Vector3(spec.Footprint.Width, spec.Height, spec.Footprint.Depth);
            box.Center = new Vector3(0, spec.Height / 2, 0);
        }
        var trees = scene.CreateNode("Trees", root);
        foreach (var p in layout.Trees)
        {
            var yaw = MathEx.FromEuler(0, random.Next(360), 0);
            var tree = Static(scene, trees, "Tree", p, yaw, kit.TreeMesh, kit.Tree);
            var trunk = tree.AddComponent<BoxCollider>();
            trunk.Size = new Vector3(0.36f, 3f, 0.36f);
            trunk.Center = new Vector3(0, 1.5f, 0);
        }
        foreach (var p in layout.Benches)
        {
            // Benches turn their backs to the middle of their block.
            var away = p - (layout.BlockAt(p)?.Area.Center ?? p);
            away.Y = 0;
            var facing = away.LengthSquared() > 0.01f ? Vector3.Normalize(away) : Vector3.UnitZ;
            Static(scene, trees, "Bench", p, MathEx.LookRotation(-facing), kit.BenchMesh, kit.Wood);
        }
    }

    // Square stone slabs in two tones, flush with the street.
    private static Mesh Paving(float side)
    {
        var b = new MeshBuilder();
        const float slab = 3f, y = 0.01f;
        int n = (int)MathF.Ceiling(side / slab);
        float start = -side / 2;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                float x0 = start + i * slab, z0 = start + j * slab;
                float x1 = MathF.Min(x0 + slab, -start), z1 = MathF.Min(z0 + slab, -start);
                b.VertexColor = (i + j) % 2 == 0 ? new Color(0.6f, 0.55f, 0.48f) : new Color(0.52f, 0.48f, 0.43f);
                b.Quad(new(x0, y, z0), new(x1, y, z0), new(x1, y, z1), new(x0, y, z1), Vector3.UnitY);
            }
        return b.ToMesh("Paving");
    }

    private static void BuildPlaza(Scene scene, Node parent, Area area, Mesh paving, TownKit kit)
    {
        // The plaza lies flush with the street so riders can roll straight in from any side.
        var plaza = Static(scene, parent, "Plaza", area.Center, Quaternion.Identity, paving, kit.PlazaStone);
        plaza.GetComponent<MeshRenderer>()!.CastShadows = false;
        var fountain = new MeshBuilder();
        fountain.Transform = Matrix4x4.CreateTranslation(0, 0.3f, 0);
        fountain.Append(Meshes.Cylinder(3.2f, 0.6f, 24));
        fountain.SubMesh = 1;
        fountain.Transform = Matrix4x4.CreateTranslation(0, 0.58f, 0);
        fountain.Append(Meshes.Cylinder(2.8f, 0.06f, 24));
        fountain.SubMesh = 0;
        fountain.Transform = Matrix4x4.CreateTranslation(0, 1.1f, 0);
        fountain.Append(Meshes.Cylinder(0.35f, 1.6f, 12));
        var fountainMesh = fountain.ToMesh("Fountain");
        var f = Static(scene, plaza, "Fountain", area.Center, Quaternion.Identity, fountainMesh, kit.Stone, kit.Water);
        MeshColliderOf(f, fountainMesh);
    }

    private static void BuildRamps(Scene scene, Node root, TownLayout layout, TownKit kit)
    {
        var ramps = scene.CreateNode("Ramps", root);
        foreach (var spec in layout.Ramps)
        {
            var mesh = Meshes.Ramp(spec.Width, spec.Length, spec.Height);
            var node = Static(scene, ramps, "Ramp", spec.Position, MathEx.LookRotation(spec.Facing), mesh, kit.RampSurface);
            MeshColliderOf(node, mesh);
        }
    }

    private static Node BuildLamps(Scene scene, Node root, TownLayout layout, TownKit kit)
    {
        var lamps = scene.CreateNode("StreetLamps", root);
        foreach (var spec in layout.Lamps)
        {
            var lamp = Static(scene, lamps, "Street lamp", spec.Position, MathEx.LookRotation(spec.Facing), kit.LampMesh, kit.Metal, kit.LampGlass);
            var post = lamp.AddComponent<BoxCollider>();
            post.Size = new Vector3(0.25f, 6.2f, 0.25f);
            post.Center = new Vector3(0, 3.1f, 0);
            var bulb = scene.CreateNode("Light", lamp);
            bulb.LocalPosition = TownKit.LampHead - Vector3.UnitY * 0.1f;
            bulb.LocalRotation = MathEx.FromEuler(90f, 0f, 0f);
            var light = bulb.AddComponent<Light>();
            light.Type = LightType.Spot;
            light.Color = new Color(1f, 0.84f, 0.6f);
            light.Intensity = 1.6f;
            light.Range = 16f;
            light.SpotAngle = 110f;
        }
        return lamps;
    }

    /// <summary>Size of a lane point's trigger: across the whole lane, so a vehicle a little off its line still passes through.</summary>
    public static readonly Vector3 WaypointTrigger = new(TownLayout.RoadWidth / 2 - 0.2f, 3f, 2f);

    private static List<AIWaypoint> BuildLanes(Scene scene, Node root, TownLayout layout)
    {
        var lanes = scene.CreateNode("Lanes", root);
        var points = layout.Waypoints.Select((w, i) =>
        {
            var node = scene.CreateNode($"Waypoint {i}", lanes);
            node.SetPositionAndRotation(w.Position, MathEx.LookRotation(w.Direction));
            // Sensor rays pass through the lane's triggers; only traffic feels them.
            node.Layer = LayerNames.IgnoreRaycast;
            var trigger = node.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = WaypointTrigger;
            trigger.Center = new Vector3(0f, WaypointTrigger.Y / 2, 0f);
            return node.AddComponent<AIWaypoint>();
        }).ToList();
        for (int i = 0; i < points.Count; i++)
            points[i].nextWaypoint = layout.Waypoints[i].Next.Select(n => points[n].Node).ToArray();
        return points;
    }

    private static SpawnPoints BuildSpawnPoints(Scene scene, Node root, TownLayout layout)
    {
        var node = scene.CreateNode("SpawnPoints", root);
        var spawns = node.AddComponent<SpawnPoints>();
        spawns.Spawns = layout.SpawnPoints.Select((p, i) =>
        {
            var spawn = scene.CreateNode($"Spawn {i}", node);
            spawn.Position = p;
            return spawn;
        }).ToArray();
        return spawns;
    }

    private static (Light, PostProcessVolume) BuildEnvironment(Scene scene)
    {
        var environment = scene.CreateNode("Environment");
        var sunNode = scene.CreateNode("Sun", environment);
        // Late-afternoon sun from the south-west: long shadows down the streets.
        sunNode.Rotation = MathEx.FromEuler(42f, 35f, 0f);
        var sun = sunNode.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.93f, 0.82f);
        sun.Intensity = 1.15f;
        sun.Shadows = LightShadows.Hard;
        // Light bounced off the fields; it is also what the sky shows below the horizon past the draw distance.
        scene.Graphics.AmbientGround = new Color(0.34f, 0.4f, 0.28f);
        var volume = scene.CreateNode("GlobalVolume", environment).AddComponent<PostProcessVolume>();
        return (sun, volume);
    }

    private static (Node Stand, Node Skins, Dictionary<string, Node> Viewpoints) BuildGarageLot(Scene scene, TownLayout layout, TownKit kit)
    {
        var lot = scene.CreateNode("GarageLot");
        var centre = layout.GarageStand;
        lot.Position = centre;
        var floor = scene.CreateNode("Showroom floor", lot);
        floor.AddRenderer(Meshes.Cylinder(4.2f, 0.1f, 48), new Material("Showroom floor", new Color(0.42f, 0.43f, 0.46f)) { Glossiness = 0.6f });
        floor.LocalPosition = new Vector3(0, 0.05f, 0);

        var standBase = scene.CreateNode("Stand base", lot);
        standBase.AddRenderer(Meshes.Cylinder(1.9f, 0.3f, 48), [new Material("Stand", new Color(0.3f, 0.31f, 0.34f)) { Glossiness = 0.8f }]);
        standBase.LocalPosition = new Vector3(0, 0.25f, 0);

        var stand = scene.CreateNode("GarageStand", lot);
        stand.LocalPosition = new Vector3(0, 0.4f, 0);
        stand.AddComponent<TurnTable>();

        foreach (float side in new[] { -1f, 1f })
        {
            var spot = scene.CreateNode("Showroom light", lot);
            spot.LocalPosition = new Vector3(-3f, 5f, side * 3.5f);
            spot.LookAt(stand.Position);
            var light = spot.AddComponent<Light>();
            light.Type = LightType.Spot;
            light.Intensity = 0.9f;
            light.Range = 12f;
            light.SpotAngle = 50f;
        }
        var skins = scene.CreateNode("MenuSkins", lot);
        skins.LocalPosition = new Vector3(0, 0.4f, 5f);

        var viewpoints = new Dictionary<string, Node>();
        void Viewpoint(string name, Vector3 position, Vector3 lookAt)
        {
            var v = scene.CreateNode($"Viewpoint {name}", lot);
            v.Position = position;
            v.LookAt(lookAt);
            viewpoints[name] = v;
        }
        // The camera looks east across the stand at the town behind it.
        // The camera looks east across the stand at the town behind it; on the home page the menu
        // covers the left, so the motorbike stands right of the middle.
        Viewpoint("Home", centre + new Vector3(-4.4f, 1.35f, -1.6f), centre + new Vector3(0, 0.75f, 1.1f));
        Viewpoint("Garage", centre + new Vector3(-3.1f, 1.35f, -1.0f), centre + new Vector3(0, 0.3f, 0f));
        // Close enough that the low quality level's draw distance still takes in the plaza and the blocks round it.
        Viewpoint("Town", layout.Plaza.Area.Center + new Vector3(-62f, 105f, -62f), layout.Plaza.Area.Center);
        return (stand, skins, viewpoints);
    }
}
