/*
 * Checks how MotoController maps speed to a gear and how a gear change interrupts the drive. The
 * first test calls the static GearFor alone; the second rides a RideFixture until the change
 * happens and times it.
 */
namespace MotoRua.Game.Tests;

public sealed class GearTests
{
    /// <summary>
    /// A band is as many metres per second wide as there are gears. With 5 gears, 12.5 m/s is 2.5
    /// bands, hence gear 3 at ratio 0.5; past the last band the ratio stays at 1. Speeds that
    /// aren't finite give gear 0.
    /// </summary>
    [Theory]
    // gears, speed in m/s, gear, ratio
    [InlineData(5, 0f, 1, 0f)]
    [InlineData(5, 4.9f, 1, 0.98f)]
    [InlineData(5, 5f, 2, 0f)]
    [InlineData(5, 12.5f, 3, 0.5f)]
    [InlineData(5, 20f, 5, 0f)]
    [InlineData(5, 25f, 5, 1f)]
    [InlineData(5, 60f, 5, 1f)]
    [InlineData(1, 0f, 1, 0f)]
    [InlineData(1, 0.5f, 1, 0.5f)]
    [InlineData(1, 30f, 1, 1f)]
    [InlineData(5, float.NaN, 0, 0f)]
    [InlineData(5, float.PositiveInfinity, 0, 1f)]
    [InlineData(0, 3f, 1, 1f)] // a model without gears rides in one
    public void Gear_bands_are_n_metres_per_second_wide(int gears, float speed, int gear, float ratio)
    {
        Assert.Equal(gear, MotoController.GearFor(speed, gears, out float r));
        Assert.Equal(ratio, r, 4);
    }

    [Fact]
    public void A_gear_change_cuts_the_drive_for_about_0_15_s_then_the_new_gear_drives()
    {
        using var ride = new RideFixture();
        ride.Input.Accelerate!.OnPointerDown();
        Assert.True(ride.RunUntil(() => ride.Moto.currGear == 2, 10f) < 10f, "never reached second gear");
        // The change is noticed in the next step.
        ride.Run(0.01f);
        var engine = ride.Moto.engineSettings;
        // While the drive is cut the engine sits in gear 0 and changeGear is false; its return to
        // true ends the cut.
        Assert.Equal(0, engine.currentGear);
        Assert.False(ride.Moto.changeGear);
        float cut = ride.RunUntil(() => ride.Moto.changeGear, 1f);
        Assert.InRange(cut, 0.13f, 0.17f);
        ride.Run(0.02f);
        Assert.Equal(ride.Moto.currGear, engine.currentGear);
    }
}
