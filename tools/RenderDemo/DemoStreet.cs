/*
 * Fills an empty scene with a small street by creating nodes in code and giving them meshes,
 * materials and components. Build works from top to bottom: sun, camera and effects volume first,
 * then shared materials, then the scenery under one "Town" node. Scenery goes through two helpers:
 * Prop makes a plain rendered node, and Static calls Prop and then marks the renderer static. Once
 * the scenery stands, the town is handed to the batcher, and the canvas comes last because it
 * takes the sun and the volume and gives back the look pad that the orbit camera needs.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Demo;

/// <summary>
/// The demo the window shows until the game's own scenes land: a lit street with buildings, lamps,
/// trees, parked cars, a ramp, sparks and a fire, an orbit camera and a canvas with every widget.
/// </summary>
public static class DemoStreet
{
    /// <summary>
    /// Build picks one per building with Next(Facades.Length), so adding a colour needs no other
    /// edit but reshuffles the colours of the existing buildings.
    /// </summary>
    private static readonly Color[] Facades =
    {
        new(0.93f, 0.91f, 0.86f), new(0.86f, 0.68f, 0.42f), new(0.62f, 0.74f, 0.86f), new(0.9f, 0.7f, 0.72f),
        new(0.75f, 0.42f, 0.3f), new(0.95f, 0.85f, 0.55f), new(0.7f, 0.8f, 0.66f),
    };

    /// <summary>Builds the street into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene, bool shadows, bool post)
    {
        // The fixed seed gives the same street on each run. Every building draws twice, height and
        // then facade, so an extra draw in between changes all the buildings after it.
        var rng = new Random(7);
        var g = scene.Graphics;
        var town = scene.CreateNode("Town");

        // A directional light shines along its node's rotation, so the pitch of 48 degrees sets
        // how steeply the sun falls and the yaw of -40 slants it across the street.
        var sunNode = scene.CreateNode("Sun");
        sunNode.Rotation = MathEx.FromEuler(new Vector3(48, -40, 0));
        var sun = sunNode.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.95f, 0.86f);
        sun.Intensity = 0.95f;
        sun.Shadows = shadows ? LightShadows.Hard : LightShadows.None;

        var camNode = scene.CreateNode("Main Camera");
        camNode.Tag = Camera.MainCameraTag;
        var cam = camNode.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.FarClipPlane = 600f;
        var orbit = camNode.AddComponent<OrbitCamera>();

        // The volume is created even when post is false and only disabled, so there is an object
        // to give the canvas below and the effects can be switched on later.
        var volume = scene.CreateNode("Post-processing").AddComponent<PostProcessVolume>();
        volume.Enabled = post;

        var grass = Mat("Grass", new Color(0.36f, 0.5f, 0.28f));
        var asphalt = Mat("Asphalt", new Color(0.2f, 0.2f, 0.22f));
        var marks = Mat("Lane marks", new Color(0.92f, 0.92f, 0.85f));
        var pavement = Mat("Pavement", new Color(0.68f, 0.66f, 0.62f));
        // Shared by the building windows and the car cabins, so a change here shows on both.
        var window = Mat("Window", new Color(0.18f, 0.26f, 0.36f));
        window.Glossiness = 0.8f;
        var roof = Mat("Roof", new Color(0.55f, 0.25f, 0.18f));
        var metal = Mat("Pole", new Color(0.25f, 0.27f, 0.3f));
        var lampGlass = Mat("Lamp", new Color(1f, 0.95f, 0.8f));
        // Emission makes the heads look lit by themselves; it is separate from the point lights
        // below, which only some lamps get.
        lampGlass.EmissionColor = new Color(1.2f, 1.05f, 0.7f);
        var trunk = Mat("Trunk", new Color(0.4f, 0.28f, 0.18f));
        var leaves = Mat("Leaves", new Color(0.26f, 0.48f, 0.22f));

        // The box is 0.2 high and centred at -0.11, so its top lies at -0.01, just under the road
        // level of 0, and the two surfaces don't flicker through each other.
        Static(scene, town, "Ground", Meshes.Box(new Vector3(400, 0.2f, 400)), grass, new Vector3(0, -0.11f, 0));
        var road = Meshes.RoadStraight(40, 8, 3);
        // The step of 40 equals the length given to RoadStraight, so the five pieces, at -100,
        // -60, -20, 20 and 60, join end to end. Change both together.
        for (int i = 0; i < 5; i++)
            Static(scene, town, "Road " + i, road, new[] { asphalt, marks, pavement }, new Vector3(0, 0, -100 + i * 40));

        // Buildings on both sides, windows on the street side.
        var box = Meshes.Box(Vector3.One);
        // The side is the sign of x: every sideways distance is multiplied by it, which mirrors
        // the row across the road.
        foreach (float side in new[] { -1f, 1f })
        {
            // Fifteen plots per side, 13 apart. Buildings are 11 wide along the street, which
            // leaves a gap of 2 between neighbours.
            for (float z = -95; z < 95; z += 13)
            {
                // Height runs from 6 up to just under 24. Depth d goes along x, away from the
                // road, and width w along z, hence the order d, h, w in the scale.
                float h = 6 + (float)rng.NextDouble() * 18, w = 11, d = 10;
                // With d = 10 the centre is at x = 13, so the front wall stands at x = 8. The
                // windows rely on that 8; y is h / 2 because the box is centred on its node.
                var pos = new Vector3(side * (7 + 1 + d / 2), h / 2, z + 6);
                var facade = Mat("Facade", Facades[rng.Next(Facades.Length)]);
                var b = Static(scene, town, "Building", box, facade, pos);
                b.LocalScale = new Vector3(d, h, w);
                var top = Static(scene, town, "Roof", box, roof, pos + new Vector3(0, h / 2 + 0.2f, 0));
                top.LocalScale = new Vector3(d + 0.4f, 0.4f, w + 0.4f);
                // Rows start at 2.5 and stop 1 below the top: a height of 12 gives rows at 2.5,
                // 5.5 and 8.5. Each row has three windows, at -3.5, 0 and 3.5 from the middle.
                for (float y = 2.5f; y < h - 1; y += 3)
                    for (float wz = -3.5f; wz <= 3.5f; wz += 3.5f)
                    {
                        // The pane is 0.1 thick and centred at 7.98, so it sticks out 0.03 in
                        // front of the wall at 8 and isn't hidden inside it.
                        var win = Static(scene, town, "Window", box, window, new Vector3(side * (8 - 0.02f), y, z + 6 + wz));
                        win.LocalScale = new Vector3(0.1f, 1.4f, 1.6f);
                    }
            }
        }

        // Street lamps: static poles, glowing heads, a few real lights.
        var pole = Meshes.Cylinder(0.08f, 5f, 10);
        var head = Meshes.RoundedBox(new Vector3(0.5f, 0.18f, 0.8f), 0.06f);
        int lit = 0;
        for (float z = -90; z <= 90; z += 20)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                Static(scene, town, "Lamp post", pole, metal, new Vector3(side * 5, 2.5f, z));
                Static(scene, town, "Lamp", head, lampGlass, new Vector3(side * 4.6f, 5f, z));
                // Eight lamps lie within 30 of the middle, but only the first six get a light:
                // both sides at -30, -10 and 10. The distance test comes first, so far lamps don't
                // use up the count.
                if (Math.Abs(z) <= 30 && lit++ < 6)
                {
                    var l = scene.CreateNode("Lamp light", town);
                    // The light hangs at 4.6, below the lamp head at 5, and slightly nearer the
                    // road, so it isn't inside the head's mesh.
                    l.Position = new Vector3(side * 4.4f, 4.6f, z);
                    var light = l.AddComponent<Light>();
                    light.Type = LightType.Point;
                    light.Color = new Color(1f, 0.85f, 0.6f);
                    light.Intensity = 1.6f;
                    light.Range = 11f;
                }
            }
        }

        // Trees and bins: repeated movable props, drawn instanced.
        var trunkMesh = Meshes.Cylinder(0.15f, 2.4f, 8);
        var crown = Meshes.Sphere(1.3f, 8, 12);
        var bin = Meshes.RoundedBox(new Vector3(0.5f, 0.8f, 0.5f), 0.08f);
        var binMat = Mat("Bin", new Color(0.2f, 0.45f, 0.25f));
        for (float z = -80; z <= 80; z += 16)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                // The trunk spans 0 to 2.4 and the crown, of radius 1.3 round 3.2, begins at 1.9,
                // so they overlap without a gap.
                Prop(scene, town, "Trunk", trunkMesh, trunk, new Vector3(side * 6.6f, 1.2f, z + 8));
                Prop(scene, town, "Crown", crown, leaves, new Vector3(side * 6.6f, 3.2f, z + 8));
                Prop(scene, town, "Bin", bin, binMat, new Vector3(side * 5.5f, 0.55f, z + 3));
            }
        }

        // Parked cars: one shared body paint, recoloured per car through their own copies.
        var body = Meshes.RoundedBox(new Vector3(1.8f, 0.9f, 4.2f), 0.3f);
        var cabin = Meshes.RoundedBox(new Vector3(1.6f, 0.6f, 2.2f), 0.25f);
        var wheel = Meshes.Wheel(0.34f, 0.22f, 5);
        var paint = Mat("Car paint", Color.white);
        paint.Glossiness = 0.6f;
        var tyre = Mat("Tyre", new Color(0.08f, 0.08f, 0.08f));
        var rim = Mat("Rim", new Color(0.75f, 0.75f, 0.78f));
        rim.Glossiness = 0.9f;
        var carColours = new[] { new Color(0.8f, 0.1f, 0.1f), new Color(0.1f, 0.3f, 0.75f), new Color(0.95f, 0.8f, 0.1f), new Color(0.15f, 0.15f, 0.15f) };
        // One car per colour, 14 apart from z = -30. Even cars stand at x = 2.3 and odd ones at
        // -2.3, turned by 180 degrees to face the other way.
        for (int i = 0; i < carColours.Length; i++)
        {
            var car = scene.CreateNode("Car " + i, town);
            car.Position = new Vector3(i % 2 == 0 ? 2.3f : -2.3f, 0.7f, -30 + i * 14);
            car.Rotation = MathEx.FromEuler(new Vector3(0, i % 2 == 0 ? 0 : 180, 0));
            var r = car.AddRenderer(body, paint);
            r.Material.Color = carColours[i];
            var c = scene.CreateNode("Cabin", car);
            c.LocalPosition = new Vector3(0, 0.7f, -0.3f);
            c.AddRenderer(cabin, window);
            foreach (var (x, z) in new[] { (-0.85f, 1.3f), (0.85f, 1.3f), (-0.85f, -1.3f), (0.85f, -1.3f) })
            {
                var wn = scene.CreateNode("Wheel", car);
                // The car node is at 0.7, so the wheel centre is at 0.7 - 0.36 = 0.34, exactly the
                // wheel radius, and the tyre touches the ground.
                wn.LocalPosition = new Vector3(x, -0.36f, z);
                var wr = wn.AddRenderer(wheel, new[] { tyre, rim, rim });
            }
        }

        // A ramp and a motorbike-like prop leaning into a turn, sparks under its foot peg.
        Static(scene, town, "Ramp", Meshes.Ramp(3, 5, 1.2f), Mat("Ramp", new Color(0.9f, 0.45f, 0.1f)), new Vector3(-1.5f, 0, 30));
        var bike = scene.CreateNode("Bike", town);
        bike.Position = new Vector3(0.8f, 0.36f, 12);
        // The 25 degrees about z are the lean. Frame, rider, wheels and sparks are children placed
        // by local offsets, so they all lean with this node.
        bike.Rotation = MathEx.FromEuler(new Vector3(0, -20, 25));
        var frame = scene.CreateNode("Frame", bike);
        frame.LocalPosition = new Vector3(0, 0.45f, 0);
        frame.AddRenderer(Meshes.RoundedBox(new Vector3(0.35f, 0.45f, 1.3f), 0.12f), Mat("Bike paint", new Color(0.1f, 0.55f, 0.9f)));
        var rider = scene.CreateNode("Rider", bike);
        rider.LocalPosition = new Vector3(0, 1.1f, -0.15f);
        rider.LocalRotation = MathEx.FromEuler(new Vector3(20, 0, 0));
        rider.AddRenderer(Meshes.Capsule(0.22f, 1.1f), Mat("Jacket", new Color(0.15f, 0.15f, 0.18f)));
        foreach (float z in new[] { -0.7f, 0.7f })
        {
            var wn = scene.CreateNode("Bike wheel", bike);
            wn.LocalPosition = new Vector3(0, 0, z);
            wn.AddRenderer(Meshes.Wheel(0.33f, 0.12f, 6), new[] { tyre, rim, rim });
        }
        var sparks = scene.CreateNode("Sparks", bike);
        sparks.LocalPosition = new Vector3(-0.3f, -0.3f, -0.1f);
        sparks.LocalRotation = MathEx.FromEuler(new Vector3(-20, 180, 0));
        sparks.AddComponent<ParticleEffect>().Apply(ParticlePreset.Sparks);

        // Made with Prop rather than Static, so it stays out of the static set; the fire, smoke
        // and light hang on it as children.
        var barrel = Prop(scene, town, "Barrel", Meshes.Cylinder(0.35f, 0.9f, 14), Mat("Barrel", new Color(0.45f, 0.2f, 0.12f)), new Vector3(4.5f, 0.6f, 22));
        var fire = scene.CreateNode("Fire", barrel);
        fire.LocalPosition = new Vector3(0, 0.45f, 0);
        // Minus 90 degrees of pitch points the node's forward axis straight up.
        fire.LocalRotation = MathEx.FromEuler(new Vector3(-90, 0, 0));
        fire.AddComponent<ParticleEffect>().Apply(ParticlePreset.Fire);
        var smoke = scene.CreateNode("Smoke", barrel);
        smoke.LocalPosition = new Vector3(0, 1.2f, 0);
        smoke.LocalRotation = MathEx.FromEuler(new Vector3(-90, 0, 0));
        smoke.AddComponent<ParticleEffect>().Apply(ParticlePreset.Smoke);
        var flame = scene.CreateNode("Fire light", barrel);
        flame.LocalPosition = new Vector3(0, 1.2f, 0);
        var fl = flame.AddComponent<Light>();
        (fl.Type, fl.Color, fl.Intensity, fl.Range) = (LightType.Point, new Color(1f, 0.55f, 0.2f), 2f, 7f);

        // The engine note of the bike, made in code, heard from where the bike stands.
        var engine = bike.AddComponent<AudioSource>();
        // Read from the inside out: a saw at 55 and a square at twice that are mixed, then the sum
        // is low-passed at 1200 to dull it.
        engine.Clip = Synth.Clip("Engine", Synth.LowPass(Synth.Mix(Synth.Tone(Waveform.Saw, 55, 1f, 0.5f), Synth.Tone(Waveform.Square, 110, 1f, 0.2f)), 1200));
        (engine.Loop, engine.Volume, engine.SpatialBlend) = (true, 0.4f, 1f);
        engine.PlayOnAwake = true;
        engine.Play();

        // Must follow every Static call and the scales set on the results, so that the batcher
        // meets the finished scenery.
        StaticBatcher.Combine(town);
        var ui = DemoCanvas.Build(scene, sun, volume);
        orbit.LookPad = ui.LookPad;
    }

    private static Material Mat(string name, Color c) => new(name, c);

    private static Node Static(Scene scene, Node parent, string name, Mesh mesh, Material mat, Vector3 pos) =>
        Static(scene, parent, name, mesh, new[] { mat }, pos);

    /// <summary>
    /// Prop takes one material, so it gets the first and the full array replaces it afterwards, one
    /// entry per part of the mesh. The array must not be empty, or mats[0] throws.
    /// </summary>
    private static Node Static(Scene scene, Node parent, string name, Mesh mesh, Material[] mats, Vector3 pos)
    {
        var n = Prop(scene, parent, name, mesh, mats[0], pos);
        var r = n.GetComponent<MeshRenderer>()!;
        r.SharedMaterials = mats;
        r.IsStatic = true;
        return n;
    }

    /// <summary>
    /// The position is set through Position, in world space, after parenting; callers wanting an
    /// offset from the parent set LocalPosition themselves.
    /// </summary>
    private static Node Prop(Scene scene, Node parent, string name, Mesh mesh, Material mat, Vector3 pos)
    {
        var n = scene.CreateNode(name, parent);
        n.Position = pos;
        n.AddRenderer(mesh, mat);
        return n;
    }
}
