/*
 * Checks how MotoScraping detects a part dragging on the road, raises the flag shared through the
 * controller's states, plays its sound and wears the part until it breaks. The Part rig hangs a
 * trigger box under a weightless body, and Down and Up move that body to make or end contact with
 * a static floor. Contact is found by the physics step, so a test must run at least a frame after
 * moving the body or changing the wheelie flag before it reads the result.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

public sealed class MotoScrapingTests
{
    // 1/16 s frames make every wear step exactly 0.5.
    private const float Dt = 1f / 16f;

    /// <summary>A floating body carrying the part's trigger above a static floor; lowering it puts the part on the road.</summary>
    private sealed class Part : IDisposable
    {
        public readonly BareMoto Bike = new();
        public readonly RigidBody Body;
        public readonly MotoScraping Scraping;
        public readonly AudioSource Scrape, Crack;

        public Part(bool breakable = true)
        {
            var scene = Bike.Scene;
            var floor = scene.CreateNode("Floor");
            // The box is 1 m thick and centred at -0.5, which puts the road surface at height 0.
            floor.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
            var chassis = scene.CreateNode("Chassis");
            chassis.Position = new Vector3(0f, 2f, 0f);
            chassis.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 1.2f);
            Body = chassis.AddComponent<RigidBody>();
            // Without gravity the body stays at the height it is given, so contact depends only on
            // Down and Up.
            Body.UseGravity = false;
            var tail = scene.CreateNode("Tail", chassis);
            tail.LocalPosition = new Vector3(0f, -0.5f, -0.7f);
            var trigger = tail.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(0.2f, 0.2f, 0.1f);
            Scraping = tail.AddComponent<MotoScraping>();
            Scraping.motoController = Bike.Moto;
            Scraping.breakPart = breakable;
            Scrape = tail.AddComponent<AudioSource>();
            Scrape.Clip = MotoSounds.Scrape;
            Scrape.Loop = true;
            Scraping.wheelieScrapingAudio = Scrape;
            // The crack sits on a child of the bike, not on the tail, so it can still play after
            // the break switches the tail node off.
            Crack = Bike.Child("Crack").AddComponent<AudioSource>();
            Crack.Clip = MotoSounds.PartBreak;
            Scraping.breakedPartAudio = Crack;
        }

        public bool OnWheelie { set => Bike.Moto.wheelieConfig.isOnWheelie = value; }

        /// <summary>
        /// At 0.55 the trigger's centre is at 0.05 and its lower face at -0.05, inside the floor,
        /// while the chassis box ends at 0.35 and stays clear. At 2 the trigger's lower face is at
        /// 1.4.
        /// </summary>
        public void Down() => Body.Node.Position = new Vector3(0f, 0.55f, 0f);

        public void Up() => Body.Node.Position = new Vector3(0f, 2f, 0f);

        public void Dispose() => Bike.Dispose();
    }

    [Fact]
    public void Scraping_starts_only_on_a_wheelie_and_lasts_until_the_contact_ends()
    {
        using var p = new Part();
        p.Down();
        p.Bike.Frames(4, Dt);
        Assert.False(p.Scraping.isScraping);
        Assert.False(p.Bike.Moto.states.isScraping);

        // The part already rests on the road here, so scraping has to start from a lasting contact
        // and not just from the moment of touching.
        p.OnWheelie = true;
        p.Bike.Tick(Dt);
        Assert.True(p.Scraping.isScraping);
        Assert.True(p.Bike.Moto.states.isScraping);
        Assert.True(p.Scrape.IsPlaying);

        // The wheelie state matters only for starting; while contact lasts, its end must not stop
        // the scraping.
        p.OnWheelie = false;
        p.Bike.Frames(4, Dt);
        Assert.True(p.Scraping.isScraping);

        p.Up();
        p.Bike.Tick(Dt);
        Assert.False(p.Scraping.isScraping);
        Assert.False(p.Bike.Moto.states.isScraping);
        Assert.False(p.Scrape.IsPlaying);
    }

    [Fact]
    public void A_wheelie_with_the_rider_thrown_off_does_not_scrape()
    {
        using var p = new Part();
        p.OnWheelie = true;
        p.Bike.Moto.motoStatus!.dislodged = true;
        p.Down();
        p.Bike.Frames(4, Dt);
        Assert.False(p.Scraping.isScraping);
        Assert.False(p.Scrape.IsPlaying);
    }

    [Fact]
    public void A_part_survives_12_5_s_of_scraping_then_breaks_off_for_good()
    {
        using var p = new Part();
        p.OnWheelie = true;
        p.Down();
        // Each frame costs 0.5 of a life of 100, so 199 frames leave exactly 0.5 and the 200th, at
        // 200 / 16 = 12.5 s, reaches zero. Halves are exact in binary, which allows the equality
        // check.
        p.Bike.Frames(199, Dt);
        Assert.Equal(0.5f, p.Scraping.partlife);
        Assert.True(p.Scraping.Node.ActiveSelf);
        p.Bike.Tick(Dt);
        Assert.True(p.Scraping.breakedPart);
        Assert.False(p.Scraping.Node.ActiveSelf);
        // The body is still down, so the break itself has to clear both flags and silence the
        // scrape; no lifting off does it.
        Assert.False(p.Scraping.isScraping);
        Assert.False(p.Bike.Moto.states.isScraping);
        Assert.True(p.Crack.IsPlaying);
        Assert.False(p.Scrape.IsPlaying);

        // Nothing brings it back, and the sparks flag stays down.
        p.Up();
        p.Bike.Frames(4, Dt);
        p.Down();
        p.Bike.Frames(20, Dt);
        Assert.False(p.Scraping.Node.ActiveSelf);
        Assert.False(p.Bike.Moto.states.isScraping);
    }

    [Fact]
    public void A_part_that_cannot_break_scrapes_without_wearing()
    {
        using var p = new Part(breakable: false);
        p.OnWheelie = true;
        p.Down();
        // 300 frames would cost 150, more than a whole life, if wear applied.
        p.Bike.Frames(300, Dt);
        Assert.True(p.Bike.Moto.states.isScraping);
        Assert.Equal(100f, p.Scraping.partlife);
    }

    [Fact]
    public void Missing_sounds_do_not_stop_the_wear()
    {
        using var p = new Part();
        p.Scraping.wheelieScrapingAudio = null;
        p.Scraping.breakedPartAudio = null;
        // Two steps of 0.5 use this up, which also shows that the part breaks on reaching exactly
        // zero.
        p.Scraping.partlife = 1f;
        p.OnWheelie = true;
        p.Down();
        p.Bike.Frames(2, Dt);
        Assert.Equal(0f, p.Scraping.partlife);
        Assert.True(p.Scraping.breakedPart);
    }
}
