using System.Diagnostics.Tracing;
using System.Globalization;
using System.Runtime.InteropServices;

namespace MotoRua.Bench;

/// <summary>
/// What the runtime compiles while the first ride runs, step by step: the step's time, how much the JIT
/// worked on the game's thread and on all threads (the runtime's own counters), and every method compiled,
/// with its tier and thread (the runtime's JIT events, heard in process). Tells whether a cold step pays for
/// first calls of code compiled only now, for tier-0 code still waiting to be optimised, or for precompiled
/// code that is slower than what the runtime makes of it later.
/// </summary>
internal sealed class JitTimeline : EventListener
{
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    // Also reports each method whose precompiled code is looked up (first call of a ReadyToRun method).
    private const EventKeywords CompilationDiagnosticKeyword = (EventKeywords)0x2000000000;
    private const int MethodLoadVerbose = 143;
    private const int MethodJittingStarted = 145;
    private const int R2RGetEntryPoint = 159;

    // The runtime's tiers as its events number them.
    private static readonly string[] Tiers = ["unknown", "minopts", "optimized", "tier0", "tier1", "tier1-osr", "tier0-instr", "tier1-instr"];

    private readonly object gate = new();
    private readonly List<Compiled> compiled = [];
    private readonly Dictionary<ulong, DateTime> jittingSince = [];
    private readonly List<(DateTime At, ulong Thread)> precompiledLookups = [];
    private readonly List<Step> steps = [];
    private readonly ulong gameThread;
    private Step current;

    private readonly record struct Compiled(DateTime At, ulong Thread, string Name, string Tier, double Ms);

    private struct Step
    {
        public DateTime Start, End;
        public double Us;
        public long ThreadMethods, AllMethods;
        public double ThreadJitMs, AllJitMs;
    }

    /// <summary>Starts listening; call on the game's thread.</summary>
    public JitTimeline() => gameThread = OsThreadId();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, JitKeyword | CompilationDiagnosticKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        lock (gate)
        {
            ulong thread = (ulong)e.OSThreadId;
            switch (e.EventId)
            {
                case MethodJittingStarted:
                    jittingSince[thread] = e.TimeStamp;
                    break;
                case MethodLoadVerbose when e.Payload is { Count: >= 9 } p:
                    uint flags = Convert.ToUInt32(p[5], CultureInfo.InvariantCulture);
                    // Tier in bits 7-9 of the flags; bit 3 says the code was compiled now, not loaded precompiled.
                    if ((flags & 0x8) == 0) break;
                    string tier = Tiers[(flags >> 7) & 0x7];
                    double ms = jittingSince.Remove(thread, out var since) ? (e.TimeStamp - since).TotalMilliseconds : double.NaN;
                    compiled.Add(new(e.TimeStamp, thread, $"{p[6]}::{p[7]}", tier, ms));
                    break;
                case R2RGetEntryPoint:
                    precompiledLookups.Add((e.TimeStamp, thread));
                    break;
            }
        }
    }

    /// <summary>Marks the start of a step.</summary>
    public void BeginStep()
    {
        current = new Step
        {
            Start = DateTime.UtcNow,
            ThreadMethods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true),
            AllMethods = System.Runtime.JitInfo.GetCompiledMethodCount(),
            ThreadJitMs = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds,
            AllJitMs = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds,
        };
    }

    /// <summary>Marks the end of the step begun last, <paramref name="us"/> long by the bench's own clock.</summary>
    public void EndStep(double us)
    {
        var s = current;
        s.End = DateTime.UtcNow;
        s.Us = us;
        s.ThreadMethods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - s.ThreadMethods;
        s.AllMethods = System.Runtime.JitInfo.GetCompiledMethodCount() - s.AllMethods;
        s.ThreadJitMs = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds - s.ThreadJitMs;
        s.AllJitMs = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds - s.AllJitMs;
        steps.Add(s);
    }

    /// <summary>
    /// Writes the steps and the methods compiled during them to <paramref name="path"/> (tab-separated) and
    /// prints the split of the cold steps' excess over <paramref name="warmUs"/>, by windows of 100 steps.
    /// </summary>
    public void Report(string path, double warmUs)
    {
        // Events arrive late, through the runtime's own dispatch thread.
        Thread.Sleep(1000);
        List<Compiled> methods;
        List<(DateTime At, ulong Thread)> lookups;
        lock (gate)
        {
            methods = [.. compiled];
            lookups = [.. precompiledLookups];
        }
        using (var file = new StreamWriter(path))
        {
            file.WriteLine("step\tus\tgame_jit_methods\tgame_jit_ms\tall_jit_methods\tall_jit_ms\tgame_precompiled_lookups\tcompiled (thread tier ms name)");
            for (int i = 0; i < steps.Count; i++)
            {
                var s = steps[i];
                var during = methods.Where(m => m.At >= s.Start && m.At <= s.End).Select(m => $"{(m.Thread == gameThread ? "game" : "bg")} {m.Tier} {m.Ms:0.00} {m.Name}");
                int looked = lookups.Count(l => l.Thread == gameThread && l.At >= s.Start && l.At <= s.End);
                file.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{i}\t{s.Us:0.0}\t{s.ThreadMethods}\t{s.ThreadJitMs:0.000}\t{s.AllMethods}\t{s.AllJitMs:0.000}\t{looked}\t{string.Join(" | ", during)}"));
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"timeline: {steps.Count} steps in {path}; excess over the warm mean {warmUs:0.0} us, by 100 steps:"));
        Console.WriteLine("  steps    mean_us  excess_ms  game_jit_ms (methods)  game_tier0 game_other  bg_jit_ms  bg_tier1  game_precompiled_lookups");
        for (int from = 0; from < steps.Count; from += 100)
        {
            var window = steps.Skip(from).Take(100).ToList();
            var (start, end) = (window[0].Start, window[^1].End);
            var inWindow = methods.Where(m => m.At >= start && m.At <= end).ToList();
            var game = inWindow.Where(m => m.Thread == gameThread).ToList();
            var background = inWindow.Where(m => m.Thread != gameThread).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {from,3}-{from + window.Count - 1,-4} {window.Average(s => s.Us),8:0.0} {window.Sum(s => s.Us - warmUs) / 1000,9:0.0} {window.Sum(s => s.ThreadJitMs),11:0.0} ({window.Sum(s => s.ThreadMethods),4}) " +
                $"{game.Count(m => m.Tier == "tier0"),10} {game.Count(m => m.Tier != "tier0"),10} {window.Sum(s => s.AllJitMs - s.ThreadJitMs),10:0.0} {background.Count(m => m.Tier.StartsWith("tier1", StringComparison.Ordinal)),9} " +
                $"{lookups.Count(l => l.Thread == gameThread && l.At >= start && l.At <= end),10}"));
        }
        var cold = methods.Where(m => m.Thread == gameThread && m.At >= steps[0].Start && m.At <= steps[^1].End).ToList();
        Console.WriteLine($"  compiled on the game's thread during these steps, by time: {cold.Count} methods");
        foreach (var m in cold.OrderByDescending(m => double.IsNaN(m.Ms) ? 0 : m.Ms).Take(25))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {m.Ms,6:0.00} ms {m.Tier,-9} {m.Name}"));
    }

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int LinuxThreadId();

    private static ulong OsThreadId()
    {
        try
        {
            return (ulong)LinuxThreadId();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }
}
