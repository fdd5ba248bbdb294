using Selvaren.Platform;

namespace Selvaren.Testing;

/// <summary>A clock that moves only when the test moves it; local time is the machine's zone.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime? startUtc = null) => UtcNow = startUtc ?? new DateTime(2026, 3, 2, 9, 30, 0, DateTimeKind.Utc);

    private DateTime utc;

    /// <summary>How far each reading moves the clock on, for code that reads it twice and expects time to pass.</summary>
    public TimeSpan PerReading { get; init; }

    public DateTime UtcNow
    {
        get
        {
            var now = utc;
            utc += PerReading;
            return now;
        }
        private set => utc = value;
    }

    public DateTime Now => UtcNow.ToLocalTime();

    public void Advance(TimeSpan by) => utc += by;
}
