/*
 * Runs a spark effect in a bare scene with fixed 0.01 s ticks and checks how many particles live,
 * how they move and when they vanish. Each test gets its scene and effect from Sparks, changes the
 * settings it cares about, and then advances time through Run.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Engine.Tests.Rendering;

public class ParticleEffectTests
{
    private static (Scene, ParticleEffect) Sparks(int quality)
    {
        var scene = new Scene();
        scene.Graphics.Quality.Level = quality;
        var fx = scene.CreateNode("sparks").AddComponent<ParticleEffect>();
        fx.Apply(ParticlePreset.Sparks);
        fx.Lifetime = 10f; // nothing dies during the count
        return (scene, fx);
    }

    private static void Run(Scene scene, float seconds)
    {
        // Rounded because the float quotient may fall just short of a whole number, and the cast
        // alone would then lose a tick.
        for (int i = 0; i < (int)MathF.Round(seconds / 0.01f); i++) scene.Tick(0.01f);
    }

    [Theory]
    [InlineData(2, 60)]  // full density
    [InlineData(0, 24)]  // 0.4 of it
    public void Emission_follows_the_rate_scaled_by_the_quality_level(int quality, int expected)
    {
        var (scene, fx) = Sparks(quality);
        Run(scene, 1f);
        // One particle of slack covers a fraction of a particle still due when the second ends.
        Assert.InRange(fx.ParticleCount, expected - 1, expected + 1);
    }

    [Fact]
    public void Particles_fly_along_forward_fall_and_die_after_their_lifetime()
    {
        var (scene, fx) = Sparks(2);
        fx.Lifetime = 0.4f;
        fx.Spread = 0f;
        fx.Node.Rotation = MathEx.FromEuler(new Vector3(0, 90, 0)); // forward is +x
        Run(scene, 0.2f);
        foreach (var p in fx.Particles)
        {
            Assert.True(p.Position.X >= 0f);
            Assert.True(p.Velocity.Y <= 0f);
        }
        // Without this, new sparks would keep replacing the dying ones. The longest life is 0.5 s,
        // so 0.6 s outlasts them all.
        fx.Stop();
        Run(scene, 0.6f); // lifetimes reach 1.25 × 0.4
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void Hiding_the_node_clears_the_sparks_at_once()
    {
        var (scene, fx) = Sparks(2);
        Run(scene, 0.3f);
        Assert.True(fx.ParticleCount > 0);
        fx.Node.SetActive(false);
        // No tick runs in between, so the clearing has to happen inside SetActive.
        Assert.Equal(0, fx.ParticleCount);
        Assert.DoesNotContain(fx, scene.Graphics.Effects);
    }
}
