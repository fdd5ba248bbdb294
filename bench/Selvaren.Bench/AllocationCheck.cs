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
        failures += Measure("everything, every gaze target idle", null, "everything", null);
        // A 5-second destination sign, looked at for under 5 seconds: armed all the time, never firing.
        failures += Measure("everything, one gaze target armed", null, "everything",
            r => r.Pointer.LookAt(r.FindByName("SignTrainingToSquare", includeHidden: true)), frames: 240,
            check: r => r.Pointer.Target?.GetComponent<IDwellProgress>() is { Progress01: > 0.5f and < 1f } ? null : "the sign was not armed");
        foreach (var extra in args) failures += Measure(extra, null, extra, null);
        return failures == 0 ? 0 : 1;
    }

    public static int Measure(string label, string? sceneText, string scene, Action<Runtime>? arrange, int frames = 5000, Func<Runtime, string?>? check = null)
    {
        var runtime = sceneText is null ? BenchWorld.Create(out var dir) : BenchWorld.Create(out dir, sceneText);
        try
        {
            runtime.Scenes.LoadNow(scene);
            // The JIT promotes hot code only after a quiet spell, so warm up by time, not by count.
            var warm = Stopwatch.StartNew();
            while (warm.ElapsedMilliseconds < 1500) runtime.Step(1f / 60f);
            arrange?.Invoke(runtime);
            runtime.Step(1f / 60f);
            var clock = new Stopwatch();
            var before = GC.GetAllocatedBytesForCurrentThread();
            clock.Start();
            for (var i = 0; i < frames; i++) runtime.Step(1f / 60f);
            clock.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"{label}: {bytes} bytes over {frames} frames, {clock.Elapsed.TotalMicroseconds / frames:F2} us per frame");
            if (check?.Invoke(runtime) is { } problem)
            {
                Console.WriteLine($"{label}: {problem}");
                return 1;
            }
            return bytes == 0 ? 0 : 1;
        }
        finally
        {
            BenchWorld.Dispose(runtime, dir);
        }
    }
}
