/*
 * Checks how the tank empties while riding, how it is filled again and how the outOfFuel state
 * follows. The tests write the level and the burn time directly, run the scene and read the level
 * back. The flag follows the level on a later frame, so a test has to run at least one frame
 * before reading it.
 */
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

public sealed class MotoFuelTests
{
    private static int RefuelLines(Scene scene) => scene.Log.Lines.Count(l => l.Contains(MotoFuel.RefuelLogLine));

    [Fact]
    public void The_tank_burns_at_a_constant_rate_and_empties_into_out_of_fuel()
    {
        using var ride = new RideFixture();
        var fuel = ride.Moto.motoFuel!;
        Assert.Same(ride.Moto, fuel.motoController);
        fuel.fuel = 50f;
        // The value is the seconds one unit of fuel lasts, so 4 s of riding burn 2 units: 50
        // becomes 48.
        fuel.time = 2f;
        ride.Run(4f);
        Assert.Equal(48f, fuel.fuel, 2);
        Assert.False(ride.Moto.states.outOfFuel);

        // Two steps would burn 0.01, more than is left, so the level has to stop at 0 and not go
        // negative.
        fuel.fuel = 0.001f;
        ride.Run(0.02f);
        Assert.Equal(0f, fuel.fuel);
        Assert.True(ride.Moto.states.outOfFuel);
        // The rider input takes the throttle away: the engine does not push the motorbike.
        RideFixture.Hold(ride.Input.Accelerate);
        ride.Run(1f);
        Assert.Equal(0f, ride.Moto.customAccelerationAxis);
        Assert.Equal(0f, fuel.fuel);
    }

    [Fact]
    public void A_refill_clears_the_flag_one_frame_later_and_caps_at_101()
    {
        using var ride = new RideFixture();
        var fuel = ride.Moto.motoFuel!;
        fuel.fuel = 0.001f;
        ride.Run(0.02f);
        Assert.True(ride.Moto.states.outOfFuel);

        fuel.ReFuel(100f);
        Assert.Equal(100f, fuel.fuel);
        Assert.True(ride.Moto.states.outOfFuel);
        ride.Run(0.01f);
        Assert.False(ride.Moto.states.outOfFuel);
        Assert.Equal(1, RefuelLines(ride.Scene));

        fuel.fuel = 50f;
        // 50 + 100 would be 150, which the cap cuts to 101. The two calls after it meet a full
        // tank and add no log line, hence two lines in all.
        fuel.ReFuel(100f);
        Assert.Equal(101f, fuel.fuel);
        fuel.ReFuel(100f);
        fuel.ReFuel(100f);
        Assert.Equal(101f, fuel.fuel);
        Assert.Equal(2, RefuelLines(ride.Scene));
        fuel.fuel = 10f;
        // A NaN amount is ignored; added to the level it would make the tank NaN for good.
        fuel.ReFuel(float.NaN);
        Assert.Equal(10f, fuel.fuel);
    }

    [Fact]
    public void Nothing_burns_while_the_controller_is_off()
    {
        using var ride = new RideFixture();
        var fuel = ride.Moto.motoFuel!;
        fuel.time = 0.5f;
        ride.Moto.Enabled = false;
        ride.Run(1f);
        Assert.Equal(MotoFittings.StartFuel, fuel.fuel);
        ride.Moto.Enabled = true;
        // At 0.5 s a unit exactly one unit is gone, so the second spent switched off was not
        // charged afterwards.
        ride.Run(0.5f);
        Assert.Equal(MotoFittings.StartFuel - 1f, fuel.fuel, 2);
    }

    [Fact]
    public void A_watched_ad_refills_the_tank_and_without_an_ad_service_nothing_happens()
    {
        using var ride = new RideFixture();
        var fuel = ride.Moto.motoFuel!;
        fuel.fuel = 5f;
        // So slow a burn costs less than 0.01 units during this test, which leaves the refill as
        // the only visible change.
        fuel.time = 1000f;
        // The house ad loads in 1.5 s and grants its reward after 5 s on screen.
        ride.Run(2f);
        Assert.True(RewardAds.instance!.canShowAd);
        fuel.ReFuelAD();
        ride.Run(6f);
        Assert.InRange(fuel.fuel, 99.9f, 101f);

        RewardAds.instance.Node.Scene.Destroy(RewardAds.instance.Node);
        // One frame lets the destruction of the ad service take effect before a refill is asked
        // for again.
        ride.Run(0.01f);
        fuel.fuel = 5f;
        fuel.ReFuelAD();
        fuel.ReFuelAD();
        ride.Run(6f);
        Assert.InRange(fuel.fuel, 4.9f, 5f);
    }
}
