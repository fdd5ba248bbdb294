/*
 * Compares the frame time of the "everything" scene in stereo and in mono through
 * StereoCost.Measure, and turns the ratio into an exit code. The runtime and its temporary folder
 * are released on every path out of the try block.
 */
using System.Globalization;
using Selvaren.Desktop.Window;

namespace Selvaren.Bench;

/// <summary>A stereo frame of the world square against a mono frame of the same view, in one run.</summary>
public static class StereoBench
{
    public const double Goal = 2.2;

    public static int Run()
    {
        var runtime = BenchWorld.Create(out var dir);
        try
        {
            runtime.Platform.Prefs.SetInt("SkipLearningScreenInt", 1);
            runtime.Scenes.LoadNow("everything");
            var result = StereoCost.Measure(runtime);
            if (result is null)
            {
                Console.Error.WriteLine("No window could be opened (run under xvfb-run).");
                return 1;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"everything, square view: mono {result.MonoMs:0.00} ms, stereo {result.StereoMs:0.00} ms per frame; stereo costs {result.Ratio:0.00}x (goal at most {Goal}x)"));
            // A ratio of exactly 2.2 still passes with 0; 2.21 returns 1, as a missing window
            // does.
            return result.Ratio <= Goal ? 0 : 1;
        }
        finally
        {
            BenchWorld.Dispose(runtime, dir);
        }
    }
}
