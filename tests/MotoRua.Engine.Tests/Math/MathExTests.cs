/*
 * Pins down the conventions of MathEx: the order and direction of Euler rotations, the ranges
 * angles are returned in, and the clamping of the smoothing helpers. Rotations are mostly judged
 * by where they carry a vector or by the angle between them, as different numbers can describe the
 * same rotation. The Euler tests build on each other: FromEuler is checked first against known
 * directions and against a product of axis rotations, and ToEuler is then checked by reading its
 * results back.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Engine.Tests;

public sealed class MathExTests
{
    /// <summary>
    /// Fails on NaN too, since a NaN distance is not less than the tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Positive pitch tips forward down, positive yaw turns it towards +x, and roll leaves it
    /// alone. In the last row pitch acts first: +z goes to (0, -0.71, 0.71), and the yaw of 90 then
    /// carries it to (0.71, -0.71, 0).
    /// </summary>
    public static TheoryData<Vector3, Vector3> RotatedForward => new()
    {
        // euler (pitch x, yaw y, roll z) -> where +z ends up
        { new(0, 0, 0), new(0, 0, 1) },
        { new(0, 90, 0), new(1, 0, 0) },
        { new(0, 180, 0), new(0, 0, -1) },
        { new(0, 270, 0), new(-1, 0, 0) },
        { new(90, 0, 0), new(0, -1, 0) },
        { new(-90, 0, 0), new(0, 1, 0) },
        { new(0, 0, 90), new(0, 0, 1) },
        { new(45, 90, 0), new(MathF.Sqrt(0.5f), -MathF.Sqrt(0.5f), 0) },
    };

    [Theory]
    [MemberData(nameof(RotatedForward))]
    public void Euler_to_rotation_matches_the_world_convention(Vector3 euler, Vector3 forward) =>
        Near(forward, Vector3.Transform(Vector3.UnitZ, MathEx.FromEuler(euler)));

    [Fact]
    public void Euler_order_is_roll_then_pitch_then_yaw()
    {
        var e = new Vector3(30, 60, 45);
        // In a quaternion product the right-hand factor acts first, so this reads from the bottom
        // up: roll, pitch, yaw.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 60 * MathEx.Deg2Rad)
                       * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * MathEx.Deg2Rad)
                       * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 45 * MathEx.Deg2Rad);
        // Compared by angle and not by components, because q and -q are the same rotation.
        Assert.True(MathEx.Angle(expected, MathEx.FromEuler(e)) < 0.01f);
        // Roll alone raises the right side: +x goes to +y.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, MathEx.FromEuler(0, 0, 90)));
    }

    /// <summary>
    /// Pitch stays within 90 degrees of level in these rows, so the triple itself comes back, moved
    /// into the range: -30 as 330, 400 as 40.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(90, 0, 0, 90, 0, 0)]
    [InlineData(-30, 0, 0, 330, 0, 0)]
    [InlineData(0, 180, 0, 0, 180, 0)]
    [InlineData(0, 270, 0, 0, 270, 0)]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(0, 0, 270, 0, 0, 270)]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(-77, 123, 5, 283, 123, 5)]
    [InlineData(45, 400, -10, 45, 40, 350)]
    [InlineData(89, 10, 20, 89, 10, 20)]
    public void Euler_reads_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var back = MathEx.ToEuler(MathEx.FromEuler(x, y, z));
        // 360 itself is outside the range; a tiny negative angle must not round up to it.
        foreach (var c in new[] { back.X, back.Y, back.Z }) Assert.InRange(c, 0f, 359.9999f);
        // DeltaAngle measures across the wrap, so 359.999 counts as 0.001 away from 0.
        Assert.True(MathF.Abs(MathEx.DeltaAngle(ex, back.X)) < 0.01f, $"x {back.X}");
        Assert.True(MathF.Abs(MathEx.DeltaAngle(ey, back.Y)) < 0.01f, $"y {back.Y}");
        Assert.True(MathF.Abs(MathEx.DeltaAngle(ez, back.Z)) < 0.01f, $"z {back.Z}");
    }

    [Theory]
    [InlineData(100, 0, 0)] // pitch beyond 90 comes back as another triple for the same rotation
    [InlineData(90, 30, 0)]
    [InlineData(-90, 0, 40)]
    [InlineData(180, 45, 180)]
    public void Euler_round_trip_gives_the_same_rotation(float x, float y, float z)
    {
        // Pitch 100 equals pitch 80 with yaw and roll 180. At pitch 90 or -90, yaw and roll turn
        // about the same line and cannot be told apart, so only the rotation is compared.
        var q = MathEx.FromEuler(x, y, z);
        var again = MathEx.FromEuler(MathEx.ToEuler(q));
        Assert.True(MathEx.Angle(q, again) < 0.05f);
    }

    /// <summary>
    /// One end is open: -180 and 540 both become 180, while 181 becomes -179.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(180, 180)]
    [InlineData(-180, 180)]
    [InlineData(181, -179)]
    [InlineData(360, 0)]
    [InlineData(-1, -1)]
    [InlineData(540, 180)]
    [InlineData(283, -77)]
    public void Wrap180_lands_in_minus_180_exclusive_to_180(float angle, float wrapped) =>
        Assert.Equal(wrapped, MathEx.Wrap180(angle), 4);

    [Fact]
    public void Smoothing_helpers_clamp_and_never_overshoot()
    {
        Assert.Equal(10f, MathEx.Lerp(0, 10, 2));
        Assert.Equal(0f, MathEx.Lerp(0, 10, -1));
        // The product of the two arguments, 0.05 * 10, cut off at 1 as in the next line. NaN gives
        // 0, meaning no movement.
        Assert.Equal(0.5f, MathEx.SmoothFactor(0.05f, 10f));
        Assert.Equal(1f, MathEx.SmoothFactor(0.5f, 10f));
        Assert.Equal(0f, MathEx.SmoothFactor(float.NaN, 10f));
        Assert.Equal(3f, MathEx.MoveTowards(0, 10, 3));
        // Only 1 is left of a step of 3, so it stops on the target.
        Assert.Equal(10f, MathEx.MoveTowards(9, 10, 3));
        Assert.Equal(-3f, MathEx.MoveTowards(0, -10, 3));
        Near(new Vector3(10, 0, 0), MathEx.MoveTowards(new Vector3(9, 0, 0), new Vector3(10, 0, 0), 5));
        // The distance is 5, so a step of 1 covers a fifth of it: (0.6, 0.8, 0).
        Near(new Vector3(3, 4, 0) * 0.2f, MathEx.MoveTowards(Vector3.Zero, new Vector3(3, 4, 0), 1));
        // Goes up through 360, 20 degrees in all, rather than 340 back down.
        Assert.Equal(0f, MathEx.MoveTowardsAngle(350, 10, 5) - 355f, 3);
        Assert.Equal(Color.Lerp(Color.black, Color.white, 2f), Color.white);
        var half = MathEx.Slerp(Quaternion.Identity, MathEx.FromEuler(0, 90, 0), 0.5f);
        Assert.Equal(45f, MathEx.ToEuler(half).Y, 2);
        // A factor above 1 ends exactly on the target.
        Assert.Equal(MathEx.FromEuler(0, 90, 0), MathEx.Slerp(Quaternion.Identity, MathEx.FromEuler(0, 90, 0), 7f));
    }

    /// <summary>
    /// Includes the same direction and two opposite pairs, where the cross product is zero and
    /// gives no axis to turn about.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0)]
    [InlineData(0, 1, 0, 0, -1, 0)]
    [InlineData(1, 0, 0, 1, 0, 0)]
    [InlineData(1, 0, 0, -1, 0, 0)]
    [InlineData(0, 1, 0, 0.6, 0.8, 0)]
    public void Shortest_arc_turns_one_direction_onto_another(float ax, float ay, float az, float bx, float by, float bz)
    {
        var from = new Vector3(ax, ay, az);
        var to = Vector3.Normalize(new Vector3(bx, by, bz));
        Near(to, Vector3.Transform(from, MathEx.FromToRotation(from, to)));
        // Landing on the target is not enough: an added spin about it would land there too. Equal
        // angles show the turn is the shortest. Nearly opposite pairs are left out of this check.
        if (Vector3.Dot(from, to) > -0.99f) Assert.Equal(MathEx.Angle(from, to), MathEx.Angle(Quaternion.Identity, MathEx.FromToRotation(from, to)), 1);
    }

    [Fact]
    public void Look_rotation_points_forward_with_up_kept_upright()
    {
        var q = MathEx.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        Assert.Equal(45f, MathEx.ToEuler(q).Y, 2);
        // Straight up still gives a valid rotation.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathEx.LookRotation(Vector3.UnitY)));
        // No direction to look in gives no rotation, not NaN.
        Assert.Equal(Quaternion.Identity, MathEx.LookRotation(Vector3.Zero));
    }
}
