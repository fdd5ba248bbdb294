namespace Selvaren.Testing;

/// <summary>
/// Instants in <see cref="TestZone"/> where local time and UTC disagree in a way a fault shows: the evening
/// before local midnight (already the next day in UTC) and the night the clocks go forward.
/// </summary>
public static class TestTimes
{
    /// <summary>Monday 2 March 2026, 23:40 local (UTC-3:30): 03:10 on Tuesday in UTC.</summary>
    public static readonly DateTime BeforeLocalMidnight = new(2026, 3, 3, 3, 10, 0, DateTimeKind.Utc);

    /// <summary>Sunday 8 March 2026, 01:30 local, half an hour before the clocks go forward from 02:00 to 03:00.</summary>
    public static readonly DateTime BeforeDstChange = new(2026, 3, 8, 5, 0, 0, DateTimeKind.Utc);
}
