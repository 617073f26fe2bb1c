/*
 * Checks a spawned motorbike's parts while the whole bike runs, where a fault in how they are
 * wired together would show. A test builds its own RideFixture, holds buttons on the rider input,
 * runs simulated seconds and then reads what lamps, dashboard, sound, exhaust and tail piece
 * publish. Nothing carries over between tests, as the fixture is disposed at the end of each.
 */
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

/// <summary>The street bike as spawned: its lamps, dashboard, exhaust, engine sound and tail piece at work together.</summary>
public sealed class FittedBikeTests
{
    [Fact]
    public void Lamps_start_dark_the_brake_lights_with_the_button_and_the_headlight_beam_lights_the_road_ahead()
    {
        using var ride = new RideFixture();
        ride.Run(0.1f);
        var lights = ride.Moto.motoLights!;
        Assert.All(lights._indicators!, n => Assert.False(n!.ActiveSelf));
        Assert.All(lights._headlights!, n => Assert.False(n!.ActiveSelf));
        RideFixture.Hold(ride.Input.brake);
        ride.Run(0.01f);
        Assert.True(lights._brakelights![0]!.ActiveSelf);
        // An active node alone could still look dark, so the lamp's material must glow red as
        // well.
        Assert.True(lights._brakelights[0]!.GetComponentInChildren<MeshRenderer>()!.SharedMaterial.EmissionColor.r > 0.5f);

        lights.headLights = true;
        ride.Run(0.01f);
        // OfType drops the headlight nodes that have no Light, so this demands exactly one light
        // source among them.
        var beam = Assert.Single(lights._headlights!.Select(n => n!.GetComponent<Light>()).OfType<Light>());
        Assert.Equal(LightType.Spot, beam.Type);
        Assert.True(beam.IsActiveAndEnabled);
        // Forward and slightly down: the beam meets the road within its range.
        var f = beam.Node.Forward;
        Assert.True(f.Z > 0.99f && f.Y < 0f, $"beam points {f}");
        // Distance along the beam to a road at height 0: lamp height over the drop per metre. A
        // lamp 1 m up with f.Y = -0.1 reaches the road after 10 m. The check above that f.Y is
        // negative keeps this division meaningful.
        float reach = beam.Node.Position.Y / -f.Y;
        Assert.InRange(reach, 5f, beam.Range);
    }

    [Fact]
    public void Riding_off_shows_speed_and_gear_and_plays_the_accelerating_loop()
    {
        using var ride = new RideFixture();
        var dash = ride.Moto.Node.GetComponent<MotoCluster>()!;
        var sound = ride.Moto.Node.GetComponent<MotoSound>()!;
        ride.Run(0.5f);
        Assert.Equal(MotoSound.Idle, sound.soundState);
        Assert.True(sound.idle!.GetComponent<AudioSource>()!.IsPlaying);
        RideFixture.Hold(ride.Input.Accelerate);
        ride.Run(3f);
        Assert.Equal(MotoSound.Accelerating, sound.soundState);
        // The display cuts off the fraction: 34.9 shows as 34.
        Assert.Equal(((int)ride.Moto.fakeSpeed).ToString(), dash.digitalSpeed!.Value);
        Assert.True(ride.Moto.fakeSpeed > 10f);
        Assert.Equal(ride.Moto.currGear.ToString(), dash.digitalGear!.Value);
        Assert.InRange(dash.filledRpm!.FillAmount, 0.5f, MotoCluster.MaxRevs);
    }

    [Fact]
    public void Holding_the_rev_limiter_reddens_the_exhaust_and_lights_its_flames()
    {
        using var ride = new RideFixture();
        var exhaust = ride.Moto.Node.GetComponentInChildren<MotoExhaust>()!;
        RideFixture.Hold(ride.Input.revLimiter);
        // Heat climbs 4 a second and the flames need more than 40, so 11 s brings it to about 44,
        // just past that point.
        ride.Run(11f);
        Assert.True(exhaust.IsFiring);
        Assert.True(exhaust.fireVFX!.ActiveInHierarchy);
        Assert.True(exhaust.fireVFX.GetComponent<ParticleEffect>()!.ParticleCount > 0);
        Assert.True(exhaust.exhaust.render!.MaterialFor(0).Color.r > 0.6f);
        Assert.Equal(MotoSound.RevLimiter, ride.Moto.Node.GetComponent<MotoSound>()!.soundState);
    }

    [Fact]
    public void A_high_wheelie_drags_the_tail_piece_on_the_road_and_wears_it_down()
    {
        using var ride = new RideFixture();
        var tail = ride.Moto.Node.GetComponentInChildren<MotoScraping>()!;
        RideFixture.Hold(ride.Input.Accelerate);
        ride.Run(2f);
        Assert.False(tail.isScraping);
        RideFixture.Hold(ride.Input.wheelie);
        float scrapedFor = 0f;
        // Six seconds in steps of 0.01 s, adding up the steps that end with the controller
        // reporting contact. Wear is then predicted from that time alone, and the 0.5 tolerance
        // covers small differences in counting.
        for (int i = 0; i < 600; i++)
        {
            ride.Run(0.01f);
            if (ride.Moto.states.isScraping) scrapedFor += 0.01f;
        }
        Assert.True(ride.Moto.wheelieConfig.isOnWheelie);
        Assert.True(scrapedFor > 1f, $"scraped for {scrapedFor} s");
        float expected = 100f - MotoScraping.WearRate * scrapedFor;
        Assert.InRange(tail.partlife, expected - 0.5f, expected + 0.5f);
        Assert.True(tail.Node.ActiveSelf);
    }
}
