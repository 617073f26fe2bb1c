using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace MotoRua.Net.Tests;

/// <summary>The dedicated server as a child process, its output kept line by line.</summary>
public sealed partial class ServerProcess : IDisposable
{
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    [GeneratedRegex(@"listening on 127\.0\.0\.1:(\d+)")]
    private static partial Regex Listening();

    private ServerProcess(Process process)
    {
        Process = process;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) Lines.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) Lines.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public Process Process { get; }
    public ConcurrentQueue<string> Lines { get; } = new();

    /// <summary>The UDP port it listens on, once it says so (0 before).</summary>
    public int Port { get; private set; }

    public string Output => string.Join("\n", Lines);

    /// <summary>Starts MotoRua.Server.dll from the test's output folder with these options.</summary>
    public static ServerProcess Start(params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "MotoRua.Server.dll");
        var start = new ProcessStartInfo("dotnet", [dll, .. args]) { RedirectStandardOutput = true, RedirectStandardError = true };
        return new ServerProcess(Process.Start(start)!);
    }

    /// <summary>Waits for the line naming its port; false when it did not come in time.</summary>
    public bool WaitListening(double seconds) =>
        Udp.Until(() => Lines.Select(l => Listening().Match(l)).FirstOrDefault(m => m.Success) is { } m && (Port = int.Parse(m.Groups[1].Value)) > 0, seconds);

    /// <summary>Sends a POSIX signal (15 SIGTERM, 9 SIGKILL).</summary>
    public void Signal(int sig) => Assert.Equal(0, kill(Process.Id, sig));

    public void Dispose()
    {
        if (!Process.HasExited) Process.Kill();
        Process.Dispose();
    }
}
