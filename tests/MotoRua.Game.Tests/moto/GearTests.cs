namespace MotoRua.Game.Tests;

public sealed class GearTests
{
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
}
