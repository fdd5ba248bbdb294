using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Selvaren.App;
using Selvaren.App.Core;
using Selvaren.Backend;
using Selvaren.Engine;
using Selvaren.Platform;

namespace Selvaren.Desktop;

/// <summary>Builds one run of the app: settings, data folder, platform services, embedded backend, runtime.</summary>
public sealed class AppHost : IAsyncDisposable
{
    private Microsoft.AspNetCore.Builder.WebApplication? backend;
    private Task starting = Task.CompletedTask;

    private AppHost(AppSettings settings, string dataDir, PlatformServices platform)
    {
        Settings = settings;
        DataDir = dataDir;
        Platform = platform;
    }

    public AppSettings Settings { get; }
    public string DataDir { get; }
    public PlatformServices Platform { get; }

    public static string SettingsFile => Path.Combine(AppContext.BaseDirectory, "appsettings.json");

    public const string UsualSettings = "The app runs with its usual settings and leaves the file as it is.";

    public static AppSettings ReadSettings(IEnumerable<string> settingArgs) => ReadSettings(settingArgs, SettingsFile, out _);

    /// <param name="unreadable">Why the settings file could not be read, when it could not: the run goes on without it.</param>
    public static AppSettings ReadSettings(IEnumerable<string> settingArgs, string settingsFile, out string? unreadable)
    {
        unreadable = null;
        IConfigurationRoot config;
        try
        {
            config = Configuration(settingArgs, settingsFile);
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or IOException or UnauthorizedAccessException)
        {
            unreadable = e.GetBaseException().Message;
            config = Configuration(settingArgs, null);
        }
        var settings = new AppSettings();
        config.Bind(settings);
        foreach (var (name, url) in new[] { ("backendBaseUrl", settings.backendBaseUrl), ("developmentBaseUrl", settings.developmentBaseUrl) })
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                throw new ArgumentException($"{name} must be an http or https address, not '{url}'.");
        }
        return settings;
    }

    private static IConfigurationRoot Configuration(IEnumerable<string> settingArgs, string? settingsFile)
    {
        var builder = new ConfigurationBuilder();
        if (settingsFile is not null) builder.AddJsonFile(settingsFile, optional: true);
        return builder.AddEnvironmentVariables("SELVAREN_").AddCommandLine(settingArgs.ToArray()).Build();
    }

    /// <summary>The user's private folder: the --data-dir, else XDG data home.</summary>
    public static string ResolveDataDir(string? configured)
    {
        if (!string.IsNullOrEmpty(configured)) return Path.GetFullPath(configured);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(home, "selvaren");
    }

    /// <param name="audio">The sound device for window runs; headless runs stay silent.</param>
    public static AppHost Create(AppOptions options, Func<IDiagnosticLog, IAudioDevice>? audio = null)
    {
        // The settings are read while the stores open and the sound device starts: either takes as long as the other.
        string? unreadable = null;
        var reading = Task.Run(() => ReadSettings(options.SettingArgs, SettingsFile, out unreadable));
        var dataDir = ResolveDataDir(options.DataDir);
        // The folder is the person's choice (--data-dir): it is never moved, the person is asked to choose another.
        if (UnusablePath.MakeFolder(dataDir) is { } unusable)
            throw new ArgumentException($"The data folder {dataDir} cannot be used ({unusable}): choose another with --data-dir.");
        var log = new DiagnosticLog(Path.Combine(dataDir, "diagnostic.log"), echoToStderr: false);
        var platform = PlatformServices.Create(dataDir, log: log, audio: audio?.Invoke(log));
        // Before any screen or file is written: every number, date and text after this follows it.
        AppCulture.Apply(options.Lang, platform.Prefs.GetString(PrefKeys.Text.Currency));
        AppSettings settings;
        try
        {
            settings = reading.GetAwaiter().GetResult();
        }
        catch (ArgumentException)
        {
            Close(platform);
            throw;
        }
        // The file belongs to the installation, not to the person's data: it is left where it is.
        if (unreadable is not null)
            platform.Damaged.PassOver(SettingsFile, "the settings file beside the program", unreadable, UsualSettings);
        return new AppHost(settings, dataDir, platform);
    }

    /// <summary>Hosts the backend in this process when the app points at the loopback default.</summary>
    public async Task StartEmbeddedBackendAsync()
    {
        if (!Settings.UsesEmbeddedBackend) return;
        var backendDir = Path.Combine(DataDir, "backend");
        // Whether hosted here or by another run for the same folder, it has no mail server: codes go to its outbox.
        Settings.KeepResetCodesIn(EmbeddedBackend.OutboxOf(backendDir));
        backend = await EmbeddedBackend.StartAsync(Settings, backendDir, Platform.Log, AppSettings.LoopbackDefault, Platform.Damaged);
        // Its port may differ from the last run's; without this a registered user would be logged off.
        Platform.Tokens.FollowEmbeddedBackend(new Uri(Settings.backendBaseUrl));
    }

    /// <summary>
    /// Starts the embedded backend on another thread, beside the window's first frames; a runtime made
    /// afterwards holds its requests until it serves (<see cref="BackendStart"/>).
    /// </summary>
    public void StartEmbeddedBackendBeside()
    {
        starting = Task.Run(async () =>
        {
            try
            {
                await StartEmbeddedBackendAsync();
            }
            catch (Exception e)
            {
                Platform.Log.Log($"The embedded backend did not start: {e}");
                throw;
            }
        });
    }

    /// <param name="scenes">The scene files, when they were read beside something else; else they are read now.</param>
    public Runtime CreateRuntime(string scene, SceneLibrary? scenes = null)
    {
        var runtime = SelvarenApp.CreateRuntime(Platform, Settings, scenes ?? SceneLibrary.FromFolder(SceneLibrary.LocateFolder()));
        runtime.Register(new BackendStart(starting));
        runtime.Scenes.LoadNow(scene);
        return runtime;
    }

    public async ValueTask DisposeAsync()
    {
        await starting.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        if (backend is not null) await backend.DisposeAsync();
        Close(Platform);
    }

    private static void Close(PlatformServices platform)
    {
        (platform.Prefs as IDisposable)?.Dispose();
        (platform.Audio as IDisposable)?.Dispose();
    }
}
