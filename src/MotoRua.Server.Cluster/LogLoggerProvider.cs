using Microsoft.Extensions.Logging;
using MotoRua.Engine;

namespace MotoRua.Server.Cluster;

/// <summary>Orleans' warnings and errors (a silo declared dead, Redis unreachable) into the server's own log.</summary>
public sealed class LogLoggerProvider(Log log) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Logger(log, categoryName);

    public void Dispose() { }

    private sealed class Logger(Log log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel level) => level >= LogLevel.Warning;

        public void Log<TState>(LogLevel level, EventId id, TState state, Exception? e, Func<TState, Exception?, string> format)
        {
            if (!IsEnabled(level)) return;
            string line = $"cluster {category}: {format(state, e)}{(e != null ? $" ({e.GetType().Name}: {e.Message})" : "")}";
            if (level >= LogLevel.Error) log.Error(line);
            else log.Info(line);
        }
    }
}
