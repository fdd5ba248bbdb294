namespace Selvaren.Platform;

/// <summary>The platform services the runtime hands to components.</summary>
public sealed class PlatformServices
{
    public required IPreferences Prefs { get; init; }
    public required IDataFolder Files { get; init; }
    public required IFormHttpClient Http { get; init; }
    public required ISessionTokenStore Tokens { get; init; }
    public required IJsonMapper Json { get; init; }
    public required IClock Clock { get; init; }
    public required IRandom Random { get; init; }
    public required IDiagnosticLog Log { get; init; }
    public required IAudioDevice Audio { get; init; }
    public required INotifications Notifications { get; init; }
    /// <summary>Where notifications show when the desktop has no notification service; the window draws it.</summary>
    public required InAppBanner Banner { get; init; }
    public required IVideoService Video { get; init; }
    public IXrRuntime Xr { get; init; } = new StereoXrRuntime();
    public IScreenSettings Screen { get; init; } = new ScreenSettings();
    /// <summary>Files and stores found unusable and set aside in this run; the screen tells the person once.</summary>
    public DamagedFiles Damaged { get; init; } = new();
}
