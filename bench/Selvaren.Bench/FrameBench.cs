/*
 * Measures what one runtime step costs when the scene holds only idle components, and builds the
 * throwaway runtimes used for that. Setup creates a runtime over a temporary data folder, loads
 * the generated scene and steps it a few times before Step is timed. Cleanup hands the same
 * runtime and folder back to be released.
 */
using BenchmarkDotNet.Attributes;
using Selvaren.App;
using Selvaren.App.Core;
using Selvaren.Engine;
using Selvaren.Platform;

namespace Selvaren.Bench;

/// <summary>A component that checks one flag per frame, as an idle gaze target does.</summary>
public sealed class IdleProbe : Component
{
    public bool armed;
    public float counter;
    public override void Update(float deltaTime)
    {
        if (!armed) return;
        counter += deltaTime;
    }
}

/// <summary>The cost of one frame step of a scene of idle components.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private Runtime runtime = null!;
    private string dataDir = "";

    [Params(500)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = BenchWorld.Create(out dataDir, BenchWorld.IdleScene(Components));
        runtime.Scenes.LoadNow("idle");
        for (var i = 0; i < 10; i++) runtime.Step(1f / 60f);
    }

    [Benchmark]
    public void Step() => runtime.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => BenchWorld.Dispose(runtime, dataDir);
}

public static class BenchWorld
{
    /// <summary>
    /// A count of 2 gives the header, then objects O0 and O1, each with one indented IdleProbe
    /// line.
    /// </summary>
    public static string IdleScene(int count) =>
        "scene idle\n" + string.Concat(Enumerable.Range(0, count).Select(i => $"object O{i}\n  IdleProbe\n"));

    public static Runtime Create(out string dataDir, params string[] scenes)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "selvaren-bench-" + Guid.NewGuid().ToString("N"));
        var platform = PlatformServices.Create(dataDir);
        // With no scene text given, the scenes come from the located folder; otherwise text i is
        // parsed under the name bench{i}.scene.
        var library = scenes.Length == 0
            ? SceneLibrary.FromFolder(SceneLibrary.LocateFolder())
            : new SceneLibrary(scenes.Select((t, i) => SceneFileParser.Parse(t, $"bench{i}.scene")));
        return SelvarenApp.CreateRuntime(platform, new AppSettings(), library, typeof(IdleProbe).Assembly);
    }

    public static void Dispose(Runtime runtime, string dataDir)
    {
        (runtime.Platform.Prefs as IDisposable)?.Dispose();
        // Runs after the preferences are disposed, since a file still open there could block the
        // delete; an IOException only leaves the folder behind.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}
