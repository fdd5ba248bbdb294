namespace Selvaren.Platform;

/// <summary>
/// Shows notifications inside the app's window where the desktop has no notification service, or
/// when it refuses one. The window draws <see cref="Current"/> for a few seconds; one that arrives while
/// another is up waits its turn, so none is covered before it was seen.
/// </summary>
public sealed class InAppBanner : INotificationPresenter
{
    public const double ShowSeconds = 8;
    private readonly IClock clock;
    private readonly object gate = new();
    private readonly Queue<(string Title, string Text)> waiting = new();
    private volatile Entry? current;

    public InAppBanner(IClock clock) => this.clock = clock;

    public sealed record Entry(string Title, string Text, DateTime ShownAtUtc);

    /// <summary>The banner to draw now, or null once it has been up long enough and none waits.</summary>
    public Entry? Current
    {
        get
        {
            var now = clock.UtcNow;
            if (current is { } e && (now - e.ShownAtUtc).TotalSeconds < ShowSeconds) return e;
            lock (gate)
            {
                if (current is { } up && (now - up.ShownAtUtc).TotalSeconds < ShowSeconds) return up;
                current = waiting.TryDequeue(out var next) ? new Entry(next.Title, next.Text, now) : null;
                return current;
            }
        }
    }

    /// <summary>How many wait behind the one shown.</summary>
    public int Waiting
    {
        get { lock (gate) return waiting.Count; }
    }

    public Task<uint> ShowAsync(string title, string text, NotificationChannel channel)
    {
        lock (gate)
        {
            if (Current is null) current = new Entry(title, text, clock.UtcNow);
            else waiting.Enqueue((title, text));
        }
        return Task.FromResult(0u);
    }

    /// <summary>Withdraws what the banner shows and what waits: the app's notifications are withdrawn together.</summary>
    public Task CloseAsync(uint handle)
    {
        lock (gate)
        {
            waiting.Clear();
            current = null;
        }
        return Task.CompletedTask;
    }
}
