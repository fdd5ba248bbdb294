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

    /// <summary>The real services, all kept under one data folder.</summary>
    /// <param name="desktopNotifications">The desktop's notification service; by default the session bus's when there is one.</param>
    /// <param name="findSessionBus">False keeps notifications inside the app unless a desktop service is given.</param>
    public static PlatformServices Create(string dataDir, HttpMessageHandler? handler = null, IDiagnosticLog? log = null,
        IAudioDevice? audio = null, IVideoService? video = null, IClock? clock = null, INotificationPresenter? desktopNotifications = null,
        bool findSessionBus = true)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        var root = PrivatePaths.Folder(dataDir);
        clock ??= new SystemClock();
        log ??= new DiagnosticLog(Path.Combine(root, "diagnostic.log"), echoToStderr: false, clock);
        var banner = new InAppBanner(clock);
        if (findSessionBus && DBusNotificationPresenter.SessionAddress is { } bus) desktopNotifications ??= new DBusNotificationPresenter(bus);
        var damaged = new DamagedFiles(log, clock);
        var tokens = new FileSessionTokenStore(Path.Combine(root, "session.token"), damaged);
        audio ??= new SilentAudioDevice();
        return new PlatformServices
        {
            Damaged = damaged,
            Prefs = new SqlitePreferences(Path.Combine(root, "prefs.sqlite"), damaged),
            Files = new DataFolder(Path.Combine(root, "files"), damaged),
            Http = new FormHttpClient(tokens, handler),
            Tokens = tokens,
            Json = JsonMapper.Shared,
            Clock = clock,
            Random = new SystemRandom(),
            Log = log,
            Audio = audio,
            // Without a sound device the films play their sound to nowhere.
            Video = video ?? new VlcVideoService(log, silent: audio is SilentAudioDevice),
            Banner = banner,
            Notifications = new LocalNotifications(Path.Combine(root, "notifications.json"), clock,
                new DesktopOrBanner(desktopNotifications, banner), log, damaged),
        };
    }
}
