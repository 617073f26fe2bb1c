/*
 * Checks the fixed-size packed form of a rotation by writing quaternions and reading them back.
 * RoundTrip serves the first two tests, one for special values that must return exactly and one
 * for the error over random rotations. The last test skips the writer and decodes random bytes,
 * since a reader has to cope with whatever arrives.
 */
using System.Numerics;
using MotoRua.Net.Protocol;

namespace MotoRua.Net.Tests;

public class PackedRotationTests
{
    private static Quaternion RoundTrip(Quaternion q, out int size)
    {
        var w = new WireWriter();
        PackedRotation.Write(w, q);
        size = w.Length;
        var r = new WireReader(w.Span);
        var back = PackedRotation.Read(ref r);
        // The reader must stop exactly where the writer did, or the next field of a message would
        // be read from the wrong place.
        Assert.True(r.AtEndOk);
        return back;
    }

    /// <summary>
    /// Input of length 3 is scaled to 1, and a negative w comes back as its positive twin. NaN and
    /// zero have no direction to keep, so they become the identity.
    /// </summary>
    public static TheoryData<string, Quaternion, Quaternion> Cases => new()
    {
        { "none", Quaternion.Identity, Quaternion.Identity },
        { "half turn about y", new Quaternion(0, 1, 0, 0), new Quaternion(0, 1, 0, 0) },
        { "negative w is the same rotation", new Quaternion(0, 0, 0, -1), Quaternion.Identity },
        { "not unit: normalised", new Quaternion(0, 0, 0, 3), Quaternion.Identity },
        { "NaN goes as none", new Quaternion(float.NaN, 0, 0, 1), Quaternion.Identity },
        { "zero goes as none", default, Quaternion.Identity },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Special_rotations_come_back_exactly(string what, Quaternion sent, Quaternion expected)
    {
        Assert.Equal(expected, RoundTrip(sent, out int size));
        Assert.True(size == PackedRotation.Size, what);
    }

    [Fact]
    public void Any_rotation_comes_back_within_a_few_millionths()
    {
        var random = new Random(15);
        double worst = 0;
        for (int i = 0; i < 20_000; i++)
        {
            var axis = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            // Angles run from minus to plus two pi, so w takes both signs: 1.5 pi gives cos(0.75
            // pi), about -0.71.
            var q = Quaternion.CreateFromAxisAngle(axis, (random.NextSingle() * 2 - 1) * MathF.PI * 2);
            var back = RoundTrip(q, out _);
            // q and -q are one rotation: compare up to sign
            float sign = Quaternion.Dot(q, back) < 0 ? -1 : 1;
            worst = Math.Max(worst, (q - back * sign).Length());
            Assert.Equal(1, back.Length(), 5);
        }
        Assert.True(worst < 1e-5, $"worst error {worst}");
    }

    [Fact]
    public void Any_seven_bytes_read_as_a_unit_rotation()
    {
        var random = new Random(7);
        var bytes = new byte[PackedRotation.Size];
        for (int i = 0; i < 5_000; i++)
        {
            random.NextBytes(bytes);
            var r = new WireReader(bytes);
            var q = PackedRotation.Read(ref r);
            Assert.True(float.IsFinite(q.Length()) && MathF.Abs(q.Length() - 1) < 1e-5f);
        }
    }
}
