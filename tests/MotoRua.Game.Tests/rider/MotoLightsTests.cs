/*
 * Checks which lamp nodes MotoLights and IndicatorBlink leave active after single frames on a bare
 * bike. Each lights test builds a Lamps rig, writes flags or holds the brake button, ticks the
 * bike and reads ActiveSelf. Two update styles are told apart by switching a lamp behind the
 * component's back: change-driven groups leave it alone, per-frame groups put it right on the next
 * tick. The blink test uses its own bike and samples the lit state over time.
 */
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

public sealed class MotoLightsTests
{
    private sealed class Lamps : IDisposable
    {
        public readonly BareMoto Bike = new();
        public readonly Node Indicator, Headlight, Brake;
        public readonly MotoLights Lights;

        public Lamps(bool withInput = true, bool remote = false)
        {
            Indicator = Bike.Child("Indicator");
            Headlight = Bike.Child("Headlight");
            // Starts dark, so a test can tell an untouched brake lamp from one that was switched
            // on.
            Brake = Bike.Child("Brake", active: false);
            if (!withInput)
            {
                // The input is destroyed and a frame run before MotoLights is added, so the
                // component starts on a bike that already lacks one.
                Bike.Scene.Destroy(Bike.Input);
                Bike.Tick();
            }
            if (remote)
            {
                GameManager.isOnline = true;
                Bike.Root.AddComponent<NetworkView>().IsMine = false;
            }
            Lights = Bike.Root.AddComponent<MotoLights>();
            // The null slot makes each test using this rig also prove that an empty array entry is
            // skipped.
            Lights._indicators = [Indicator, null];
            Lights._headlights = [Headlight];
            Lights._brakelights = [Brake];
        }

        public void Dispose() => Bike.Dispose();
    }

    [Fact]
    public void First_frame_switches_unlit_groups_off_and_switches_change_them_once_per_change()
    {
        using var l = new Lamps();
        l.Bike.Tick();
        Assert.False(l.Indicator.ActiveSelf);
        Assert.False(l.Headlight.ActiveSelf);

        l.Lights.indicators = true;
        l.Lights.headLights = true;
        l.Bike.Tick();
        Assert.True(l.Indicator.ActiveSelf);
        Assert.True(l.Headlight.ActiveSelf);
        // No change, no switching: a lamp switched off by something else stays off.
        l.Indicator.SetActive(false);
        l.Bike.Tick();
        Assert.False(l.Indicator.ActiveSelf);
        // The flag must be seen false for a frame before true counts as a change again and
        // relights the lamp.
        l.Lights.indicators = false;
        l.Bike.Tick();
        l.Lights.indicators = true;
        l.Bike.Tick();
        Assert.True(l.Indicator.ActiveSelf);
    }

    [Fact]
    public void A_flag_that_starts_true_leaves_its_group_as_authored()
    {
        using var l = new Lamps();
        l.Lights.headLights = true;
        l.Headlight.SetActive(false);
        l.Bike.Tick();
        Assert.False(l.Headlight.ActiveSelf);
    }

    [Fact]
    public void Brake_lights_follow_the_brake_button_every_frame()
    {
        using var l = new Lamps();
        l.Bike.Tick();
        Assert.False(l.Brake.ActiveSelf);
        BareMoto.Hold(l.Bike.Input.brake);
        l.Bike.Tick();
        Assert.True(l.Lights.brakeLights);
        Assert.True(l.Brake.ActiveSelf);
        BareMoto.Hold(l.Bike.Input.brake, false);
        l.Bike.Tick();
        Assert.False(l.Brake.ActiveSelf);
        // Every frame, not on changes: a lamp lit by something else goes dark again at once.
        l.Brake.SetActive(true);
        l.Bike.Tick();
        Assert.False(l.Brake.ActiveSelf);
    }

    [Fact]
    public void Without_a_rider_input_the_brake_lights_are_never_switched()
    {
        using var l = new Lamps(withInput: false);
        // Set by hand so both failures show: treating a missing input as "not braking" would clear
        // the flag, and applying the flag would light the lamp.
        l.Lights.brakeLights = true;
        l.Bike.Frames(3, GameFixture.Frame);
        Assert.True(l.Lights.brakeLights);
        Assert.False(l.Brake.ActiveSelf);
    }

    [Fact]
    public void A_remote_copy_shows_the_received_flags_every_frame()
    {
        using var l = new Lamps(remote: true);
        l.Lights.indicators = true;
        l.Lights.brakeLights = true;
        l.Bike.Tick();
        Assert.True(l.Indicator.ActiveSelf);
        Assert.False(l.Headlight.ActiveSelf);
        Assert.True(l.Brake.ActiveSelf);
        l.Indicator.SetActive(false);
        l.Bike.Tick();
        Assert.True(l.Indicator.ActiveSelf);
    }

    [Fact]
    public void Indicator_lamps_blink_while_their_group_is_on()
    {
        using var bike = new BareMoto();
        var lamp = bike.Child("Indicator");
        bike.Scene.CreateNode("Glow", lamp);
        var blink = lamp.AddComponent<IndicatorBlink>();
        var seen = new List<bool>();
        // 26 frames of 0.05 s cover 1.3 s, so changes fall near 0.4, 0.8 and 1.2 s; a fourth would
        // need 1.6 s.
        for (int i = 0; i < 26; i++)
        {
            bike.Tick(0.05f);
            seen.Add(blink.Lit);
        }
        // 0.8 s period: lit for 0.4 s, dark for 0.4 s.
        Assert.Equal(3, seen.Zip(seen.Skip(1)).Count(p => p.First != p.Second));
        // At 1.3 s the lamp is in a dark half, so being lit right after reactivation shows that
        // the period starts over.
        lamp.SetActive(false);
        lamp.SetActive(true);
        Assert.True(blink.Lit);
    }
}
