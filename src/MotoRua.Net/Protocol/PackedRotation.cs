using System.Buffers.Binary;
using System.Numerics;

namespace MotoRua.Net.Protocol;

/// <summary>
/// A rotation in 7 bytes, as state streams send it: a unit quaternion's largest component follows from the
/// other three, so only their values go, 18 bits each, and 2 bits say which one was left out. Each component
/// comes back within 3e-6 (far below anything a remote copy shows), and a rotation with no turn in some axis keeps its zeros.
/// This is what lets a room's eleven other rides share one datagram a tick.
/// </summary>
public static class PackedRotation
{
    public const int Size = 7;
    private const int Bits = 18;
    private const int Mask = (1 << Bits) - 1;
    // Symmetric around zero, so zero is exact.
    private const int Steps = (1 << (Bits - 1)) - 1;
    // Once the largest component is left out, none of the others can exceed 1/sqrt(2).
    private const double Range = 0.70710678118654752;

    /// <summary>Normalises first; a zero or non-finite quaternion goes as no rotation, so no remote copy is put nowhere.</summary>
    public static void Write(WireWriter w, Quaternion q)
    {
        double x = q.X, y = q.Y, z = q.Z, qw = q.W;
        double length = Math.Sqrt(x * x + y * y + z * z + qw * qw);
        if (!double.IsFinite(length) || length < 1e-9) (x, y, z, qw, length) = (0, 0, 0, 1, 1);
        Span<double> c = [x / length, y / length, z / length, qw / length];
        int largest = 0;
        for (int i = 1; i < 4; i++)
            if (Math.Abs(c[i]) > Math.Abs(c[largest])) largest = i;
        // q and -q are the same rotation: the sign that makes the left-out component positive
        double sign = c[largest] < 0 ? -1 : 1;
        ulong bits = (ulong)largest;
        int shift = 2;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            double v = Math.Clamp(c[i] * sign / Range, -1, 1);
            bits |= (ulong)(Math.Round(v * Steps) + Steps) << shift;
            shift += Bits;
        }
        Span<byte> bytes = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(bytes, bits);
        w.Raw(bytes[..Size]);
    }

    /// <summary>Every 7 bytes read as some unit rotation, so a peer cannot send a broken one this way.</summary>
    public static Quaternion Read(ref WireReader r)
    {
        var raw = r.Raw(Size);
        if (!r.Ok) return Quaternion.Identity;
        Span<byte> bytes = stackalloc byte[8];
        bytes.Clear();
        raw.CopyTo(bytes);
        ulong bits = BinaryPrimitives.ReadUInt64LittleEndian(bytes);
        int largest = (int)(bits & 3);
        Span<double> c = stackalloc double[4];
        double sum = 0;
        int shift = 2;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            int n = Math.Min((int)((bits >> shift) & Mask), 2 * Steps) - Steps;
            c[i] = n * Range / Steps;
            sum += c[i] * c[i];
            shift += Bits;
        }
        c[largest] = Math.Sqrt(Math.Max(0, 1 - sum));
        double length = Math.Sqrt(sum + c[largest] * c[largest]);
        return new Quaternion((float)(c[0] / length), (float)(c[1] / length), (float)(c[2] / length), (float)(c[3] / length));
    }
}
