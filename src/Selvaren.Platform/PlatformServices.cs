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
    public required IVideoService Video { get; init; }
    public IXrRuntime Xr { get; init; } = new StereoXrRuntime();
    public IScreenSettings Screen { get; init; } = new ScreenSettings();

    /// <summary>The real services, all kept under one data folder.</summary>
    public static PlatformServices Create(string dataDir, HttpMessageHandler? handler = null, IDiagnosticLog? log = null, IAudioDevice? audio = null, IVideoService? video = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        var root = PrivatePaths.Folder(dataDir);
        var clock = new SystemClock();
        var tokens = new FileSessionTokenStore(Path.Combine(root, "session.token"));
        log ??= new DiagnosticLog(Path.Combine(root, "diagnostic.log"), echoToStderr: false, clock);
        audio ??= new SilentAudioDevice();
        return new PlatformServices
        {
            Prefs = new SqlitePreferences(Path.Combine(root, "prefs.sqlite")),
            Files = new DataFolder(Path.Combine(root, "files")),
            Http = new FormHttpClient(tokens, handler),
            Tokens = tokens,
            Json = JsonMapper.Shared,
            Clock = clock,
            Random = new SystemRandom(),
            Log = log,
            Audio = audio,
            // Without a sound device the films play their sound to nowhere.
            Video = video ?? new VlcVideoService(log, silent: audio is SilentAudioDevice),
        };
    }
}
