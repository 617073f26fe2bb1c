namespace MotoRua.Engine;

/// <summary>Yielded from a waiting routine: resume once this many seconds of game time have passed (at least one frame).</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>The wait in seconds of game time.</summary>
    public float Seconds { get; } = seconds;
}
