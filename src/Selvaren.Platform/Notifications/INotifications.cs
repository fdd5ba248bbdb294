namespace Selvaren.Platform;

/// <summary>A notification channel, as the app registers it before scheduling on it.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);

public enum NotificationStatus { Unknown, Scheduled, Delivered }

/// <summary>
/// Local notifications: channels, scheduling at a time, status and cancellation. What is scheduled is
/// kept on disk, so it survives the app closing and is delivered at the next start when it fell due.
/// </summary>
public interface INotifications
{
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules on a registered channel; answers the notification's id, or 0 when the channel is unknown.</summary>
    int Schedule(string channelId, string title, string text, DateTime fireTimeUtc);

    NotificationStatus Status(int id);

    /// <summary>Withdraws the notifications on display; pending ones stay.</summary>
    void CancelAllDisplayed();

    /// <summary>Withdraws the notifications on display and forgets the pending ones.</summary>
    void CancelAll();

    /// <summary>Withdraws one notification, pending or on display; an unknown id changes nothing.</summary>
    void Cancel(int id);

    /// <summary>Delivers what has fallen due; called once a frame, cheap when nothing is due.</summary>
    void Poll();
}

/// <summary>Where a due notification is shown: the desktop's notification service or the app's banner.</summary>
public interface INotificationPresenter
{
    /// <summary>Shows one notification; the answer is the presenter's handle for closing it later, or 0.</summary>
    Task<uint> ShowAsync(string title, string text, NotificationChannel channel);

    Task CloseAsync(uint handle);
}
