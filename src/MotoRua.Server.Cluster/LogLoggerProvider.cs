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

        public bool IsEnabled(LogLevel level) => level != LogLevel.None;

        public void Log<TState>(LogLevel level, EventId id, TState state, Exception? e, Func<TState, Exception?, string> format)
        {
            // One line each: the first line of the message and of the exception's, never a stack trace.
            string message = FirstLine(format(state, e)), cause = e != null ? $" ({e.GetType().Name}: {FirstLine(e.Message)})" : "";
            string line = $"cluster {category[(category.LastIndexOf('.') + 1)..]}: {message}{cause}";
            if (level >= LogLevel.Error) log.Error(line);
            else log.Info(line);
        }

        private static string FirstLine(string text) => text.AsSpan().TrimStart().ToString() is var t && t.IndexOfAny(['\r', '\n']) is int at and >= 0 ? t[..at] : t;
    }
}
