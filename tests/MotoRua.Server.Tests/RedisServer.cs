/*
 * Gives each test a private redis-server process and skips such tests where none is installed.
 * RedisFactAttribute looks at Executable when the test is discovered, which is what lets Start
 * rely on it being non-null. Start returns only once the port accepts connections, and Dispose
 * ends the process before clearing its folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace MotoRua.Server.Tests;

/// <summary>A redis-server of the test's own: a free port on 127.0.0.1, a temporary folder, nothing saved, stopped at the end.</summary>
public sealed class RedisServer : IDisposable
{
    private readonly Process process;
    private readonly string folder;

    private RedisServer(Process process, string folder, int port)
    {
        this.process = process;
        this.folder = folder;
        Port = port;
    }

    public int Port { get; }

    /// <summary>The redis-server on the PATH, or null.</summary>
    public static string? Executable { get; } = (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Select(d => Path.Combine(d, "redis-server")).FirstOrDefault(File.Exists);

    public static int FreeTcpPort()
    {
        // Port 0 makes the system pick a free port, and disposing the probe on return releases it
        // for the caller to bind.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public static RedisServer Start()
    {
        string folder = Directory.CreateTempSubdirectory("motorua-redis-").FullName;
        int port = FreeTcpPort();
        var start = new ProcessStartInfo(Executable!, ["--port", $"{port}", "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", folder])
        {
            RedirectStandardOutput = true,
        };
        var redis = new RedisServer(Process.Start(start)!, folder, port);
        // Standard output is redirected, so it has to be drained: a child that fills the pipe
        // blocks on its next write.
        redis.process.BeginOutputReadLine();
        var until = DateTime.UtcNow.AddSeconds(10);
        // Connections are refused until the server listens, so each failure is retried after 50
        // ms. After 10 s, or once the process has exited, the filter no longer matches and the
        // SocketException reaches the test.
        while (true)
        {
            try
            {
                using var c = new TcpClient();
                c.Connect(IPAddress.Loopback, port);
                return redis;
            }
            catch (SocketException) when (DateTime.UtcNow < until && !redis.process.HasExited) { Thread.Sleep(50); }
        }
    }

    public void Dispose()
    {
        // The process must be gone before the folder is deleted, as it runs with that folder as
        // its directory.
        if (!process.HasExited) process.Kill();
        process.WaitForExit(5000);
        process.Dispose();
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }
}

/// <summary>A test that needs redis-server; skipped, saying so, where it is not installed.</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute()
    {
        if (RedisServer.Executable == null) Skip = "needs redis-server on the PATH (apt-get install redis-server; .ci/run installs it)";
    }
}
