/*
 * Drives a dashboard component frame by frame on a bare motorbike and compares its digits, rev
 * bar, needles and tell-tales with the motorbike's state. Nearly every test builds a Dash, which
 * owns the motorbike and links each widget to the cluster; it then sets fields on the motorbike,
 * ticks, and reads the widgets. The tick between setting and reading matters, because the cluster
 * copies values only as a frame runs. The last test needs no widgets, as it checks only what
 * happens when the component is added.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

public sealed class MotoClusterTests
{
    /// <summary>
    /// A sixteenth of a second is exact in binary, so adding up frames brings no rounding: 8 frames
    /// are exactly half a second.
    /// </summary>
    private const float Dt = 1f / 16f;

    private sealed class Dash : IDisposable
    {
        public readonly BareMoto Bike = new();
        public readonly MotoCluster Cluster;
        public readonly MotoLights Lights;

        public Dash()
        {
            var lit = new Material("Lit", Color.white);
            var display = Bike.Child("Display");
            Cluster = Bike.Root.AddComponent<MotoCluster>();
            Cluster.cluster = display;
            Cluster.motoController = Bike.Moto;
            Cluster.digitalSpeed = Widget<ClusterDigits>(display, "Speed");
            Cluster.digitalSpeed.Build(3, 0.03f, lit);
            Cluster.digitalGear = Widget<ClusterDigits>(display, "Gear");
            Cluster.digitalGear.Build(1, 0.02f, lit);
            Cluster.filledRpm = Widget<ClusterBar>(display, "Revs");
            Cluster.filledRpm.Build(0.2f, 0.01f, lit, lit, 0.8f);
            Cluster.needleSpeed = Bike.Scene.CreateNode("NeedleSpeed", display);
            Cluster.needleRpm = Bike.Scene.CreateNode("NeedleRpm", display);
            (Cluster.minSpeedAngle, Cluster.maxSpeedAngle) = (120f, -120f);
            (Cluster.minRpmAngle, Cluster.maxRpmAngle) = (150f, -125f);
            Cluster.indicators = Bike.Scene.CreateNode("IndicatorTellTale", display);
            Cluster.headlights = Bike.Scene.CreateNode("HeadlightTellTale", display);
            // The tests flip the lamps through Lights, and the cluster sees them because the
            // motorbike's motoLights is this same component.
            Lights = Bike.Root.AddComponent<MotoLights>();
            Bike.Moto.motoLights = Lights;
            Bike.Moto.engineSettings.topSpeed = 115f;
        }

        private T Widget<T>(Node display, string name) where T : Component, new() =>
            Bike.Scene.CreateNode(name, display).AddComponent<T>();

        /// <summary>
        /// Reads through the cluster's current bar, so it must not be used once a test has set
        /// filledRpm to null.
        /// </summary>
        public float Revs => Cluster.filledRpm!.FillAmount;

        public void Dispose() => Bike.Dispose();
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The dot
    /// product is the cosine of half the angle between the two, so 0.99999 lets the needle be about
    /// half a degree off.
    /// </summary>
    private static void AssertAngle(float degrees, Node needle) =>
        Assert.True(MathF.Abs(Quaternion.Dot(MathEx.FromEuler(0f, 0f, degrees), needle.LocalRotation)) > 0.99999f,
            $"needle at {MathEx.ToEuler(needle.LocalRotation).Z}, expected {degrees}");

    [Fact]
    public void Power_off_hides_the_dashboard_at_once_and_power_on_shows_that_frames_values()
    {
        using var d = new Dash();
        d.Bike.Moto.states.powerOff = true;
        d.Bike.Moto.fakeSpeed = 42f;
        d.Bike.Tick(Dt);
        Assert.False(d.Cluster.cluster!.ActiveSelf);
        // The speed was already 42 in that frame, yet the digits are still empty: nothing is
        // written to them while the power is off.
        Assert.Equal("", d.Cluster.digitalSpeed!.Value);
        d.Bike.Moto.states.powerOff = false;
        d.Bike.Tick(Dt);
        Assert.True(d.Cluster.cluster.ActiveSelf);
        Assert.Equal("42", d.Cluster.digitalSpeed.Value);
    }

    [Fact]
    public void Readouts_truncate_the_speed_and_show_gear_0_until_a_gear_is_computed()
    {
        using var d = new Dash();
        d.Bike.Moto.fakeSpeed = 59.9f;
        d.Bike.Tick(Dt);
        Assert.Equal("59", d.Cluster.digitalSpeed!.Value);
        Assert.Equal("0", d.Cluster.digitalGear!.Value);
        // Seven segments: "5" lights a, c, d, f, g; the empty first place stays dark.
        Assert.Equal(0x6D, d.Cluster.digitalSpeed.LitMask(1));
        // The readout has three places and fills from the right, so "59" leaves place 0 dark, with
        // the 5 in place 1 and the 9 in place 2.
        Assert.Equal(0, d.Cluster.digitalSpeed.LitMask(0));
        d.Bike.Moto.currGear = 3;
        d.Bike.Tick(Dt);
        // 0x4F has bits 0 to 3 and 6 set, which are segments a, b, c, d and g: the digit 3.
        Assert.Equal(0x4F, d.Cluster.digitalGear.LitMask(0));
    }

    [Fact]
    public void The_rev_bar_stays_between_0_2_and_0_8_and_the_limiter_fills_it()
    {
        using var d = new Dash();
        // Idling sinks at 0.5 a second to 0.2 and no lower.
        d.Bike.Moto.customAccelerationAxis = 0f;
        // 8 frames are 0.5 s, so the bar loses 0.25. Ending at 0.55 means that it started from
        // 0.8.
        d.Bike.Frames(8, Dt);
        Assert.Equal(0.55f, d.Revs, 5);
        // Another 20 frames would take off 0.625 and pass below zero, so only the lower stop can
        // give 0.2.
        d.Bike.Frames(20, Dt);
        Assert.Equal(0.2f, d.Revs);
        AssertAngle(175f + 0.2f * (-125f - 175f), d.Cluster.needleRpm!);
        // Full throttle lifts it to 0.8 and no higher.
        d.Bike.Moto.customAccelerationAxis = 1f;
        d.Bike.Frames(40, Dt);
        Assert.Equal(0.8f, d.Revs);
        // The limiter fills to 1 at 1 a second; released, the bar jumps back to 0.8 that frame.
        BareMoto.Hold(d.Bike.Input.revLimiter);
        // 2 frames are 0.125 s, which lifts the bar from 0.8 to 0.925. The 10 frames after them
        // would reach 1.55 without the stop at 1.
        d.Bike.Frames(2, Dt);
        Assert.Equal(0.925f, d.Revs, 5);
        d.Bike.Frames(10, Dt);
        Assert.Equal(1f, d.Revs);
        AssertAngle(-125f, d.Cluster.needleRpm!);
        BareMoto.Hold(d.Bike.Input.revLimiter, false);
        d.Bike.Tick(Dt);
        Assert.Equal(0.8f, d.Revs);
    }

    /// <summary>
    /// The needle turns 240 degrees over the top speed of 115: half of it, 57.5, points to 0.
    /// Speeds of 200 and -5 lie outside the range and must rest on the end angles.
    /// </summary>
    [Theory]
    [InlineData(0f, 120f)]
    [InlineData(57.5f, 0f)]
    [InlineData(115f, -120f)]
    [InlineData(200f, -120f)]
    [InlineData(-5f, 120f)]
    public void The_speed_needle_spans_its_angles_and_stops_at_top_speed(float speed, float angle)
    {
        using var d = new Dash();
        d.Bike.Moto.fakeSpeed = speed;
        d.Bike.Tick(Dt);
        AssertAngle(angle, d.Cluster.needleSpeed!);
    }

    [Fact]
    public void Tell_tales_follow_the_light_switches()
    {
        using var d = new Dash();
        d.Lights.indicators = true;
        d.Bike.Tick(Dt);
        Assert.True(d.Cluster.indicators!.ActiveSelf);
        Assert.False(d.Cluster.headlights!.ActiveSelf);
        d.Lights.indicators = false;
        d.Lights.headLights = true;
        d.Bike.Tick(Dt);
        Assert.False(d.Cluster.indicators.ActiveSelf);
        Assert.True(d.Cluster.headlights.ActiveSelf);
    }

    /// <summary>
    /// With a top speed of 0 there is no share of it to work out, so the needle rests at its
    /// minimum angle of 120 even at speed 30. The rev bar is removed only for the second tick, so
    /// the first still runs with a bar but no rev needle.
    /// </summary>
    [Fact]
    public void Missing_optional_widgets_and_a_zero_top_speed_are_skipped()
    {
        using var d = new Dash();
        (d.Cluster.digitalSpeed, d.Cluster.digitalGear, d.Cluster.needleRpm, d.Cluster.indicators, d.Cluster.headlights) = (null, null, null, null, null);
        d.Bike.Moto.engineSettings.topSpeed = 0f;
        d.Bike.Moto.fakeSpeed = 30f;
        d.Bike.Moto.motoLights = null;
        d.Bike.Tick(Dt);
        AssertAngle(120f, d.Cluster.needleSpeed!);
        d.Cluster.filledRpm = null;
        d.Bike.Tick(Dt);
    }

    /// <summary>
    /// The network view has to be on the node before the cluster is added: Enabled is read without
    /// any tick, so the cluster must decide while it is being added.
    /// </summary>
    [Fact]
    public void A_remote_copy_switches_its_dashboard_component_off()
    {
        using var bike = new BareMoto();
        GameManager.isOnline = true;
        bike.Root.AddComponent<NetworkView>().IsMine = false;
        Assert.False(bike.Root.AddComponent<MotoCluster>().Enabled);
    }
}
