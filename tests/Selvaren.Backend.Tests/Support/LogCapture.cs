/*
 * Collects log output in memory so a test can search it as one text. Each logger from CreateLogger
 * is a Sink that writes to its owner's single queue, so lines of all categories stand together in
 * the order they were added.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Selvaren.Backend.Tests.Support;

/// <summary>Keeps every log line the backend writes, message and structured values alike.</summary>
public sealed class LogCapture : ILoggerProvider
{
    private readonly ConcurrentQueue<string> _lines = new();

    public string All => string.Join("\n", _lines);

    public ILogger CreateLogger(string categoryName) => new Sink(this, categoryName);

    public void Dispose() { }

    private sealed class Sink(LogCapture owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            // Structured states are sequences of pairs: a template with {Name} and the value Ann
            // adds "Name=Ann" after the formatted message.
            var values = state is IEnumerable<KeyValuePair<string, object?>> pairs
                ? string.Join(" ", pairs.Select(p => $"{p.Key}={p.Value}"))
                : "";
            owner._lines.Enqueue($"{category} {logLevel} {formatter(state, exception)} {values} {exception}");
        }
    }
}
