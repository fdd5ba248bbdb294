using System.Text.Json;

namespace Selvaren.Bench.Yardsticks;

/// <summary>The single runs the yardsticks are made of: the published app and its plain counterparts.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class Runs(string app, string bare, string film)
{
    /// <summary>Seconds from launch to the first frame of the app on a scene, in a fresh data folder.</summary>
    public double AppStart(string scene) => InFolder(data =>
    {
        var stats = Path.Combine(data, "frames.json");
        using var c = Child.Start(app, ["--data-dir", data, "--scene", scene, "--frames", "1", "--frame-stats", stats]);
        Ended(c, "the app on " + scene);
        return c.FirstFrameAfterLaunch(stats);
    });

    /// <summary>Seconds from launch to the first frame of an empty raylib window.</summary>
    public double BareStart() => InFolder(data =>
    {
        var stats = Path.Combine(data, "frames.json");
        using var c = Child.Start(bare, ["empty", "--frames", "1", "--stats", stats]);
        Ended(c, "the empty window");
        return c.FirstFrameAfterLaunch(stats);
    });

    /// <summary>Resident MiB of the app on "everything" and of an empty window, both after the same time.</summary>
    public (double App, double Bare) Memory(double after) => InFolder(data =>
    {
        // Side by side: memory does not depend on sharing the processor, and it halves the wait.
        using var a = Child.Start(app, ["--data-dir", data, "--scene", "everything"]);
        using var b = Child.Start(bare, ["empty"]);
        Child.SleepUntil(a.Launched + after);
        return (Proc.ResidentMiB(a.Pid), Proc.ResidentMiB(b.Pid));
    });

    /// <summary>CPU seconds per second of the app on "everything" with its view turning, and its frames per second.</summary>
    public (double Cpu, double Fps) AppTurn(double warmUp, double span) => InFolder(data =>
    {
        var stats = Path.Combine(data, "frames.json");
        double cpu;
        using (var c = Child.Start(app, ["--data-dir", data, "--scene", "everything", "--turn-view", "--frame-stats", stats]))
            cpu = c.CpuOver(warmUp, span) / span;
        return (cpu, Fps(stats));
    });

    /// <summary>The same for bare raylib drawing the scene's shapes and panels, turning alike.</summary>
    public (double Cpu, double Fps) BareTurn(double warmUp, double span) => InFolder(data =>
    {
        var stats = Path.Combine(data, "frames.json");
        double cpu;
        using (var c = Child.Start(bare, ["world", "everything", "--stats", stats]))
            cpu = c.CpuOver(warmUp, span) / span;
        return (cpu, Fps(stats));
    });

    /// <summary>CPU seconds per second of bare raylib drawing a film-sized picture on the sphere 25 times a second, no decoder.</summary>
    public double BareFilm(double warmUp, double span)
    {
        using var c = Child.Start(bare, ["film"]);
        return c.CpuOver(warmUp, span) / span;
    }

    /// <summary>CPU seconds per second of the app playing the film in stream360.</summary>
    public double AppFilm(double warmUp, double span)
    {
        var data = VideoCpuBench.FilmDataFolder(film);
        try
        {
            using var c = Child.Start(app, ["--data-dir", data, "--scene", "stream360"]);
            return c.CpuOver(warmUp, span) / span;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// CPU seconds per second of the app in the theatre of "everything" playing the flat film on its screen
    /// (the theatre starts it by itself when the world opens on it).
    /// </summary>
    public double AppTheatre(double warmUp, double span)
    {
        var data = VideoCpuBench.LinkDataFolder(Films.TheatreLink, Selvaren.App.Core.PrefKeys.Text.NextScene, "film");
        try
        {
            using var c = Child.Start(app, ["--data-dir", data, "--scene", "everything"]);
            return c.CpuOver(warmUp, span) / span;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// CPU seconds per second of cvlc showing the 360 film in a 1280x720 X11 window (widened to 16:9 and
    /// zoomed to fill it).
    /// </summary>
    public double Player(double warmUp, double span) => Cvlc(film, ["--aspect-ratio", "16:9", "--zoom", "1.25"], warmUp, span);

    /// <summary>The same for the flat theatre film, 640x360 zoomed twice to fill the window.</summary>
    public double TheatrePlayer(double warmUp, double span) => Cvlc(Films.Theatre(), ["--zoom", "2"], warmUp, span);

    /// <summary>VLC refuses to run as root, so there it runs as nobody with a readable copy of the display's cookie.</summary>
    private static double Cvlc(string film, string[] fit, double warmUp, double span) => InFolder(home =>
    {
        string[] vlc = ["cvlc", "--intf", "dummy", "--vout", "xcb_x11", "--aout", "dummy", .. fit,
            "--no-video-title-show", "--play-and-exit", "--quiet", film];
        var env = new Dictionary<string, string> { ["HOME"] = home };
        if (Environment.GetEnvironmentVariable("XAUTHORITY") is { Length: > 0 } cookie && File.Exists(cookie))
        {
            var copy = Path.Combine(home, "Xauthority");
            File.Copy(cookie, copy);
            File.SetUnixFileMode(copy, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            env["XAUTHORITY"] = copy;
        }
        var root = Environment.UserName == "root";
        if (root) File.SetUnixFileMode(home, (UnixFileMode)0b111_111_111);
        using var c = root
            ? Child.Start("setpriv", ["--reuid=65534", "--regid=65534", "--clear-groups", .. vlc], env)
            : Child.Start(vlc[0], vlc[1..], env);
        return c.CpuOver(warmUp, span) / span;
    });

    private static double Fps(string stats)
    {
        if (!File.Exists(stats)) return double.NaN;
        using var json = JsonDocument.Parse(File.ReadAllText(stats));
        return json.RootElement.GetProperty("fps").GetDouble();
    }

    private static void Ended(Child c, string what)
    {
        if (!c.Exit()) throw new InvalidOperationException($"{what} did not end cleanly");
    }

    private static T InFolder<T>(Func<string, T> run)
    {
        var data = Directory.CreateTempSubdirectory("selvaren-yardstick-").FullName;
        try
        {
            return run(data);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
