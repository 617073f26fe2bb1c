/*
 * Checks the conversion from the engine's space to raylib's, for points, matrices and colours. The
 * matrix test takes two routes to the same place, converting the point and then applying the
 * converted matrix, or applying the world matrix and then converting, and expects them to agree.
 */
using System.Numerics;
using MotoRua.Engine;
using MotoRua.Engine.Raylib;

namespace MotoRua.Window.Tests;

public class GlSpaceTests
{
    public static TheoryData<Vector3, Vector3, float> Poses => new()
    {
        { new Vector3(0, 0, 0), new Vector3(0, 0, 0), 1f },
        { new Vector3(3, -2, 7), new Vector3(0, 90, 0), 1f },
        { new Vector3(-5, 1, 2), new Vector3(30, -45, 20), 2.5f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_mirrored_mesh_drawn_with_the_converted_matrix_lands_on_the_mirrored_world_point(Vector3 pos, Vector3 euler, float scale)
    {
        // System.Numerics multiplies row vectors, so the factors apply from left to right: scale,
        // then rotation, then translation.
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathEx.FromEuler(euler)) * Matrix4x4.CreateTranslation(pos);
        var rl = GlSpace.ToRaylib(world);
        foreach (var local in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(1, -2, 3) })
        {
            // raylib applies its matrix to column vectors: p' = M · p.
            var p = GlSpace.Point(local);
            // Written out by hand because Vector3.Transform would treat the point as a row vector
            // and read the translation from M41 to M43 instead of M14 to M34.
            var drawn = new Vector3(
                rl.M11 * p.X + rl.M12 * p.Y + rl.M13 * p.Z + rl.M14,
                rl.M21 * p.X + rl.M22 * p.Y + rl.M23 * p.Z + rl.M24,
                rl.M31 * p.X + rl.M32 * p.Y + rl.M33 * p.Z + rl.M34);
            var expected = GlSpace.Point(Vector3.Transform(local, world));
            Assert.True(Vector3.Distance(expected, drawn) < 1e-4f, $"{local}: {drawn} != {expected}");
        }
        Assert.True(rl.GetDeterminant() > 0); // no mirror left in the model matrix, so culling keeps working
    }

    [Fact]
    public void Colours_outside_zero_to_one_are_clamped_not_thrown_on()
    {
        var c = GlSpace.Color(new MotoRua.Engine.Color(3f, -1f, 0.5f, float.NaN));
        // 0.5 becomes 127.5 and rounds up to 128, 3 and -1 stop at the ends, and NaN counts as 0.
        Assert.Equal((255, 0, 128, 0), (c.R, c.G, c.B, c.A));
    }
}
