using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Engine.Tests.Rendering;

[Collection(AllocationCounting.Name)]
public class RenderListTests
{
    private static readonly Mesh Box = Meshes.Box(Vector3.One);

    // A camera at the origin looking down +z, and a helper putting a box of a material at a spot.
    private static (Scene Scene, Camera Camera, Func<Material, Vector3, MeshRenderer> Put) Street()
    {
        var scene = new Scene();
        var cam = scene.CreateNode("cam").AddComponent<Camera>();
        cam.Node.Tag = Camera.MainCameraTag;
        MeshRenderer Put(Material m, Vector3 at)
        {
            var n = scene.CreateNode(m.Name);
            n.Position = at;
            var r = n.AddComponent<MeshRenderer>();
            r.Mesh = Box;
            r.SharedMaterial = m;
            return r;
        }
        return (scene, cam, Put);
    }

    [Fact]
    public void Each_batch_holds_exactly_its_own_objects_in_scene_order_though_they_share_one_array()
    {
        var (scene, cam, put) = Street();
        var red = new Material("red", Color.red);
        var blue = new Material("blue", Color.blue);
        var glass = new Material("glass", new Color(1, 1, 1, 0.4f));
        var sun = scene.CreateNode("sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Shadows = LightShadows.Hard;
        // Interleaved, so a batch's objects are not next to each other in the scene.
        put(red, new Vector3(0, 0, 10));
        put(blue, new Vector3(1, 0, 11));
        put(glass, new Vector3(2, 0, 12));
        put(red, new Vector3(3, 0, 13));
        put(blue, new Vector3(4, 0, 14));
        put(red, new Vector3(5, 0, 15));
        var list = new RenderList();
        for (int frame = 0; frame < 2; frame++)
        {
            list.Build(scene.Graphics, cam, 16f / 9f);
            float[] Xs(RenderBatch b) => b.Transforms.ToArray().Select(m => m.Translation.X).ToArray();
            Assert.Equal([[0f, 3f, 5f], [1f, 4f]], list.Opaque.Select(Xs));
            Assert.Equal([2f], Xs(Assert.Single(list.Transparent)));
            // The casters are batched on their own: the glass is too clear to cast.
            Assert.Equal([[0f, 3f, 5f], [1f, 4f]], list.ShadowCasters.Select(Xs));
        }
    }

    [Fact]
    public void Frames_of_objects_coming_into_and_going_out_of_view_allocate_nothing_once_the_most_was_seen()
    {
        var (scene, cam, put) = Street();
        var materials = Enumerable.Range(0, 6).Select(i => new Material($"m{i}", new Color(i / 6f, 0.5f, 0.5f))).ToArray();
        // Two crowds of as many objects: one of six looks, one all of the first look, so that batch later holds
        // six times what it held at first while the view holds no more than before.
        var mixed = Enumerable.Range(0, 60).Select(i => put(materials[i % 6], new Vector3(i % 10 - 5, 0, 10 + i))).ToArray();
        var alike = Enumerable.Range(0, 60).Select(i => put(materials[0], new Vector3(i % 10 - 5, 0, 10 + i))).ToArray();
        var list = new RenderList();
        void Frame(int f)
        {
            // A rolling part of one crowd is in view, like traffic passing by; the camera turns a little.
            var (shown, hidden) = f / 100 % 2 == 0 ? (mixed, alike) : (alike, mixed);
            for (int i = 0; i < 60; i++)
            {
                shown[i].Node.SetActive((i + f) % 7 != 0);
                hidden[i].Node.SetActive(false);
            }
            cam.Node.Rotation = MathEx.FromEuler(new Vector3(0, f % 20 - 10, 0));
            list.Build(scene.Graphics, cam, 16f / 9f);
        }
        for (int f = 0; f < 40; f++) Frame(f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 40; f < 1400; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(list.Opaque[0].Transforms.Length > 20);
    }

    [Fact]
    public void Turning_to_what_was_never_in_view_draws_it_without_allocating()
    {
        var (scene, cam, put) = Street();
        // Forty looks ahead, forty others behind: a part of town not yet ridden to.
        for (int i = 0; i < 40; i++) put(new Material($"ahead {i}", new Color(0.3f, i / 40f, 0.3f)), new Vector3(i - 20, 0, 10 + i));
        for (int i = 0; i < 40; i++) put(new Material($"behind {i}", new Color(i / 40f, 0.3f, 0.3f)), new Vector3(i - 20, 0, -10 - i));
        var list = new RenderList();
        for (int f = 0; f < 3; f++) list.Build(scene.Graphics, cam, 16f / 9f);
        Assert.All(list.Opaque, b => Assert.StartsWith("ahead", b.Material.Name));
        cam.Node.Rotation = MathEx.FromEuler(new Vector3(0, 180, 0));
        long before = GC.GetAllocatedBytesForCurrentThread();
        list.Build(scene.Graphics, cam, 16f / 9f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(list.Opaque.Count >= 20, $"{list.Opaque.Count} batches behind");
        Assert.All(list.Opaque, b => Assert.StartsWith("behind", b.Material.Name));
    }

    [Fact]
    public void A_view_holding_more_batches_than_any_before_and_looks_first_seen_mid_ride_draw_without_allocating()
    {
        var (scene, cam, put) = Street();
        var sun = scene.CreateNode("sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Shadows = LightShadows.Hard;
        // A few looks ahead; further off behind, a crowd of opaque and see-through ones, casting shadows once turned to.
        for (int i = 0; i < 3; i++) put(new Material($"ahead {i}", new Color(0.3f, i / 3f, 0.3f)), new Vector3(i, 0, 10 + i));
        for (int i = 0; i < 150; i++)
            put(new Material($"behind {i}", new Color(i / 150f, 0.3f, 0.3f, i % 2 == 0 ? 1f : 0.4f)), new Vector3(i % 30 - 15, 0, -40 - i / 30));
        var list = new RenderList();
        for (int f = 0; f < 3; f++) list.Build(scene.Graphics, cam, 16f / 9f);
        int aheadCasters = list.ShadowCasters.Count;
        // Then a vehicle of a look the town never showed comes along, behind the rider too.
        put(new Material("new car", Color.green), new Vector3(0, 0, -3));
        cam.Node.Rotation = MathEx.FromEuler(new Vector3(0, 180, 0));
        long before = GC.GetAllocatedBytesForCurrentThread();
        list.Build(scene.Graphics, cam, 16f / 9f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(list.Opaque.Count > 30 && list.Transparent.Count > 30, $"{list.Opaque.Count} opaque and {list.Transparent.Count} see-through batches behind");
        Assert.Contains(list.Opaque, b => b.Material.Name == "new car");
        Assert.True(list.ShadowCasters.Count > aheadCasters + 20, $"{list.ShadowCasters.Count} casters behind, {aheadCasters} ahead");
    }

    [Fact]
    public void A_batch_left_idle_is_handed_to_a_new_material_without_allocating_and_draws_only_the_new_one()
    {
        var (scene, cam, put) = Street();
        var list = new RenderList();
        var gone = put(new Material("gone", Color.red), new Vector3(0, 0, 10));
        list.Build(scene.Graphics, cam, 16f / 9f);
        scene.Destroy(gone.Node);
        scene.Tick(0f);
        for (int f = 0; f <= RenderList.IdleFrames * 2; f++) list.Build(scene.Graphics, cam, 16f / 9f);
        Assert.Empty(list.Opaque);

        var fresh = new Material("fresh", Color.green);
        put(fresh, new Vector3(1, 0, 12));
        long before = GC.GetAllocatedBytesForCurrentThread();
        list.Build(scene.Graphics, cam, 16f / 9f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        var batch = Assert.Single(list.Opaque);
        Assert.Same(fresh, batch.Material);
        Assert.Equal(1f, Assert.Single(batch.Transforms.ToArray()).Translation.X);
    }
}
