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
    private readonly ConcurrentQueue<(int[] Ids, uint Handle)> arrivedHandles = new();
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
        if (state.Trim() is { } cut)
        {
            log.Log($"{this.path}: {cut}.");
            Save();
        }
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
        if (state.Pending.Count >= NotificationState.MaxPending)
        {
            log.Log($"notification not scheduled: the schedule already holds {NotificationState.MaxPending} pending reminders, its most");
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
        foreach (var handle in state.Shown.Where(s => s.Handle != 0).Select(s => s.Handle).Distinct()) Close(handle);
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

    // Apart from Poll, so the idle poll does not allocate the closure over now. Several due at once (those that
    // fell due while the app was closed, or at the same minute) are shown as one.
    private void DeliverDue(long now)
    {
        var due = state.Pending.Where(p => p.FireAtUtcTicks <= now).OrderBy(p => p.FireAtUtcTicks).ThenBy(p => p.Id).ToList();
        state.Pending.RemoveAll(p => p.FireAtUtcTicks <= now);
        state.Shown.AddRange(due.Select(p => new NotificationState.ShownNotification(p.Id, 0)));
        if (state.Shown.Count > NotificationState.MaxShown) state.Shown.RemoveRange(0, state.Shown.Count - NotificationState.MaxShown);
        Save();
        RefreshNextDue();
        var (title, text) = due.Count == 1 ? (due[0].Title, due[0].Text) : DueSummary.Of(due);
        Deliver([.. due.Select(p => p.Id)], title, text, due[0].ChannelId);
    }

    private void Deliver(int[] ids, string title, string text, string channelId)
    {
        var channel = state.Channels.FirstOrDefault(c => c.Id == channelId) ?? new NotificationChannel(channelId, channelId, "", 3);
        _ = ShowAsync();

        async Task ShowAsync()
        {
            try
            {
                arrivedHandles.Enqueue((ids, await presenter.ShowAsync(title, text, channel).ConfigureAwait(false)));
                Interlocked.Increment(ref arrivals);
            }
            catch (Exception e)
            {
                presenterFailures.Enqueue($"notification {string.Join(", ", ids)} not shown: {e.GetBaseException().Message}");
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
        if (arrivedHandles.IsEmpty) return;
        var changed = false;
        var at = new Dictionary<int, int>(state.Shown.Count);
        for (var i = 0; i < state.Shown.Count; i++) at[state.Shown[i].Id] = i;
        while (arrivedHandles.TryDequeue(out var arrived))
        {
            var kept = false;
            foreach (var id in arrived.Ids)
            {
                if (!at.TryGetValue(id, out var i)) continue;
                state.Shown[i] = state.Shown[i] with { Handle = arrived.Handle };
                kept = changed = true;
            }
            if (!kept && arrived.Handle != 0) Close(arrived.Handle); // cancelled while it was being shown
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
