namespace Selvaren.Platform;

/// <summary>The screen settings a phone offers; here only the sleep time-out.</summary>
public interface IScreenSettings
{
    /// <summary>Seconds before the screen sleeps; -1 never.</summary>
    int SleepTimeout { get; set; }
}

public sealed class ScreenSettings : IScreenSettings
{
    public const int NeverSleep = -1;
    public int SleepTimeout { get; set; } = 120;
}
