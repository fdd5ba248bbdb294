namespace Selvaren.Testing;

/// <summary>
/// The zone the app, platform, desktop, journey and backend tests run in: half an hour off any whole-hour zone and with
/// daylight saving, so a date or a wait taken from UTC where local time belongs (or the other way
/// round) shows in what the test sees. Each test project applies it from its own module initializer, so
/// <c>dotnet test</c> on one project gets it too; app processes the journeys start inherit it.
/// </summary>
public static class TestZone
{
    public const string Id = "America/St_Johns";

    public static void Apply()
    {
        Environment.SetEnvironmentVariable("TZ", Id);
        TimeZoneInfo.ClearCachedData();
        if (TimeZoneInfo.Local.BaseUtcOffset != new TimeSpan(-3, -30, 0))
            throw new InvalidOperationException($"The test zone {Id} did not take: local is {TimeZoneInfo.Local.Id}");
    }
}
