using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The town's materials and the meshes its repeated props share: one set per built town, so every
/// tree, lamp, bench and road piece points at the same mesh and the batcher can merge them by material.
/// Colours that differ only in hue (facades, kerbs, road lines, bark and leaves) are vertex colours
/// on one material, so they merge into the same draw.
/// </summary>
public sealed class TownKit
{
    /// <summary>Plaster colours of the facades.</summary>
    public static readonly Color[] FacadeColours =
    [
        new(0.93f, 0.86f, 0.7f), new(0.85f, 0.55f, 0.42f), new(0.62f, 0.78f, 0.74f), new(0.95f, 0.95f, 0.92f),
        new(0.9f, 0.74f, 0.38f), new(0.68f, 0.7f, 0.82f), new(0.78f, 0.45f, 0.45f), new(0.55f, 0.6f, 0.55f),
    ];

    public TownKit()
    {
        RoadMesh = BuildRoadSegment(TownLayout.Pitch - TownLayout.RoadWidth);
        CrossingMesh = BuildCrossing();
        TreeMesh = BuildTree();
        LampMesh = BuildLamp();
        BenchMesh = BuildBench();
    }

    public Material Asphalt { get; } = new("Asphalt", new Color(0.2f, 0.2f, 0.22f)) { Glossiness = 0.15f };
    public Material RoadPaint { get; } = new("Road paint", Color.white);
    public Material Pavement { get; } = new("Pavement", Color.white);
    public static readonly Color PavementColour = new(0.66f, 0.64f, 0.6f);
    public static readonly Color KerbColour = new(0.86f, 0.85f, 0.82f);
    public static readonly Color CentreLineColour = new(0.98f, 0.78f, 0.12f);
    public static readonly Color PaintColour = new(0.95f, 0.95f, 0.92f);
    public Material Grass { get; } = new("Grass", new Color(0.34f, 0.55f, 0.26f));
    public Material Hedge { get; } = new("Hedge", new Color(0.17f, 0.33f, 0.14f));
    public Material PlazaStone { get; } = new("Plaza stone", Color.white) { Glossiness = 0.2f };
    public Material RampSurface { get; } = new("Ramp", new Color(0.78f, 0.45f, 0.2f)) { Glossiness = 0.3f };
    public Material Roof { get; } = new("Roof", new Color(0.36f, 0.33f, 0.32f));
    public Material Glass { get; } = new("Window", new Color(0.22f, 0.3f, 0.38f)) { Glossiness = 0.85f };
    public Material LitGlass { get; } = new("Lit window", new Color(0.95f, 0.85f, 0.55f)) { EmissionColor = new Color(0.4f, 0.32f, 0.16f) };
    public Material Door { get; } = new("Door", new Color(0.35f, 0.22f, 0.14f));
    public Material Tree { get; } = new("Tree", Color.white);
    public Material Facade { get; } = new("Facade", Color.white) { Glossiness = 0.1f };
    public Material Metal { get; } = new("Lamp post", new Color(0.24f, 0.26f, 0.28f)) { Glossiness = 0.5f };
    public Material LampGlass { get; } = new("Lamp glass", new Color(1f, 0.93f, 0.75f)) { EmissionColor = new Color(1f, 0.85f, 0.55f) };
    public Material Wood { get; } = new("Bench wood", new Color(0.55f, 0.38f, 0.22f));
    public Material Water { get; } = new("Water", new Color(0.3f, 0.55f, 0.75f)) { Glossiness = 0.9f };
    public Material Stone { get; } = new("Stone", new Color(0.86f, 0.85f, 0.82f));

    /// <summary>A road between two crossings, along +z from 0: sub-meshes asphalt and paint (white lines, yellow centre line).</summary>
    public Mesh RoadMesh { get; }
    /// <summary>The square where two roads cross: plain asphalt (the zebras belong to the roads that meet there).</summary>
    public Mesh CrossingMesh { get; }
    /// <summary>Trunk and crown in vertex colours, standing on y = 0.</summary>
    public Mesh TreeMesh { get; }
    /// <summary>Post and arm (0) and the lamp head (1); the arm reaches along +z.</summary>
    public Mesh LampMesh { get; }
    /// <summary>Where the lamp head hangs in the lamp's frame.</summary>
    public static Vector3 LampHead => new(0, 6.1f, 1.6f);
    public Mesh BenchMesh { get; }

    public Material[] RoadMaterials => [Asphalt, RoadPaint];

    /// <summary>Depth of the zebra crossing at each end of a road, from the junction's edge.</summary>
    public const float ZebraDepth = 2.5f;

    private static Mesh BuildCrossing()
    {
        var b = new MeshBuilder();
        float hw = TownLayout.RoadWidth / 2;
        b.Quad(new(-hw, 0, -hw), new(hw, 0, -hw), new(hw, 0, hw), new(-hw, 0, hw), Vector3.UnitY);
        return b.ToMesh("Crossing");
    }

    private static Mesh BuildRoadSegment(float length)
    {
        var b = new MeshBuilder();
        float hw = TownLayout.RoadWidth / 2;
        const float lift = 0.01f, line = 0.15f, stripe = 0.5f;
        b.Quad(new(-hw, 0, 0), new(hw, 0, 0), new(hw, 0, length), new(-hw, 0, length), Vector3.UnitY);
        b.SubMesh = 1;
        b.VertexColor = PaintColour;
        // A zebra at each end, across the carriageway between the edge lines: each road brings its own,
        // so at a junction they never cross one another and none leads where no road goes.
        foreach (float z in new[] { 0.3f, length - ZebraDepth })
            for (float x = -hw + 0.75f; x + stripe <= hw - 0.75f + 1e-3f; x += 2f * stripe)
                b.Quad(new(x, lift, z), new(x + stripe, lift, z), new(x + stripe, lift, z + ZebraDepth - 0.3f), new(x, lift, z + ZebraDepth - 0.3f), Vector3.UnitY);
        foreach (float side in new[] { -1f, 1f })
            Strip(b, side * (hw - 0.4f), ZebraDepth + 0.2f, length - ZebraDepth - 0.2f, line, lift);
        // Stop lines across the right-hand lane at both ends, before the zebra (traffic drives on the right).
        float gap = TownLayout.StopLineGap;
        b.Quad(new(0.2f, lift, length - gap - 0.4f), new(hw - 0.5f, lift, length - gap - 0.4f), new(hw - 0.5f, lift, length - gap), new(0.2f, lift, length - gap), Vector3.UnitY);
        b.Quad(new(-hw + 0.5f, lift, gap), new(-0.2f, lift, gap), new(-0.2f, lift, gap + 0.4f), new(-hw + 0.5f, lift, gap + 0.4f), Vector3.UnitY);
        b.VertexColor = CentreLineColour;
        const float dash = 4f, space = 4f;
        for (float z = gap + 2f; z + dash <= length - gap - 2f; z += dash + space)
            Strip(b, 0, z, z + dash, line, lift);
        return b.ToMesh("Road");
    }

    private static void Strip(MeshBuilder b, float x, float z0, float z1, float width, float y) =>
        b.Quad(new(x - width / 2, y, z0), new(x + width / 2, y, z0), new(x + width / 2, y, z1), new(x - width / 2, y, z1), Vector3.UnitY);

    private static Mesh BuildTree()
    {
        var b = new MeshBuilder { VertexColor = new Color(0.36f, 0.25f, 0.16f) };
        b.Transform = Matrix4x4.CreateTranslation(0, 1.5f, 0);
        b.Append(Meshes.Cylinder(0.18f, 3f, 8));
        b.VertexColor = new Color(0.22f, 0.48f, 0.2f);
        b.Transform = Matrix4x4.CreateTranslation(0, 4.2f, 0);
        b.Append(Meshes.Sphere(2.1f, 8, 12));
        b.Transform = Matrix4x4.CreateTranslation(0.7f, 5.4f, 0.3f);
        b.VertexColor = new Color(0.27f, 0.53f, 0.22f);
        b.Append(Meshes.Sphere(1.4f, 6, 10));
        return b.ToMesh("Tree");
    }

    private static Mesh BuildLamp()
    {
        var b = new MeshBuilder();
        b.Transform = Matrix4x4.CreateTranslation(0, 3.1f, 0);
        b.Append(Meshes.Cylinder(0.09f, 6.2f, 8));
        b.Transform = Matrix4x4.Identity;
        b.Box(new Vector3(0, 6.25f, 0.8f), new Vector3(0.08f, 0.08f, 1.7f));
        b.Box(new Vector3(0, 0.3f, 0), new Vector3(0.3f, 0.6f, 0.3f));
        b.SubMesh = 1;
        b.Box(LampHead, new Vector3(0.3f, 0.14f, 0.55f));
        return b.ToMesh("Street lamp");
    }

    private static Mesh BuildBench()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f));
        b.Box(new Vector3(0, 0.75f, 0.22f), new Vector3(1.8f, 0.35f, 0.06f));
        foreach (float x in new[] { -0.75f, 0.75f })
            b.Box(new Vector3(x, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.45f));
        return b.ToMesh("Bench");
    }

    /// <summary>
    /// A building on its footprint, from y = 0 up: plastered walls (0), roof and cornice (1), windows (2),
    /// lit windows (3) and a door on each street side (4). Windows are set a little proud of the wall.
    /// </summary>
    public static Mesh BuildBuilding(BuildingSpec spec, Random random)
    {
        var b = new MeshBuilder { VertexColor = FacadeColours[spec.Palette % FacadeColours.Length] };
        var f = spec.Footprint;
        var size = new Vector3(f.Width, spec.Height, f.Depth);
        b.Box(new Vector3(0, spec.Height / 2, 0), size);
        b.VertexColor = Color.white;
        b.SubMesh = 1;
        b.Box(new Vector3(0, spec.Height + 0.15f, 0), new Vector3(f.Width + 0.4f, 0.3f, f.Depth + 0.4f));
        float floorHeight = (spec.Height - 1.2f) / spec.Floors;
        // A band above the shop fronts.
        b.Box(new Vector3(0, 0.9f + floorHeight, 0), new Vector3(f.Width + 0.12f, 0.18f, f.Depth + 0.12f));
        for (int face = 0; face < 4; face++)
        {
            // Each face in turn: outward normal n, the wall runs along t, half-width w, distance d from centre.
            var n = face switch { 0 => Vector3.UnitZ, 1 => -Vector3.UnitZ, 2 => Vector3.UnitX, _ => -Vector3.UnitX };
            var t = new Vector3(n.Z, 0, -n.X);
            float w = (face < 2 ? f.Width : f.Depth) / 2, d = (face < 2 ? f.Depth : f.Width) / 2 + 0.03f;
            int columns = Math.Max(1, (int)((w * 2 - 1.2f) / 3.1f));
            float pitch = (w * 2 - 1.2f) / columns;
            for (int floor = 0; floor < spec.Floors; floor++)
            {
                float y0 = 0.9f + floor * floorHeight + (floor == 0 ? 0.3f : floorHeight * 0.28f);
                float h = floor == 0 ? floorHeight * 0.62f : floorHeight * 0.5f;
                for (int c = 0; c < columns; c++)
                {
                    float u = -w + 0.6f + pitch * (c + 0.5f);
                    bool door = floor == 0 && c == columns / 2;
                    float halfWidth = door ? 0.6f : floor == 0 ? pitch * 0.38f : 0.65f;
                    float bottom = door ? 0.12f : y0, top = door ? 2.3f : y0 + h;
                    b.SubMesh = door ? 4 : random.NextDouble() < 0.22 ? 3 : 2;
                    var centre = n * d + t * u;
                    b.Quad(centre - t * halfWidth + Vector3.UnitY * bottom, centre + t * halfWidth + Vector3.UnitY * bottom,
                        centre + t * halfWidth + Vector3.UnitY * top, centre - t * halfWidth + Vector3.UnitY * top, n);
                }
            }
        }
        return b.ToMesh("Building");
    }

    /// <summary>The materials of a building mesh's sub-meshes, in order.</summary>
    public Material[] BuildingMaterials => [Facade, Roof, Glass, LitGlass, Door];
}
