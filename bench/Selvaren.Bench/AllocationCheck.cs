using System.Diagnostics;
using Selvaren.Engine;

namespace Selvaren.Bench;

/// <summary>Counts the bytes a frame step allocates and its mean time, over many frames.</summary>
public static class AllocationCheck
{
    public static int Run(string[] args)
    {
        var failures = 0;
        failures += Measure("500 idle components", BenchWorld.IdleScene(500), "idle", null);
        foreach (var extra in args) failures += Measure(extra, null, extra, null);
        return failures == 0 ? 0 : 1;
    }

    public static int Measure(string label, string? sceneText, string scene, Action<Runtime>? arrange)
    {
        var runtime = sceneText is null ? BenchWorld.Create(out var dir) : BenchWorld.Create(out dir, sceneText);
        try
        {
            runtime.Scenes.LoadNow(scene);
            for (var i = 0; i < 120; i++) runtime.Step(1f / 60f);
            arrange?.Invoke(runtime);
            for (var i = 0; i < 10; i++) runtime.Step(1f / 60f);
            const int frames = 5000;
            var clock = new Stopwatch();
            var before = GC.GetAllocatedBytesForCurrentThread();
            clock.Start();
            for (var i = 0; i < frames; i++) runtime.Step(1f / 60f);
            clock.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"{label}: {bytes} bytes over {frames} frames, {clock.Elapsed.TotalMicroseconds / frames:F2} us per frame");
            return bytes == 0 ? 0 : 1;
        }
        finally
        {
            BenchWorld.Dispose(runtime, dir);
        }
    }
}
