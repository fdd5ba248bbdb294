using System.Diagnostics;
using System.Text.Json;
using Selvaren.Desktop.Window;
using Selvaren.Testing;

namespace Selvaren.Desktop.Tests.Window;

/// <summary>The frame-time overlay (F3) and the timings file, in the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class FrameTimingTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("selvaren-frames-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static bool White(Raylib_cs.Color c) => c.R > 200 && c.G > 200 && c.B > 200;

    [WindowTheory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void F3_shows_the_frame_rate_in_the_corner(bool pressF3, bool shown)
    {
        using var w = TestWorld.WithAppScenes().Load("start");
        var path = Path.Combine(folder, "shot.png");
        // The pointer stays in the far corner, away from the figures and the screen's buttons.
        var keys = pressF3 ? "xdotool mousemove 1279 719 search --sync --onlyvisible --name Selvaren windowfocus --sync %1 key F3" : "true";
        using var press = Process.Start(new ProcessStartInfo("sh", ["-c", keys]) { RedirectStandardError = true })!;
        // The picture is of the last frame: frames enough for a slow machine to find the window and press first.
        Assert.Equal(0, WindowShell.Run(w.Runtime, new WindowOptions(path, 60 * 8)));
        press.WaitForExit();
        Assert.True(press.ExitCode == 0, "xdotool failed: " + press.StandardError.ReadToEnd());
        var p = Picture.Load(path);
        // The start screen leaves the window's left edge to the letterbox; the figures are white on a dark box there.
        var text = p.Count(12, 10, 300, 34, White);
        var box = p.Count(12, 10, 300, 34, c => c.R < 40 && c.G < 40 && c.B < 40);
        if (shown) Assert.True(text > 150 && box > 1500, $"no figures in the corner: {text} white and {box} dark pixels");
        else Assert.Equal(0, text);
    }

    [WindowFact]
    public void The_timings_file_counts_every_frame_and_when_the_first_was_shown()
    {
        using var w = TestWorld.WithAppScenes().Load("start");
        var path = Path.Combine(folder, "frames.json");
        var before = FrameStats.Clock();
        Assert.Equal(0, WindowShell.Run(w.Runtime, new WindowOptions(null, 90, FrameStatsPath: path)));
        var after = FrameStats.Clock();
        var json = JsonDocument.Parse(File.ReadAllText(path)).RootElement;
        double Get(string name) => json.GetProperty(name).GetDouble();
        Assert.Equal(90, Get("frames"));
        // A still screen is drawn once and then mostly kept as it is.
        Assert.Equal(90, Get("drawn") + Get("skipped"));
        Assert.InRange(Get("drawn"), 1, 30);
        Assert.InRange(Get("firstFrameClock"), before, after);
        Assert.True(Get("p50") > 0 && Get("p50") <= Get("p99") && Get("p99") <= Get("max"), json.ToString());
        Assert.InRange(Get("fps"), 5, 200);
        Assert.InRange(Get("seconds") * Get("fps"), 89, 91);
    }

    [WindowFact]
    public void A_timings_file_that_cannot_be_written_fails_the_run()
    {
        using var w = TestWorld.WithAppScenes().Load("start");
        var blocked = Path.Combine(folder, "file");
        File.WriteAllText(blocked, "not a folder");
        Assert.Equal(1, WindowShell.Run(w.Runtime, new WindowOptions(null, 2, FrameStatsPath: Path.Combine(blocked, "frames.json"))));
        Assert.Single(Directory.GetFiles(folder));
    }
}
