using System.Globalization;

namespace MotoRua.Engine;

/// <summary>
/// The game's debug log: information and error lines with a timestamp, written to the console
/// and, when a file is given, appended to a log file. Never throws: a failing log file is dropped
/// with one line on stderr so logging can never take the game down.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly object gate = new();
    private StreamWriter? file;
    private readonly List<string>? captured;

    /// <summary>Creates a log that writes to the console and, if <paramref name="filePath"/> is set, to that file.</summary>
    /// <param name="filePath">Log file (appended); null for console only.</param>
    /// <param name="echoToConsole">Whether lines go to stdout/stderr too.</param>
    /// <param name="capture">Keep every line in memory (tests read <see cref="Lines"/>).</param>
    public Log(string? filePath = null, bool echoToConsole = true, bool capture = false)
    {
        EchoToConsole = echoToConsole;
        if (capture) captured = new List<string>();
        if (filePath != null) OpenFile(filePath);
    }

    /// <summary>Whether lines are echoed to the console.</summary>
    public bool EchoToConsole { get; set; }

    /// <summary>Captured lines (empty unless created with capture).</summary>
    public IReadOnlyList<string> Lines => (IReadOnlyList<string>?)captured ?? Array.Empty<string>();

    /// <summary>Number of error lines written so far.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>A log that prints nothing and keeps every line, for tests.</summary>
    public static Log CreateCapturing() => new(null, echoToConsole: false, capture: true);

    /// <summary>Starts appending to a log file (creating its folder); failures are reported on stderr only.</summary>
    public void OpenFile(string filePath)
    {
        lock (gate)
        {
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(filePath));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                file?.Dispose();
                file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                file = null;
                Console.Error.WriteLine($"log file {filePath} unavailable: {e.Message}");
            }
        }
    }

    /// <summary>An information line.</summary>
    public void Info(string message) => Write("INFO", message);

    /// <summary>An error line.</summary>
    public void Error(string message) => Write("ERROR", message);

    /// <summary>An error line with the exception's type, message and stack.</summary>
    public void Error(string message, Exception e) => Write("ERROR", $"{message}: {e}");

    private void Write(string level, string message)
    {
        var line = $"{DateTime.UtcNow.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} {level} {message}";
        lock (gate)
        {
            if (level == "ERROR") ErrorCount++;
            captured?.Add(line);
            if (EchoToConsole)
            {
                if (level == "ERROR") Console.Error.WriteLine(line);
                else Console.WriteLine(line);
            }
            try { file?.WriteLine(line); }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                file = null;
                Console.Error.WriteLine($"log file lost: {e.Message}");
            }
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
