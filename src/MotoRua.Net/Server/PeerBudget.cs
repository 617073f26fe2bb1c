namespace MotoRua.Net.Server;

/// <summary>
/// A token bucket of messages and bytes per peer: a burst is allowed, a steady flow above the rate
/// is cut. Refilled from the server's clock, so tests with a fake clock see exact counts.
/// </summary>
public sealed class PeerBudget(double messagesPerSecond, double bytesPerSecond, double burstSeconds)
{
    private double messages = messagesPerSecond * burstSeconds;
    private double bytes = bytesPerSecond * burstSeconds;
    private double last = double.NaN;

    /// <summary>Takes one message of <paramref name="size"/> bytes; false (and nothing taken) when over budget.</summary>
    public bool TryTake(int size, double now)
    {
        if (!double.IsNaN(last) && now > last)
        {
            double dt = now - last;
            messages = Math.Min(messagesPerSecond * burstSeconds, messages + dt * messagesPerSecond);
            bytes = Math.Min(bytesPerSecond * burstSeconds, bytes + dt * bytesPerSecond);
        }
        last = now;
        if (messages < 1 || bytes < size) return false;
        messages -= 1;
        bytes -= size;
        return true;
    }
}
