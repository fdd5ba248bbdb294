namespace Selvaren.Platform;

/// <summary>
/// The services on the chosen libraries (SQLite, libvlc, the session bus). They live apart from the
/// interfaces so that the engine and the app build against the interfaces alone.
/// </summary>
public static class NativePlatform
{
    extension(PlatformServices)
    {
        /// <summary>The real services, all kept under one data folder.</summary>
        /// <param name="desktopNotifications">The desktop's notification service; by default the session bus's when there is one.</param>
        /// <param name="findSessionBus">False keeps notifications inside the app unless a desktop service is given.</param>
        /// <param name="random">The random draws; by default the shared unseeded source.</param>
        public static PlatformServices Create(string dataDir, HttpMessageHandler? handler = null, IDiagnosticLog? log = null,
            IAudioDevice? audio = null, IVideoService? video = null, IClock? clock = null, INotificationPresenter? desktopNotifications = null,
            bool findSessionBus = true, IRandom? random = null)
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
                Random = random ?? new SystemRandom(),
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
}
