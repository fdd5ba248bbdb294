using System.Diagnostics;
using Raylib_cs;
using Selvaren.Engine;
using Selvaren.Platform;

namespace Selvaren.Desktop.Window;

/// <summary>
/// Measures, in one window and one run, a stereo frame against a mono frame of the same view:
/// blocks of frames alternate between the two, so both meet the same machine load.
/// </summary>
public static class StereoCost
{
    public sealed record Result(double MonoMs, double StereoMs)
    {
        public double Ratio => StereoMs / MonoMs;
    }

    public static Result? Measure(Runtime runtime, int framesPerBlock = 60, int blocks = 6, int width = 1280, int height = 720)
    {
        if (runtime.Platform.Xr is not StereoXrRuntime xr) return null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        DisplayCheck.OpenWindow(width, height, WindowShell.Title);
        if (!Raylib.IsWindowReady()) return null;
        Rlgl.SetClipPlanes(0.05, 1500);
        // No frame cap, so the times are the frames' own.
        Raylib.SetTargetFPS(0);
        try
        {
            using var frame = new FrameRenderer(runtime, pointerAtCentre: true);
            double mono = 0, stereo = 0;
            Run(runtime, frame, xr, false, framesPerBlock);
            Run(runtime, frame, xr, true, framesPerBlock);
            for (var b = 0; b < blocks; b++)
            {
                mono += Run(runtime, frame, xr, false, framesPerBlock);
                stereo += Run(runtime, frame, xr, true, framesPerBlock);
            }
            var n = (double)framesPerBlock * blocks;
            return new Result(mono / n, stereo / n);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static double Run(Runtime runtime, FrameRenderer frame, StereoXrRuntime xr, bool stereo, int frames)
    {
        xr.SetHeadset(stereo);
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            frame.FeedInput(1f / 60f);
            runtime.Step(1f / 60f);
            frame.Draw(null, 1f / 60f);
        }
        return watch.Elapsed.TotalMilliseconds;
    }
}
