using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using MotoRua.Game;
using MotoRua.TownRide;

namespace MotoRua.Bench;

/// <summary>
/// The replay's recording on the scripted town ride with its traffic: the cost of recording one fixed step
/// (poses, lamps, sounds and the traffic round the rider), the bytes a second of ride takes, the whole 60 s
/// buffer, and what recording allocates per step. The ride first goes on for a minute, so the town has
/// filled with traffic and every vehicle near the ride has been recorded once. One JSON line.
/// </summary>
internal static class ReplayBench
{
    private const float WarmSeconds = 60f;
    private const int Frames = 6000;

    public static int Run(string[] args)
    {
        var (host, input, prefs) = ScriptedTownRide.Start(seed: 11);
        try
        {
            const float frame = ScriptedTownRide.Frame;
            int frameNo = 0;
            void Ride()
            {
                ScriptedTownRide.Script(input, frameNo++);
                host.Tick(frame);
            }
            for (int i = 0; i < WarmSeconds / frame; i++) Ride();
            var recorder = host.Scene.FindFirst<MotoInstantiate>()!.moto!.Node.GetComponent<ReplayRecorder>()!;
            var take = recorder.Take!;
            var buffer = take.Buffer;

            // Each frame of the ride one step recorded more, timed alone: the traffic round the rider changes as it would.
            long ticks = 0, allocated = 0;
            int slots = 0, near = 0;
            for (int i = 0; i < Frames; i++)
            {
                Ride();
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                recorder.RecordStep();
                ticks += Stopwatch.GetTimestamp() - start;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                for (int v = 0; v < buffer.Vehicles; v++)
                    if (buffer.Vehicle(buffer.Count - 1, v).Shown) slots++;
                near += AIVehicle.All(host.Scene).Count(c => c.Node.ActiveInHierarchy && Vector3.Distance(c.Node.Position, take.Root.Position) <= ReplayTraffic.Radius);
            }

            var figures = new Dictionary<string, object>
            {
                ["record_us_per_step"] = Math.Round(Stopwatch.GetElapsedTime(0, ticks).TotalMicroseconds / Frames, 3),
                ["bytes_per_second"] = (long)(buffer.BytesPerStep / host.Scene.Time.FixedDeltaTime),
                ["buffer_bytes_60s"] = buffer.Bytes,
                ["bytes_allocated_per_step"] = Math.Round((double)allocated / Frames, 3),
                ["nodes"] = buffer.Nodes,
                ["bytes_per_step"] = buffer.BytesPerStep,
                ["sound_sources"] = take.Sources.Length,
                ["traffic_slots"] = buffer.Vehicles,
                ["traffic_recorded_mean"] = Math.Round((double)slots / Frames, 2),
                ["traffic_within_radius_mean"] = Math.Round((double)near / Frames, 2),
            };
            Console.WriteLine(JsonSerializer.Serialize(figures));
            return 0;
        }
        finally
        {
            host.Dispose();
            Directory.Delete(prefs, recursive: true);
        }
    }
}
