using LiteNetLib;
using MotoRua.Engine;

namespace MotoRua.Net.Transport;

/// <summary>
/// Sends LiteNetLib's own complaints to our log, at most a few lines a second: left to itself it
/// prints every bad datagram to the console under a global lock.
/// </summary>
public sealed class LiteNetLogger : INetLogger
{
    private const int LinesPerWindow = 5;
    private static readonly object Gate = new();
    private readonly Log? log;
    private DateTime windowStart;
    private int lines;
    private int skipped;

    private LiteNetLogger(Log? log) => this.log = log;

    /// <summary>Installs the logger for the whole process (the library has one global logger).</summary>
    public static void Install(Log? log)
    {
        lock (Gate)
        {
            if (NetDebug.Logger is LiteNetLogger { log: not null } && log == null) return;
            NetDebug.Logger = new LiteNetLogger(log);
        }
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        lock (Gate)
        {
            var now = DateTime.UtcNow;
            if (now - windowStart > TimeSpan.FromSeconds(10))
            {
                if (skipped > 0) log?.Info($"network library: {skipped} more lines not shown");
                windowStart = now;
                lines = skipped = 0;
            }
            if (++lines > LinesPerWindow)
            {
                skipped++;
                return;
            }
            string text;
            try { text = args.Length > 0 ? string.Format(str, args) : str; }
            catch (FormatException) { text = str; }
            if (level == NetLogLevel.Error) log?.Error("network library: " + text);
            else log?.Info("network library: " + text);
        }
    }
}
