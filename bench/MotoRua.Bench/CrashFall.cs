/*
 * Replays the scripted town ride one fixed step per tick and sorts each step into riding or crash
 * by whether the rider was off the bike before or after it. Two stage callbacks time the step
 * through the shared started and took variables, while the loop measures allocations around the
 * same tick. For crash steps Run also reads the physics timings, counts the rider's broad phase
 * pairs and casts rays down through Clearance and Gap to see how high the body lies. Figures for
 * the current crash are reset when the next begins, and those for the whole run go into the
 * closing JSON line.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using MotoRua.Engine;
using MotoRua.Game;
using MotoRua.TownRide;

namespace MotoRua.Bench;

/// <summary>
/// The thrown rider on the scripted town ride, headless and unpaced: for every crash, step by step from the
/// ejection to the re-seat, the trunk's height above the ground under it and its speed, how close the lowest limb
/// is to the ground, how many of the rider's bodies sleep, and what the step cost (whole, solver, narrow and broad
/// phase). Prints a summary line per crash and one JSON line of the crash steps against the riding ones; with
/// --trace every crash step too (for plotting the fall), with --contacts every half second what the rider's bodies
/// touch and how they move, and where each crash's first four steps (the ejection) spend their time.
/// </summary>
public static class CrashFall
{
    public static int Run(string[] args)
    {
        // Seed and seconds are read by position and fall back to 11 and 60 when they don't parse,
        // so they belong before the flags: "--trace 5" gives seed 11 and 5 seconds.
        int seed = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int s) ? s : 11;
        float seconds = args.Length > 1 && float.TryParse(args[1], CultureInfo.InvariantCulture, out float t) ? t : 60f;
        bool trace = args.Contains("--trace");
        var (host, input, prefs) = ScriptedTownRide.Start(seed);
        try
        {
            var scene = host.Scene;
            var moto = scene.FindFirst<MotoInstantiate>()?.moto ?? throw new InvalidOperationException("no motorbike was spawned");
            var status = moto.GetComponent<MotoStatus>()!;
            var rider = moto.GetComponent<MotoReferences>()!.player!;
            var trunk = rider.GetComponent<RigidBody>()!;
            var ragdoll = rider.GetComponent<RiderRagdoll>()!;
            long started = 0, took = 0;
            scene.Stages.Add(FramePoint.BeforeFixedSteps, "bench: step starts", _ => started = Stopwatch.GetTimestamp());
            scene.Stages.Add(FramePoint.FixedStep, "bench: step ends", _ => took = Stopwatch.GetTimestamp() - started);
            // One slot per phase, so that a StepPhase value can index the array directly.
            scene.Physics.StepTimes = new long[Enum.GetNames<PhysicsWorld.StepPhase>().Length];
            float frame = (float)scene.Time.FixedDeltaTime;
            // The script frame starts at -1 so that frame 0 is still played at step 0.
            int steps = (int)MathF.Round(seconds / frame), scripted = -1, crash = 0, crashStep = 0;
            var riding = new List<double>();
            var crashing = new List<(double Step, double Solve, double Narrow, double Broad)>();
            float lowest = float.PositiveInfinity, peakSpeed = 0f;
            long pairSum = 0, bytes = 0;
            int tableMost = 0;
            if (trace) Console.WriteLine("crash step t_s trunk_height_m trunk_speed_ms lowest_limb_m asleep fastest_ms spin_rads step_us solve_us narrow_us broad_us rider_pairs");
            for (int step = 0; step < steps; step++)
            {
                // The script has its own frame length, so this plays each script frame that has
                // come due, once and in order. With 0.01 s steps and a 1/60 s script frame, step 4
                // is at 2.4 frames and the script has been played up to frame 2.
                for (int f = scripted + 1; f <= (int)(step * frame / ScriptedTownRide.Frame); f++) ScriptedTownRide.Script(input, scripted = f);
                // Read before the tick, so that comparing it with the state afterwards shows both
                // the ejection and the re-seat.
                bool wasOff = status.dislodged;
                // Cleared so that a tick in which the end callback did not run counts as 0 and not
                // as the previous step's time.
                took = 0;
                // Read right around the tick and for this thread only, which keeps the bench's own
                // printing and lists out of the figure.
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Tick(frame);
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                double us = Stopwatch.GetElapsedTime(0, took).TotalMicroseconds;
                // After the script's first round, as in ride-steps: a step that allocates is named.
                if (allocated > 0 && step * frame >= ScriptedTownRide.Round * ScriptedTownRide.Frame)
                {
                    bytes += allocated;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"step {step} ({(status.dislodged || wasOff ? $"crash {crash}, step {crashStep}" : "seated")}): {allocated} B"));
                }
                // Only a step seated at both ends counts as riding; the step that throws the rider
                // and the one that seats him again both belong to the crash.
                if (!status.dislodged && !wasOff)
                {
                    riding.Add(us);
                    continue;
                }
                // Off now but not before means a new crash. The previous one is summed up only
                // here, and the last one after the loop.
                if (!wasOff)
                {
                    if (crash > 0) Summary(crash, crashStep, lowest, peakSpeed);
                    crash++;
                    crashStep = 0;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"crash {crash} from step {step} ({step * frame:0.00} s)"));
                    lowest = float.PositiveInfinity;
                    peakSpeed = 0f;
                }
                var solver = scene.Physics.SolverTimings;
                // Phase times are in Stopwatch ticks and the solver's own timings in milliseconds;
                // both are brought to microseconds.
                double solve = scene.Physics.StepTimes[(int)PhysicsWorld.StepPhase.Solve] * 1e6 / Stopwatch.Frequency;
                double narrow = solver[(int)Jitter2.World.Timings.NarrowPhase] * 1000, broad = solver[(int)Jitter2.World.Timings.BroadPhase] * 1000;
                crashing.Add((us, solve, narrow, broad));
                int pairs = 0;
                scene.Physics.world.DynamicTree.EnumerateOverlaps((a, b) =>
                {
                    if (Rider(a) || Rider(b)) pairs++;
                }, false);
                // A shape is the rider's if the engine body kept in its physics body's Tag is the
                // trunk or one of the limbs. A pair of two rider shapes counts once.
                bool Rider(Jitter2.Collision.IDynamicTreeProxy p) => p is Jitter2.Collision.Shapes.RigidBodyShape { RigidBody.Tag: RigidBody rb } && (rb == trunk || Array.IndexOf(ragdoll.limbs, rb) >= 0);
                pairSum += pairs;
                // The broad phase's pair table, stale pairs included: past half its slots it grows (allocates).
                tableMost = Math.Max(tableMost, PairTableCount(scene));
                float height = Clearance(scene, trunk, trunk.Node.Position);
                float limb = float.PositiveInfinity;
                int asleep = trunk.IsSleeping ? 1 : 0;
                float fastest = trunk.Velocity.Length(), spin = trunk.AngularVelocity.Length();
                foreach (var l in ragdoll.limbs)
                {
                    float gap = Gap(scene, trunk, l);
                    // A limb with no ground found gives NaN, which MathF.Min would pass on and so
                    // spoil the lowest value for the rest of the crash. If no limb finds ground,
                    // the value stays infinite.
                    if (!float.IsNaN(gap)) limb = MathF.Min(limb, gap);
                    if (l.IsSleeping) asleep++;
                    fastest = MathF.Max(fastest, l.Velocity.Length());
                    spin = MathF.Max(spin, l.AngularVelocity.Length());
                }
                lowest = MathF.Min(lowest, limb);
                float speed = trunk.Velocity.Length();
                peakSpeed = MathF.Max(peakSpeed, speed);
                if (trace)
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{crash} {crashStep} {crashStep * frame:0.00} {height:0.000} {speed:0.00} {limb:0.000} {asleep} {fastest:0.00} {spin:0.00} {us:0} {solve:0} {narrow:0} {broad:0} {pairs}"));
                if (args.Contains("--contacts") && crashStep % 50 == 0)
                {
                    var names = new List<string>();
                    foreach (var b in ragdoll.limbs.Prepend(trunk).Where(b => b.body != null))
                        foreach (var a in b.body!.Contacts)
                        {
                            // A contact may list the body on either side, so the other one is
                            // whichever is not this body.
                            var other = a.Body1 == b.body ? a.Body2 : a.Body1;
                            names.Add($"{b.Node.Name}->{(other.Tag as RigidBody)?.Node.Name ?? "static"}");
                        }
                    Console.WriteLine($"  c{crash} s{crashStep}: {names.Count} contacts: {string.Join(", ", names)}");
                    foreach (var b in ragdoll.limbs.Prepend(trunk).Where(b => b.body != null))
                        Console.WriteLine($"    {b.Node.Name} v {b.Velocity} w {b.AngularVelocity} at {b.Node.Position}");
                }
                if (crashStep < 4 && args.Contains("--contacts"))
                {
                    var st = scene.Physics.StepTimes; var sv = solver.ToArray();
                    // The last name of the Timings enum is left out, so only the names before it
                    // index the solver's array.
                    Console.WriteLine($"  c{crash} s{crashStep}: {us:0} us: " + string.Join(", ", Enum.GetNames<PhysicsWorld.StepPhase>().Select((n, i) => $"{n} {st[i] * 1e6 / Stopwatch.Frequency:0}"))
                        + " | " + string.Join(", ", Enum.GetNames<Jitter2.World.Timings>()[..^1].Select((n, i) => $"{n} {sv[i] * 1000:0}")));
                }
                crashStep++;
            }
            if (crash > 0) Summary(crash, crashStep, lowest, peakSpeed);
            // Sorted by step time for the 90th percentile, read at index count * 9 / 10: with 40
            // steps, index 36. The time order is lost here, so this has to follow the loop.
            crashing.Sort((a, b) => a.Step.CompareTo(b.Step));
            riding.Sort();
            // A run without crashes or riding steps prints zeros, as averaging an empty list would
            // throw. The invariant culture keeps the decimal point that JSON needs.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"crashes\":{crash},\"crash_steps\":{crashing.Count},\"crash_step_us\":{Mean(crashing, c => c.Step):0.0},\"crash_p90_us\":{(crashing.Count > 0 ? crashing[crashing.Count * 9 / 10].Step : 0):0.0}," +
                $"\"crash_solve_us\":{Mean(crashing, c => c.Solve):0.0},\"crash_narrow_us\":{Mean(crashing, c => c.Narrow):0.0},\"crash_broad_us\":{Mean(crashing, c => c.Broad):0.0}," +
                $"\"rider_pairs\":{(double)pairSum / Math.Max(1, crashing.Count):0.0},\"riding_step_us\":{(riding.Count > 0 ? riding.Average() : 0):0.0},\"bytes_after_first_round\":{bytes},\"pair_table_most\":{tableMost}}}"));
            return 0;
        }
        finally
        {
            // The host goes first, so the preferences folder is deleted only once the game is shut
            // down, also when the run throws.
            host.Dispose();
            Directory.Delete(prefs, recursive: true);
        }
    }

    private static int PairTableCount(Scene scene)
    {
        var tree = scene.Physics.world.DynamicTree;
        // The table is a private field of the physics library, reached by name. If the field or
        // its Count can't be found the result is -1, and the caller's maximum then stays at 0.
        var table = typeof(Jitter2.Collision.DynamicTree).GetField("potentialPairs", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)?.GetValue(tree);
        return table?.GetType().GetProperty("Count")?.GetValue(table) is int n ? n : -1;
    }

    private static double Mean<T>(List<T> list, Func<T, double> f) => list.Count > 0 ? list.Average(f) : 0;

    private static void Summary(int crash, int steps, float lowest, float peakSpeed) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"crash {crash}: {steps} steps off the bike, trunk up to {peakSpeed:0.0} m/s, lowest limb {lowest:0.000} m clear of the ground under it"));

    // How far the limb's collider, taken as a round limb of its thickness along its middle, is above what lies under
    // it (negative: into it).
    private static float Gap(Scene scene, RigidBody rider, RigidBody limb)
    {
        // Half the thinnest side stands for a box's radius: 0.1 x 0.3 x 0.12 m gives 0.05. A limb
        // with another collider, or none, is treated as a point at its node.
        var (centre, half) = limb.Node.GetComponent<Collider>() switch
        {
            BoxCollider box => (box.Center, MathF.Min(box.Size.X, MathF.Min(box.Size.Y, box.Size.Z)) / 2f),
            CapsuleCollider capsule => (capsule.Center, capsule.Radius),
            _ => (Vector3.Zero, 0f),
        };
        var at = limb.Node.Position + Vector3.Transform(centre, limb.Node.Rotation);
        // Clearance casts from 0.5 m above the point over 4 m, so it finds ground down to 3.5 m
        // below and can still measure a point sunk a little into it. A centre 0.2 m up with a half
        // thickness of 0.05 gives 0.15; with no hit the NaN carries through.
        return Clearance(scene, rider, at) - half;
    }

    // Height of a point above the ground or scenery below it, the rider's own colliders passed through.
    private static float Clearance(Scene scene, RigidBody rider, Vector3 at) =>
        scene.Physics.Raycast(at + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var hit, 4f, LayerNames.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, rider)
            ? at.Y - hit.Point.Y
            : float.NaN;
}
