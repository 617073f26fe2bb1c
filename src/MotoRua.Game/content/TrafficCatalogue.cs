/*
 * Turns a fixed table of vehicle kinds into spawnable templates, each paired with the weight of
 * its kind. Create makes the meshes, paints and sounds of a kind once and registers a callback
 * that captures them, so vehicles built from one template share those assets. The callback runs
 * Build, which assembles a node tree on an empty root: physics, engine sound, body, brake glow,
 * wheels, sensor and stop zone, plus a roof sign or police bar where the kind asks for one. Build
 * then hands the parts to AIVehicle and VehiclePresentation, which hold references to them.
 * SharedLook carries the materials common to all kinds, so changing one at run time shows on every
 * vehicle using it.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The town's traffic: a hatchback, a family saloon, a taxi, a van, a pick-up, a minibus and a police
/// car, each with its procedural body, turning wheels, lamps, its own engine note and horn, and a top
/// speed that suits a town street (a top speed of 50 drives at 10 m/s, 36 km/h). Each type is a
/// template; the catalogue gives the chance of each.
/// </summary>
public static class TrafficCatalogue
{
    /// <summary>One type of traffic vehicle.</summary>
    public sealed record Kind(string Name, VehicleShape Shape, Vector3 Size, Color Paint, int MaxVelocity, float Weight, float Mass,
        float WheelRadius, float Wheelbase, EngineVoice Engine, (float Low, float High) Horn)
    {
        /// <summary>
        /// Null means no accent band in the body mesh. The van shape draws no band even when this
        /// is set, because its branch in VehicleBodies.Body ignores the flag.
        /// </summary>
        public Color? Accent { get; init; }
        public bool Police { get; init; }
        public bool TaxiSign { get; init; }
    }

    /// <summary>
    /// The voices must stay above Kinds: static fields are initialised in the order they are
    /// written, so a table placed first would read them before they are set.
    /// </summary>
    private static readonly EngineVoice SmallPetrol = new("CarEngineSmall", 58f, 0.55f, 0f, 1500f, 51);
    private static readonly EngineVoice Petrol = new("CarEngine", 48f, 0.5f, 0f, 1300f, 52);
    private static readonly EngineVoice PoliceV6 = new("CarEnginePolice", 44f, 0.6f, 0f, 1600f, 53);
    private static readonly EngineVoice VanDiesel = new("VanEngine", 38f, 0.6f, 0.35f, 1800f, 54);
    private static readonly EngineVoice BusDiesel = new("BusEngine", 27f, 0.65f, 0.55f, 1400f, 55);

    /// <summary>The vehicle types with their relative chances.</summary>
    public static readonly Kind[] Kinds =
    [
        new("Compacto vermelho", VehicleShape.Hatch, new(1.66f, 1.45f, 3.8f), new(0.72f, 0.08f, 0.07f), 55, 3f, 950f, 0.3f, 2.45f, SmallPetrol, (480f, 600f)),
        new("Compacto prata", VehicleShape.Hatch, new(1.66f, 1.45f, 3.8f), new(0.68f, 0.7f, 0.72f), 55, 3f, 950f, 0.3f, 2.45f, SmallPetrol, (480f, 600f)),
        new("Sedã azul", VehicleShape.Sedan, new(1.76f, 1.46f, 4.5f), new(0.1f, 0.2f, 0.45f), 50, 3f, 1250f, 0.32f, 2.65f, Petrol, (400f, 500f)),
        new("Táxi", VehicleShape.Sedan, new(1.76f, 1.46f, 4.5f), new(0.95f, 0.74f, 0.08f), 55, 2f, 1250f, 0.32f, 2.65f, Petrol, (410f, 520f))
            { Accent = new Color(0.1f, 0.3f, 0.7f), TaxiSign = true },
        new("Furgão", VehicleShape.Van, new(1.9f, 2.2f, 4.9f), new(0.92f, 0.92f, 0.9f), 45, 2f, 1900f, 0.34f, 3.1f, VanDiesel, (350f, 440f)),
        new("Picape", VehicleShape.Pickup, new(1.82f, 1.6f, 4.8f), new(0.14f, 0.3f, 0.2f), 50, 1.5f, 1600f, 0.36f, 2.9f, VanDiesel, (360f, 450f)),
        new("Micro-ônibus", VehicleShape.Bus, new(2.35f, 3.0f, 8.6f), new(0.9f, 0.9f, 0.86f), 40, 1f, 7000f, 0.48f, 4.6f, BusDiesel, (260f, 330f))
            { Accent = new Color(0.1f, 0.55f, 0.3f) },
        new("Viatura", VehicleShape.Sedan, new(1.76f, 1.46f, 4.5f), new(0.95f, 0.95f, 0.95f), 60, 0.8f, 1300f, 0.32f, 2.65f, PoliceV6, (420f, 540f))
            { Accent = new Color(0.05f, 0.05f, 0.08f), Police = true },
    ];

    /// <summary>Registers a template per type with <paramref name="scene"/> and returns the catalogue entries, weights as authored.</summary>
    public static Vehicles[] Create(Scene scene)
    {
        var shared = new SharedLook();
        // Types with the same engine share its loop: each loop takes a few milliseconds of the launch to make.
        var engines = new Dictionary<EngineVoice, AudioClip>();
        // Select is lazy, and ToArray runs it once per kind in table order, so entry i of the
        // result belongs to Kinds[i].
        return Kinds.Select(kind =>
        {
            var body = VehicleBodies.Body(kind.Shape, kind.Size, kind.Accent != null);
            // The glow reaches 5 cm behind the body and the tail lamps only 3 cm, so the lit brake
            // face covers the lamps instead of fighting them for the same plane.
            var glow = VehicleBodies.BrakeGlow(kind.Shape, kind.Size);
            var paint = new Material($"Paint {kind.Name}", kind.Paint) { Glossiness = 0.7f };
            // Falls back to the paint colour so that the material list below has six entries
            // whether or not the kind has an accent.
            var accent = new Material($"Accent {kind.Name}", kind.Accent ?? kind.Paint) { Glossiness = 0.5f };
            // Kinds that name the same voice field find the loop already made: the eight kinds
            // need only five loops.
            if (!engines.TryGetValue(kind.Engine, out var engine)) engines[kind.Engine] = engine = VehicleSounds.Engine(kind.Engine);
            var horn = VehicleSounds.Horn($"Horn {kind.Name}", kind.Horn.Low, kind.Horn.High);
            var wheel = Meshes.Wheel(kind.WheelRadius, kind.WheelRadius * 0.65f, 5, 20);
            // The material order must follow the sub-mesh numbers in VehicleBodies: paint 0, glass
            // 1, trim 2, headlamps 3, tail lamps 4, accent 5. Swapping two entries would put a
            // material on the wrong part.
            var template = scene.Templates.Register($"Traffic {kind.Name}",
                root => Build(root, kind, body, glow, wheel, [paint, shared.Glass, shared.Trim, shared.Head, shared.Tail, accent], shared, engine, horn));
            // The weights add up to 16.3, not to 1 or 100, so a kind's chance depends on the whole
            // table and changes when a row is added.
            return new Vehicles { vehiclePrefab = template, chanceInstantiate = kind.Weight };
        }).ToArray();
    }

    /// <summary>Materials every type shares.</summary>
    private sealed class SharedLook
    {
        public readonly Material Glass = new("Vehicle glass", new Color(0.12f, 0.16f, 0.2f)) { Glossiness = 0.95f };
        public readonly Material Trim = new("Vehicle trim", new Color(0.06f, 0.06f, 0.07f)) { Glossiness = 0.3f };
        public readonly Material Head = new("Headlamp", new Color(1f, 0.97f, 0.88f)) { EmissionColor = new Color(0.9f, 0.88f, 0.75f) };
        public readonly Material Tail = new("Tail lamp", new Color(0.5f, 0.05f, 0.04f)) { EmissionColor = new Color(0.25f, 0.01f, 0.01f) };
        public readonly Material Brake = new("Brake lamp", new Color(1f, 0.1f, 0.06f)) { EmissionColor = new Color(1.6f, 0.08f, 0.04f) };
        public readonly Material Tyre = new("Vehicle tyre", new Color(0.05f, 0.05f, 0.05f)) { Glossiness = 0.1f };
        public readonly Material Rim = new("Vehicle rim", new Color(0.6f, 0.62f, 0.64f)) { Glossiness = 0.8f };
        public readonly Material Sign = new("Taxi sign", new Color(1f, 1f, 0.95f)) { EmissionColor = new Color(0.6f, 0.6f, 0.55f) };
        public readonly Material BarBase = new("Light bar", new Color(0.1f, 0.1f, 0.12f));
        public readonly Material BarRed = new("Light bar red", new Color(1f, 0.08f, 0.06f)) { EmissionColor = new Color(2.2f, 0.1f, 0.08f) };
        public readonly Material BarBlue = new("Light bar blue", new Color(0.1f, 0.25f, 1f)) { EmissionColor = new Color(0.15f, 0.35f, 2.4f) };
        public readonly Mesh BarMesh = Meshes.RoundedBox(new Vector3(1.1f, 0.12f, 0.28f), 0.04f);
        public readonly Mesh BarLens = Meshes.RoundedBox(new Vector3(0.26f, 0.1f, 0.24f), 0.03f);
        public readonly Mesh SignMesh = Meshes.RoundedBox(new Vector3(0.6f, 0.16f, 0.22f), 0.04f);
        public readonly AudioClip[] Sirens = [VehicleSounds.SirenWail, VehicleSounds.SirenYelp];
    }

    /// <summary>
    /// The root's origin lies on the road midway between the axles, with the nose along +z and the
    /// right side along +x; the offsets below are measured from there.
    /// </summary>
    private static void Build(Node root, Kind kind, Mesh body, Mesh glow, Mesh wheel, Material[] bodyMaterials, SharedLook shared, AudioClip engineClip, AudioClip hornClip)
    {
        var scene = root.Scene;
        root.Tag = AIVehicle.Tag;
        var size = kind.Size;
        var rb = root.AddComponent<RigidBody>();
        rb.Mass = kind.Mass;
        // A kinematic body is not moved by gravity or collisions, so the vehicle goes where it is
        // driven until this is cleared.
        rb.IsKinematic = true;
        var box = root.AddComponent<BoxCollider>();
        // The box reaches just above the road, so a vehicle knocked loose settles on it.
        box.Size = new Vector3(size.X, size.Y - 0.03f, size.Z + 0.1f);
        // Keeps the underside at 0.03 and the top at the full height. For a saloon 1.46 high the
        // box is 1.43 tall and centred at 0.745, so it spans 0.03 to 1.46.
        box.Center = new Vector3(0, 0.03f + box.Size.Y / 2, 0);
        var engine = root.AddComponent<AudioSource>();
        engine.Clip = engineClip;
        engine.Loop = true;
        engine.PlayOnAwake = true;
        Spatial(engine, kind.Shape == VehicleShape.Bus ? 0.8f : 0.55f);

        var vehicle = root.AddComponent<AIVehicle>();
        vehicle.maxVelocity = kind.MaxVelocity;

        var bodyNode = scene.CreateNode("Body", root);
        Renderer(bodyNode, body, bodyMaterials);

        var brake = scene.CreateNode("BrakeLights", root);
        Renderer(brake, glow, shared.Brake).CastShadows = false;
        // Starts dark. Braking is shown by switching this node, not by altering its material,
        // which is shared and would light up every vehicle at once.
        brake.SetActive(false);

        var wheels = new List<Node>();
        // Sets the wheel centres in from the sides by about a third of their radius: for the
        // saloon, 0.88 - 0.112 = 0.768 either side of the middle.
        float track = size.X / 2 - kind.WheelRadius * 0.35f;
        // Fills the list front left, front right, rear left, rear right. Each wheel is raised by
        // its own radius so that the tyre just touches the road.
        foreach (float z in new[] { kind.Wheelbase / 2, -kind.Wheelbase / 2 })
            foreach (float x in new[] { -track, track })
            {
                var w = scene.CreateNode("Wheel", root);
                w.LocalPosition = new Vector3(x, kind.WheelRadius, z);
                Renderer(w, wheel, shared.Tyre, shared.Rim, shared.Rim);
                wheels.Add(w);
            }
        vehicle.wheels = wheels.ToArray();

        // The rays start just ahead of the nose, low enough to see a motorbike.
        var sensor = scene.CreateNode("Sensor", root);
        // The body's box ends 0.05 past the nose and the bumper 0.11, so 0.12 puts the start of
        // the rays outside the vehicle's own collider.
        sensor.LocalPosition = new Vector3(0, 0.5f, size.Z / 2 + 0.12f);
        // The horn has its own source at the nose, so sounding it does not disturb the engine loop
        // on the root.
        var horn = sensor.AddComponent<AudioSource>();
        horn.Clip = hornClip;
        Spatial(horn, 0.9f);
        vehicle.sensorStartPosition = sensor;

        // The stopping zone: the lane ahead, where the rider stops the vehicle.
        var zone = scene.CreateNode("StopZone", root);
        // The sensor lies inside this box, so the zone needs the layer that raycasts are meant to
        // ignore, or it could block the vehicle's own view.
        zone.Layer = LayerNames.IgnoreRaycast;
        zone.LocalPosition = new Vector3(0, 0.9f, size.Z / 2 + 2.6f);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.IsTrigger = true;
        // For the 4.5 m saloon the zone is 2.16 wide and runs from z 2.35 to 7.35, starting 0.1
        // ahead of the nose and covering heights 0.1 to 1.7.
        zoneBox.Size = new Vector3(size.X + 0.4f, 1.6f, 5f);

        if (kind.TaxiSign)
        {
            var sign = scene.CreateNode("TaxiSign", root);
            // The lift is half the sign's height of 0.16, which rests it on the roof; the police
            // bar does the same with 0.06 for its 0.12.
            sign.LocalPosition = new Vector3(0, size.Y + 0.08f, -0.3f);
            Renderer(sign, shared.SignMesh, shared.Sign);
        }
        if (kind.Police) LightBar(root, size, shared);

        var look = root.AddComponent<VehiclePresentation>();
        look.vehicle = vehicle;
        look.brakeLights = brake;
        look.engine = engine;
        // Only the bus overrides these two pitch values; other shapes keep the defaults of
        // VehiclePresentation.
        if (kind.Shape == VehicleShape.Bus) (look.idlePitch, look.pitchRise) = (0.7f, 0.7f);
    }

    // The police bar on the roof: two red lenses on the left, two blue on the right, one light each side, and the siren.
    private static void LightBar(Node root, Vector3 size, SharedLook shared)
    {
        var scene = root.Scene;
        var bar = scene.CreateNode("LightBar", root);
        bar.LocalPosition = new Vector3(0, size.Y + 0.06f, -0.25f);
        Renderer(bar, shared.BarMesh, shared.BarBase);
        // Builds one side's pair from the middle outwards, with side as the sign of x. The centres
        // fall at 0.14 and 0.41, so lenses 0.26 wide leave a 0.01 gap and end at 0.54, just within
        // the bar's half width of 0.55.
        Node[] Lenses(float side, Material lit, Color colour)
        {
            var lenses = new Node[2];
            for (int i = 0; i < 2; i++)
            {
                var lens = scene.CreateNode(side < 0 ? "Red" : "Blue", bar);
                lens.LocalPosition = new Vector3(side * (0.14f + 0.27f * i), 0.06f, 0);
                Renderer(lens, shared.BarLens, lit).CastShadows = false;
                // Only the inner lens carries a light, which keeps the cost to two per police car.
                // As it sits on the lens node, it goes out when that node is switched off.
                if (i == 0)
                {
                    var light = lens.AddComponent<Light>();
                    light.Type = LightType.Point;
                    light.Color = colour;
                    light.Intensity = 2.2f;
                    light.Range = 9f;
                }
                // Both lenses start off; PoliceLights receives the arrays below.
                lens.SetActive(false);
                lenses[i] = lens;
            }
            return lenses;
        }
        // The siren wakes before the bar that starts it.
        var siren = bar.AddComponent<AudioSource>();
        siren.Loop = true;
        Spatial(siren, 0.7f);
        var police = bar.AddComponent<PoliceLights>();
        police.RedLights = Lenses(-1f, shared.BarRed, new Color(1f, 0.1f, 0.08f));
        police.BlueLights = Lenses(1f, shared.BarBlue, new Color(0.15f, 0.3f, 1f));
        police.policeAudioSource = siren;
        police.policeAudioClips = shared.Sirens;
    }

    /// <summary>
    /// Makes a source fully positional, at full volume within 4 m and fading with distance out to
    /// 70 m. Only the loudness differs between engines, horns and sirens.
    /// </summary>
    private static void Spatial(AudioSource source, float volume)
    {
        source.Volume = volume;
        source.SpatialBlend = 1f;
        source.MinDistance = 4f;
        source.MaxDistance = 70f;
    }

    /// <summary>
    /// Materials are matched to sub-meshes by position. The renderer is returned so that callers
    /// can adjust it, as the brake glow and bar lenses do to turn off their shadows.
    /// </summary>
    private static MeshRenderer Renderer(Node node, Mesh mesh, params Material[] materials)
    {
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterials = materials;
        return r;
    }
}
