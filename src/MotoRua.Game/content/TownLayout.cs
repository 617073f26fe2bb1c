using System.Numerics;

namespace MotoRua.Game;

/// <summary>A rectangle on the ground (x, z).</summary>
public readonly record struct Area(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public Vector3 Center => new((MinX + MaxX) / 2, 0, (MinZ + MaxZ) / 2);
    public bool Contains(Vector3 p) => p.X >= MinX && p.X <= MaxX && p.Z >= MinZ && p.Z <= MaxZ;
    public Area Inset(float d) => new(MinX + d, MinZ + d, MaxX - d, MaxZ - d);
}

/// <summary>What fills a block between four streets.</summary>
public enum BlockKind { Buildings, Park, Plaza }

/// <summary>A road between two junctions; <c>From</c> is the west or south end.</summary>
public sealed record RoadSpec(int From, int To);

/// <summary>A block of the street grid.</summary>
public sealed record BlockSpec(Area Area, BlockKind Kind);

/// <summary>One building: footprint, height in metres, floors, facade colour index.</summary>
public sealed record BuildingSpec(Area Footprint, float Height, int Floors, int Palette);

/// <summary>A street lamp on the pavement; its arm reaches along <c>Facing</c> over the road.</summary>
public sealed record LampSpec(Vector3 Position, Vector3 Facing);

/// <summary>A stunt ramp rising along <c>Facing</c>.</summary>
public sealed record RampSpec(Vector3 Position, Vector3 Facing, float Width, float Length, float Height);

/// <summary>
/// A point of the lane graph. <c>Junction</c> is the junction whose stop line this point is (−1 for
/// points along a lane); <c>Next</c> are the points a vehicle may drive to from here.
/// </summary>
public sealed record WaypointSpec(Vector3 Position, Vector3 Direction, int Junction, List<int> Next);

/// <summary>
/// The town as data: a grid of streets with two-way traffic driving on the right, blocks of buildings,
/// a park and a plaza with ramps, lamps, trees, spawn points and the lane graph. The same seed always
/// gives the same town, so tests can check what the scene is built from.
/// </summary>
public sealed class TownLayout
{
    /// <summary>The seed of the game's town: the same streets on every run.</summary>
    public const int DefaultSeed = 2026;
    /// <summary>
    /// Where the game's town has its south-west junction: east of the motorbike test ground, which lies
    /// round the world origin in the same scene.
    /// </summary>
    public static readonly Vector3 DefaultOrigin = new(600f, 0f, 0f);
    public const float Pitch = 64f;
    public const float RoadWidth = 10f;
    public const float LaneOffset = 2.5f;
    public const float Sidewalk = 3f;
    public const float KerbHeight = 0.15f;
    /// <summary>The stop line lies this far before the crossing, behind the zebra.</summary>
    public const float StopLineGap = 3.5f;
    /// <summary>Spawned motorbikes start with their chassis origin this high above the road (it rests at 0.35).</summary>
    public const float SpawnHeight = 0.4f;
    /// <summary>A ride starts with at least this much straight street ahead (some ten seconds of throttle).</summary>
    public const float SpawnRunAhead = 150f;

    private static readonly int[] FloorChoices = [2, 2, 3, 3, 4, 4, 5, 6, 8, 10, 12];

    private TownLayout(int columns, int rows, int seed, Vector3 origin)
    {
        Columns = columns;
        Rows = rows;
        Seed = seed;
        Origin = origin;
    }

    /// <summary>The south-west junction.</summary>
    public Vector3 Origin { get; }

    public int Columns { get; }
    public int Rows { get; }
    public int Seed { get; }
    public List<Vector3> Junctions { get; } = new();
    public List<RoadSpec> Roads { get; } = new();
    public List<BlockSpec> Blocks { get; } = new();
    public List<BuildingSpec> Buildings { get; } = new();
    public List<Vector3> Trees { get; } = new();
    public List<LampSpec> Lamps { get; } = new();
    public List<RampSpec> Ramps { get; } = new();
    public List<Vector3> Benches { get; } = new();
    public List<Vector3> SpawnPoints { get; } = new();
    public List<WaypointSpec> Waypoints { get; } = new();
    /// <summary>Per junction, the indices of its stop-line waypoints (one per approach).</summary>
    public List<List<int>> StopLines { get; } = new();

    /// <summary>The whole street grid including the outer pavements.</summary>
    public Area Bounds => new(Origin.X - RoadWidth / 2 - Sidewalk, Origin.Z - RoadWidth / 2 - Sidewalk,
        Origin.X + (Columns - 1) * Pitch + RoadWidth / 2 + Sidewalk, Origin.Z + (Rows - 1) * Pitch + RoadWidth / 2 + Sidewalk);

    /// <summary>Where the garage's display stand stands: on its own lot west of the town.</summary>
    public Vector3 GarageStand => new(Bounds.MinX - 22f, 0f, Origin.Z + (Rows - 1) * Pitch / 2);

    /// <summary>The plaza block (the one nearest the centre).</summary>
    public BlockSpec Plaza => Blocks.First(b => b.Kind == BlockKind.Plaza);

    /// <summary>Lays out a town of <paramref name="columns"/> by <paramref name="rows"/> junctions.</summary>
    public static TownLayout Generate(int seed, int columns = 5, int rows = 5, Vector3 origin = default)
    {
        if (columns < 3 || rows < 3) throw new ArgumentOutOfRangeException(nameof(columns), "a town needs at least 3 by 3 junctions");
        var town = new TownLayout(columns, rows, seed, origin with { Y = 0 });
        var random = new Random(seed);
        town.LayStreets();
        town.LayBlocks(random);
        town.LayLanes();
        town.LayStreetFurniture();
        town.LayOutskirts(random);
        town.ChooseSpawnPoints(random);
        return town;
    }

    private int JunctionAt(int x, int z) => z * Columns + x;

    private void LayStreets()
    {
        for (int z = 0; z < Rows; z++)
            for (int x = 0; x < Columns; x++)
            {
                Junctions.Add(Origin + new Vector3(x * Pitch, 0, z * Pitch));
                StopLines.Add(new List<int>());
            }
        for (int z = 0; z < Rows; z++)
            for (int x = 0; x < Columns; x++)
            {
                if (x + 1 < Columns) Roads.Add(new RoadSpec(JunctionAt(x, z), JunctionAt(x + 1, z)));
                if (z + 1 < Rows) Roads.Add(new RoadSpec(JunctionAt(x, z), JunctionAt(x, z + 1)));
            }
    }

    private void LayBlocks(Random random)
    {
        const float hw = RoadWidth / 2;
        int plazaX = (Columns - 2) / 2, plazaZ = (Rows - 2) / 2;
        int parkX, parkZ;
        do
        {
            parkX = random.Next(Columns - 1);
            parkZ = random.Next(Rows - 1);
        } while (Math.Abs(parkX - plazaX) + Math.Abs(parkZ - plazaZ) < 2);

        for (int z = 0; z + 1 < Rows; z++)
            for (int x = 0; x + 1 < Columns; x++)
            {
                var area = new Area(Origin.X + x * Pitch + hw, Origin.Z + z * Pitch + hw, Origin.X + (x + 1) * Pitch - hw, Origin.Z + (z + 1) * Pitch - hw);
                var kind = (x, z) == (plazaX, plazaZ) ? BlockKind.Plaza : (x, z) == (parkX, parkZ) ? BlockKind.Park : BlockKind.Buildings;
                Blocks.Add(new BlockSpec(area, kind));
                // Taller buildings towards the middle of town.
                float centrality = 1f - (MathF.Abs(x - plazaX) + MathF.Abs(z - plazaZ)) / (Columns + Rows);
                switch (kind)
                {
                    case BlockKind.Buildings: LayBuildings(area.Inset(Sidewalk), centrality, random); break;
                    case BlockKind.Park: LayPark(area, random); break;
                    case BlockKind.Plaza: LayPlaza(area); break;
                }
            }
    }

    private void LayBuildings(Area lot, float centrality, Random random)
    {
        int across = random.Next(2, 4), deep = random.Next(2, 4);
        var xs = Splits(lot.MinX, lot.MaxX, across, random);
        var zs = Splits(lot.MinZ, lot.MaxZ, deep, random);
        for (int i = 0; i < across; i++)
            for (int j = 0; j < deep; j++)
            {
                // Inner parcels of a 3-deep block become courtyards with a tree.
                bool inner = i > 0 && i < across - 1 && j > 0 && j < deep - 1;
                var parcel = new Area(xs[i], zs[j], xs[i + 1], zs[j + 1]);
                if (inner)
                {
                    Trees.Add(parcel.Center with { Y = KerbHeight });
                    continue;
                }
                float gap = 0.6f + (float)random.NextDouble() * 1.2f;
                int pick = Math.Clamp((int)((random.NextDouble() * 0.7 + centrality * 0.45) * FloorChoices.Length), 0, FloorChoices.Length - 1);
                int floors = FloorChoices[pick];
                float height = floors * 3.2f + 1.2f;
                Buildings.Add(new BuildingSpec(parcel.Inset(gap), height, floors, random.Next(TownKit.FacadeColours.Length)));
            }
    }

    private static float[] Splits(float min, float max, int parts, Random random)
    {
        var cuts = new float[parts + 1];
        cuts[0] = min;
        cuts[parts] = max;
        float step = (max - min) / parts;
        for (int i = 1; i < parts; i++) cuts[i] = min + step * i + ((float)random.NextDouble() - 0.5f) * step * 0.4f;
        return cuts;
    }

    private void LayPark(Area area, Random random)
    {
        var inner = area.Inset(Sidewalk + 2f);
        for (float x = inner.MinX; x <= inner.MaxX; x += 7f)
            for (float z = inner.MinZ; z <= inner.MaxZ; z += 7f)
            {
                if (random.NextDouble() < 0.35) continue;
                float jx = ((float)random.NextDouble() - 0.5f) * 4f, jz = ((float)random.NextDouble() - 0.5f) * 4f;
                Trees.Add(new Vector3(x + jx, KerbHeight, z + jz));
            }
        var c = area.Center;
        Benches.Add(c + new Vector3(-4, KerbHeight, 0));
        Benches.Add(c + new Vector3(4, KerbHeight, 0));
    }

    private void LayPlaza(Area area)
    {
        var c = area.Center;
        float r = area.Width / 2 - Sidewalk - 4f;
        // A kicker and a launch ramp facing each other across the plaza, a wide ramp on each side.
        Ramps.Add(new RampSpec(c + new Vector3(-r, 0, -6), Vector3.UnitX, 3f, 4f, 0.9f));
        Ramps.Add(new RampSpec(c + new Vector3(r, 0, 6), -Vector3.UnitX, 4f, 8f, 2f));
        Ramps.Add(new RampSpec(c + new Vector3(-8, 0, r), -Vector3.UnitZ, 6f, 6f, 1.2f));
        Ramps.Add(new RampSpec(c + new Vector3(8, 0, -r), Vector3.UnitZ, 6f, 5f, 1.5f));
        foreach (var (sx, sz) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
            Benches.Add(c + new Vector3(sx * 9f, 0, sz * 14f));
        // Trees line the plaza's edges, with a gap in the middle of each side to ride in through.
        float edge = area.Width / 2 - 2.5f;
        for (float u = -edge; u <= edge + 0.01f; u += edge / 3)
        {
            if (MathF.Abs(u) < 8f) continue;
            foreach (var p in new[] { new Vector3(u, 0, -edge), new Vector3(u, 0, edge), new Vector3(-edge, 0, u), new Vector3(edge, 0, u) })
                if (!Trees.Contains(c + p)) Trees.Add(c + p);
        }
    }

    private void LayLanes()
    {
        const float spacing = 9f;
        // For every junction, the lane starts leaving it and the lane ends arriving at it.
        var leaving = Junctions.Select(_ => new List<(int Start, int To)>()).ToList();
        var arriving = new List<(int End, int From, int At)>();
        foreach (var road in Roads)
            foreach (var (a, b) in new[] { (road.From, road.To), (road.To, road.From) })
            {
                var d = Vector3.Normalize(Junctions[b] - Junctions[a]);
                var right = new Vector3(d.Z, 0, -d.X);
                var start = Junctions[a] + d * (RoadWidth / 2) + right * LaneOffset;
                var end = Junctions[b] - d * (RoadWidth / 2 + StopLineGap) + right * LaneOffset;
                int steps = Math.Max(1, (int)MathF.Round(Vector3.Distance(start, end) / spacing));
                int first = Waypoints.Count;
                for (int i = 0; i <= steps; i++)
                {
                    bool last = i == steps;
                    Waypoints.Add(new WaypointSpec(Vector3.Lerp(start, end, i / (float)steps), d, last ? b : -1, new List<int>()));
                    if (i > 0) Waypoints[^2].Next.Add(Waypoints.Count - 1);
                }
                leaving[a].Add((first, b));
                arriving.Add((Waypoints.Count - 1, a, b));
                StopLines[b].Add(Waypoints.Count - 1);
            }
        // Through a junction a vehicle may take any road but the one it came by.
        foreach (var (end, from, at) in arriving)
            foreach (var (start, to) in leaving[at])
                if (to != from) Waypoints[end].Next.Add(start);
    }

    private void LayStreetFurniture()
    {
        const float lampSpacing = 27f;
        foreach (var road in Roads)
        {
            var a = Junctions[road.From];
            var b = Junctions[road.To];
            var d = Vector3.Normalize(b - a);
            var right = new Vector3(d.Z, 0, -d.X);
            float length = Vector3.Distance(a, b);
            int k = 0;
            for (float s = RoadWidth / 2 + lampSpacing / 2; s < length - RoadWidth / 2; s += lampSpacing, k++)
            {
                // Lamps alternate sides; trees stand between them on both sides.
                float side = k % 2 == 0 ? 1f : -1f;
                var kerb = a + d * s + right * side * (RoadWidth / 2 + 0.6f);
                if (OnPavement(kerb)) Lamps.Add(new LampSpec(kerb with { Y = KerbHeight }, -right * side));
                foreach (float treeSide in new[] { -1f, 1f })
                {
                    var tree = a + d * (s + lampSpacing / 2) + right * treeSide * (RoadWidth / 2 + 1.5f);
                    if (s + lampSpacing / 2 < length - RoadWidth && OnPavement(tree) && BlockAt(tree)?.Kind == BlockKind.Buildings)
                        Trees.Add(tree with { Y = KerbHeight });
                }
            }
        }
    }

    // Trees scattered in the fields round the town, thicker near it.
    private void LayOutskirts(Random random)
    {
        var edge = Bounds;
        for (int i = 0; i < 140; i++)
        {
            float along = (float)random.NextDouble();
            float outwards = 6f + 50f * (float)Math.Pow(random.NextDouble(), 1.6);
            var p = (random.Next(4)) switch
            {
                0 => new Vector3(edge.MinX + along * edge.Width, 0, edge.MinZ - outwards),
                1 => new Vector3(edge.MinX + along * edge.Width, 0, edge.MaxZ + outwards),
                2 => new Vector3(edge.MinX - outwards, 0, edge.MinZ + along * edge.Depth),
                _ => new Vector3(edge.MaxX + outwards, 0, edge.MinZ + along * edge.Depth),
            };
            // Keep the garage lot and its view of the town clear.
            if (Vector3.Distance(p, GarageStand) < 14f || (p.X < edge.MinX && MathF.Abs(p.Z - GarageStand.Z) < 20f)) continue;
            Trees.Add(p);
        }
    }

    // A pavement point is inside the town's outline and not on a road.
    private bool OnPavement(Vector3 p) => Bounds.Contains(p) && !OnRoad(p);

    /// <summary>True when <paramref name="p"/> lies on a road surface or crossing.</summary>
    public bool OnRoad(Vector3 p)
    {
        const float hw = RoadWidth / 2;
        float x = p.X - Origin.X, z = p.Z - Origin.Z;
        float fx = Mod(x + hw, Pitch), fz = Mod(z + hw, Pitch);
        bool inGrid = x >= -hw && z >= -hw && x <= (Columns - 1) * Pitch + hw && z <= (Rows - 1) * Pitch + hw;
        return inGrid && (fx <= RoadWidth || fz <= RoadWidth);
    }

    /// <summary>The block containing <paramref name="p"/>, or null on a road or outside the town.</summary>
    public BlockSpec? BlockAt(Vector3 p) => Blocks.FirstOrDefault(b => b.Area.Contains(p));

    private static float Mod(float a, float m) => ((a % m) + m) % m;

    private void ChooseSpawnPoints(Random random)
    {
        // A ride starts facing north (+z), so its spawn points are the middles of the northbound lanes
        // of the north-south roads, in a seeded order: those with a long run of street ahead before the
        // northern edge, so that the first seconds of throttle stay in town.
        var candidates = new List<Vector3>();
        float north = Origin.Z + (Rows - 1) * Pitch;
        foreach (var road in Roads)
        {
            var a = Junctions[road.From];
            var b = Junctions[road.To];
            if (MathF.Abs(b.X - a.X) > 0.01f) continue;
            var p = (a + b) / 2 + Vector3.UnitX * LaneOffset + Vector3.UnitY * SpawnHeight;
            if (north - p.Z >= SpawnRunAhead) candidates.Add(p);
        }
        foreach (var p in candidates.OrderBy(_ => random.Next()).Take(12)) SpawnPoints.Add(p);
    }
}
