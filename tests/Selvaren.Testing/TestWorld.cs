using System.Reflection;
using Selvaren.App;
using Selvaren.App.Core;
using Selvaren.Engine;
using Selvaren.Platform;

namespace Selvaren.Testing;

/// <summary>
/// The whole app runtime without a window, on a real preferences store and data folder in a temporary
/// folder: load a scene, step frames, look at objects, press controls.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>The seed of every world's random draws.</summary>
    public const int Seed = 20260302;

    private TestWorld(SceneLibrary scenes, string? dataDir, AppSettings? settings, HttpMessageHandler? handler, Assembly? components = null,
        IClock? clock = null, Func<INotifications, INotifications>? notifications = null)
    {
        OwnsData = dataDir is null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "selvaren-test-" + Guid.NewGuid().ToString("N"));
        Http = handler as ScriptedHttpHandler ?? new ScriptedHttpHandler();
        // Tests never reach the desktop of whoever runs them: notifications show as the in-app banner.
        // Every draw at random comes from one fixed seed, so a test that counts draws gives the same counts each run.
        var platform = PlatformServices.Create(DataDir, handler ?? Http, Log, video: Video, clock: clock, findSessionBus: false,
            random: new SystemRandom(Seed));
        Platform = notifications is null ? platform : new PlatformServices
        {
            Prefs = platform.Prefs,
            Files = platform.Files,
            Http = platform.Http,
            Tokens = platform.Tokens,
            Json = platform.Json,
            Clock = platform.Clock,
            Random = platform.Random,
            Log = platform.Log,
            Audio = platform.Audio,
            Banner = platform.Banner,
            Xr = platform.Xr,
            Screen = platform.Screen,
            Damaged = platform.Damaged,
            Video = platform.Video,
            Notifications = notifications(platform.Notifications),
        };
        Settings = settings ?? new AppSettings { backendBaseUrl = "http://backend.test", developmentBaseUrl = "http://dev.test" };
        Runtime = components is null
            ? SelvarenApp.CreateRuntime(Platform, Settings, scenes)
            : SelvarenApp.CreateRuntime(Platform, Settings, scenes, components);
    }

    /// <summary>A world on the real scene files of the repository.</summary>
    public static TestWorld WithAppScenes(string? dataDir = null, AppSettings? settings = null, HttpMessageHandler? handler = null,
        IClock? clock = null, Func<INotifications, INotifications>? notifications = null) =>
        new(SceneLibrary.FromFolder(RepoScenes), dataDir, settings, handler, clock: clock, notifications: notifications);

    /// <summary>A world on small scene texts written by the test.</summary>
    public static TestWorld WithScenes(params string[] sceneTexts) =>
        new(new SceneLibrary(sceneTexts.Select((t, i) => SceneFileParser.Parse(t, $"test{i}.scene"))), null, null, null);

    /// <summary>Small scene texts that also use components defined by the test assembly.</summary>
    public static TestWorld WithScenes(Assembly components, params string[] sceneTexts) =>
        new(new SceneLibrary(sceneTexts.Select((t, i) => SceneFileParser.Parse(t, $"test{i}.scene"))), null, null, null, components);

    public static string RepoScenes => SceneLibrary.LocateFolder();

    public Runtime Runtime { get; }
    public PlatformServices Platform { get; }
    public IPreferences Prefs => Platform.Prefs;
    public MemoryLog Log { get; } = new();
    public ScriptedVideoService Video { get; } = new();
    public ScriptedHttpHandler Http { get; }
    public AppSettings Settings { get; }
    public string DataDir { get; }
    private bool OwnsData { get; }
    public string SceneName => Runtime.Scene?.Name ?? "";

    public TestWorld Load(string scene)
    {
        Runtime.Scenes.LoadNow(scene);
        return this;
    }

    public TestWorld Step(int frames = 1, float dt = Frame)
    {
        for (var i = 0; i < frames; i++) StepOnce(dt);
        return this;
    }

    /// <summary>
    /// The last thing the status line said, seen on any step: a confirmation stays up only a few seconds
    /// of the world's clock, and a slow request after it can outlast that while the test waits.
    /// </summary>
    public string LastSaid { get; private set; } = "";

    /// <summary>Everything the status line said, in order, each time it changed: a later notice can replace a confirmation.</summary>
    public IReadOnlyList<string> Said => said;

    private readonly List<string> said = [];

    private void StepOnce(float dt)
    {
        Runtime.Step(dt);
        var message = Runtime.Status.Message;
        if (message.Length == 0) return;
        if (message != LastSaid) said.Add(message);
        LastSaid = message;
    }

    public TestWorld StepSeconds(float seconds, float dt = Frame)
    {
        var frames = (int)MathF.Round(seconds / dt);
        return Step(frames, dt);
    }

    /// <summary>Longest wait for the requests a wait covers: beyond the HTTP client's own 30 s timeout.</summary>
    public static readonly TimeSpan RequestPatience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Steps until the condition holds, for at most <paramref name="maxFrames"/> frames of the world's own time.
    /// Real requests need real time, so it yields between frames, and a frame stepped while a request is out is
    /// not counted: a loaded machine answers late, not wrongly. <see cref="RequestPatience"/> bounds those.
    /// </summary>
    public TestWorld StepUntil(Func<bool> condition, string what, int maxFrames = 3000, float dt = Frame)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0, counted = 0; counted < maxFrames && waited.Elapsed < RequestPatience; i++)
        {
            if (condition()) return this;
            if (Runtime.Status.Quiet) counted++;
            StepOnce(dt);
            if (i > 2) Thread.Sleep(2);
        }
        if (condition()) return this;
        throw new Xunit.Sdk.XunitException($"Gave up waiting for {what} after {maxFrames} frames ({waited.Elapsed.TotalSeconds:0.0} s); scene '{SceneName}'. Log:\n{string.Join("\n", Log.Lines)}");
    }

    /// <summary>
    /// Steps until every request sent so far has been answered and its task has run on, so a reply that
    /// arrives late cannot land inside what the test measures next.
    /// </summary>
    public TestWorld StepUntilQuiet(int maxFrames = 3000) =>
        StepUntil(() => Runtime.Status.Quiet, "every request to be answered", maxFrames).Step(2);

    /// <summary>Steps until the named scene is the running one.</summary>
    public TestWorld StepUntilScene(string scene, int maxFrames = 3000) => StepUntil(() => SceneName == scene, $"scene '{scene}'", maxFrames);

    public SceneObject Object(string name) =>
        Runtime.FindByName(name, includeHidden: true) ?? throw new Xunit.Sdk.XunitException($"No object '{name}' in scene '{SceneName}'.");

    public T Get<T>(string objectName) where T : class =>
        Object(objectName).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"Object '{objectName}' has no {typeof(T).Name}.");

    public T Find<T>() where T : class =>
        Runtime.FindByType<T>(includeHidden: true) ?? throw new Xunit.Sdk.XunitException($"No {typeof(T).Name} in scene '{SceneName}'.");

    public bool Shown(string name) => Object(name).ActiveInHierarchy;

    /// <summary>A headset is there and its stereo view runs, as after the person put the phone in.</summary>
    public TestWorld PutHeadsetOn()
    {
        var xr = (StereoXrRuntime)Platform.Xr;
        xr.Available = true;
        xr.InitializeLoaderSync();
        xr.StartSubsystems();
        return this;
    }

    public TestWorld LookAt(string name)
    {
        Runtime.Pointer.LookAt(Object(name));
        return this;
    }

    public TestWorld LookAway()
    {
        Runtime.Pointer.LookAt(null);
        return this;
    }

    public TestWorld Press(string buttonObject)
    {
        var b = Get<Button>(buttonObject);
        Xunit.Assert.True(b.interactable, $"Button '{buttonObject}' is not interactable.");
        b.Press();
        return this;
    }

    /// <summary>As the window reports after the person scrolls the screen to the end of what is drawn.</summary>
    public TestWorld ScrollToEnd()
    {
        var content = Runtime.Scroll.ContentHeight + 1000;
        Runtime.Scroll.Report(content - 600, content, 600);
        return this;
    }

    public TestWorld Type(string inputObject, string text)
    {
        Get<InputField>(inputObject).Text = text;
        return this;
    }

    public TestWorld SetToggle(string toggleObject, bool on)
    {
        Get<Toggle>(toggleObject).IsOn = on;
        return this;
    }

    public string Text(string labelObject) => Get<Label>(labelObject).text;

    public void Dispose()
    {
        (Platform.Prefs as IDisposable)?.Dispose();
        if (OwnsData)
        {
            try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
