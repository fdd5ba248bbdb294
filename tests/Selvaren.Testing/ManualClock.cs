using Selvaren.Platform;

namespace Selvaren.Testing;

/// <summary>
/// A clock that moves only when the test moves it, for the app (as its clock) and the backend (as its time
/// provider); local time is the machine's zone.
/// </summary>
public sealed class ManualClock : TimeProvider, IClock
{
    private readonly Lock gate = new();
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
        lock (gate) utc += by;
    }
}
