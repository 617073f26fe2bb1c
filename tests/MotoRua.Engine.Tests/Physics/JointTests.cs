/*
 * Checks ConfigurableJoint behaviour against values that can be worked out by hand: free spin,
 * steering, spring oscillation, and soft and hard limits. Each test builds its own PhysicsScene,
 * attaches a joint to a body, disturbs it with a velocity, torque or gravity, then steps and reads
 * the result. The two oscillation tests derive spring and damper constants from the shared
 * Frequency and Zeta, and AssertOscillation compares the motion with the Period and PeakRatio
 * computed from that same pair, so these values must change together.
 */
using System.Numerics;

namespace MotoRua.Engine.Tests;

public sealed class JointTests
{
    /// <summary>
    /// Frees rotation about the joint's X axis and leaves the other motions at the component's
    /// defaults, which the tests expect to hold. Callers may add a drive or narrow the X motion
    /// afterwards.
    /// </summary>
    private static ConfigurableJoint Hinge(RigidBody body, RigidBody? connected)
    {
        var j = body.Node.AddComponent<ConfigurableJoint>();
        j.ConnectedBody = connected;
        j.AngularXMotion = ConfigurableJointMotion.Free;
        return j;
    }

    [Fact]
    public void A_wheel_spins_freely_about_its_primary_axis_and_holds_the_locked_axes()
    {
        var w = new PhysicsScene();
        var chassis = w.Box(new Vector3(0f, 1f, 0f), new Vector3(0.4f, 0.5f, 1.4f), 180f, "chassis");
        chassis.IsKinematic = true;
        var wheel = w.Sphere(new Vector3(0f, 0.6f, 0.7f), 0.32f, 12f, "wheel");
        wheel.Node.SetParent(chassis.Node);
        // With no speed cap and no angular drag, neither can reduce the 40 rad/s spin that has to
        // survive 100 steps.
        wheel.MaxAngularVelocity = float.PositiveInfinity;
        wheel.AngularDrag = 0f;
        Hinge(wheel, chassis);
        w.Step();
        // The 5 and -3 rad/s lie about locked axes, so the joint must remove them while leaving
        // the 40 about X alone.
        wheel.AngularVelocity = new Vector3(40f, 5f, -3f);
        w.Step(100);
        // The conjugate of a unit quaternion is its inverse, so this turns the world-space spin
        // into chassis axes.
        var local = Vector3.Transform(wheel.AngularVelocity, Quaternion.Conjugate(chassis.Node.Rotation));
        Assert.Equal(40f, local.X, 1);
        Assert.Equal(0f, local.Y, 2);
        Assert.Equal(0f, local.Z, 2);
        Assert.True(Vector3.Distance(wheel.Node.Position, new Vector3(0f, 0.6f, 0.7f)) < 0.005f, $"wheel at {wheel.Node.Position}");
    }

    [Fact]
    public void Setting_the_primary_axis_steers_a_wheel_to_its_new_orientation()
    {
        var w = new PhysicsScene();
        w.Physics.Gravity = Vector3.Zero;
        var fork = w.Box(Vector3.Zero, name: "fork");
        fork.IsKinematic = true;
        var wheel = w.Sphere(new Vector3(0f, 0f, 1f), 0.3f, name: "wheel");
        wheel.MaxAngularVelocity = float.PositiveInfinity;
        var joint = Hinge(wheel, fork);
        w.Step();
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        for (int i = 0; i < 50; i++)
        {
            wheel.Node.Rotation = steer;
            // The value is the same each time; the assignment itself re-anchors the joint at the
            // wheel's present orientation, so it has to come after the rotation is written.
            joint.Axis = Vector3.UnitX;
            wheel.AddTorque(new Vector3(0f, 0f, 0f));
            w.Step();
        }
        Assert.True(MathEx.Angle(steer, wheel.Node.Rotation) < 0.5f);
        // The spin is given about the wheel's own axle and rotated into world space. Left along
        // world X, part of it would fall on the axes the steered hinge locks.
        wheel.AngularVelocity = Vector3.Transform(new Vector3(20f, 0f, 0f), steer);
        w.Step(20);
        var local = Vector3.Transform(wheel.AngularVelocity, Quaternion.Conjugate(steer));
        Assert.Equal(20f, local.X, 0);
        Assert.Equal(0f, local.Y, 2);
    }

    // Analytic damped oscillator for f = 2 Hz, damping ratio 0.1.
    private const float Frequency = 2f, Zeta = 0.1f;
    /// <summary>
    /// Damping stretches the undamped 0.5 s period slightly, to about 0.5025 s.
    /// </summary>
    private static readonly float Period = 1f / (Frequency * MathF.Sqrt(1f - Zeta * Zeta));
    /// <summary>
    /// Ratio of one positive peak to the one before it, a full period earlier: about 0.53.
    /// </summary>
    private static readonly float PeakRatio = MathF.Exp(-2f * MathF.PI * Zeta / MathF.Sqrt(1f - Zeta * Zeta));

    [Fact]
    public void A_sprung_slider_oscillates_with_the_period_and_decay_of_its_spring_and_damper()
    {
        var w = new PhysicsScene();
        w.Physics.Gravity = Vector3.Zero;
        const float m = 10f;
        // Inverts the oscillator formulas to get the spring and damper for the wanted motion: for
        // 10 kg, k is about 1579 N/m and c about 25.1 N·s/m.
        float k = m * MathF.Pow(2f * MathF.PI * Frequency, 2f), c = 2f * Zeta * MathF.Sqrt(k * m);
        var body = w.Box(Vector3.Zero, new Vector3(0.3f), m);
        var joint = body.Node.AddComponent<ConfigurableJoint>();
        joint.YMotion = ConfigurableJointMotion.Free;
        joint.YDrive = new JointDrive(k, c);
        w.Step();
        // Starting at the rest position with upward speed makes the first turning point a positive
        // peak, the kind AssertOscillation counts.
        body.Velocity = new Vector3(0f, 1f, 0f);
        AssertOscillation(w, () => joint.CurrentY);
        Assert.Equal(0f, body.Node.Position.X, 4);
        Assert.Equal(0f, body.Node.Position.Z, 4);
    }

    [Fact]
    public void A_sprung_hinge_oscillates_with_the_period_and_decay_of_its_spring_and_damper()
    {
        var w = new PhysicsScene();
        w.Physics.Gravity = Vector3.Zero;
        var frame = w.Box(new Vector3(0f, 0f, 0f), new Vector3(0.5f), 1f, "frame");
        frame.IsKinematic = true;
        const float m = 10f;
        var arm = w.Box(new Vector3(0f, 0f, -1f), new Vector3(0.2f, 1f, 1f), m, "arm");
        // Drag would add to the damper's effect and make the peaks decay faster than PeakRatio.
        arm.AngularDrag = 0f;
        // Solid box about X through its own centre, m(y² + z²)/12, about 1.67 kg·m². The 1 m
        // offset from the frame adds nothing because the arm turns about its own centre.
        float inertia = m * (1f + 1f) / 12f;
        float k = inertia * MathF.Pow(2f * MathF.PI * Frequency, 2f), c = 2f * Zeta * MathF.Sqrt(k * inertia);
        var joint = Hinge(arm, frame);
        joint.AngularXDrive = new JointDrive(k, c);
        w.Step();
        arm.AngularVelocity = new Vector3(2f, 0f, 0f);
        AssertOscillation(w, () => joint.CurrentAngleX);
    }

    [Fact]
    public void A_soft_linear_limit_lets_the_travel_past_it_and_pushes_back()
    {
        var w = new PhysicsScene();
        var body = w.Box(Vector3.Zero, new Vector3(0.3f), 10f);
        var joint = body.Node.AddComponent<ConfigurableJoint>();
        joint.YMotion = ConfigurableJointMotion.Limited;
        joint.LinearLimit = new SoftJointLimit(0.01f);
        joint.LinearLimitSpring = new SoftJointLimitSpring(10000f, 500f);
        w.Step(300);
        // Resting on the limit spring: 10 kg · 9.81 / 10 kN/m = 9.8 mm past the 10 mm limit.
        Assert.Equal(-0.0198f, joint.CurrentY, 3);
        // Without a limit spring the limit turns hard, so the body resting 9.8 mm beyond it must
        // be brought back to -10 mm.
        joint.LinearLimitSpring = default;
        joint.YMotion = ConfigurableJointMotion.Limited;
        w.Step(100);
        Assert.Equal(-0.01f, joint.CurrentY, 3);
    }

    /// <summary>
    /// The limits are unequal so that a reversed sign shows up: a positive torque would then end at
    /// -10 instead of 60.
    /// </summary>
    [Theory]
    [InlineData(1f, 60f)]
    [InlineData(-1f, -10f)]
    public void A_limited_hinge_stops_at_its_limits_and_a_positive_angle_turns_right_handed_about_the_axis(float torque, float stop)
    {
        var w = new PhysicsScene();
        w.Physics.Gravity = Vector3.Zero;
        var frame = w.Box(Vector3.Zero, new Vector3(0.5f), 1f, "frame");
        frame.IsKinematic = true;
        var arm = w.Box(new Vector3(0f, 0f, -1f), new Vector3(0.2f, 0.2f, 1f), 2f, "arm");
        var joint = Hinge(arm, frame);
        joint.AngularXMotion = ConfigurableJointMotion.Limited;
        joint.LowAngularXLimit = new SoftJointLimit(-10f);
        joint.HighAngularXLimit = new SoftJointLimit(60f);
        for (int i = 0; i < 200; i++)
        {
            // Applied again before each step, so the arm is still pressed against its stop when
            // the angle is read.
            arm.AddTorque(new Vector3(torque * 20f, 0f, 0f));
            w.Step();
        }
        Assert.Equal(stop, joint.CurrentAngleX, 0);
        // The arm's own rotation about +x, right-handed, has the same sign and size.
        var q = arm.Node.Rotation;
        // A quaternion holds the half angle: at 60 degrees X is 0.5 and W 0.866, giving 30
        // degrees, which is doubled.
        float about = 2f * MathF.Atan2(q.X, q.W) * (180f / MathF.PI);
        Assert.Equal(stop, about, 0);
    }

    /// <summary>Steps until two positive peaks of the signal were seen; their spacing and ratio match the analytic oscillator within 5 %.</summary>
    private static void AssertOscillation(PhysicsScene w, Func<float> signal)
    {
        var peaks = new List<(float t, float v)>();
        // NaN marks that no older sample exists yet, so the starting value cannot be taken for a
        // peak.
        float prev2 = float.NaN, prev = signal();
        for (int i = 1; i < 500 && peaks.Count < 2; i++)
        {
            w.Step();
            float now = signal();
            // The middle of three samples is a peak if it rises above the older one and is not
            // below the newer one. A flat top such as 0.07, 0.08, 0.08 counts once, because the
            // next round fails the strict comparison. The time uses i - 1 since prev was read one
            // step earlier.
            if (!float.IsNaN(prev2) && prev > prev2 && prev >= now && prev > 0f) peaks.Add(((i - 1) * w.Dt, prev));
            prev2 = prev;
            prev = now;
        }
        // Checked before indexing, so a signal that never swings twice within the step limit fails
        // here with a clear count.
        Assert.Equal(2, peaks.Count);
        Assert.InRange(peaks[1].t - peaks[0].t, Period * 0.95f, Period * 1.05f);
        Assert.InRange(peaks[1].v / peaks[0].v, PeakRatio * 0.95f, PeakRatio * 1.05f);
    }
}
