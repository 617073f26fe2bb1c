/*
 * Tests how holding the rev limiter heats the exhaust, and how heat turns into red colour and
 * flames. Pipe mounts an exhaust on a BareMoto, whose controller is off, so heat comes from the
 * button over counted frames or from writing redTimer directly. Heat moves 4 a second in both
 * directions between 0 and 100; above 20 the pipe is red, and above 40 it flames while the limiter
 * is on. Pipe must be disposed, as that also resets the online flag one test sets.
 */
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

public sealed class MotoExhaustTests
{
    // 1/16 s frames make every heat step exactly 0.25.
    private const float Dt = 1f / 16f;

    /// <summary>
    /// A renderer with two material slots and the pipe's steel in slot 1, so code that ignored the
    /// index and coloured slot 0 would be noticed.
    /// </summary>
    private sealed class Pipe : IDisposable
    {
        public readonly BareMoto Bike = new();
        public readonly MotoExhaust Exhaust;
        public readonly Node Fire;
        public readonly Material Steel = new("Steel", new Color(0.3f, 0.3f, 0.3f));
        public readonly MeshRenderer Renderer;

        public Pipe(bool withInput = true)
        {
            var node = Bike.Child("Exhaust");
            Renderer = node.AddComponent<MeshRenderer>();
            Renderer.Mesh = Meshes.Cylinder(0.05f, 0.4f);
            Renderer.SharedMaterials = [new Material("Other", Color.white), Steel];
            Fire = Bike.Child("Fire", active: false);
            // The input is destroyed and a frame run before the exhaust is added, so the exhaust
            // begins on a motorbike that no longer has one.
            if (!withInput)
            {
                Bike.Scene.Destroy(Bike.Input);
                Bike.Tick();
            }
            Exhaust = node.AddComponent<MotoExhaust>();
            Exhaust.fireVFX = Fire;
            Exhaust.normalColor = Exhaust.targetColor = Steel.Color;
            Exhaust.exhaust = new ExhaustRenderer { render = Renderer, index = 1 };
        }

        public void Hold(bool held = true) => BareMoto.Hold(Bike.Input.revLimiter, held);

        public void Dispose() => Bike.Dispose();
    }

    [Fact]
    public void From_cold_the_pipe_reddens_after_5_s_flames_after_10_s_and_saturates_at_25_s()
    {
        using var p = new Pipe();
        p.Hold();
        // 80 frames of 0.25 give exactly 20, which is not yet above the limit; the next frame
        // crosses it. Likewise 160 frames give 40, and the 161st lights the fire. Quarters are
        // exact in floating point, so the equality checks hold.
        p.Bike.Frames(80, Dt);
        Assert.Equal(20f, p.Exhaust.redTimer);
        Assert.False(p.Exhaust.IsFiring);
        p.Bike.Tick(Dt);
        Assert.True(p.Exhaust.IsFiring);
        p.Bike.Frames(79, Dt);
        Assert.Equal(40f, p.Exhaust.redTimer);
        Assert.False(p.Fire.ActiveSelf);
        p.Bike.Tick(Dt);
        Assert.True(p.Fire.ActiveSelf);
        // 401 frames in total would make 100.25, so the cap has already acted here.
        p.Bike.Frames(240, Dt);
        Assert.Equal(100f, p.Exhaust.redTimer);
        p.Bike.Frames(20, Dt);
        Assert.Equal(100f, p.Exhaust.redTimer);

        // Released: the flames go out at once, the red stays until the heat is down to 20.
        p.Hold(false);
        p.Bike.Tick(Dt);
        Assert.False(p.Fire.ActiveSelf);
        Assert.True(p.Exhaust.IsFiring);
        // With the frame before, 320 frames take off 80, from 100 down to 20. The 200 that follow
        // exceed the 80 needed to reach 0, which tests the lower limit.
        p.Bike.Frames(319, Dt);
        Assert.Equal(20f, p.Exhaust.redTimer);
        Assert.False(p.Exhaust.IsFiring);
        p.Bike.Frames(200, Dt);
        Assert.Equal(0f, p.Exhaust.redTimer);
    }

    [Theory]
    [InlineData(20f, true, false, false)]
    [InlineData(20.01f, false, true, false)]
    [InlineData(40f, true, true, false)]
    [InlineData(40.01f, true, true, true)]
    [InlineData(60f, false, true, false)]
    public void Heat_thresholds_are_strict_and_the_fire_needs_the_button(float heat, bool held, bool red, bool fire)
    {
        using var p = new Pipe();
        p.Hold(held);
        p.Exhaust.redTimer = heat;
        // A frame of zero length applies the thresholds without changing the heat, so 20 and 20.01
        // are judged as given.
        p.Bike.Tick(0f);
        Assert.Equal(red, p.Exhaust.IsFiring);
        Assert.Equal(fire, p.Fire.ActiveSelf);
    }

    [Fact]
    public void The_colour_goes_to_this_motorbikes_own_material_and_eases_to_red()
    {
        using var p = new Pipe();
        p.Exhaust.redColor = new Color(1f, 0f, 0f);
        p.Exhaust.redTimer = 50f;
        p.Hold();
        // Heat goes from 50 to 70, red throughout, which gives the colour 5 s to ease over.
        p.Bike.Frames(80, Dt);
        var own = p.Renderer.MaterialFor(1);
        Assert.NotSame(p.Steel, own);
        Assert.Equal(0.3f, p.Steel.Color.r);
        Assert.True(own.Color.r > 0.95f && own.Color.g < 0.05f, $"colour {own.Color}");
    }

    [Fact]
    public void Without_a_rider_input_the_exhaust_never_heats_and_a_missing_renderer_or_fire_is_skipped()
    {
        using var p = new Pipe(withInput: false);
        p.Exhaust.fireVFX = null;
        // Slot 7 does not exist on a renderer with two. That, the null fire and later the empty
        // ExhaustRenderer must pass without an exception.
        p.Exhaust.exhaust = new ExhaustRenderer { render = p.Renderer, index = 7 };
        p.Bike.Frames(100, Dt);
        Assert.False(p.Exhaust.isRevLimiter);
        Assert.Equal(0f, p.Exhaust.redTimer);
        p.Exhaust.exhaust = new ExhaustRenderer();
        p.Bike.Tick(Dt);
    }

    [Fact]
    public void A_remote_copy_neither_advances_nor_limits_the_received_heat()
    {
        using var p = new Pipe();
        GameManager.isOnline = true;
        p.Bike.Root.AddComponent<NetworkView>().IsMine = false;
        p.Exhaust.PV = p.Bike.Root.GetComponent<NetworkView>();
        p.Exhaust.isRevLimiter = true;
        // Above the local cap of 100, so clamping would show as well as heating. The fire must
        // still be lit from the received values.
        p.Exhaust.redTimer = 120f;
        p.Bike.Frames(10, Dt);
        Assert.Equal(120f, p.Exhaust.redTimer);
        Assert.True(p.Fire.ActiveSelf);
    }

    [Fact]
    public void SearchMaterial_lists_every_slot_of_the_material_below_the_exhaust_including_switched_off_ones()
    {
        using var p = new Pipe();
        var hidden = p.Bike.Scene.CreateNode("Hidden", p.Exhaust.Node);
        hidden.SetActive(false);
        var second = hidden.AddComponent<MeshRenderer>();
        second.SharedMaterials = [p.Steel, new Material("X", Color.black), p.Steel];
        // The list starts with a stale entry, which the search must remove rather than append to.
        var list = new List<ExhaustRenderer> { new() };
        p.Exhaust.SearchMaterial(p.Steel, list);
        Assert.Equal([(p.Renderer, 1), (second, 0), (second, 2)], list.Select(r => (r.render!, r.index)));
    }
}
