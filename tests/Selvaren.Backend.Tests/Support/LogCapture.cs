/*
 * Collects the backend's log in memory so tests can search it or wait for a line. Each Sink
 * formats an entry and hands it to Add, which stores the line and then offers it to the waiting
 * matches. LineAsync registers its match and then offers the stored lines, so waiting works
 * whether the line came before or after the call.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Selvaren.Backend.Tests.Support;

/// <summary>Keeps every log line the backend writes, message and structured values alike.</summary>
public sealed class LogCapture : ILoggerProvider
{
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly ConcurrentDictionary<Func<string, bool>, TaskCompletionSource<string>> _waiting = new();

    public string All => string.Join("\n", _lines);

    /// <summary>The first line that matches, once it is written (at once when it already was).</summary>
    public Task<string> LineAsync(Func<string, bool> match)
    {
        // Continuations run asynchronously so that a waiting test does not resume on the backend
        // thread that is writing the log.
        var seen = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Must come before the scan: a line added between a scan and a later registration would be
        // missed.
        _waiting[match] = seen;
        foreach (var line in _lines) Offer(line);
        return seen.Task;
    }

    private void Add(string line)
    {
        _lines.Enqueue(line);
        Offer(line);
    }

    private void Offer(string line)
    {
        // The scan and a logging thread may offer matches at the same moment; only the one whose
        // TryRemove succeeds completes the task.
        foreach (var (match, seen) in _waiting)
            if (match(line) && _waiting.TryRemove(match, out _)) seen.TrySetResult(line);
    }

    public ILogger CreateLogger(string categoryName) => new Sink(this, categoryName);

    public void Dispose() { }

    private sealed class Sink(LogCapture owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        /// <summary>
        /// Accepts every level; the minimum level set on the logging builder does the filtering.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            // Named values are appended beside the message, so a value the message formats
            // differently can still be found.
            var values = state is IEnumerable<KeyValuePair<string, object?>> pairs
                ? string.Join(" ", pairs.Select(p => $"{p.Key}={p.Value}"))
                : "";
            owner.Add($"{category} {logLevel} {formatter(state, exception)} {values} {exception}");
        }
    }
}
