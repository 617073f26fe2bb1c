/*
 * Builds a street that depends only on the quality and shadow arguments: sun and camera first,
 * then shared meshes and materials, then rows of props placed through the local Add, which also
 * keeps the running count. The originals are read after the last Add and before
 * StaticBatcher.Combine, because they must describe the renderers unmerged. The caller gets both
 * the merged scene and that list.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Bench;

/// <summary>
/// A street of exactly 1,000 renderers for the render benchmark: static buildings, windows, roads and
/// lamp posts (merged), and repeated movable props (trees, bins, cars: instanced).
/// </summary>
internal static class RenderBenchScene
{
    /// <summary>
    /// The fixed rows make 960: 10 roads, 160 buildings, 320 windows, 40 poles, 140 trees of two
    /// renderers each and 150 bins. Cars fill the rest, 40 here; a total below 960 would add no
    /// cars and still leave 960.
    /// </summary>
    public const int Renderers = 1000;

    /// <summary>The scene, and every renderer as it was before merging (the baseline draws those one by one).</summary>
    public static (Scene Scene, List<(Mesh, Material[], Matrix4x4)> Originals) Build(int quality, bool shadows)
    {
        var scene = new Scene();
        scene.Graphics.Quality.SetQualityLevel(quality);
        var sun = scene.CreateNode("Sun");
        sun.Rotation = MathEx.FromEuler(new Vector3(48, -40, 0));
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Shadows = shadows ? LightShadows.Hard : LightShadows.None;
        var cam = scene.CreateNode("Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>().FarClipPlane = 600;
        cam.Position = new Vector3(2, 6, -60);
        cam.Rotation = MathEx.FromEuler(new Vector3(10, 0, 0));

        var town = scene.CreateNode("Town");
        // The fixed seed makes the building heights, its only use, repeat from run to run.
        var rng = new Random(3);
        var box = Meshes.Box(Vector3.One);
        var road = Meshes.RoadStraight(40, 8, 3);
        var pole = Meshes.Cylinder(0.08f, 5, 10);
        var trunk = Meshes.Cylinder(0.15f, 2.4f, 8);
        var crown = Meshes.Sphere(1.3f, 8, 12);
        var bin = Meshes.RoundedBox(new Vector3(0.5f, 0.8f, 0.5f), 0.08f);
        var car = Meshes.RoundedBox(new Vector3(1.8f, 0.9f, 4.2f), 0.3f);
        var facades = Enumerable.Range(0, 6).Select(i => new Material("Facade " + i, new Color(0.5f + 0.08f * i, 0.6f, 0.7f - 0.07f * i))).ToArray();
        var asphalt = new[] { new Material("Asphalt", new Color(0.2f, 0.2f, 0.22f)), new Material("Marks", Color.white), new Material("Pavement", new Color(0.7f, 0.7f, 0.65f)) };
        var glass = new Material("Window", new Color(0.2f, 0.3f, 0.4f));
        var metal = new Material("Pole", new Color(0.3f, 0.3f, 0.32f));
        var bark = new Material("Trunk", new Color(0.4f, 0.28f, 0.18f));
        var leaves = new Material("Leaves", new Color(0.26f, 0.48f, 0.22f));
        var paints = Enumerable.Range(0, 4).Select(i => new Material("Paint " + i, new Color(0.2f * i, 0.3f, 0.8f - 0.2f * i))).ToArray();
        int count = 0;
        // The count both names the node and ends the car loop, so a renderer added any other way
        // would push the total past the constant.
        void Add(Mesh mesh, Material[] mats, Vector3 pos, Vector3 scale, bool isStatic)
        {
            var n = scene.CreateNode("r" + count++, town);
            n.Position = pos;
            n.LocalScale = scale;
            var r = n.AddRenderer(mesh, mats);
            r.IsStatic = isStatic;
        }
        for (int i = 0; i < 10; i++) Add(road, asphalt, new Vector3(0, 0, -200 + i * 40), Vector3.One, true);
        for (int i = 0; i < 160; i++)
        {
            // Buildings come in pairs across the road: i = 6 and 7 both stand at z -180. Centring
            // at h / 2 puts the base at height 0.
            float side = i % 2 == 0 ? -1 : 1, z = -195 + (i / 2) * 5f, h = 6 + (float)rng.NextDouble() * 18;
            Add(box, new[] { facades[i % facades.Length] }, new Vector3(side * 13, h / 2, z), new Vector3(10, h, 4.6f), true);
        }
        for (int i = 0; i < 320; i++)
        {
            // Four windows share a z, two heights on each side: i = 6 gives side -1, z -190 and y
            // 5.5. The pane reaches in to 7.92, just clear of the facade's face at 13 - 5 = 8, so
            // it is not buried in the wall.
            float side = i % 2 == 0 ? -1 : 1, z = -195 + (i / 4) * 5f, y = 2.5f + (i / 2 % 2) * 3f;
            Add(box, new[] { glass }, new Vector3(side * 7.97f, y, z), new Vector3(0.1f, 1.4f, 1.6f), true);
        }
        for (int i = 0; i < 40; i++) Add(pole, new[] { metal }, new Vector3(i % 2 == 0 ? -5 : 5, 2.5f, -195 + i * 10), Vector3.One, true);
        for (int i = 0; i < 140; i++)
        {
            float side = i % 2 == 0 ? -6.6f : 6.6f, z = -195 + (i / 2) * 5.6f;
            Add(trunk, new[] { bark }, new Vector3(side, 1.2f, z), Vector3.One, false);
            Add(crown, new[] { leaves }, new Vector3(side, 3.2f, z), Vector3.One, false);
        }
        for (int i = 0; i < 150; i++) Add(bin, new[] { paints[0] }, new Vector3(i % 2 == 0 ? -5.5f : 5.5f, 0.55f, -195 + i * 2.6f), Vector3.One, false);
        while (count < Renderers) Add(car, new[] { paints[count % paints.Length] }, new Vector3(count % 2 == 0 ? 2.3f : -2.3f, 0.7f, -190 + (count % 50) * 7.5f), Vector3.One, false);

        // ToList runs the query at once; left lazy, it would read the renderers only after
        // Combine.
        var originals = scene.Graphics.Renderers.Select(r => (r.Mesh!, r.SharedMaterials, r.Node.LocalToWorld)).ToList();
        StaticBatcher.Combine(town);
        return (scene, originals);
    }
}
