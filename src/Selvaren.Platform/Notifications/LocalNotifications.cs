using System.Collections.Concurrent;

namespace Selvaren.Platform;

/// <summary>
/// The notification service: every change is written to its file at once; a due notification is
/// removed from the pending list in the same write that marks it shown, so it is delivered once even
/// when the app stops right after.
/// </summary>
public sealed class LocalNotifications : INotifications
{
    private readonly string path;
    private readonly IClock clock;
    private readonly INotificationPresenter presenter;
    private readonly IDiagnosticLog log;
    private readonly NotificationState state;
    // Handles arrive from the presenter's own continuations; they are taken in on the next poll.
    private readonly ConcurrentQueue<(int Id, uint Handle)> arrivedHandles = new();
    private readonly ConcurrentQueue<string> presenterFailures = new();
    // Counts what the queues received, so an idle poll reads one integer and nothing else.
    private int arrivals;
    private long nextDueTicks;

    /// <param name="damaged">Where a file that cannot be used is set aside; by default a rule that logs here.</param>
    public LocalNotifications(string path, IClock clock, INotificationPresenter presenter, IDiagnosticLog log, DamagedFiles? damaged = null)
    {
        this.path = Path.GetFullPath(path);
        this.clock = clock;
        this.presenter = presenter;
        this.log = log;
        // Writes cut short by a kill leave their temporary files; nothing else will ever take them away.
        RemovedStaleTemps = AtomicFile.RemoveStaleTemps(Path.GetDirectoryName(this.path)!, this.path);
        state = NotificationState.Load(this.path, damaged ?? new DamagedFiles(log, clock));
        RefreshNextDue();
    }

    /// <summary>How many temporary files of killed writes the start removed.</summary>
    public int RemovedStaleTemps { get; }

    public void RegisterChannel(NotificationChannel channel)
    {
        state.Channels.RemoveAll(c => c.Id == channel.Id);
        state.Channels.Add(channel);
        Save();
    }

    public int Schedule(string channelId, string title, string text, DateTime fireTimeUtc)
    {
        if (state.Channels.All(c => c.Id != channelId))
        {
            log.Log($"notification not scheduled: no channel '{channelId}' registered");
            return 0;
        }
        var id = state.NextId++;
        state.Pending.Add(new(id, channelId, title, text, fireTimeUtc.ToUniversalTime().Ticks));
        Save();
        RefreshNextDue();
        return id;
    }

    public NotificationStatus Status(int id) =>
        state.Pending.Any(p => p.Id == id) ? NotificationStatus.Scheduled
        : state.Shown.Any(s => s.Id == id) ? NotificationStatus.Delivered
        : NotificationStatus.Unknown;

    public void CancelAllDisplayed()
    {
        TakeArrivedHandles();
        foreach (var shown in state.Shown.Where(s => s.Handle != 0)) Close(shown.Handle);
        state.Shown.Clear();
        Save();
    }

    public void CancelAll()
    {
        state.Pending.Clear();
        CancelAllDisplayed();
        RefreshNextDue();
    }

    public void Cancel(int id)
    {
        TakeArrivedHandles();
        var removed = state.Pending.RemoveAll(p => p.Id == id);
        var shown = state.Shown.FindIndex(s => s.Id == id);
        if (shown >= 0)
        {
            if (state.Shown[shown].Handle != 0) Close(state.Shown[shown].Handle);
            state.Shown.RemoveAt(shown);
        }
        if (removed == 0 && shown < 0) return;
        Save();
        RefreshNextDue();
    }

    public void Poll()
    {
        if (Volatile.Read(ref arrivals) != 0)
        {
            Interlocked.Exchange(ref arrivals, 0);
            TakeArrivedHandles();
            while (presenterFailures.TryDequeue(out var failure)) log.Log(failure);
        }
        if (state.Pending.Count == 0 || clock.UtcNow.Ticks < nextDueTicks) return;
        DeliverDue(clock.UtcNow.Ticks);
    }

    // Apart from Poll, so the idle poll does not allocate the closure over now.
    private void DeliverDue(long now)
    {
        var due = state.Pending.Where(p => p.FireAtUtcTicks <= now).OrderBy(p => p.FireAtUtcTicks).ToList();
        state.Pending.RemoveAll(p => p.FireAtUtcTicks <= now);
        state.Shown.AddRange(due.Select(p => new NotificationState.ShownNotification(p.Id, 0)));
        Save();
        RefreshNextDue();
        foreach (var p in due) Deliver(p);
    }

    private void Deliver(NotificationState.PendingNotification p)
    {
        var channel = state.Channels.FirstOrDefault(c => c.Id == p.ChannelId) ?? new NotificationChannel(p.ChannelId, p.ChannelId, "", 3);
        _ = ShowAsync();

        async Task ShowAsync()
        {
            try
            {
                arrivedHandles.Enqueue((p.Id, await presenter.ShowAsync(p.Title, p.Text, channel).ConfigureAwait(false)));
                Interlocked.Increment(ref arrivals);
            }
            catch (Exception e)
            {
                presenterFailures.Enqueue($"notification {p.Id} not shown: {e.GetBaseException().Message}");
                Interlocked.Increment(ref arrivals);
            }
        }
    }

    private void Close(uint handle) =>
        presenter.CloseAsync(handle).ContinueWith(t =>
        {
            presenterFailures.Enqueue($"notification not withdrawn: {t.Exception?.GetBaseException().Message}");
            Interlocked.Increment(ref arrivals);
        }, TaskContinuationOptions.OnlyOnFaulted);

    private void TakeArrivedHandles()
    {
        var changed = false;
        while (arrivedHandles.TryDequeue(out var arrived))
        {
            var i = state.Shown.FindIndex(s => s.Id == arrived.Id);
            if (i >= 0) { state.Shown[i] = state.Shown[i] with { Handle = arrived.Handle }; changed = true; }
            else if (arrived.Handle != 0) Close(arrived.Handle); // cancelled while it was being shown
        }
        if (changed) Save();
    }

    private void RefreshNextDue() =>
        nextDueTicks = state.Pending.Count == 0 ? long.MaxValue : state.Pending.Min(p => p.FireAtUtcTicks);

    private void Save()
    {
        try
        {
            state.Save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"notifications file not written: {e.Message}");
        }
    }
}
