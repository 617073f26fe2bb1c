/*
 * Pins down who shares a Material: SharedMaterial hands out the assigned object itself, so a
 * change reaches every renderer using it, while reading Material gives a renderer its own copy,
 * which it draws with from then on. The remaining tests cover the copy constructor and sub-meshes
 * that outnumber the materials.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Engine.Tests.Rendering;

public class MaterialTests
{
    private static (Scene, MeshRenderer, MeshRenderer, Material) TwoRenderersSharingOneMaterial()
    {
        var scene = new Scene();
        var paint = new Material("Paint", Color.red);
        var a = scene.CreateNode("a").AddComponent<MeshRenderer>();
        var b = scene.CreateNode("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = paint;
        b.SharedMaterial = paint;
        return (scene, a, b, paint);
    }

    [Fact]
    public void Recolouring_the_shared_asset_recolours_every_user()
    {
        var (_, a, b, paint) = TwoRenderersSharingOneMaterial();
        // Reading SharedMaterial must not copy, or the blue would stay with this renderer.
        a.SharedMaterial.Color = Color.blue;
        Assert.Equal(Color.blue, b.SharedMaterial.Color);
        Assert.Same(paint, b.SharedMaterial);
    }

    [Fact]
    public void Own_copies_are_made_once_on_first_access_and_touch_no_other_renderer()
    {
        var (_, a, b, paint) = TwoRenderersSharingOneMaterial();
        // This read makes the copy; later reads, through Materials too, return the same object.
        var own = a.Material;
        own.SetColor("_Color", Color.green);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.Materials[0]);
        Assert.Equal(Color.red, paint.Color);
        Assert.Equal(Color.red, b.SharedMaterial.Color);
        Assert.Same(own, a.SharedMaterial); // once copied, the copy is what it draws with
        // The link is cut both ways: a later change to the asset no longer reaches the copy.
        paint.Color = Color.yellow;
        Assert.Equal(Color.green, a.MaterialFor(0).Color);
    }

    [Fact]
    public void Copies_keep_every_property_and_a_missing_colour_reads_black()
    {
        var m = new Material("Lamp", Color.white) { EmissionColor = new Color(1f, 0.9f, 0.6f) };
        m.SetColor("_Stripe", Color.blue);
        var copy = new Material(m);
        Assert.Equal(m.EmissionColor, copy.EmissionColor);
        Assert.Equal(Color.blue, copy.GetColor("_Stripe"));
        Assert.Equal(Color.black, copy.GetColor("_Nothing"));
        // HasColor tells a missing colour from one really set to black.
        Assert.False(copy.HasColor("_Nothing"));
    }

    [Fact]
    public void Extra_sub_meshes_use_the_last_material()
    {
        var scene = new Scene();
        var r = scene.CreateNode("wheel").AddComponent<MeshRenderer>();
        r.Mesh = Meshes.Wheel(0.3f, 0.12f);
        var tyre = new Material("Tyre", Color.black);
        var rim = new Material("Rim", Color.white);
        r.SharedMaterials = new[] { tyre, rim };
        // Three sub-meshes but two materials: index 2 is past the last material, index 1, so it
        // falls back to the rim.
        Assert.Equal(3, r.Mesh.SubMeshes.Length);
        Assert.Same(rim, r.MaterialFor(2));
    }
}
