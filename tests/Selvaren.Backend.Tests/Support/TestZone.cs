using System.Runtime.CompilerServices;

namespace Selvaren.Backend.Tests.Support;

/// <summary>
/// The backend tests run in a zone half an hour off any whole-hour one, so a date taken from the
/// machine's local time instead of UTC shows in every reply that carries one.
/// </summary>
public static class TestZone
{
    public const string Id = "America/St_Johns";

    [ModuleInitializer]
    public static void Apply()
    {
        Environment.SetEnvironmentVariable("TZ", Id);
        TimeZoneInfo.ClearCachedData();
    }
}
