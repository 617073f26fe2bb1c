/*
 * Feeds chosen numbers straight into the static smoothing functions of MobileInput, with no scene
 * or motorbike, and compares the axis they return. A call takes the current axis and gives the
 * next one, so the caller has to feed the result back in, as the timing test does.
 */
namespace MotoRua.Game.Tests;

public sealed class MobileInputTests
{
    [Theory]
    // instruction, axis, sensitivity, gravity, step, expected
    [InlineData(1f, 0f, 1.5f, 1.9f, 0.01f, 0.03f)]      // doubled: 2 × 1.5 × 0.01
    [InlineData(-1f, 0.5f, 1f, 1f, 0.01f, 0.48f)]
    [InlineData(1f, 0.99f, 1.5f, 1.9f, 0.01f, 1f)]      // clamped at 1
    [InlineData(0f, 0.5f, 1.5f, 1.9f, 0.01f, 0.481f)]   // gravity 1.9 × 0.01
    [InlineData(0f, -0.01f, 1.5f, 1.9f, 0.01f, 0f)]     // never crosses 0
    [InlineData(0f, -0.5f, 1f, 1f, 0.1f, -0.4f)]        // keeps its sign
    [InlineData(float.NaN, 0.5f, 1f, 1f, 0.01f, 0.49f)] // a broken instruction counts as none
    [InlineData(1f, float.PositiveInfinity, 1f, 1f, 0.01f, 0.02f)]
    public void Smooth_follows_the_instruction_and_falls_back_without_crossing_zero(
        float instruction, float axis, float sensitivity, float gravity, float step, float expected)
    {
        Assert.Equal(expected, MobileInput.Smooth(instruction, axis, sensitivity, gravity, step), 4);
    }

    [Fact]
    public void Key_smoothing_does_not_double_the_instruction()
    {
        // One step towards 1 is 1.5 × 0.01 = 0.015, half of what Smooth gives for the same
        // arguments.
        Assert.Equal(0.015f, MobileInput.KeySmooth(1f, 0f, 1.5f, 1.9f, 0.01f), 5);
        Assert.Equal(0.481f, MobileInput.KeySmooth(0f, 0.5f, 1.5f, 1.9f, 0.01f), 5);
    }

    [Fact]
    public void Full_steer_takes_a_third_of_a_second_and_letting_go_about_half_a_second()
    {
        const float step = 0.01f;
        float axis = 0f;
        int steps = 0;
        // The loop can end because the axis is clamped to 1: at 0.03 a step that takes 34 steps,
        // 0.34 s.
        while (axis < 1f) { axis = MobileInput.Smooth(1f, axis, 1.5f, 1.9f, step); steps++; }
        Assert.InRange(steps * step, 0.33f, 0.345f);
        steps = 0;
        // Falling back at 0.019 a step takes 53 steps, 0.53 s, and stops at exactly 0.
        while (axis > 0f) { axis = MobileInput.Smooth(0f, axis, 1.5f, 1.9f, step); steps++; }
        Assert.InRange(steps * step, 0.52f, 0.54f);
    }
}
