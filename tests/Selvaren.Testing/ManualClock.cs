using Selvaren.Platform;

namespace Selvaren.Testing;

/// <summary>A clock that moves only when the test moves it; local time is the machine's zone.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime? startUtc = null) => UtcNow = startUtc ?? new DateTime(2026, 3, 2, 9, 30, 0, DateTimeKind.Utc);

    public DateTime UtcNow { get; private set; }
    public DateTime Now => UtcNow.ToLocalTime();

    public void Advance(TimeSpan by) => UtcNow += by;
}
