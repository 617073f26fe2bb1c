namespace MotoRua.Engine;

/// <summary>
/// The scene's clock. Nothing here reads the wall clock: the host passes each frame's length to
/// <see cref="Scene.Tick"/>. The game never scales time, so game time and unscaled time advance together.
/// </summary>
public sealed class GameTime
{
    internal double time;
    internal double unscaledTime;
    internal double fixedTime;

    /// <summary>Length of the current frame in seconds; inside a fixed step it is the fixed step length.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Length of the current frame in seconds, even inside a fixed step.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Length of one fixed (physics) step in seconds; 100 Hz by default, what the motorbike is tuned for.</summary>
    public float FixedDeltaTime { get; set; } = 0.01f;

    /// <summary>Most fixed steps one frame may run; a longer frame drops the rest of its time so a stall cannot snowball.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 10;

    /// <summary>Game time in seconds at the start of this frame.</summary>
    public float Time => (float)time;

    /// <summary>Game time as a double, for waits that must not drift over long sessions.</summary>
    public double TimeAsDouble => time;

    /// <summary>Seconds since the scene started, unaffected by any time scale.</summary>
    public float UnscaledTime => (float)unscaledTime;

    /// <summary>Simulated time of the fixed steps run so far.</summary>
    public float FixedTime => (float)fixedTime;

    /// <summary>Frames ticked so far; the first frame is 1 while it runs.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Fixed steps run so far.</summary>
    public long FixedStepCount { get; internal set; }

    /// <summary>True while fixed-step callbacks and the physics step run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Frame rate the window loop aims for; -1 lets the backend choose. The HUD asks for 999.</summary>
    public int TargetFrameRate { get; set; } = -1;
}
