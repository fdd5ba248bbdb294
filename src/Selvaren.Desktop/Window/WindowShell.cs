using Raylib_cs;
using Selvaren.Engine;

namespace Selvaren.Desktop.Window;

/// <param name="Headset">Start in headset mode (stereo), as a person with the headset on would.</param>
/// <param name="PointerAtCentre">Hold the gaze pointer at the view centre outside headset mode (pictures of a view).</param>
/// <param name="FrameStatsPath">Where the frame timings go as JSON when the window closes.</param>
/// <param name="TurnView">Turn the view right as a held arrow key does, every frame (benchmarks of a view in motion).</param>
/// <param name="PrintText">After the frames, print every text the window shows (<see cref="ScreenText"/>).</param>
public sealed record WindowOptions(string? ScreenshotPath, int? Frames, bool Headset = false, int Width = 1280, int Height = 720, bool PointerAtCentre = false,
    string? FrameStatsPath = null, bool TurnView = false, bool PrintText = false)
{
    /// <summary>Checked every frame; true ends the run as closing the window does.</summary>
    public Func<bool> StopRequested { get; init; } = static () => false;

    /// <summary>Checked every frame before the counted last; true makes that frame the picture and ends the run.</summary>
    public Func<bool> CaptureRequested { get; init; } = static () => false;
}

/// <summary>The native window: owns the frame loop that feeds input to the runtime, steps it and draws it.</summary>
public static class WindowShell
{
    public const string Title = "Selvaren";
    public const int DefaultScreenshotFrames = 3;
    private const float LongestFrame = 0.1f;
    public const int TargetFps = 60;

    /// <summary>Runs until the window is closed, or for the asked number of frames; returns the exit code.</summary>
    public static int Run(Runtime runtime, WindowOptions options) => Run(() => runtime, options);

    /// <summary>
    /// Opens the window first and then asks for the runtime, which is being put together meanwhile on another
    /// thread: opening a window takes as long as the rest of the start. A null runtime closes it again with 2.
    /// </summary>
    public static int Run(Func<Runtime?> ready, WindowOptions options)
    {
        // The font files are read and parsed while the window opens; the renderer takes them over.
        var fonts = Task.Run(Drawing.Text.FontChain.Default);
        int Without(int code)
        {
            fonts.GetAwaiter().GetResult().Dispose();
            return code;
        }
        // Raylib writes its warnings to standard output, where a run with --print-text prints only the screen's texts.
        Raylib.SetTraceLogLevel(options.PrintText ? TraceLogLevel.None : TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        try
        {
            DisplayCheck.OpenWindow(options.Width, options.Height, Title);
        }
        catch (NoDisplayException)
        {
            Without(0);
            throw;
        }
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window: no display is available (run under xvfb-run, or use --headless).");
            return Without(1);
        }
        Runtime? runtime;
        try
        {
            runtime = ready();
        }
        catch
        {
            Raylib.CloseWindow();
            Without(0);
            throw;
        }
        if (runtime is null)
        {
            Raylib.CloseWindow();
            return Without(2);
        }
        // A near plane further out than raylib's keeps distant surfaces from flickering into each other.
        Rlgl.SetClipPlanes(0.05, Drawing.WorldView.FarPlane);
        Raylib.SetExitKey(KeyboardKey.Null);
        // The loop keeps its own rate (FramePacer): raylib's wait would spin.
        Raylib.SetTargetFPS(0);
        try
        {
            // Started as a person with the headset on would start it.
            if (options.Headset && runtime.Platform.Xr is Selvaren.Platform.StereoXrRuntime xr) xr.SetHeadset(true);
            var stats = new FrameStats();
            using var frame = new FrameRenderer(runtime, options.PointerAtCentre, stats, fonts.GetAwaiter().GetResult());
            var code = Loop(runtime, frame, options, stats);
            if (code == 0 && options.PrintText)
                foreach (var line in ScreenText.Lines(runtime)) Console.WriteLine(line);
            return options.FrameStatsPath is { } path && !WriteStats(stats, path) ? 1 : code;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            runtime.Platform.Log.Log($"The window stopped on an error: {e}");
            Console.Error.WriteLine($"The window stopped on an error: {e.Message}");
            return 1;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static bool WriteStats(FrameStats stats, string path)
    {
        try
        {
            stats.Write(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"Could not write the frame timings to {path}: {e.Message}");
            return false;
        }
    }

    private static int Loop(Runtime runtime, FrameRenderer frame, WindowOptions options, FrameStats stats)
    {
        var frames = options.Frames ?? (options.ScreenshotPath is null ? (int?)null : DefaultScreenshotFrames);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var n = 0;
        var pacer = new FramePacer(1.0 / TargetFps);
        // Raylib's frame time only advances on drawn frames; the clock covers skipped ones too.
        var last = Raylib.GetTime();
        try
        {
            while (frames is null || n < frames)
            {
                if (Raylib.WindowShouldClose() || options.StopRequested()) return 0;
                n++;
                var now = Raylib.GetTime();
                var dt = Math.Clamp((float)(now - last), 0f, LongestFrame);
                last = now;
                frame.FeedInput(dt);
                if (options.TurnView) frame.Look.TurnByKeys(1, 0, dt);
                runtime.Step(dt);
                var requested = n != frames && options.CaptureRequested();
                var capture = n == frames || requested ? options.ScreenshotPath : null;
                if (!frame.Draw(capture, dt)) return 1;
                if (requested) return 0;
                // The last frame of a counted run has no next frame to wait for.
                if (frames is null || n < frames) pacer.Wait();
                // After the wait for the frame's time, so this spans the whole turn of the loop.
                stats.Add(Raylib.GetTime() - now, frame.LastDrawn);
            }
            return 0;
        }
        finally
        {
            var seconds = watch.Elapsed.TotalSeconds;
            runtime.Platform.Log.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Window closed after {n} frames in {seconds:0.00} s ({(seconds > 0 ? n / seconds : 0):0.0} frames per second)."));
        }
    }
}
