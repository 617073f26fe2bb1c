using System.Diagnostics;
using System.Text.Json;
using MotoRua.Game;

namespace MotoRua.Bench;

/// <summary>
/// The replay's recording on a ride of the test ground: the cost of recording one fixed step (poses, lamps
/// and sounds), the bytes a second of ride takes, the whole 60 s buffer, and what recording allocates per
/// step. One JSON line.
/// </summary>
internal static class ReplayBench
{
    private const float Step = 0.01f;
    private const int Steps = 20_000;

    public static int Run(string[] args)
    {
        var (host, ride) = RideScenario.Boot(TestRide.RunwayStart);
        using var _ = host;
        ride.Input.Accelerate?.OnPointerDown();
        host.Run(3f, Step);
        var recorder = ride.Moto.Node.GetComponent<ReplayRecorder>()!;
        var buffer = recorder.Take!.Buffer;
        for (int i = 0; i < 1000; i++) recorder.RecordStep();

        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Steps; i++) recorder.RecordStep();
        clock.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        var figures = new Dictionary<string, object>
        {
            ["record_us_per_step"] = Math.Round(clock.Elapsed.TotalMicroseconds / Steps, 3),
            ["bytes_per_second"] = (long)(buffer.BytesPerStep / Step),
            ["buffer_bytes_60s"] = buffer.Bytes,
            ["bytes_allocated_per_step"] = Math.Round((double)allocated / Steps, 3),
            ["nodes"] = buffer.Nodes,
            ["bytes_per_step"] = buffer.BytesPerStep,
            ["sound_sources"] = recorder.Take.Sources.Length,
        };
        Console.WriteLine(JsonSerializer.Serialize(figures));
        return 0;
    }
}
