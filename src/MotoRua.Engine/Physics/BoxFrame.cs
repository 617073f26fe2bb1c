using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace MotoRua.Engine;

/// <summary>
/// A scenery box (a static box collider: the shape itself, posed by its holder) as the triggers test bounds against
/// it: whether a box of bounds lies wholly inside. Every car drives inside a few district triggers hundreds of metres
/// across; this answers those pairs for a fraction of the general overlap test, with the same answer, and leaves
/// every other case to it. So does the test against a body's box (a car's crossing a waypoint). The default frame
/// holds nothing.
/// </summary>
internal readonly struct BoxFrame
{
    // Further inside than this, a shape overlaps a box whatever the general test's rounding.
    private const float InsideMargin = 0.01f;

    private readonly JMatrix rotation;
    private readonly JMatrix abs;
    private readonly JVector position;
    private readonly JVector half;
    private readonly bool isBox;

    /// <summary>A box of <paramref name="size"/> centred at <paramref name="position"/>, turned by <paramref name="orientation"/>.</summary>
    public BoxFrame(JQuaternion orientation, JVector position, JVector size)
    {
        rotation = JMatrix.CreateFromQuaternion(orientation);
        var a = rotation;
        a.M11 = MathF.Abs(a.M11); a.M12 = MathF.Abs(a.M12); a.M13 = MathF.Abs(a.M13);
        a.M21 = MathF.Abs(a.M21); a.M22 = MathF.Abs(a.M22); a.M23 = MathF.Abs(a.M23);
        a.M31 = MathF.Abs(a.M31); a.M32 = MathF.Abs(a.M32); a.M33 = MathF.Abs(a.M33);
        abs = a;
        this.position = position;
        half = size * 0.5f;
        isBox = true;
    }

    /// <summary>Whether <paramref name="bounds"/> lies inside the box, by more than the margin on every side.</summary>
    public bool Holds(in JBoundingBox bounds)
    {
        if (!isBox) return false;
        // The bounds' centre and half extents in the box's own frame.
        var centre = JVector.TransposedTransform(bounds.Center - position, rotation);
        var reach = JVector.TransposedTransform((bounds.Max - bounds.Min) * 0.5f, abs);
        return MathF.Abs(centre.X) + reach.X < half.X - InsideMargin
            && MathF.Abs(centre.Y) + reach.Y < half.Y - InsideMargin
            && MathF.Abs(centre.Z) + reach.Z < half.Z - InsideMargin;
    }

    /// <summary>
    /// Whether the box surely overlaps a box shape held by <paramref name="body"/>: a point lies inside both by more than the margin (this box's
    /// point nearest the other's centre, pulled inside by the margin). False says nothing.
    /// </summary>
    public bool SurelyMeets(RigidBodyShape shape, Jitter2.Dynamics.RigidBody body)
    {
        if (!isBox || shape is not TransformedShape { OriginalShape: BoxShape box } placed) return false;
        var inner = half - new JVector(InsideMargin);
        if (inner.X <= 0f || inner.Y <= 0f || inner.Z <= 0f) return false;
        var orientation = JMatrix.CreateFromQuaternion(body.Orientation);
        var otherRotation = JMatrix.Multiply(orientation, placed.Transformation);
        var otherCentre = JVector.Transform(placed.Translation, orientation) + body.Position;
        var local = JVector.TransposedTransform(otherCentre - position, rotation);
        local = new JVector(Math.Clamp(local.X, -inner.X, inner.X), Math.Clamp(local.Y, -inner.Y, inner.Y), Math.Clamp(local.Z, -inner.Z, inner.Z));
        var inOther = JVector.TransposedTransform(JVector.Transform(local, rotation) + position - otherCentre, otherRotation);
        var otherInner = box.Size * 0.5f - new JVector(InsideMargin);
        return MathF.Abs(inOther.X) < otherInner.X && MathF.Abs(inOther.Y) < otherInner.Y && MathF.Abs(inOther.Z) < otherInner.Z;
    }
}
