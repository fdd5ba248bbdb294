using Selvaren.Platform;

namespace Selvaren.Testing;

/// <summary>
/// A clock that moves only when the test moves it, for the app (as its clock) and the backend (as its time
/// provider); local time is the machine's zone. Its timers (a Task.Delay on it) fire when the clock is moved
/// past their time, never by themselves.
/// </summary>
public sealed class ManualClock : TimeProvider, IClock
{
    private readonly Lock gate = new();
    private readonly List<HeldTimer> timers = [];
    private TaskCompletionSource timerSet = NewSignal();
    private DateTime utc;

    public ManualClock(DateTime? startUtc = null) => utc = startUtc ?? new DateTime(2026, 3, 2, 9, 30, 0, DateTimeKind.Utc);

    /// <summary>How far each reading moves the clock on, for code that reads it twice and expects time to pass.</summary>
    public TimeSpan PerReading { get; init; }

    public DateTime UtcNow
    {
        get
        {
            lock (gate)
            {
                var now = utc;
                utc += PerReading;
                return now;
            }
        }
    }

    public DateTime Now => UtcNow.ToLocalTime();

    public override DateTimeOffset GetUtcNow() => new(UtcNow);

    public void Advance(TimeSpan by)
    {
        List<HeldTimer> due;
        lock (gate)
        {
            utc += by;
            due = timers.Where(t => t.Due <= utc).OrderBy(t => t.Due).ToList();
            foreach (var t in due) t.Fired(timers);
        }
        foreach (var t in due) t.Callback(t.State);
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new HeldTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>
    /// Moves the clock on to each one-off timer's time in turn until <paramref name="work"/> is done, so what
    /// waits on this clock waits no real time; between timers it waits for the work to set the next one or to
    /// end. A periodic timer (a background sweep) fires when the clock passes it but never draws the clock on
    /// by itself, or a request still busy with its store would find minutes gone by.
    /// </summary>
    public async Task<T> RunTimersUntil<T>(Task<T> work)
    {
        while (!work.IsCompleted)
        {
            Task set;
            TimeSpan? next;
            lock (gate)
            {
                set = timerSet.Task;
                var oneOff = timers.Where(t => !t.Periodic).ToList();
                next = oneOff.Count == 0 ? null : oneOff.Min(t => t.Due) - utc;
            }
            if (next is { } wait) Advance(wait > TimeSpan.Zero ? wait : TimeSpan.Zero);
            else await Task.WhenAny(work, set);
        }
        return await work;
    }

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    private sealed class HeldTimer(ManualClock clock, TimerCallback callback, object? state) : ITimer
    {
        private TimeSpan period = Timeout.InfiniteTimeSpan;

        public DateTime Due { get; private set; }
        public bool Periodic => period != Timeout.InfiniteTimeSpan && period > TimeSpan.Zero;
        public TimerCallback Callback => callback;
        public object? State => state;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            TaskCompletionSource set;
            lock (clock.gate)
            {
                clock.timers.Remove(this);
                this.period = period;
                if (dueTime == Timeout.InfiniteTimeSpan) return true;
                Due = clock.utc + dueTime;
                clock.timers.Add(this);
                (set, clock.timerSet) = (clock.timerSet, NewSignal());
            }
            set.SetResult();
            return true;
        }

        /// <summary>Under the clock's lock: a one-off timer leaves the list, a periodic one is due again a period on.</summary>
        public void Fired(List<HeldTimer> list)
        {
            if (!Periodic) list.Remove(this);
            else Due += period;
        }

        public void Dispose()
        {
            lock (clock.gate) clock.timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
