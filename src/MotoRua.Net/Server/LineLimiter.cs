namespace MotoRua.Net.Server;

/// <summary>
/// Keeps a kind of log line to a few per window, so a peer sending the same bad request in a loop
/// cannot fill the disk; how many were held back is said when the next window opens.
/// </summary>
public sealed class LineLimiter(int linesPerWindow, double windowSeconds)
{
    private double windowStart = double.NegativeInfinity;
    private int lines;
    private int held;

    /// <summary>Writes <paramref name="line"/> through <paramref name="write"/> unless this window is used up.</summary>
    public void Write(double now, string line, Action<string> write)
    {
        if (now - windowStart >= windowSeconds)
        {
            if (held > 0) write($"{held} more lines like the last not logged");
            windowStart = now;
            lines = held = 0;
        }
        if (++lines > linesPerWindow) held++;
        else write(line);
    }
}
