using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The riding test ground: a long flat plaza with a gridded surface, a row of kerbs, a kicker ramp,
/// a long jump ramp with its landing slope and a wall. The motorbike tests, the ride scenario and,
/// until the town exists, the game window use it. The runway along x = 0 is clear for 1.5 km.
/// </summary>
public static class TestGround
{
    /// <summary>Length of the plaza along z, in metres.</summary>
    public const float Length = 1600f;

    /// <summary>Width of the plaza along x, in metres.</summary>
    public const float Width = 400f;

    /// <summary>Lane (x) of the kerbs, crossing it at z = 10, 20 and 30.</summary>
    public const float KerbLane = -15f;

    /// <summary>Lane (x) of the kicker.</summary>
    public const float KickerLane = -30f;

    /// <summary>Lane (x) of the long ramp; its lip is at <see cref="RampLipZ"/>.</summary>
    public const float RampLane = 30f;

    /// <summary>Where the long ramp starts rising.</summary>
    public const float RampStartZ = 48f;

    /// <summary>The long ramp's lip: the bike leaves the ground here.</summary>
    public const float RampLipZ = 60f;

    /// <summary>Height of the long ramp's lip.</summary>
    public const float RampHeight = 2.5f;

    /// <summary>Gap between the lip and the top of the landing slope: cleared from about 14 m/s.</summary>
    public const float LandingGap = 8f;

    /// <summary>Run of the landing slope back down to the plaza.</summary>
    public const float LandingRun = 30f;

    /// <summary>Lane (x) of the wall and its face (z).</summary>
    public const float WallLane = -80f, WallZ = 60f;

    private static readonly Material Paving = new("Plaza", new Color(0.46f, 0.47f, 0.5f));
    private static readonly Material GridLines = new("Grid", new Color(0.85f, 0.85f, 0.8f));
    private static readonly Material Kerb = new("Kerb", new Color(0.8f, 0.22f, 0.2f));
    private static readonly Material Plywood = new("Ramp", new Color(0.78f, 0.6f, 0.36f));
    private static readonly Material Concrete = new("Wall", new Color(0.66f, 0.66f, 0.7f));

    /// <summary>Builds the ground under a new root node.</summary>
    public static Node Build(Scene scene)
    {
        var root = scene.CreateNode("TestGround");
        Block(scene, root, "Plaza", new Vector3(0f, -0.5f, 0f), new Vector3(Width, 1f, Length), 0f, Paving);
        Grid(scene, root);
        for (int i = 0; i < 3; i++)
            Block(scene, root, $"Kerb{i}", new Vector3(KerbLane, 0.06f, 10f + i * 10f), new Vector3(8f, 0.12f, 0.3f), 0f, Kerb);
        Ramp(scene, root, "Kicker", KickerLane, 30f, 34f, 0.8f);
        Ramp(scene, root, "LongRamp", RampLane, RampStartZ, RampLipZ, RampHeight);
        // Past a gap, the landing slope runs gently back down to the plaza.
        float landing = RampLipZ + LandingGap;
        Ramp(scene, root, "LandingSlope", RampLane, landing + LandingRun, landing, RampHeight);
        Block(scene, root, "Wall", new Vector3(WallLane, 1.5f, WallZ + 0.5f), new Vector3(20f, 3f, 1f), 0f, Concrete);
        return root;
    }

    /// <summary>Painted lines every 10 m, so speed and turns can be judged by eye.</summary>
    private static void Grid(Scene scene, Node root)
    {
        var b = new MeshBuilder();
        const float step = 10f, width = 0.08f, lift = 0.004f;
        for (float x = -Width / 2f; x <= Width / 2f; x += step)
            b.Box(new Vector3(x, lift, 0f), new Vector3(width, 2f * lift, Length));
        for (float z = -Length / 2f; z <= Length / 2f; z += step)
            b.Box(new Vector3(0f, lift, z), new Vector3(Width, 2f * lift, width));
        var node = scene.CreateNode("Grid", root);
        var r = node.AddRenderer(b.ToMesh("TestGroundGrid"), GridLines);
        r.CastShadows = false;
        r.IsStatic = true;
    }

    /// <summary>A ramp along z in lane <paramref name="x"/>, rising from z0 to height h at z1 (z1 may be below z0 for a down slope).</summary>
    private static void Ramp(Scene scene, Node root, string name, float x, float z0, float z1, float h)
    {
        float run = MathF.Abs(z1 - z0);
        float length = MathF.Sqrt(run * run + h * h);
        float angle = MathF.Atan2(h, run) * MathEx.Rad2Deg;
        const float thickness = 0.4f;
        float dir = MathF.Sign(z1 - z0);
        // The top face runs from (z0, 0) to (z1, h); the box centre sits half a thickness below it.
        var top = new Vector3(x, h * 0.5f, (z0 + z1) * 0.5f);
        var normal = new Vector3(0f, run, -dir * h) / length;
        Block(scene, root, name, top - normal * (thickness * 0.5f), new Vector3(6f, thickness, length), -dir * angle, Plywood);
    }

    private static void Block(Scene scene, Node root, string name, Vector3 centre, Vector3 size, float pitchDegrees, Material material)
    {
        var node = scene.CreateNode(name, root);
        node.LocalPosition = centre;
        node.LocalRotation = MathEx.FromEuler(pitchDegrees, 0f, 0f);
        var box = node.AddComponent<BoxCollider>();
        box.Size = size;
        var r = node.AddRenderer(Meshes.Box(size), material);
        r.IsStatic = true;
    }
}
