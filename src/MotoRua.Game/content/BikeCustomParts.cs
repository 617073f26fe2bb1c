using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// What the workshop can change on a motorbike look: paints for the frame, the seat and the details
/// (mudguard and fairing), three seats, three front mudguards, three fairings and three wheel sets
/// (spoked, five-spoke, disc) with a wheel palette. The meshes are built once per look; <see cref="Fit"/>
/// puts them on a garage model or a ride object with its customisation component.
/// </summary>
public sealed class BikeCustomParts
{
    public const string FramePaint = "Quadro";
    public const string SeatPaint = "Estofado";
    public const string DetailPaint = "Detalhes";
    public const string SeatPart = "Banco";
    public const string MudguardPart = "Para-lama";
    public const string FairingPart = "Carenagem";
    public const string WheelName = "Rodas";

    public static readonly ColorScriptable FramePalette = Palette(
        (0.12f, 0.12f, 0.13f), (0.32f, 0.33f, 0.35f), (0.72f, 0.73f, 0.76f), (0.93f, 0.93f, 0.92f),
        (0.7f, 0.08f, 0.06f), (0.1f, 0.25f, 0.7f), (0.78f, 0.6f, 0.18f), (0.12f, 0.45f, 0.2f));
    public static readonly ColorScriptable SeatPalette = Palette(
        (0.08f, 0.07f, 0.07f), (0.3f, 0.17f, 0.09f), (0.62f, 0.4f, 0.2f), (0.38f, 0.38f, 0.4f),
        (0.6f, 0.07f, 0.07f), (0.08f, 0.12f, 0.3f), (0.8f, 0.72f, 0.56f), (0.33f, 0.36f, 0.16f));
    public static readonly ColorScriptable DetailPalette = Palette(
        (0.94f, 0.94f, 0.92f), (0.1f, 0.1f, 0.11f), (0.78f, 0.1f, 0.08f), (0.95f, 0.48f, 0.08f),
        (0.96f, 0.82f, 0.12f), (0.12f, 0.36f, 0.85f), (0.15f, 0.62f, 0.3f), (0.45f, 0.2f, 0.62f));
    public static readonly ColorScriptable WheelPalette = Palette(
        (0.78f, 0.79f, 0.82f), (0.1f, 0.1f, 0.11f), (0.8f, 0.62f, 0.2f), (0.75f, 0.1f, 0.08f),
        (0.12f, 0.32f, 0.8f), (0.95f, 0.95f, 0.94f), (0.95f, 0.5f, 0.08f), (0.55f, 0.85f, 0.15f));

    private static readonly Material Detail = new("Bike detail", new Color(0.94f, 0.94f, 0.92f)) { Glossiness = 0.7f };
    private static readonly Material Screen = new("Bike screen", new Color(0.16f, 0.2f, 0.24f)) { Glossiness = 0.95f };
    private static readonly Material Rim = new("Bike rim", new Color(0.78f, 0.79f, 0.82f)) { Glossiness = 0.9f };

    public BikeCustomParts(BikeLook look)
    {
        Look = look;
        var (seatAt, seatSize) = look.Style switch
        {
            BikeStyle.Scooter => (new Vector3(0, 0.21f, -0.3f), new Vector3(0.32f, 0.09f, 0.56f)),
            BikeStyle.Sport => (new Vector3(0, 0.35f, -0.3f), new Vector3(0.26f, 0.07f, 0.34f)),
            _ => (new Vector3(0, 0.3f, -0.26f), new Vector3(0.28f, 0.08f, 0.5f)),
        };
        Seats = [Seat(seatAt, seatSize, 0), Seat(seatAt, seatSize, 1), Seat(seatAt, seatSize, 2)];
        float r = look.WheelRadius;
        Mudguards = [Mudguard(r, -40f, 60f, look.Style == BikeStyle.Scooter ? 0.16f : 0.13f), Mudguard(r, -5f, 35f, 0.13f), MotocrossMudguard(r)];
        Headlight = look.Style switch
        {
            BikeStyle.Scooter => new Vector3(0, 0.44f, 0.52f),
            BikeStyle.Sport => new Vector3(0, 0.24f, 0.69f),
            _ => new Vector3(0, 0.36f, 0.62f),
        };
        Fairings = [null, Fairing(Headlight, touring: false), Fairing(Headlight, touring: true)];
        Wheels = [WheelSet(r, look.WheelWidth, 0), WheelSet(r, look.WheelWidth, 1), WheelSet(r, look.WheelWidth, 2)];
    }

    public BikeLook Look { get; }
    public static readonly string[] SeatNames = ["Original", "Esportivo", "Conforto"];
    public static readonly string[] MudguardNames = ["Original", "Curto", "Cross"];
    public static readonly string[] FairingNames = ["Sem carenagem", "Bolha", "Turismo"];
    public static readonly string[] WheelNames = ["Raiada", "Cinco raios", "Disco"];
    public Mesh[] Seats { get; }
    public Mesh[] Mudguards { get; }
    /// <summary>The headlight's place in the look's frame, which the fairings are built around.</summary>
    public Vector3 Headlight { get; }
    /// <summary>Null for "no fairing".</summary>
    public Mesh?[] Fairings { get; }
    public Mesh[] Wheels { get; }

    /// <summary>Where the exchangeable pieces go on one model; every node is in the look's frame except the wheel hubs and the axle.</summary>
    public sealed record Anchors(Node Body, MeshRenderer Frame, Node FrontAxle, Node FrontHub, Node RearHub);

    /// <summary>Adds the parts and the customisation component <paramref name="owner"/> carries.</summary>
    public VehicleCustomization Fit(Node owner, string vehicleName, VehicleCustomization.ModeType mode, Anchors at)
    {
        var scene = owner.Scene;
        MeshRenderer Piece(Node parent, string name, Mesh? mesh, Material[] materials) => scene.CreateNode(name, parent).AddRenderer(mesh, materials);
        var seats = Seats.Select((m, i) => Piece(at.Body, "Seat" + SeatNames[i], m, [BikeMeshes.Seat])).ToArray();
        var guards = Mudguards.Select((m, i) => Piece(at.FrontAxle, "Mudguard" + MudguardNames[i], m, [Detail])).ToArray();
        // "No fairing" is an empty place holder, so that exactly one alternative is always shown.
        var fairings = Fairings.Select((m, i) => m == null ? scene.CreateNode("Fairing" + i, at.Body) : Piece(at.Body, "Fairing" + i, m, [Detail, Screen]).Node).ToArray();

        var wheels = owner.AddComponent<VehicleWheels>();
        wheels.colorPallete = WheelPalette;
        wheels.wheels = Wheels.Select((m, i) => new WheelConfig
        {
            index = 1,
            wheels = [Piece(at.FrontHub, "Wheel" + WheelNames[i], m, [BikeMeshes.Tyre, Rim, BikeMeshes.Chrome]),
                      Piece(at.RearHub, "Wheel" + WheelNames[i], m, [BikeMeshes.Tyre, Rim, BikeMeshes.Chrome])],
        }).ToArray();

        var custom = owner.AddComponent<VehicleCustomization>();
        custom.vehicleName = vehicleName;
        custom.mode = mode;
        custom.paints =
        [
            new PaintClass { paintName = FramePaint, colorPallete = FramePalette, renderes = [new PaintRenderer { mesh = at.Frame, index = 0 }] },
            new PaintClass { paintName = SeatPaint, colorPallete = SeatPalette, renderes = Slots(seats) },
            new PaintClass { paintName = DetailPaint, colorPallete = DetailPalette, renderes = Slots([.. guards, .. fairings.Select(f => f.GetComponent<MeshRenderer>()).OfType<MeshRenderer>()]) },
        ];
        custom.parts =
        [
            new PartClass { partName = SeatPart, parts = seats.Select(s => s.Node).ToArray() },
            new PartClass { partName = MudguardPart, parts = guards.Select(s => s.Node).ToArray() },
            new PartClass { partName = FairingPart, parts = fairings },
        ];
        custom.wheels = new WheelClass
        {
            wheelName = WheelName, wheels = wheels,
            currentWheelMesh = (byte)(Look.Style == BikeStyle.Scooter ? 1 : Look.Style == BikeStyle.Sport ? 2 : 0),
        };
        // The authored choices show before anything is loaded (a remote copy waits for its owner's).
        foreach (var p in custom.paints) p.UpdatePaint();
        foreach (var p in custom.parts) p.UpdatePart();
        custom.wheels.UpdateWheels();
        return custom;
    }

    private static PaintRenderer[] Slots(IEnumerable<MeshRenderer> renderers) => renderers.Select(r => new PaintRenderer { mesh = r, index = 0 }).ToArray();

    private static ColorScriptable Palette(params (float R, float G, float B)[] colours) =>
        new() { colors = colours.Select(c => new Color(c.R, c.G, c.B, 1f)).ToArray() };

    // 0 the plain seat, 1 a slim rider's seat with a raised pillion step, 2 a thick seat with a backrest.
    private static Mesh Seat(Vector3 at, Vector3 size, int kind)
    {
        var b = new MeshBuilder();
        switch (kind)
        {
            case 0:
                BikeMeshes.Part(b, 0, at, size, rounded: true);
                break;
            case 1:
                BikeMeshes.Part(b, 0, at + new Vector3(0, -0.01f, size.Z * 0.2f), size with { Y = size.Y * 0.7f, Z = size.Z * 0.6f }, rounded: true);
                BikeMeshes.Part(b, 0, at + new Vector3(0, size.Y * 0.6f, -size.Z * 0.32f), size with { X = size.X * 0.85f, Z = size.Z * 0.34f }, pitch: -6f, rounded: true);
                break;
            default:
                BikeMeshes.Part(b, 0, at + new Vector3(0, size.Y * 0.3f, 0), size with { X = size.X * 1.12f, Y = size.Y * 1.6f }, rounded: true);
                BikeMeshes.Part(b, 0, at + new Vector3(0, size.Y + 0.1f, -size.Z * 0.5f), new Vector3(size.X * 0.9f, 0.22f, 0.07f), pitch: 12f, rounded: true);
                break;
        }
        return b.ToMesh("Seat" + kind);
    }

    // A guard curving over the wheel from `from` to `to` degrees (0 on top, positive forwards), in the axle's frame.
    private static Mesh Mudguard(float wheelRadius, float from, float to, float width)
    {
        var b = new MeshBuilder();
        float radius = wheelRadius + 0.04f;
        const int pieces = 6;
        float step = (to - from) / pieces;
        for (int i = 0; i < pieces; i++)
        {
            float a = (from + step * (i + 0.5f)) * MathEx.Deg2Rad;
            var centre = new Vector3(0, radius * MathF.Cos(a), radius * MathF.Sin(a));
            float length = radius * step * MathEx.Deg2Rad * 1.08f;
            BikeMeshes.Part(b, 0, centre, new Vector3(width, 0.025f, length), pitch: from + step * (i + 0.5f));
        }
        return b.ToMesh("Mudguard");
    }

    // The long straight beak of an off-road bike, high above the tyre.
    private static Mesh MotocrossMudguard(float wheelRadius)
    {
        var b = new MeshBuilder();
        BikeMeshes.Part(b, 0, new Vector3(0, wheelRadius + 0.16f, 0.06f), new Vector3(0.15f, 0.025f, 0.62f), pitch: -8f, rounded: true);
        return b.ToMesh("MotocrossMudguard");
    }

    // A cowl round the headlight with a screen above it: small (flyscreen) or tall with side panels (touring).
    private static Mesh Fairing(Vector3 light, bool touring)
    {
        var b = new MeshBuilder();
        float s = touring ? 1.5f : 1f;
        BikeMeshes.Part(b, 0, light + new Vector3(0, 0.03f * s, -0.05f), new Vector3(0.3f * s, 0.22f * s, 0.14f), pitch: -10f, rounded: true);
        BikeMeshes.Part(b, 1, light + new Vector3(0, 0.16f + 0.1f * s, -0.08f), new Vector3(0.24f * s, 0.18f * s, 0.02f), pitch: -25f);
        if (touring)
            foreach (float side in new[] { -1f, 1f })
                BikeMeshes.Part(b, 0, light + new Vector3(side * 0.24f, -0.14f, -0.2f), new Vector3(0.05f, 0.3f, 0.36f), rounded: true);
        return b.ToMesh(touring ? "TouringFairing" : "Flyscreen");
    }

    // Turning about x: 0 the tyre, 1 the rim with its spokes or disc (the wheel colour), 2 the chrome hub and wire spokes.
    private static Mesh WheelSet(float radius, float width, int kind)
    {
        var b = new MeshBuilder();
        float tyre = MathF.Min(width * 0.5f, radius * 0.3f);
        float rim = radius - tyre * 1.6f;
        var axleX = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        b.SubMesh = 0;
        b.Transform = Matrix4x4.CreateScale(1f, width / (2 * tyre), 1f) * axleX;
        b.Append(Meshes.Torus(radius - tyre, tyre, 24, 10));
        b.SubMesh = 1;
        b.Transform = axleX;
        b.Append(Meshes.Torus(rim, tyre * 0.3f, 24, 6));
        b.SubMesh = 2;
        b.Append(Meshes.Cylinder(rim * 0.2f, width * 0.9f, 12));
        switch (kind)
        {
            case 0:
                b.SubMesh = 2;
                for (int i = 0; i < 18; i++)
                {
                    // Wire spokes cross from alternate sides of the hub.
                    float side = i % 2 == 0 ? -1f : 1f;
                    b.Transform = Matrix4x4.CreateRotationX(side * 0.05f) * Matrix4x4.CreateTranslation(side * width * 0.15f, rim * 0.55f, 0f) * Matrix4x4.CreateRotationX(MathF.Tau * i / 18);
                    b.Box(Vector3.Zero, new Vector3(0.008f, rim * 0.85f, 0.008f));
                }
                break;
            case 1:
                b.SubMesh = 1;
                for (int i = 0; i < 5; i++)
                {
                    b.Transform = Matrix4x4.CreateTranslation(0f, rim * 0.55f, 0f) * Matrix4x4.CreateRotationX(MathF.Tau * i / 5);
                    b.Box(Vector3.Zero, new Vector3(width * 0.3f, rim * 0.9f, rim * 0.22f));
                }
                break;
            default:
                b.SubMesh = 1;
                b.Transform = axleX;
                b.Append(Meshes.Cylinder(rim * 0.98f, width * 0.35f, 24));
                break;
        }
        b.Transform = Matrix4x4.Identity;
        return b.ToMesh("WheelSet" + kind);
    }
}
