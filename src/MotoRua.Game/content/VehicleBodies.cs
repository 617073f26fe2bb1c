using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>The shapes of traffic vehicle bodies.</summary>
public enum VehicleShape { Hatch, Sedan, Van, Pickup, Bus }

/// <summary>
/// Procedural traffic bodies, built round the vehicle's origin on the road between its axles, nose
/// along +z. Sub-meshes: 0 paint, 1 glass, 2 black trim (bumpers, grille, mirrors), 3 headlamps,
/// 4 tail lamps, 5 the accent (taxi sign, police band, bus stripe). The brake lamps' glow is a mesh of
/// its own, switched on with the brakes.
/// </summary>
public static class VehicleBodies
{
    public const int Paint = 0, Glass = 1, Trim = 2, Head = 3, Tail = 4, Accent = 5;

    /// <summary>A body of <paramref name="shape"/>, <paramref name="size"/> wide, high and long.</summary>
    public static Mesh Body(VehicleShape shape, Vector3 size, bool accent)
    {
        var b = new MeshBuilder();
        float w = size.X, h = size.Y, l = size.Z;
        float front = l / 2, back = -l / 2;
        switch (shape)
        {
            case VehicleShape.Bus:
                Tapered(b, Paint, -w / 2, w / 2, back, front, 0.4f, h - 0.1f, 0.04f, 0.1f, 0.02f);
                Tapered(b, Paint, -w / 2 + 0.06f, w / 2 - 0.06f, back + 0.1f, front - 0.2f, h - 0.1f, h, 0.02f, 0.02f, 0.02f);
                // A window band down both sides and a tall windscreen.
                Box(b, Glass, new(0, 2.0f, -0.55f), new(w + 0.03f, 0.95f, l - 2.1f));
                Tapered(b, Glass, -w / 2 + 0.12f, w / 2 - 0.12f, front - 0.12f, front + 0.01f, 1.2f, h - 0.35f, 0.0f, 0.08f, 0.0f);
                Box(b, Trim, new(0, h - 0.22f, front + 0.02f), new(w - 0.4f, 0.25f, 0.04f));
                if (accent) Box(b, Accent, new(0, 1.05f, 0), new(w + 0.02f, 0.22f, l - 0.3f));
                Lamps(b, w, 0.75f, front, back, 0.45f);
                Bumpers(b, w, front, back, 0.4f);
                break;
            case VehicleShape.Van:
                Tapered(b, Paint, -w / 2, w / 2, back, front, 0.32f, 1.05f, 0.05f, 0.35f, 0.03f);
                Tapered(b, Paint, -w / 2 + 0.04f, w / 2 - 0.04f, back, front - 1.25f, 1.05f, h, 0.05f, 0.05f, 0.04f);
                Tapered(b, Glass, -w / 2 + 0.08f, w / 2 - 0.08f, front - 1.3f, front - 0.55f, 1.05f, h - 0.08f, 0.0f, 0.6f, 0.03f);
                Box(b, Glass, new(0, 1.55f, front - 1.6f), new(w - 0.02f, 0.5f, 0.6f));
                Lamps(b, w, 0.85f, front, back, 0.45f);
                Bumpers(b, w, front, back, 0.32f);
                Mirrors(b, w, front - 1.2f, 1.25f);
                break;
            default:
                bool hatch = shape == VehicleShape.Hatch, pickup = shape == VehicleShape.Pickup;
                float belt = pickup ? 1.0f : 0.9f;
                Tapered(b, Paint, -w / 2, w / 2, back, front, 0.28f, belt, 0.06f, 0.12f, 0.04f);
                // The cabin: sloping windscreen and rear window, its roof in the body colour.
                float cabFront = hatch ? front - 1.25f : pickup ? front - 1.5f : front - 1.45f;
                float cabBack = hatch ? back + 0.15f : pickup ? front - 2.9f : back + 0.95f;
                float roof = pickup ? h - 0.06f : h - 0.06f;
                Tapered(b, Glass, -w / 2 + 0.1f, w / 2 - 0.1f, cabBack, cabFront, belt, roof, hatch ? 0.12f : 0.35f, 0.55f, 0.1f);
                Tapered(b, Paint, -w / 2 + 0.2f, w / 2 - 0.2f, cabBack + (hatch ? 0.12f : 0.35f), cabFront - 0.55f, roof, h, 0.01f, 0.01f, 0.01f);
                if (pickup)
                {
                    // The open bed: its two sides and the tailgate.
                    float bedFront = cabBack - 0.05f, bedLength = bedFront - back;
                    Box(b, Paint, new(-w / 2 + 0.05f, belt + 0.2f, back + bedLength / 2), new(0.1f, 0.4f, bedLength));
                    Box(b, Paint, new(w / 2 - 0.05f, belt + 0.2f, back + bedLength / 2), new(0.1f, 0.4f, bedLength));
                    Box(b, Paint, new(0, belt + 0.2f, back + 0.05f), new(w - 0.1f, 0.4f, 0.1f));
                    Box(b, Trim, new(0, belt + 0.01f, back + bedLength / 2), new(w - 0.2f, 0.02f, bedLength - 0.1f));
                }
                if (accent) Box(b, Accent, new(0, (0.28f + belt) / 2 + 0.05f, 0), new(w + 0.02f, 0.16f, l * 0.62f));
                Lamps(b, w, 0.7f, front, back, 0.35f);
                Bumpers(b, w, front, back, 0.28f);
                Mirrors(b, w, cabFront - 0.1f, belt + 0.08f);
                break;
        }
        return b.ToMesh($"Body {shape}");
    }

    /// <summary>The glow of the brake lamps, just proud of the tail lamps.</summary>
    public static Mesh BrakeGlow(VehicleShape shape, Vector3 size)
    {
        var b = new MeshBuilder();
        var (y, lampW) = LampPlace(shape);
        foreach (float side in new[] { -1f, 1f })
            b.Box(new(side * (size.X / 2 - 0.12f - lampW / 2), y, -size.Z / 2 - 0.035f), new(lampW, 0.15f, 0.03f));
        return b.ToMesh("Brake lamps");
    }

    private static (float Y, float Width) LampPlace(VehicleShape shape) => shape switch
    {
        VehicleShape.Bus => (0.75f, 0.45f),
        VehicleShape.Van => (0.85f, 0.45f),
        _ => (0.7f, 0.35f),
    };

    private static void Lamps(MeshBuilder b, float w, float y, float front, float back, float lampW)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (w / 2 - 0.12f - lampW / 2);
            Box(b, Head, new(x, y, front + 0.01f), new(lampW, 0.14f, 0.04f));
            Box(b, Tail, new(x, y, back - 0.01f), new(lampW, 0.16f, 0.04f));
        }
        Box(b, Trim, new(0, y - 0.02f, front + 0.012f), new(w - 2 * lampW - 0.5f, 0.18f, 0.03f));
    }

    private static void Bumpers(MeshBuilder b, float w, float front, float back, float bottom)
    {
        Box(b, Trim, new(0, bottom + 0.12f, front + 0.04f), new(w + 0.02f, 0.22f, 0.14f));
        Box(b, Trim, new(0, bottom + 0.12f, back - 0.04f), new(w + 0.02f, 0.22f, 0.14f));
    }

    private static void Mirrors(MeshBuilder b, float w, float z, float y)
    {
        foreach (float side in new[] { -1f, 1f }) Box(b, Trim, new(side * (w / 2 + 0.08f), y, z), new(0.14f, 0.12f, 0.08f));
    }

    private static void Box(MeshBuilder b, int subMesh, Vector3 centre, Vector3 size)
    {
        b.SubMesh = subMesh;
        b.Box(centre, size);
    }

    /// <summary>
    /// A box from (x0, y0, z0) to (x1, y1, z1) whose top face is drawn in by the given insets at the
    /// back, front and sides: windscreens and bonnets that slope.
    /// </summary>
    private static void Tapered(MeshBuilder b, int subMesh, float x0, float x1, float z0, float z1, float y0, float y1,
        float insetBack, float insetFront, float insetSide)
    {
        b.SubMesh = subMesh;
        Vector3 p000 = new(x0, y0, z0), p100 = new(x1, y0, z0), p101 = new(x1, y0, z1), p001 = new(x0, y0, z1);
        Vector3 t000 = new(x0 + insetSide, y1, z0 + insetBack), t100 = new(x1 - insetSide, y1, z0 + insetBack);
        Vector3 t101 = new(x1 - insetSide, y1, z1 - insetFront), t001 = new(x0 + insetSide, y1, z1 - insetFront);
        var centre = new Vector3((x0 + x1) / 2, (y0 + y1) / 2, (z0 + z1) / 2);
        Face(b, centre, t000, t001, t101, t100);
        Face(b, centre, p000, p100, p101, p001);
        Face(b, centre, p001, p101, t101, t001);
        Face(b, centre, p100, p000, t000, t100);
        Face(b, centre, p101, p100, t100, t101);
        Face(b, centre, p000, p001, t001, t000);
    }

    // A flat quad facing away from the shape's centre (the builder winds its triangles by the normal).
    private static void Face(MeshBuilder b, Vector3 centre, Vector3 a, Vector3 c1, Vector3 c2, Vector3 d)
    {
        var n = Vector3.Cross(c1 - a, d - a);
        if (n.LengthSquared() < 1e-12f) return;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, (a + c1 + c2 + d) / 4 - centre) < 0) n = -n;
        b.Quad(a, c1, c2, d, n);
    }
}
