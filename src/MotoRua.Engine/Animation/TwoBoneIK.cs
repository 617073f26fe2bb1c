using System.Numerics;

namespace MotoRua.Engine;

/// <summary>Analytic IK for a two-bone limb (thigh and shin, upper arm and forearm).</summary>
internal static class TwoBoneIK
{
    /// <summary>
    /// Turns <paramref name="upper"/> and <paramref name="lower"/> so the end node reaches
    /// <paramref name="target"/>, the middle joint bending towards <paramref name="bendHint"/> (world direction).
    /// A target beyond reach gets the limb straight towards it; one too close gets it folded as far as the bone
    /// lengths allow. Degenerate input (zero-length bones, a non-finite target) leaves the limb as it is.
    /// </summary>
    public static void Solve(Node upper, Node lower, Node end, Vector3 target, Vector3 bendHint)
    {
        if (!MathEx.IsFinite(target) || !MathEx.IsFinite(bendHint)) return;
        var a = upper.Position;
        var b = lower.Position;
        var c = end.Position;
        float l1 = Vector3.Distance(a, b);
        float l2 = Vector3.Distance(b, c);
        if (l1 < 1e-5f || l2 < 1e-5f) return;

        var toTarget = target - a;
        float d = toTarget.Length();
        // A target at the shoulder or hip gives no direction; keep the one the limb points in.
        var dir = d > 1e-6f ? toTarget / d : Direction(c - a, b - a);
        d = Math.Max(Math.Clamp(d, MathF.Abs(l1 - l2), l1 + l2), 1e-4f);

        // Law of cosines for the angle at the upper joint between the reach line and the upper bone.
        float cos = Math.Clamp((l1 * l1 + d * d - l2 * l2) / (2f * l1 * d), -1f, 1f);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var pole = BendDirection(dir, bendHint, b - a);

        var newB = a + l1 * (cos * dir + sin * pole);
        var newC = a + d * dir;
        upper.Rotation = MathEx.FromToRotation(b - a, newB - a) * upper.Rotation;
        var bendAt = lower.Position;
        lower.Rotation = MathEx.FromToRotation(end.Position - bendAt, newC - bendAt) * lower.Rotation;
    }

    // The unit direction across the reach line that the middle joint goes to: the hint, else where the joint is
    // now, else any side.
    private static Vector3 BendDirection(Vector3 dir, Vector3 hint, Vector3 upperBone)
    {
        var p = hint - Vector3.Dot(hint, dir) * dir;
        if (p.LengthSquared() < 1e-6f) p = upperBone - Vector3.Dot(upperBone, dir) * dir;
        if (p.LengthSquared() < 1e-10f) p = Vector3.Cross(dir, MathF.Abs(dir.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        return Vector3.Normalize(p);
    }

    private static Vector3 Direction(Vector3 preferred, Vector3 fallback)
    {
        if (preferred.LengthSquared() > 1e-12f) return Vector3.Normalize(preferred);
        return Vector3.Normalize(fallback);
    }
}
