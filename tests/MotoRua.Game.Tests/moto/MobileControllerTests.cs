/*
 * Checks how on-screen buttons, keys and the joystick become the motorbike's steering, lean,
 * throttle and wheelie inputs. The first class mostly holds HUD buttons of a RideFixture and runs
 * it for a set time, while the second builds a joystick and drags it with a fake pointer. Raw axes
 * answer within a step and the smoothed ones follow over time, so the length of each run matters.
 * Tests of steering alone set isViewing to keep the bike still.
 */
using MotoRua.Engine;
using static MotoRua.Game.Tests.RideFixture;

namespace MotoRua.Game.Tests;

public sealed class MobileControllerTests
{
    [Fact]
    public void Arrow_steering_reaches_full_lock_in_a_third_of_a_second_and_returns_in_about_half()
    {
        using var ride = new RideFixture();
        ride.Moto.states.isViewing = true; // keep the bike still: only the input is under test
        ride.Run(0.1f);
        Hold(ride.Input.right);
        float on = ride.RunUntil(() => ride.Moto.customSteerAxis >= 1f, 2f);
        // Reaching 1 in about 0.34 s means a rate of about 3 per second; the return below, at
        // about 0.53 s, is a little under 2 per second.
        Assert.InRange(on, 0.33f, 0.35f);
        Assert.Equal(1f, ride.Moto.customLeanAxis);
        Hold(ride.Input.right, false);
        float off = ride.RunUntil(() => ride.Moto.customSteerAxis <= 0f, 2f);
        Assert.InRange(off, 0.52f, 0.55f);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_chosen_control_layout_picks_arrows_or_joystick(int control, bool arrows)
    {
        using var ride = new RideFixture(control: control);
        Assert.Equal(arrows, ride.Input.IsOnArrows);
    }

    [Fact]
    public void Opposite_buttons_together_cancel_out()
    {
        using var ride = new RideFixture();
        ride.Moto.states.isViewing = true;
        Hold(ride.Input.right);
        Hold(ride.Input.Accelerate);
        ride.Run(0.5f);
        // The axes have had half a second to build up before the opposite buttons join in. The raw
        // axis must cancel within one step, while the smoothed ones get 1.5 s to run back to zero.
        Hold(ride.Input.left);
        Hold(ride.Input.brake);
        ride.Run(Step);
        Assert.Equal(0f, ride.Moto.rawCustomAccelerationAxis);
        ride.Run(1.5f);
        Assert.Equal(0f, ride.Moto.customSteerAxis);
        Assert.Equal(0f, ride.Moto.customAccelerationAxis);
    }

    [Fact]
    public void The_wheelie_button_alone_both_accelerates_and_asks_for_a_wheelie()
    {
        using var ride = new RideFixture();
        Hold(ride.Input.wheelie);
        ride.Run(0.2f);
        Assert.True(ride.Moto.wheelieInput);
        // The raw value reaches 2 from this one button, while the smoothed axis is still climbing
        // after 0.2 s.
        Assert.Equal(2f, ride.Moto.rawCustomAccelerationAxis);
        Assert.True(ride.Moto.customAccelerationAxis > 0.3f);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Without_fuel_or_power_the_throttle_and_wheelie_buttons_give_nothing_but_the_brake_works(bool outOfFuel, bool powerOff)
    {
        using var ride = new RideFixture();
        ride.Moto.states.outOfFuel = outOfFuel;
        // The tank sets the flag every frame: an empty one keeps it set.
        if (outOfFuel) ride.Moto.motoFuel!.fuel = 0f;
        ride.Moto.states.powerOff = powerOff;
        Hold(ride.Input.Accelerate);
        Hold(ride.Input.wheelie);
        ride.Run(1f);
        Assert.Equal(0f, ride.Moto.rawCustomAccelerationAxis);
        Assert.False(ride.Moto.wheelieInput);
        Assert.True(ride.Speed < 0.1f);
        // The throttle and wheelie buttons are still held here, so a negative axis shows that they
        // add nothing against the brake.
        Hold(ride.Input.brake);
        ride.Run(0.5f);
        Assert.True(ride.Moto.rawCustomAccelerationAxis < 0f);
    }

    [Fact]
    public void A_key_holds_the_button_until_a_touch_takes_over_and_lets_go()
    {
        using var game = new GameFixture();
        var fake = new FakeInput();
        game.Scene.Input.Backend = fake;
        var button = game.Scene.CreateNode("Throttle").AddComponent<MobileButtonHandler>();
        // While the button is held, buttonPressed takes this value; released, it is 0.
        button.direction = 1;
        button.key = Key.Up;
        fake.Press(Key.Up);
        game.Scene.Tick(Step);
        Assert.True(button.isPressed);
        Assert.Equal(1, button.buttonPressed);
        // Lifting the touch releases the button at once although the key is still down; the next
        // tick reads the key and presses it again.
        button.OnPointerDown();
        button.OnPointerUp();
        Assert.False(button.isPressed);
        game.Scene.Tick(Step);
        Assert.True(button.isPressed);
        fake.Release(Key.Up);
        game.Scene.Tick(Step);
        Assert.False(button.isPressed);
        Assert.Equal(0, button.buttonPressed);

        // The second key (W beside the arrow) holds it the same way.
        button.altKey = Key.W;
        fake.Press(Key.W);
        game.Scene.Tick(Step);
        Assert.True(button.isPressed);
        fake.Release(Key.W);
        game.Scene.Tick(Step);
        Assert.False(button.isPressed);
    }
}

/// <summary>
/// The test framework builds a new instance for each case, so every case starts with its own ride
/// and a stick freshly grabbed at its centre.
/// </summary>
public sealed class JoystickLayoutTests : IDisposable
{
    /// <summary>
    /// The middle of the stick placed below: a 200 by 200 square at (100, 400) has its centre at
    /// (200, 500).
    /// </summary>
    private static readonly System.Numerics.Vector2 Centre = new(200f, 500f);
    private readonly RideFixture ride = new();
    private readonly FakeInput pointer = new();

    public JoystickLayoutTests()
    {
        // The fake pointer must be in place before the mouse is pressed, and the stick must exist
        // by then, or the closing step would have nothing to grab.
        ride.Scene.Input.Backend = pointer;
        var canvas = ride.Scene.CreateNode("HUD").AddComponent<Canvas>();
        var node = ride.Scene.CreateNode("Analog", canvas.Node);
        node.AddComponent<RectTransform>().Place(System.Numerics.Vector2.Zero, new(100f, 400f), new(200f, 200f));
        ride.Input.analog = node.AddComponent<Joystick>();
        ride.Input.IsOnArrows = false;
        // Hold the bike still; only the input is under test.
        ride.Moto.states.isViewing = true;
        pointer.MoveMouse(Centre);
        pointer.MouseDown();
        ride.Run(RideFixture.Step);
    }

    /// <summary>
    /// Offsets are in pixels from the centre, and 100 is full deflection. Screen y grows downwards,
    /// so a dy of 20 reads as -0.2 on the stick.
    /// </summary>
    private void Stick(float dx, float dy)
    {
        pointer.MoveMouse(Centre + new System.Numerics.Vector2(dx, dy));
        ride.Run(RideFixture.Step);
    }

    [Theory]
    [InlineData(0f, 2.2f)]
    [InlineData(40f, 3.2f)] // lean follows faster above display speed 30
    public void Steering_moves_at_most_2_6_per_second_and_lean_eases_after_the_stick(float displaySpeed, float leanRate)
    {
        ride.Moto.fakeSpeed = displaySpeed;
        Stick(100f, 0f);
        // Stick has already run one step, so the starting values are read here rather than assumed
        // to be zero.
        float steer0 = ride.Moto.customSteerAxis, lean0 = ride.Moto.customLeanAxis;
        ride.Run(0.1f);
        // A tenth of a second at 2.6 per second adds 0.26.
        Assert.Equal(steer0 + 0.26f, ride.Moto.customSteerAxis, 2);
        // Each of the ten steps closes a fixed share of the gap to 1. At rate 2.2 and a step of
        // 0.01 s the gap shrinks by 0.978 each time, leaving about 0.80 of it; at 3.2 about 0.72
        // is left.
        float expectedLean = 1f - (1f - lean0) * MathF.Pow(1f - leanRate * RideFixture.Step, 10);
        Assert.Equal(expectedLean, ride.Moto.customLeanAxis, 2);
        // Another half second would add 1.3, more than the gap that is left, so the axis has to
        // stop at exactly 1.
        ride.Run(0.5f);
        Assert.Equal(1f, ride.Moto.customSteerAxis);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, true)]  // power-off leaves the joystick wheelie alone
    [InlineData(true, false, false)] // an empty tank does not
    public void Pulling_the_stick_down_asks_for_a_wheelie(bool outOfFuel, bool powerOff, bool wheelie)
    {
        ride.Moto.states.outOfFuel = outOfFuel;
        // The tank sets the flag every frame: an empty one keeps it set.
        if (outOfFuel) ride.Moto.motoFuel!.fuel = 0f;
        ride.Moto.states.powerOff = powerOff;
        Stick(0f, 20f);
        Assert.False(ride.Moto.wheelieInput); // -0.2 is not far enough
        // At -0.6 the stick is past the wheelie threshold, so only the state of the bike decides
        // the result.
        Stick(0f, 60f);
        Assert.Equal(wheelie, ride.Moto.wheelieInput);
    }

    public void Dispose() => ride.Dispose();
}
