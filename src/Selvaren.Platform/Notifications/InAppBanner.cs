namespace Selvaren.Platform;

/// <summary>
/// Shows notifications inside the app's window where the desktop has no notification service, or
/// when it refuses one. The window draws <see cref="Current"/> for a few seconds.
/// </summary>
public sealed class InAppBanner : INotificationPresenter
{
    public const double ShowSeconds = 8;
    private readonly IClock clock;
    private volatile Entry? current;

    public InAppBanner(IClock clock) => this.clock = clock;

    public sealed record Entry(string Title, string Text, DateTime ShownAtUtc);

    /// <summary>The banner to draw now, or null once it has been up long enough.</summary>
    public Entry? Current => current is { } e && (clock.UtcNow - e.ShownAtUtc).TotalSeconds < ShowSeconds ? e : null;

    public Task<uint> ShowAsync(string title, string text, NotificationChannel channel)
    {
        current = new Entry(title, text, clock.UtcNow);
        return Task.FromResult(0u);
    }

    public Task CloseAsync(uint handle)
    {
        current = null;
        return Task.CompletedTask;
    }
}
