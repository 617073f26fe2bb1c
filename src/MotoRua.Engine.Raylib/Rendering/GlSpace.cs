using System.Numerics;

namespace MotoRua.Engine.Raylib;

/// <summary>
/// The one place where the engine's left-handed frame (z forward) becomes OpenGL's right-handed one:
/// z is mirrored. Meshes are mirrored when they are uploaded (with their triangles turned round so
/// fronts stay fronts), so a model matrix becomes S·M·S and keeps its handedness.
/// </summary>
internal static class GlSpace
{
    /// <summary>A point or direction in GL space.</summary>
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>An engine world matrix (row-vector convention) as the matrix raylib takes (its own layout, GL space).</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => new(
        m.M11, m.M21, -m.M31, m.M41,
        m.M12, m.M22, -m.M32, m.M42,
        -m.M13, -m.M23, m.M33, -m.M43,
        m.M14, m.M24, -m.M34, m.M44);

    /// <summary>An engine colour as raylib's bytes (values outside 0..1 are clamped, never thrown on).</summary>
    public static global::Raylib_cs.Color Color(MotoRua.Engine.Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    private static byte Byte(float v) => float.IsNaN(v) ? (byte)0 : (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>An engine colour as a shader vector.</summary>
    public static Vector3 Rgb(MotoRua.Engine.Color c, float scale = 1f) => new(c.r * scale, c.g * scale, c.b * scale);
}
