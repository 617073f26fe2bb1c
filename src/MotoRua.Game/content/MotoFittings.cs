using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// The motorbike's fittings around the riding assembly: lamps (headlight with its beam, brake light
/// with a faint spill, four blinking indicators), the dashboard, the exhaust with its flames, the engine sound loops, the
/// breakable tail piece that scrapes during high wheelies, and the fuel tank. Positions follow the
/// model's wheels and handlebar. Called by the motorbike template after the riding assembly.
/// </summary>
public static class MotoFittings
{
    /// <summary>Fuel of a freshly spawned motorbike.</summary>
    public const float StartFuel = 100f;

    /// <summary>Seconds to burn one unit of fuel: a full tank lasts ten minutes.</summary>
    public const float BurnTime = 6f;

    private static readonly Color Amber = new(1f, 0.55f, 0.05f);
    private static readonly Color BrakeRed = new(1f, 0.05f, 0.03f);
    private static readonly Color LampWhite = new(1f, 0.96f, 0.85f);

    /// <summary>Adds the fittings to a motorbike root that already carries its controller.</summary>
    public static void Build(Node root, MotoModel model)
    {
        var moto = root.GetComponent<MotoController>()
            ?? throw new InvalidOperationException($"motorbike '{root.Name}' has no controller to fit");
        var scene = root.Scene;
        float top = model.Handlebar.Y;

        // ---- lamps ----
        // The headlight and front indicators sit on the front of the headlight shell and turn with the
        // handlebar; the brake light and rear indicators on the back of the tail. A model without those
        // bodywork parts gets them at fixed points ahead of the front wheel and behind the rear one.
        var lights = root.AddComponent<MotoLights>();
        var shell = moto.motoGeometry.handles.Find("Headlight");
        var front = shell?.Parent ?? root;
        var nose = FaceOf(shell, +1f) ?? new Vector3(0f, top - 0.1f, model.FrontWheel.Z + model.WheelRadius * 0.5f);
        var headGlow = Lamp(scene, front, "Headlight", nose + new Vector3(0f, 0f, 0.012f), new Vector3(0.15f, 0.12f, 0.03f), LampWhite, housing: shell == null);
        var beam = scene.CreateNode("HeadlightBeam", front);
        beam.LocalPosition = nose + new Vector3(0f, 0f, 0.04f);
        // Dipped a few degrees so the beam lands on the road some 15 m ahead.
        beam.LocalRotation = MathEx.FromEuler(4f, 0f, 0f);
        var spot = beam.AddComponent<Light>();
        spot.Type = LightType.Spot;
        spot.Color = LampWhite;
        spot.Intensity = 3f;
        spot.Range = 45f;
        spot.SpotAngle = 50f;

        var tail = FaceOf(root.Find("Tail"), -1f) ?? new Vector3(0f, top - 0.2f, model.RearWheel.Z - model.WheelRadius * 0.55f);
        var brake = Lamp(scene, root, "BrakeLight", tail + new Vector3(0f, 0f, -0.012f), new Vector3(0.12f, 0.05f, 0.03f), BrakeRed);
        // A faint red spill on the road behind; the lens itself does the signalling.
        PointLight(scene, brake, BrakeRed, 0.5f, 2.5f);
        var blinkers = new List<Node>();
        foreach (var (name, parent, at) in new[]
                 {
                     ("IndicatorFrontLeft", front, nose + new Vector3(-0.17f, 0f, -0.03f)),
                     ("IndicatorFrontRight", front, nose + new Vector3(0.17f, 0f, -0.03f)),
                     ("IndicatorRearLeft", root, tail + new Vector3(-0.17f, -0.03f, 0.03f)),
                     ("IndicatorRearRight", root, tail + new Vector3(0.17f, -0.03f, 0.03f)),
                 })
        {
            var glow = Lamp(scene, parent, name, at, new Vector3(0.05f, 0.035f, 0.035f), Amber);
            // The blinker flashes the glowing lens, its child. Indicators carry no light source of their own:
            // they would wash the road in amber and eat the light budget of the town.
            var blink = scene.CreateNode(name + "Blink", parent);
            blink.LocalPosition = glow.LocalPosition;
            glow.SetParent(blink, keepWorldPose: true);
            blink.AddComponent<IndicatorBlink>();
            blinkers.Add(blink);
        }
        lights._indicators = blinkers.ToArray();
        lights._headlights = [headGlow, beam];
        lights._brakelights = [brake];
        moto.motoLights = lights;

        BuildCluster(scene, root, moto, model);
        BuildExhaust(scene, root, model);
        BuildSound(scene, root, moto);
        BuildTailPiece(scene, root, moto, model);

        var fuel = root.AddComponent<MotoFuel>();
        fuel.motoController = moto;
        fuel.fuel = StartFuel;
        fuel.time = BurnTime;
        moto.motoFuel = fuel;
    }

    /// <summary>A lamp: a housing that always shows (unless the bodywork is one) and the glowing lens that is switched.</summary>
    private static Node Lamp(Scene scene, Node root, string name, Vector3 at, Vector3 size, Color glow, bool housing = true)
    {
        if (housing)
        {
            var shell = scene.CreateNode(name + "Housing", root);
            shell.LocalPosition = at;
            shell.AddRenderer(Meshes.RoundedBox(size, size.Y * 0.3f), new Material(name + "Housing", new Color(0.12f, 0.12f, 0.13f)));
        }
        var lens = scene.CreateNode(name, root);
        lens.LocalPosition = at;
        var lit = new Material(name + "Lit", glow) { EmissionColor = glow };
        lens.AddRenderer(Meshes.RoundedBox(size * new Vector3(0.9f, 0.9f, 1.15f), size.Y * 0.3f), lit).CastShadows = false;
        return lens;
    }

    /// <summary>The centre of the front (+1) or back (-1) face of a drawn part, in its parent's frame; null without a mesh.</summary>
    private static Vector3? FaceOf(Node? part, float side)
    {
        if (part?.GetComponent<MeshRenderer>()?.Mesh is not { } mesh) return null;
        var b = mesh.Bounds;
        return part.LocalPosition + new Vector3(b.Center.X, b.Center.Y, side > 0f ? b.Max.Z : b.Min.Z);
    }

    private static void PointLight(Scene scene, Node parent, Color color, float intensity, float range)
    {
        var node = scene.CreateNode(parent.Name + "Light", parent);
        var light = node.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
    }

    /// <summary>
    /// The dashboard above the handlebar, tilted towards the rider: speed dial on the left, rev dial on the
    /// right, speed digits and gear digit between them, the rev bar along the top, two tell-tales below.
    /// </summary>
    private static void BuildCluster(Scene scene, Node root, MotoController moto, MotoModel model)
    {
        var cluster = scene.CreateNode("Cluster", root);
        cluster.LocalPosition = model.Handlebar + new Vector3(0f, 0.1f, 0.03f);
        // The face (local -z) tips up towards the rider's eyes.
        cluster.LocalRotation = MathEx.FromEuler(35f, 0f, 0f);
        cluster.AddRenderer(Meshes.RoundedBox(new Vector3(0.22f, 0.11f, 0.02f), 0.01f), new Material("ClusterBack", new Color(0.05f, 0.05f, 0.06f)));

        var digitsLit = new Material("ClusterDigits", new Color(0.6f, 0.95f, 1f)) { EmissionColor = new Color(0.6f, 0.95f, 1f) };
        var needleLit = new Material("ClusterNeedle", new Color(1f, 0.2f, 0.1f)) { EmissionColor = new Color(1f, 0.2f, 0.1f) };
        var barLit = new Material("ClusterBar", new Color(1f, 0.55f, 0.1f)) { EmissionColor = new Color(1f, 0.55f, 0.1f) };
        var track = new Material("ClusterTrack", new Color(0.15f, 0.15f, 0.17f));

        var dash = root.AddComponent<MotoCluster>();
        dash.cluster = cluster;
        dash.motoController = moto;
        // Face plane just in front of the back plate.
        const float face = -0.012f;

        var speed = scene.CreateNode("DigitalSpeed", cluster);
        speed.LocalPosition = new Vector3(0.028f, 0.008f, face);
        dash.digitalSpeed = speed.AddComponent<ClusterDigits>();
        dash.digitalSpeed.Build(3, 0.03f, digitsLit);
        var gear = scene.CreateNode("DigitalGear", cluster);
        gear.LocalPosition = new Vector3(0.006f, -0.03f, face);
        dash.digitalGear = gear.AddComponent<ClusterDigits>();
        dash.digitalGear.Build(1, 0.018f, digitsLit);

        var bar = scene.CreateNode("RevBar", cluster);
        bar.LocalPosition = new Vector3(0f, 0.042f, face);
        dash.filledRpm = bar.AddComponent<ClusterBar>();
        dash.filledRpm.Build(0.19f, 0.01f, barLit, track, MotoCluster.MinRevs);

        // Needles point up at 0 degrees; seen from the rider a falling angle turns them clockwise.
        dash.needleSpeed = Needle(scene, cluster, "NeedleSpeed", new Vector3(-0.07f, -0.008f, face), needleLit, track);
        dash.minSpeedAngle = 125f;
        dash.maxSpeedAngle = -125f;
        dash.needleRpm = Needle(scene, cluster, "NeedleRpm", new Vector3(0.075f, -0.008f, face), needleLit, track);
        dash.minRpmAngle = 150f;
        dash.maxRpmAngle = -125f;

        dash.indicators = TellTale(scene, cluster, "IndicatorTellTale", new Vector3(-0.03f, -0.038f, face), new Color(0.1f, 1f, 0.2f));
        dash.headlights = TellTale(scene, cluster, "HeadlightTellTale", new Vector3(0.035f, -0.038f, face), new Color(0.15f, 0.4f, 1f));
    }

    /// <summary>A dial: a dark face with a glowing needle on a pivot that turns about its z axis.</summary>
    private static Node Needle(Scene scene, Node cluster, string name, Vector3 at, Material lit, Material dial)
    {
        var face = scene.CreateNode(name + "Dial", cluster);
        face.LocalPosition = at + new Vector3(0f, 0f, 0.004f);
        face.LocalRotation = MathEx.FromEuler(90f, 0f, 0f);
        face.AddRenderer(Meshes.Cylinder(0.034f, 0.003f, 24), dial);
        var pivot = scene.CreateNode(name, cluster);
        pivot.LocalPosition = at;
        var blade = scene.CreateNode(name + "Blade", pivot);
        blade.LocalPosition = new Vector3(0f, 0.014f, 0f);
        blade.AddRenderer(Meshes.Box(new Vector3(0.0025f, 0.028f, 0.002f)), lit).CastShadows = false;
        return pivot;
    }

    private static Node TellTale(Scene scene, Node cluster, string name, Vector3 at, Color color)
    {
        var node = scene.CreateNode(name, cluster);
        node.LocalPosition = at;
        node.AddRenderer(Meshes.RoundedBox(new Vector3(0.012f, 0.008f, 0.003f), 0.002f), new Material(name, color) { EmissionColor = color })
            .CastShadows = false;
        node.SetActive(false);
        return node;
    }

    /// <summary>The silencer on the right, its header pipe, and flames with smoke at its tail.</summary>
    private static void BuildExhaust(Scene scene, Node root, MotoModel model)
    {
        var steel = new Material("ExhaustSteel", new Color(0.25f, 0.25f, 0.27f)) { Glossiness = 0.8f };
        var exhaust = scene.CreateNode("Exhaust", root);
        exhaust.LocalPosition = new Vector3(0.17f, model.RearWheel.Y + 0.22f, model.RearWheel.Z + 0.2f);
        // Lying along the motorbike, tail end a little raised.
        exhaust.LocalRotation = MathEx.FromEuler(-80f, 0f, 0f);
        var silencer = exhaust.AddRenderer(Meshes.Cylinder(0.055f, 0.45f, 18), steel);
        var header = scene.CreateNode("HeaderPipe", root);
        header.LocalPosition = new Vector3(0.1f, model.FrontWheel.Y + 0.12f, (model.FrontWheel.Z + model.RearWheel.Z) * 0.5f + 0.1f);
        header.LocalRotation = MathEx.FromEuler(-85f, 0f, 0f);
        header.AddRenderer(Meshes.Cylinder(0.02f, 0.6f, 10), steel);

        var fx = exhaust.AddComponent<MotoExhaust>();
        fx.exhaust = new ExhaustRenderer { render = silencer, index = 0 };
        fx.targetColor = fx.normalColor = steel.Color;

        // Flames and smoke point backwards out of the tail.
        var fire = scene.CreateNode("ExhaustFire", root);
        fire.LocalPosition = exhaust.LocalPosition + new Vector3(0f, 0.04f, -0.24f);
        fire.LocalRotation = MathEx.FromEuler(-5f, 180f, 0f);
        fire.AddComponent<ParticleEffect>().Apply(ParticlePreset.Fire);
        var smoke = scene.CreateNode("ExhaustSmoke", fire);
        smoke.AddComponent<ParticleEffect>().Apply(ParticlePreset.Smoke);
        fire.SetActive(false);
        fx.fireVFX = fire;
    }

    /// <summary>The four engine loops, each on its own object, as 3D sources at the engine.</summary>
    private static void BuildSound(Scene scene, Node root, MotoController moto)
    {
        var sound = root.AddComponent<MotoSound>();
        sound.motoController = moto;
        sound.idle = Loop(scene, root, MotoSounds.Idle, 0.7f);
        sound.accel = Loop(scene, root, MotoSounds.Accelerating, 1f);
        sound.reduce = Loop(scene, root, MotoSounds.SlowingDown, 0.8f);
        sound.revLimiter = Loop(scene, root, MotoSounds.RevLimiter, 1f);
    }

    private static Node Loop(Scene scene, Node root, AudioClip clip, float volume)
    {
        var node = scene.CreateNode(clip.Name, root);
        var source = node.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.PlayOnAwake = true;
        source.SpatialBlend = 1f;
        source.Volume = volume;
        return node;
    }

    /// <summary>
    /// The tail piece behind the rear wheel (mudguard and plate holder): its trigger reaches the road once
    /// the wheelie passes about 50 degrees, then it scrapes and, worn out, breaks off.
    /// </summary>
    private static void BuildTailPiece(Scene scene, Node root, MotoController moto, MotoModel model)
    {
        var tail = scene.CreateNode("TailPiece", root);
        tail.LocalPosition = new Vector3(0f, model.RearWheel.Y + 0.22f, model.RearWheel.Z - model.WheelRadius + 0.02f);
        tail.AddRenderer(Meshes.RoundedBox(new Vector3(0.18f, 0.24f, 0.02f), 0.01f), new Material("TailPiece", new Color(0.1f, 0.1f, 0.1f)));
        var plate = scene.CreateNode("Plate", tail);
        plate.LocalPosition = new Vector3(0f, -0.05f, -0.015f);
        plate.AddRenderer(Meshes.Box(new Vector3(0.16f, 0.1f, 0.005f)), new Material("Plate", new Color(0.9f, 0.9f, 0.88f)));
        var trigger = tail.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(0.18f, 0.24f, 0.1f);

        var scraping = tail.AddComponent<MotoScraping>();
        scraping.motoController = moto;
        scraping.breakPart = true;
        var scrape = tail.AddComponent<AudioSource>();
        scrape.Clip = MotoSounds.Scrape;
        scrape.Loop = true;
        scrape.SpatialBlend = 1f;
        scraping.wheelieScrapingAudio = scrape;
        // The break sound lives beside the part: the part's own object is switched off when it breaks.
        var crack = scene.CreateNode("PartBreakSound", root);
        crack.LocalPosition = tail.LocalPosition;
        var crackSource = crack.AddComponent<AudioSource>();
        crackSource.Clip = MotoSounds.PartBreak;
        crackSource.SpatialBlend = 1f;
        scraping.breakedPartAudio = crackSource;
    }
}
