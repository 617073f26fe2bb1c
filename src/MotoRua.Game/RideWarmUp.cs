using System.Diagnostics;
using MotoRua.Engine;

namespace MotoRua.Game;

/// <summary>
/// Rides a hidden motorbike through a town of its own on a background thread while the menu shows, so the
/// riding, physics, rider and traffic code of the first ride is compiled and optimised before the player
/// rides: straight after launch a fixed step costs several times its steady cost until the runtime has
/// watched the hot code run. The warm-up scene shares nothing with the player's: its own town, seed and
/// input, choices kept in memory, no log file. It rides one round of throttle, weaving, a wheelie, the rev
/// limiter, braking into reverse and a crash with its recovery as fast as it can, then rides on in real
/// time until the runtime has all but stopped compiling (or <see cref="MaxSeconds"/> have passed). A trickle
/// goes on for minutes (rarely run code reaching its count), so "stopped" is under 2 % of the time.
/// </summary>
public sealed class RideWarmUp
{
    /// <summary>Frame time of the warm-up ride, seconds.</summary>
    public const float Frame = 1f / 60f;

    /// <summary>Length of the script, frames.</summary>
    public const int Round = 1080;

    /// <summary>The runtime counts as done compiling once it compiled for less than <see cref="QuietCompileSeconds"/> in this long, seconds.</summary>
    public const double QuietSeconds = 0.5;

    /// <summary>See <see cref="QuietSeconds"/>.</summary>
    public const double QuietCompileSeconds = 0.01;

    /// <summary>The warm-up ends after this long whatever the runtime does, seconds.</summary>
    public const double MaxSeconds = 20.0;

    // Any fixed seed will do: the warm-up never touches the player's randomness.
    private const int Seed = 20;

    private readonly Log log;
    private readonly TaskCompletionSource done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile bool stopping;
    private Thread? thread;

    private RideWarmUp(Log log) => this.log = log;

    /// <summary>Ends when the warm-up has finished, failed or been stopped.</summary>
    public Task Done => done.Task;

    /// <summary>Frames the warm-up ride ran.</summary>
    public int Frames { get; private set; }

    /// <summary>Wall-clock seconds from the start to the end of the first round (the fast part).</summary>
    public double RoundSeconds { get; private set; }

    /// <summary>Wall-clock seconds from the start to the end.</summary>
    public double Seconds { get; private set; }

    /// <summary>Starts the warm-up on a background thread of low priority; one line goes to <paramref name="log"/> when it ends.</summary>
    public static RideWarmUp Start(Log log)
    {
        var warmUp = new RideWarmUp(log);
        warmUp.thread = new Thread(warmUp.Run) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "ride warm-up" };
        // Not carrying the caller's flow: the caller's scene must never be current on this thread.
        warmUp.thread.UnsafeStart();
        return warmUp;
    }

    /// <summary>Asks the warm-up to end after the frame it is in (after building its town, if it is still at that).</summary>
    public void RequestStop() => stopping = true;

    /// <summary>Asks the warm-up to end after the frame it is in and waits for it.</summary>
    public void Stop()
    {
        RequestStop();
        if (thread != null && thread != Thread.CurrentThread) thread.Join();
    }

    /// <summary>Presses and releases the keys of frame <paramref name="frame"/> of the script (frames of 1/60 s).</summary>
    public static void Script(FakeInput input, int frame)
    {
        switch (frame)
        {
            case 0: input.Press(Key.Up); break;
            case 90: input.Press(Key.Left); input.Tap(Key.C); break;
            case 150: input.Release(Key.Left); input.Press(Key.Right); break;
            case 240: input.Release(Key.Right); input.Tap(Key.C); break;
            case 270: input.Press(Key.LeftShift); break;
            case 360: input.Release(Key.LeftShift); input.Press(Key.Space); break;
            case 390: input.Release(Key.Space); break;
            // Braking, then reverse once stood still.
            case 420: input.Release(Key.Up); input.Press(Key.Down); break;
            case 600: input.Release(Key.Down); input.Press(Key.Up); input.Press(Key.Right); break;
            // Into the houses at speed: the rider is thrown off.
            case 780: input.Release(Key.Right); break;
            // Seated again after the crash, the rider coasts to a stop before the round starts over.
            case 1080 - 60: input.Release(Key.Up); break;
        }
    }

    // Seconds the runtime has spent compiling, all threads.
    private static double Compiling() => System.Runtime.JitInfo.GetCompilationTime().TotalSeconds;

    private void Run()
    {
        var clock = Stopwatch.StartNew();
        try
        {
            var input = new FakeInput();
            // Its own log, kept quiet: only how many errors its scene had goes to the game's.
            using var quiet = new Log(echoToConsole: false);
            using var host = GameHost.Boot(new GameHostOptions { InMemory = true, Seed = Seed, Input = input, Log = quiet });
            host.Tick(Frame);
            host.StartAt("play");
            host.Tick(Frame);
            double windowStart = 0, compiling = 0;
            for (int frame = 0; !stopping; frame++)
            {
                Script(input, frame % Round);
                host.Tick(Frame);
                Frames = frame + 1;
                if (frame < Round)
                {
                    if (frame == Round - 1) (RoundSeconds, windowStart, compiling) = (clock.Elapsed.TotalSeconds, clock.Elapsed.TotalSeconds, Compiling());
                    continue;
                }
                // After the first round the ride goes on in real time: the runtime promotes code by how often
                // it runs in a span of time, and the compiler works in the background.
                double now = clock.Elapsed.TotalSeconds;
                if (now - windowStart >= QuietSeconds)
                {
                    double nowCompiling = Compiling();
                    if (nowCompiling - compiling < QuietCompileSeconds) break;
                    (windowStart, compiling) = (now, nowCompiling);
                }
                if (now >= MaxSeconds) break;
                double next = RoundSeconds + (frame + 1 - Round) * Frame;
                if (next > now) Thread.Sleep(TimeSpan.FromSeconds(next - now));
            }
            Seconds = clock.Elapsed.TotalSeconds;
            string errors = quiet.ErrorCount > 0 ? $", {quiet.ErrorCount} errors in its scene" : "";
            log.Info($"Warm-up ride: {Frames} frames, first round in {RoundSeconds:0.00} s, done after {Seconds:0.00} s{(stopping ? " (stopped)" : "")}{errors}");
        }
        catch (Exception e)
        {
            // The warm-up only saves time; the game goes on without it.
            Seconds = clock.Elapsed.TotalSeconds;
            log.Error("The warm-up ride failed", e);
        }
        finally
        {
            done.SetResult();
        }
    }
}
