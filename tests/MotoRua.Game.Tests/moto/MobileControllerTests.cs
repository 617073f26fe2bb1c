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
        Assert.InRange(on, 0.33f, 0.35f);
        Assert.Equal(1f, ride.Moto.customLeanAxis);
        Hold(ride.Input.right, false);
        float off = ride.RunUntil(() => ride.Moto.customSteerAxis <= 0f, 2f);
        Assert.InRange(off, 0.52f, 0.55f);
    }

    [Fact]
    public void Opposite_buttons_together_cancel_out()
    {
        using var ride = new RideFixture();
        ride.Moto.states.isViewing = true;
        Hold(ride.Input.right);
        Hold(ride.Input.Accelerate);
        ride.Run(0.5f);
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
        button.direction = 1;
        button.key = Key.Up;
        fake.Press(Key.Up);
        game.Scene.Tick(Step);
        Assert.True(button.isPressed);
        Assert.Equal(1, button.buttonPressed);
        button.OnPointerDown();
        button.OnPointerUp();
        Assert.False(button.isPressed);
        game.Scene.Tick(Step);
        Assert.True(button.isPressed);
        fake.Release(Key.Up);
        game.Scene.Tick(Step);
        Assert.False(button.isPressed);
        Assert.Equal(0, button.buttonPressed);
    }
}
