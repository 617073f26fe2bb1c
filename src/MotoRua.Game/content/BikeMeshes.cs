using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The meshes and trim materials of one motorbike look, built once and shared by its garage model and
/// its ride object. Body sub-meshes: 0 paint (the record's body material), 3 chrome, 4 headlight,
/// 5 tail light; the frame is a mesh of its own, and seats, mudguards, fairings and wheels are the
/// exchangeable parts of <see cref="BikeCustomParts"/>. The ride object's body leaves out what moves with the fork,
/// handlebar and swing arm and the lamps and exhaust, which the ride object has working ones of.
/// </summary>
public sealed class BikeMeshes
{
    public static readonly Material Trim = new("Bike trim", new Color(0.12f, 0.12f, 0.13f)) { Glossiness = 0.4f };
    public static readonly Material Seat = new("Bike seat", new Color(0.08f, 0.07f, 0.07f)) { Glossiness = 0.2f };
    public static readonly Material Chrome = new("Bike chrome", new Color(0.8f, 0.82f, 0.85f)) { Glossiness = 0.95f };
    public static readonly Material Headlight = new("Bike headlight", new Color(1f, 0.97f, 0.88f)) { EmissionColor = new Color(0.6f, 0.58f, 0.5f) };
    public static readonly Material TailLight = new("Bike tail light", new Color(0.8f, 0.05f, 0.05f)) { EmissionColor = new Color(0.4f, 0f, 0f) };
    public static readonly Material Tyre = new("Tyre", new Color(0.07f, 0.07f, 0.07f));

    public BikeMeshes(BikeLook look)
    {
        Look = look;
        (Body, Frame) = BuildBody(look, ride: false);
        (RideBody, RideFrame) = BuildBody(look, ride: true);
    }

    public BikeLook Look { get; }
    /// <summary>The whole display model's body: paint, chrome and lamps.</summary>
    public Mesh Body { get; }
    /// <summary>The display model's frame, swing arm and handlebar, drawn in one material.</summary>
    public Mesh Frame { get; }
    /// <summary>The body parts fixed to the ride object's chassis.</summary>
    public Mesh RideBody { get; }
    /// <summary>The frame parts fixed to the ride object's chassis.</summary>
    public Mesh RideFrame { get; }

    /// <summary>The body's materials with <paramref name="paint"/> as the body colour.</summary>
    public static Material[] BodyMaterials(Material paint) => [paint, Trim, Seat, Chrome, Headlight, TailLight];

    /// <summary>Adds the body and the frame under <paramref name="parent"/> (placed at the chassis origin).</summary>
    public (MeshRenderer Body, MeshRenderer Frame) AddTo(Node parent, Material paint, bool ride = false)
    {
        var body = parent.Scene.CreateNode("Body", parent).AddRenderer(ride ? RideBody : Body, BodyMaterials(paint));
        var frame = parent.Scene.CreateNode("Frame", parent).AddRenderer(ride ? RideFrame : Frame, Trim);
        return (body, frame);
    }

    // The body (paint, chrome, lamps) and the frame apart, so a frame paint never copies the shared body paint.
    private static (Mesh Body, Mesh Frame) BuildBody(BikeLook look, bool ride)
    {
        var b = new MeshBuilder();
        var f = new MeshBuilder();
        bool display = !ride;
        float g = -look.ChassisHeight;
        var front = look.FrontWheel;
        var rear = look.RearWheel;
        switch (look.Style)
        {
            case BikeStyle.Street:
                Part(f, 0, new(0, -0.2f, 0.05f), new(0.3f, 0.34f, 0.44f));
                Beam(f, 0, new(0, 0.36f, 0.5f), new(0, -0.12f, -0.12f), 0.07f);
                Part(b, 0, new(0, 0.3f, 0.18f), new(0.36f, 0.22f, 0.5f), rounded: true);
                Part(b, 0, new(0, 0.12f, -0.22f), new(0.3f, 0.18f, 0.34f));
                Part(b, 0, new(0, 0.3f, -0.56f), new(0.2f, 0.12f, 0.3f), pitch: -8f, rounded: true);
                if (display) Fork(b, front, new(0, 0.42f, 0.5f));
                if (display) Part(f, 0, new(0, 0.5f, 0.47f), new(0.7f, 0.035f, 0.035f));
                if (display) Part(b, 4, new(0, 0.36f, 0.62f), new(0.17f, 0.17f, 0.08f), rounded: true);
                if (display) Exhaust(b, new(0.17f, -0.24f, -0.2f), new(0.19f, -0.02f, -0.7f), 0.05f);
                break;
            case BikeStyle.Scooter:
                Part(b, 0, new(0, g + 0.24f, 0.02f), new(0.34f, 0.06f, 0.56f));
                Part(b, 0, new(0, 0.02f, 0.42f), new(0.42f, 0.56f, 0.09f), pitch: -14f, rounded: true);
                Part(b, 0, new(0, 0.0f, -0.36f), new(0.38f, 0.34f, 0.62f), rounded: true);
                if (display) Part(b, 0, new(0, 0.44f, 0.44f), new(0.52f, 0.09f, 0.14f), rounded: true);
                if (display) Fork(b, front, new(0, 0.42f, 0.46f));
                if (display) Part(b, 4, new(0, 0.44f, 0.52f), new(0.18f, 0.07f, 0.04f));
                Part(f, 0, new(0.09f, rear.Y + 0.04f, -0.32f), new(0.14f, 0.16f, 0.42f));
                if (display) Exhaust(b, new(0.16f, rear.Y, -0.3f), new(0.17f, rear.Y + 0.05f, -0.75f), 0.04f);
                break;
            case BikeStyle.Sport:
                Part(f, 0, new(0, -0.17f, 0.05f), new(0.28f, 0.32f, 0.44f));
                Part(b, 0, new(0, 0.1f, 0.42f), new(0.44f, 0.5f, 0.5f), pitch: -10f, rounded: true);
                Part(b, 0, new(0, -0.27f, 0.08f), new(0.32f, 0.12f, 0.6f), rounded: true);
                Part(b, 0, new(0, 0.32f, 0.02f), new(0.38f, 0.2f, 0.42f), rounded: true);
                Part(b, 0, new(0, 0.4f, -0.56f), new(0.2f, 0.12f, 0.36f), pitch: -12f, rounded: true);
                if (display) Part(b, 3, new(0, 0.42f, 0.56f), new(0.34f, 0.2f, 0.02f), pitch: -35f);
                if (display) Fork(b, front, new(0, 0.34f, 0.56f));
                if (display) Part(f, 0, new(0, 0.34f, 0.5f), new(0.6f, 0.035f, 0.035f));
                if (display) Part(b, 4, new(0, 0.24f, 0.69f), new(0.26f, 0.09f, 0.05f), rounded: true);
                if (display) Exhaust(b, new(0.12f, -0.2f, -0.15f), new(0.14f, 0.25f, -0.66f), 0.055f);
                break;
        }
        // Every style has a swing arm and a tail light.
        if (display) Beam(f, 0, new(0, -0.12f, -0.1f), rear, 0.06f);
        if (display) Part(b, 5, new(0, look.Style == BikeStyle.Scooter ? 0.1f : 0.32f + (look.Style == BikeStyle.Sport ? 0.08f : 0f), look.RearZ - 0.05f), new(0.12f, 0.05f, 0.03f));
        return (b.ToMesh($"{look.Style} body"), f.ToMesh($"{look.Style} frame"));
    }

    internal static void Part(MeshBuilder b, int subMesh, Vector3 centre, Vector3 size, float pitch = 0f, bool rounded = false)
    {
        b.SubMesh = subMesh;
        b.Transform = Matrix4x4.CreateRotationX(pitch * MathEx.Deg2Rad) * Matrix4x4.CreateTranslation(centre);
        if (rounded) b.Append(Meshes.RoundedBox(size, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.35f));
        else b.Box(Vector3.Zero, size);
        b.Transform = Matrix4x4.Identity;
    }

    private static void Beam(MeshBuilder b, int subMesh, Vector3 from, Vector3 to, float thickness)
    {
        var d = to - from;
        b.SubMesh = subMesh;
        b.Transform = Matrix4x4.CreateFromQuaternion(MathEx.LookRotation(Vector3.Normalize(d))) * Matrix4x4.CreateTranslation((from + to) / 2);
        b.Box(Vector3.Zero, new Vector3(thickness, thickness, d.Length()));
        b.Transform = Matrix4x4.Identity;
    }

    private static void Fork(MeshBuilder b, Vector3 axle, Vector3 head)
    {
        foreach (float x in new[] { -0.09f, 0.09f })
            Beam(b, 3, axle with { X = x }, head with { X = x }, 0.045f);
    }

    private static void Exhaust(MeshBuilder b, Vector3 from, Vector3 to, float radius)
    {
        var d = to - from;
        b.SubMesh = 3;
        // The cylinder stands on y; turn y onto the pipe's direction.
        var turn = MathEx.FromToRotation(Vector3.UnitY, Vector3.Normalize(d));
        b.Transform = Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation((from + to) / 2);
        b.Append(Meshes.Cylinder(radius, d.Length(), 10));
        b.Transform = Matrix4x4.Identity;
    }
}
