using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using MotoRua.Engine;
using MotoRua.Game;

namespace MotoRua.Bench;

/// <summary>
/// Rides the street bike on the test ground headless with scripted input, at the game's fixed step
/// (one step per frame), and prints one JSON line of figures.
/// </summary>
internal static class RideScenario
{
    private const float Step = 0.01f;

    public static int Run()
    {
        var (topSpeed, timeTo60) = StraightRun();
        var figures = new Dictionary<string, object>
        {
            ["top_speed"] = Round(topSpeed),
            ["authored_top_speed"] = StreetBike160.Model.TopSpeed,
            ["time_to_60"] = Round(timeTo60),
            ["wheelie_hold_s"] = Round(WheelieHold(out float drift)),
            ["wheelie_heading_drift_deg"] = Round(drift),
            ["jump_airtime_s"] = Round(JumpAirtime(out bool rodeOn)),
            ["jump_rode_on"] = rodeOn,
            ["max_abs_lean_deg"] = Round(Slalom()),
            ["nan_or_blowup"] = RandomRide(TimeSpan.FromMinutes(10)),
        };
        var (mean, p99) = StepCost();
        figures["step_us_mean"] = Round(mean);
        figures["step_us_p99"] = Round(p99);
        Console.WriteLine(JsonSerializer.Serialize(figures));
        return 0;
    }

    private static double Round(float value) => Math.Round(value, 3);

    /// <summary>A fresh game with the bike at <paramref name="at"/> on the test ground.</summary>
    internal static (GameHost Host, TestRide Ride) Boot(Vector3 at, int seed = 1)
    {
        var host = GameHost.Boot(new GameHostOptions
        {
            PrefsFolder = Directory.CreateTempSubdirectory("motorua-bench-").FullName,
            Seed = seed,
            Log = Log.CreateCapturing(),
        });
        var ride = TestRide.Spawn(host.Scene, StreetBike160.Model, at);
        host.Tick(Step);
        return (host, ride);
    }

    private static void Hold(MobileButtonHandler? button, bool held)
    {
        if (button == null || button.isPressed == held) return;
        if (held) button.OnPointerDown();
        else button.OnPointerUp();
    }

    /// <summary>Full throttle on the flat for 30 s: the highest display speed and the time to display 60.</summary>
    private static (float Top, float To60) StraightRun()
    {
        var (host, ride) = Boot(TestRide.RunwayStart);
        using var _ = host;
        Hold(ride.Input.Accelerate, true);
        float top = 0f, to60 = float.NaN;
        for (int i = 1; i <= 3000; i++)
        {
            host.Tick(Step);
            top = MathF.Max(top, ride.Moto.fakeSpeed);
            if (float.IsNaN(to60) && ride.Moto.fakeSpeed >= 60f) to60 = i * Step;
        }
        return (top, to60);
    }

    /// <summary>
    /// A rider who pulls the front up with throttle and wheelie, feathers the throttle and dabs the brake
    /// to keep the nose between 55 and 65 degrees, and steers against any turn: the longest unbroken
    /// wheelie in 40 s, and how far the heading strayed while on one wheel.
    /// </summary>
    private static float WheelieHold(out float headingDrift)
    {
        var (host, ride) = Boot(TestRide.RunwayStart);
        using var _ = host;
        var moto = ride.Moto;
        Hold(ride.Input.Accelerate, true);
        float longest = 0f, current = 0f;
        float heading = moto.Node.EulerAngles.Y;
        var chassis = moto.Node.GetComponent<RigidBody>()!;
        headingDrift = 0f;
        for (int i = 0; i < 4000; i++)
        {
            float pitch = MathEx.Wrap180(moto.Node.EulerAngles.X);
            bool rolling = moto.fakeSpeed > 25f;
            Hold(ride.Input.wheelie, rolling);
            Hold(ride.Input.Accelerate, !rolling || pitch > -55f);
            // Near the limit the front would be held up regardless: a dab of brake lets it settle.
            Hold(ride.Input.brake, rolling && pitch < -65f);
            // Steer against the heading error and the turn rate, the way a rider catches a wheelie.
            float off = MathEx.DeltaAngle(heading, moto.Node.EulerAngles.Y);
            float steer = -0.3f * (off / 15f + chassis.AngularVelocity.Y * 0.6f);
            Hold(ride.Input.right, steer > 0.2f);
            Hold(ride.Input.left, steer < -0.2f);
            host.Tick(Step);
            current = moto.wheelieConfig.isOnWheelie ? current + Step : 0f;
            longest = MathF.Max(longest, current);
            if (moto.wheelieConfig.isOnWheelie) headingDrift = MathF.Max(headingDrift, MathF.Abs(off));
        }
        return longest;
    }

    /// <summary>Off the long ramp at speed: the longest spell in the air, and whether the bike rode on upright.</summary>
    private static float JumpAirtime(out bool rodeOn)
    {
        var start = new Vector3(TestGround.RampLane, 0f, TestGround.RampStartZ - 90f);
        var (host, ride) = Boot(start);
        using var _ = host;
        var moto = ride.Moto;
        Hold(ride.Input.Accelerate, true);
        float longest = 0f, current = 0f;
        for (int i = 0; i < 1500; i++)
        {
            // Off the throttle on the ramp, so the jump is the ramp's and not a power wheelie.
            if (moto.Node.Position.Z > TestGround.RampStartZ - 5f) Hold(ride.Input.Accelerate, false);
            host.Tick(Step);
            current = moto.isAirborne ? current + Step : 0f;
            longest = MathF.Max(longest, current);
        }
        var up = moto.Node.Up;
        rodeOn = up.Y > 0.8f && moto.Node.Position.Z > TestGround.RampLipZ + 10f && MathEx.IsFinite(moto.Node.Position);
        return longest;
    }

    /// <summary>Weaving at speed: the largest roll either side.</summary>
    private static float Slalom()
    {
        var (host, ride) = Boot(TestRide.RunwayStart);
        using var _ = host;
        var moto = ride.Moto;
        Hold(ride.Input.Accelerate, true);
        float lean = 0f;
        for (int i = 0; i < 2000; i++)
        {
            bool weaving = moto.fakeSpeed > 50f;
            bool right = weaving && (i / 150) % 2 == 0;
            Hold(ride.Input.right, right);
            Hold(ride.Input.left, weaving && !right);
            Hold(ride.Input.Accelerate, moto.fakeSpeed < 70f);
            host.Tick(Step);
            lean = MathF.Max(lean, MathF.Abs(moto.AngleZ));
        }
        return lean;
    }

    /// <summary>
    /// Random presses of every button for <paramref name="duration"/>, steering home when far from the
    /// plaza's centre: true if any pose or speed stops being finite or the speed runs away.
    /// </summary>
    private static bool RandomRide(TimeSpan duration)
    {
        var (host, ride) = Boot(Vector3.Zero, seed: 7);
        using var _ = host;
        var random = new Random(7);
        var moto = ride.Moto;
        var input = ride.Input;
        var buttons = new[] { input.Accelerate, input.brake, input.left, input.right, input.wheelie };
        var bodies = ride.Bike.GetComponentsInChildren<RigidBody>();
        int steps = (int)(duration.TotalSeconds / Step);
        for (int i = 0; i < steps; i++)
        {
            if (i % 25 == 0)
            {
                foreach (var b in buttons) Hold(b, random.NextDouble() < 0.35);
                HomeIn(ride);
            }
            host.Tick(Step);
            foreach (var body in bodies)
            {
                if (!MathEx.IsFinite(body.Node.Position) || !MathEx.IsFinite(body.Node.Rotation)) return true;
                if (!MathEx.IsFinite(body.Velocity) || body.Velocity.Length() > 120f) return true;
            }
            if (!float.IsFinite(moto.fakeSpeed)) return true;
        }
        return false;
    }

    private static void HomeIn(TestRide ride)
    {
        var node = ride.Moto.Node;
        var p = node.Position;
        if (new Vector2(p.X, p.Z).Length() < 120f) return;
        // Turn towards the centre.
        var toCentre = Vector3.Normalize(new Vector3(-p.X, 0f, -p.Z));
        bool turnRight = Vector3.Dot(Vector3.Cross(node.Forward, toCentre), Vector3.UnitY) > 0f;
        Hold(ride.Input.right, turnRight);
        Hold(ride.Input.left, !turnRight);
    }

    /// <summary>Cost of one fixed step of the bike alone on the ground, riding at part throttle.</summary>
    private static (float Mean, float P99) StepCost()
    {
        var (host, ride) = Boot(TestRide.RunwayStart);
        using var _ = host;
        Hold(ride.Input.Accelerate, true);
        for (int i = 0; i < 500; i++) host.Tick(Step);
        const int samples = 5000;
        var us = new double[samples];
        for (int i = 0; i < samples; i++)
        {
            Hold(ride.Input.Accelerate, ride.Moto.fakeSpeed < 80f);
            long t0 = Stopwatch.GetTimestamp();
            host.Tick(Step);
            us[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        Array.Sort(us);
        return ((float)us.Average(), (float)us[(int)(samples * 0.99)]);
    }
}
