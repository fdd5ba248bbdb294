/*
 * Exercises LocalNotifications, which keeps its schedule in a JSON file, against a clock that the
 * tests move by hand. The usual path is to open a service on a temporary folder, register the
 * channel, schedule, advance the clock and call Poll, which hands due reminders to the presenter.
 * A restart is played by opening another service on the same folder, so what that one knows came
 * from the file. The presenter is a recording list, the in-app banner, or a desktop service on a
 * session bus with the banner as its fallback. Showing yields a handle that a later Poll takes in,
 * so tests of withdrawal poll again around the cancel.
 */
using Selvaren.Testing;

namespace Selvaren.Platform.Tests;

public class NotificationTests
{
    /// <summary>
    /// Its id must be registered with a service before Schedule accepts "channel_id"; under an
    /// unregistered id Schedule returns 0.
    /// </summary>
    private static readonly NotificationChannel Channel = new("channel_id", "Default Channel", "CT scan", 3);

    /// <summary>
    /// Presenter that records instead of showing. Its tasks are already complete when returned, so
    /// these tests need no waiting, only a further Poll for the service to take in the handle.
    /// </summary>
    private sealed class ShownList : INotificationPresenter
    {
        public List<string> Shown { get; } = new();
        public List<uint> Closed { get; } = new();

        public Task<uint> ShowAsync(string title, string text, NotificationChannel channel)
        {
            Shown.Add($"{title}: {text}");
            // The handle is the count after adding, so the first notification shown gets 1; the
            // tests that expect 1u in Closed rely on this.
            return Task.FromResult((uint)Shown.Count);
        }

        public Task CloseAsync(uint handle)
        {
            Closed.Add(handle);
            return Task.CompletedTask;
        }
    }

    /// <summary>
    /// Calling this again with the same folder stands for an app restart: the new service shares
    /// nothing with the earlier one but the file, the clock and whatever presenter is passed in.
    /// </summary>
    private static LocalNotifications Open(TempFolder temp, IClock clock, INotificationPresenter shown) =>
        new(temp.File("notifications.json"), clock, shown, new MemoryLog());

    [Fact]
    public void One_that_fell_due_while_the_app_was_closed_is_delivered_once_at_the_next_start()
    {
        using var temp = new TempFolder();
        var clock = new ManualClock();
        var firstRun = new ShownList();
        var app = Open(temp, clock, firstRun);
        app.RegisterChannel(Channel);
        var id = app.Schedule("channel_id", "Selvaren Alert", "Ready", clock.UtcNow.AddMinutes(10));
        app.Poll();
        Assert.Empty(firstRun.Shown);
        Assert.Equal(NotificationStatus.Scheduled, app.Status(id));

        clock.Advance(TimeSpan.FromHours(3)); // the app is not running
        var secondRun = new ShownList();
        app = Open(temp, clock, secondRun);
        app.Poll();
        // The second poll at the same instant must add nothing, which is what "delivered once"
        // rests on.
        app.Poll();
        Assert.Equal(["Selvaren Alert: Ready"], secondRun.Shown);
        Assert.Equal(NotificationStatus.Delivered, app.Status(id));

        // A third service can know the reminder was delivered only from what the second one wrote.
        var thirdRun = new ShownList();
        var third = Open(temp, clock, thirdRun);
        third.Poll();
        Assert.Empty(thirdRun.Shown);
        Assert.Equal(NotificationStatus.Delivered, third.Status(id));
    }

    // The app may stop right after the poll that showed it: nothing else gets the chance to write the file.
    [Fact]
    public void A_reminder_shown_by_one_poll_is_on_file_at_once_and_a_reopened_service_does_not_show_it_again()
    {
        using var temp = new TempFolder();
        var clock = new ManualClock();
        var app = Open(temp, clock, new ShownList());
        app.RegisterChannel(Channel);
        var due = app.Schedule("channel_id", "Selvaren Alert", "Ready", clock.UtcNow.AddMinutes(10));
        var later = app.Schedule("channel_id", "Selvaren Alert", "Later", clock.UtcNow.AddHours(5));
        // Eleven minutes passes the reminder due at ten minutes and leaves the one due at five
        // hours pending.
        clock.Advance(TimeSpan.FromMinutes(11));
        var shown = new ShownList();
        // This service is polled once and then dropped, so the Delivered status has to be written
        // during that very poll for the next service to find it.
        Open(temp, clock, shown).Poll();
        Assert.Equal(["Selvaren Alert: Ready"], shown.Shown);

        var again = new ShownList();
        var reopened = Open(temp, clock, again);
        reopened.Poll();
        Assert.Empty(again.Shown);
        Assert.Equal((NotificationStatus.Delivered, NotificationStatus.Scheduled), (reopened.Status(due), reopened.Status(later)));
    }

    [Fact]
    public void Cancelling_one_by_id_leaves_the_others_and_holds_across_a_restart()
    {
        using var temp = new TempFolder();
        var clock = new ManualClock();
        var shown = new ShownList();
        var app = Open(temp, clock, shown);
        app.RegisterChannel(Channel);
        var first = app.Schedule("channel_id", "A", "first", clock.UtcNow.AddMinutes(1));
        var kept = app.Schedule("channel_id", "B", "kept", clock.UtcNow.AddMinutes(2));
        var later = app.Schedule("channel_id", "C", "later", clock.UtcNow.AddMinutes(3));
        // The clock now stands exactly on the first due time, so this also checks that a reminder
        // is due at its instant and not just after it.
        clock.Advance(TimeSpan.FromMinutes(1));
        app.Poll();
        // Takes in handle 1 from the presenter; Cancel(first) needs it to close what is on screen.
        app.Poll();
        Assert.Equal(["A: first"], shown.Shown);

        app.Cancel(first);
        app.Cancel(later);
        // An id that was never given out is ignored and closes nothing.
        app.Cancel(999);
        Assert.Equal([1u], shown.Closed);
        Assert.Equal((NotificationStatus.Unknown, NotificationStatus.Scheduled, NotificationStatus.Unknown),
            (app.Status(first), app.Status(kept), app.Status(later)));

        // Six minutes after the start, both "kept" (two minutes) and "later" (three minutes) would
        // be due, so seeing "kept" alone proves the cancel reached the file.
        clock.Advance(TimeSpan.FromMinutes(5));
        var next = new ShownList();
        app = Open(temp, clock, next);
        app.Poll();
        Assert.Equal(["B: kept"], next.Shown);
    }

    [Fact]
    public void Cancelling_withdraws_shown_ones_and_cancel_all_also_forgets_pending_ones()
    {
        using var temp = new TempFolder();
        var clock = new ManualClock();
        var shown = new ShownList();
        var app = Open(temp, clock, shown);
        app.RegisterChannel(Channel);
        var now = app.Schedule("channel_id", "A", "due now", clock.UtcNow);
        var later = app.Schedule("channel_id", "B", "due later", clock.UtcNow.AddDays(1));
        app.Poll();
        app.Poll(); // takes in the presenter's handle

        app.CancelAllDisplayed();
        Assert.Equal([1u], shown.Closed);
        Assert.Equal(NotificationStatus.Unknown, app.Status(now));
        Assert.Equal(NotificationStatus.Scheduled, app.Status(later));

        app.CancelAll();
        clock.Advance(TimeSpan.FromDays(2));
        // The same list is passed to the reopened service, so a reminder that survived CancelAll
        // in the file would appear as a second entry in Shown.
        Open(temp, clock, shown).Poll();
        Assert.Equal(NotificationStatus.Unknown, app.Status(later));
        Assert.Equal(["A: due now"], shown.Shown);
    }

    [Fact]
    public void An_unknown_channel_schedules_nothing_and_a_damaged_file_starts_empty()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("notifications.json"), "{not json");
        var app = Open(temp, new ManualClock(), new ShownList());
        // Zero is the answer for "not scheduled"; accepted reminders get a nonzero id.
        Assert.Equal(0, app.Schedule("nobody", "A", "B", DateTime.UtcNow));
        app.RegisterChannel(Channel);
        Assert.NotEqual(0, app.Schedule("channel_id", "A", "B", DateTime.UtcNow));
        // The unreadable file is kept under a new name beside the schedule, not simply
        // overwritten.
        Assert.True(Directory.GetFiles(temp.Path, "notifications.json.damaged-*").Length == 1);
    }

    [Fact]
    public async Task A_due_notification_reaches_the_desktop_service_on_a_real_session_bus_and_is_withdrawn_there()
    {
        await using var bus = await SessionBus.StartAsync();
        using var temp = new TempFolder();
        var clock = new ManualClock();
        using var desktop = new DBusNotificationPresenter(bus.Address);
        var banner = new InAppBanner(clock);
        var app = Open(temp, clock, new DesktopOrBanner(desktop, banner));
        app.RegisterChannel(Channel);
        app.Schedule("channel_id", "Selvaren Alert", "The technician is ready", clock.UtcNow.AddMinutes(1));

        clock.Advance(TimeSpan.FromMinutes(2));
        app.Poll();
        // The presenter's call crosses the bus asynchronously, so Poll returns before the call is
        // sure to have arrived.
        await Until(() => bus.Calls.All.Count == 1);
        Assert.Equal("Notify 40 Selvaren: Selvaren Alert | The technician is ready", bus.Calls.All[0]);
        // An empty banner shows that the desktop service took the notification and the fallback
        // was not used.
        Assert.Null(banner.Current);

        // The reply's id is taken in on a later poll; a withdrawal before it arrives closes it when it does.
        app.CancelAllDisplayed();
        // Polling inside the condition is essential: the close can go out only once a poll has
        // taken in the id 40. The count of two is the Notify plus the Close.
        await Until(() =>
        {
            app.Poll();
            return bus.Calls.All.Count == 2;
        });
        Assert.Equal("Close 40", bus.Calls.All[1]);
    }

    [Fact]
    public async Task Without_a_reachable_desktop_service_the_banner_shows_it()
    {
        using var temp = new TempFolder();
        var clock = new ManualClock();
        // Nothing listens at this path in the fresh folder, so connecting fails and the banner has
        // to step in.
        using var desktop = new DBusNotificationPresenter("unix:path=" + temp.File("no-bus-here"));
        var banner = new InAppBanner(clock);
        var app = Open(temp, clock, new DesktopOrBanner(desktop, banner));
        app.RegisterChannel(Channel);
        app.Schedule("channel_id", "Selvaren Alert", "Ready", clock.UtcNow);
        app.Poll();
        // The fallback comes after an asynchronous failure. The wait uses real time while the
        // manual clock stands still, so the banner cannot expire meanwhile.
        await Until(() => banner.Current is not null);
        Assert.Equal("Ready", banner.Current!.Text);

        clock.Advance(TimeSpan.FromSeconds(InAppBanner.ShowSeconds + 1));
        Assert.Null(banner.Current);
    }

    /// <summary>
    /// Each row gives titles, texts and the one line expected. Identical reminders collapse to a
    /// count; different titles give the mixed title with the texts listed; past three texts the
    /// rest are counted, so five give three texts "and 2 more".
    /// </summary>
    public static TheoryData<string[], string[], string> DueTogether => new()
    {
        { ["Selvaren Alert", "Selvaren Alert"], ["Ready", "Ready"], "Selvaren Alert: Ready (2 reminders)" },
        { ["Selvaren: your drinks", "Selvaren: a milestone reached"], ["Drinks", "Milestone"], DueSummary.MixedTitle + ": 2 reminders: Drinks | Milestone" },
        { ["A", "A", "A", "A", "A"], ["1", "2", "3", "4", "5"], "A: 5 reminders: 1 | 2 | 3 | and 2 more" },
    };

    [Theory]
    [MemberData(nameof(DueTogether))]
    public void Reminders_due_at_the_same_minute_while_the_app_was_closed_are_shown_once_as_one_and_each_marked_shown(string[] titles, string[] texts, string shownAs)
    {
        using var temp = new TempFolder();
        var clock = new ManualClock();
        var app = Open(temp, clock, new ShownList());
        app.RegisterChannel(Channel);
        // Due times lie a second apart within one minute: from the clock's 09:30 start, five
        // reminders fall due from 09:40:00 to 09:40:04.
        var ids = titles.Select((t, i) => app.Schedule("channel_id", t, texts[i], clock.UtcNow.AddMinutes(10).AddSeconds(i))).ToList();

        clock.Advance(TimeSpan.FromHours(2));
        var shown = new ShownList();
        var next = Open(temp, clock, shown);
        next.Poll();
        next.Poll();

        Assert.Equal([shownAs], shown.Shown);
        Assert.All(ids, id => Assert.Equal(NotificationStatus.Delivered, next.Status(id)));
        var again = new ShownList();
        Open(temp, clock, again).Poll();
        Assert.Empty(again.Shown);
        // Withdrawn together: the one notification they were shown as is closed once.
        next.Poll();
        next.CancelAllDisplayed();
        // All the ids share handle 1, so closing once per reminder would put duplicates in this
        // list.
        Assert.Equal([1u], shown.Closed);
    }

    [Fact]
    public void A_banner_that_comes_while_another_is_up_waits_its_turn()
    {
        using var temp = new TempFolder();
        var clock = new ManualClock();
        var banner = new InAppBanner(clock);
        var app = Open(temp, clock, banner);
        app.RegisterChannel(Channel);
        app.Schedule("channel_id", "Selvaren Alert", "First", clock.UtcNow.AddSeconds(10));
        app.Schedule("channel_id", "Selvaren Alert", "Second", clock.UtcNow.AddSeconds(40));

        clock.Advance(TimeSpan.FromSeconds(10));
        app.Poll();
        clock.Advance(TimeSpan.FromSeconds(30));
        app.Poll();
        // At 40 seconds the banner shown at 10 has had its time, so "Second" appears without
        // queueing.
        Assert.Equal("Second", banner.Current?.Text);

        app.Schedule("channel_id", "Selvaren Alert", "Third", clock.UtcNow.AddSeconds(1));
        clock.Advance(TimeSpan.FromSeconds(1));
        app.Poll();
        // "Third" falls due one second after "Second" went up, so it waits and does not replace
        // it.
        Assert.Equal(("Second", 1), (banner.Current?.Text, banner.Waiting));
        clock.Advance(TimeSpan.FromSeconds(InAppBanner.ShowSeconds));
        Assert.Equal("Third", banner.Current?.Text);
        clock.Advance(TimeSpan.FromSeconds(InAppBanner.ShowSeconds));
        Assert.Null(banner.Current);
    }

    [Fact]
    public void A_schedule_past_its_bound_keeps_the_reminders_due_first_shows_them_as_one_and_refuses_more()
    {
        using var temp = new TempFolder();
        var clock = new ManualClock();
        const int held = NotificationState.MaxPending + 500;
        // Reminder i is due i seconds into yesterday's span, and the list is written in reverse.
        // Keeping simply the first entries of the file would therefore keep the wrong ones; the
        // service has to go by due time.
        var overdue = Enumerable.Range(1, held).Reverse()
            .Select(i => new NotificationState.PendingNotification(i, "channel_id", "Selvaren Alert", "Ready", clock.UtcNow.AddDays(-1).AddSeconds(i).Ticks));
        var file = new NotificationState { NextId = held + 1, Channels = [Channel], Pending = [.. overdue] };
        // Saving the state directly gets round the limit that Schedule enforces, which is the only
        // way here to have 1500 on file.
        file.Save(temp.File("notifications.json"));
        var log = new MemoryLog();
        var shown = new ShownList();

        var app = new LocalNotifications(temp.File("notifications.json"), clock, shown, log);
        // Trimming happens while the service is constructed, before any poll.
        Assert.Single(log.Lines, l => l.EndsWith("dropped the 500 pending reminders due last of 1500.", StringComparison.Ordinal));
        app.Poll();

        Assert.Equal([$"Selvaren Alert: Ready ({NotificationState.MaxPending} reminders)"], shown.Shown);
        // Ids follow due order, so these two lines test both sides of the cut: the last one kept
        // and the first one dropped.
        Assert.Equal(NotificationStatus.Delivered, app.Status(NotificationState.MaxPending));
        Assert.Equal(NotificationStatus.Unknown, app.Status(NotificationState.MaxPending + 1));

        // Delivered reminders no longer count towards the bound, so a full set of new ones fits
        // before the next is refused.
        for (var i = 0; i < NotificationState.MaxPending; i++) Assert.NotEqual(0, app.Schedule("channel_id", "A", "B", clock.UtcNow.AddDays(1)));
        Assert.Equal(0, app.Schedule("channel_id", "A", "One too many", clock.UtcNow.AddDays(1)));
        Assert.Contains(log.Lines, l => l.StartsWith("notification not scheduled: the schedule already holds", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_larger_than_any_schedule_of_the_apps_own_is_set_aside_unread()
    {
        using var temp = new TempFolder();
        var path = temp.File("notifications.json");
        // One byte over the limit is enough. The stream is closed at the end of this statement,
        // before the service opens the file.
        using (var big = File.Create(path)) big.SetLength(NotificationState.MaxFileBytes + 1);
        var damaged = new DamagedFiles(new MemoryLog(), new ManualClock());

        var app = new LocalNotifications(path, new ManualClock(), new ShownList(), new MemoryLog(), damaged);

        // Exactly one copy is kept, at full length, so setting the file aside loses nothing of it.
        Assert.Equal(NotificationState.MaxFileBytes + 1, new FileInfo(Assert.Single(damaged.KeptCopies)).Length);
        app.RegisterChannel(Channel);
        Assert.NotEqual(0, app.Schedule("channel_id", "A", "B", DateTime.UtcNow));
    }

    /// <summary>
    /// Waits in real time, up to 3000 delays of 10 ms (at least 30 seconds), for work the manual
    /// clock does not drive. The condition runs again in the final assert, even after it has held,
    /// so it must bear repeated calls.
    /// </summary>
    private static async Task Until(Func<bool> condition)
    {
        for (var i = 0; i < 3000 && !condition(); i++) await Task.Delay(10);
        Assert.True(condition(), "gave up waiting");
    }
}
