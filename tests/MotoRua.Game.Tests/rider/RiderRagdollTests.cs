using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

public sealed class RiderRagdollTests
{
    private const float Tolerance = 10f;
    private const float ImpactTolerance = 12f;

    [Fact]
    public void Thrown_into_the_wall_at_speed_no_knee_or_elbow_bends_the_wrong_way_or_too_far()
    {
        using var ride = new RideFixture(new Vector3(TestGround.WallLane, 0f, TestGround.WallZ - 40f));
        RideFixture.Hold(ride.Input.Accelerate);
        var status = ride.Moto.motoStatus!;
        float speed = 0f;
        ride.RunUntil(() => { speed = MathF.Max(speed, ride.Speed); return status.dislodged; }, 15f);
        Assert.True(status.dislodged && speed > RiderRig.ImpactThreshold, $"thrown at up to {speed:0.0} m/s");

        var ragdoll = ride.Moto.GetComponent<MotoReferences>()!.player!.GetComponent<RiderRagdoll>()!;
        Assert.Equal(4, ragdoll.bends.Length);
        var seen = ragdoll.bends.Select(b => (min: float.MaxValue, max: float.MinValue)).ToArray();
        // Measured on the bones themselves: the turn of each lower limb against its upper one.
        float t = 0f;
        ride.RunUntil(() =>
        {
            // The blow itself jerks a limb past its stop for a moment; the limit takes it back within a few steps.
            float tolerance = t < 0.3f ? ImpactTolerance : Tolerance;
            t += RideFixture.Step;
            for (int i = 0; i < ragdoll.bends.Length; i++)
            {
                var bend = ragdoll.bends[i];
                var q = bend.Joint.Node.LocalRotation;
                if (q.W < 0f) q = -q;
                float s = Vector3.Dot(new Vector3(q.X, q.Y, q.Z), Vector3.Normalize(bend.Joint.Axis));
                float deg = 2f * MathF.Atan2(s, q.W) * (180f / MathF.PI);
                Assert.False(float.IsNaN(deg) || !MathEx.IsFinite(bend.Joint.Node.Position), $"{bend.Joint.Node.Name} is not finite");
                Assert.InRange(deg, bend.Min - tolerance, bend.Max + tolerance);
                seen[i] = (MathF.Min(seen[i].min, deg), MathF.Max(seen[i].max, deg));
            }
            return !ragdoll.IsLimp;
        }, 2.5f);
        Assert.True(ragdoll.IsLimp);
        // The limbs did flail: the test saw the joints move, not a frozen pose.
        Assert.Contains(seen, r => r.max - r.min > 20f);
    }
}
