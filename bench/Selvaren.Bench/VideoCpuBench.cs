using System.Diagnostics;
using System.Globalization;
using Selvaren.Platform;

namespace Selvaren.Bench;

/// <summary>
/// CPU time to play one sample film for its whole length: the app against libvlc's own player
/// (cvlc with no interface and no video output), side by side in one run, several rounds each.
/// "player" is the app's video layer as the frame loop drives it (decode to memory, one look at each
/// new picture per 60 Hz frame); "window" is the whole app program drawing stream360 in its window.
/// </summary>
public static class VideoCpuBench
{
    private const int DefaultRounds = 5;

    public static int Run(string[] args)
    {
        var name = args.FirstOrDefault(a => a.EndsWith(".mp4", StringComparison.Ordinal)) ?? "smoking-bad.mp4";
        var film = Path.Combine(Repo(), "assets", "films", name);
        if (!File.Exists(film)) { Console.Error.WriteLine($"No film at {film}"); return 2; }
        var withWindow = args.Contains("--window");
        var rounds = RoundsFrom(args);
        if (rounds < 1) { Console.Error.WriteLine("--rounds needs a whole number of at least 1"); return 2; }
        Console.WriteLine($"Film: {name}; {rounds} rounds; CPU seconds (user + system)");
        var cvlc = new List<double>();
        var player = new List<double>();
        var window = new List<double>();
        for (var i = 0; i < rounds; i++)
        {
            cvlc.Add(Cvlc(film));
            player.Add(Player(film));
            if (withWindow) window.Add(Window(film));
            var w = withWindow ? window[^1] : double.NaN;
            Console.WriteLine(Line($"round {i + 1}: cvlc {cvlc[^1]:0.000}  player {player[^1]:0.000}  window {w:0.000}"));
        }
        var c = Median(cvlc);
        Console.WriteLine(Line($"median: cvlc {c:0.000}  player {Median(player):0.000}  ratio player/cvlc {Median(player) / c:0.00}x (goal at most 1.15x)"));
        if (withWindow) Console.WriteLine(Line($"median: window {Median(window):0.000}  ratio window/cvlc {Median(window) / c:0.00}x"));
        return 0;
    }

    private static int RoundsFrom(string[] args)
    {
        var i = Array.IndexOf(args, "--rounds");
        if (i < 0) return DefaultRounds;
        return i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    private static string Line(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static double Median(List<double> xs) => xs.Order().ElementAt(xs.Count / 2);

    /// <summary>libvlc's own player; VLC refuses to run as root, so there it runs as nobody.</summary>
    private static double Cvlc(string film)
    {
        string[] vlc = ["cvlc", "--intf", "dummy", "--vout", "dummy", "--aout", "dummy", "--play-and-exit", "--quiet", film];
        return Environment.UserName == "root"
            ? Child("setpriv", ["--reuid=65534", "--regid=65534", "--clear-groups", .. vlc])
            : Child(vlc[0], vlc[1..]);
    }

    /// <summary>The app's video layer as its frame loop drives it, in this process.</summary>
    private static double Player(string film)
    {
        using var service = new VlcVideoService(new NullLog(), silent: true);
        using var player = service.CreatePlayer(1024, 512);
        var ended = false;
        player.EndReached += () => ended = true;
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        player.Play(film);
        long seen = 0;
        var frame = Stopwatch.StartNew();
        while (!ended && frame.Elapsed.TotalSeconds < 60)
        {
            player.Poll();
            var frames = player.Frames;
            if (frames.Serial != seen)
            {
                seen = frames.Serial;
                frames.Lock();
                frames.Unlock();
            }
            Thread.Sleep(16);
        }
        player.Stop();
        return (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
    }

    /// <summary>The whole app program playing the film in stream360 for the film's length.</summary>
    private static double Window(string film)
    {
        var data = FilmDataFolder(film);
        try
        {
            var program = Path.Combine(Repo(), "src", "Selvaren.Desktop", "bin", "Release", "net10.0", "selvaren.dll");
            // 10 s at 60 frames a second, and a little for the film to open.
            return Child("dotnet", [program, "--scene", "stream360", "--frames", "640", "--data-dir", data, "--backendBaseUrl", "http://127.0.0.1:9"]);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>A fresh data folder whose stream360 plays the film.</summary>
    public static string FilmDataFolder(string film) =>
        LinkDataFolder("https://films.selvaren.app/outcome/" + Path.GetFileNameWithoutExtension(film));

    /// <summary>A fresh data folder whose film link is the one given, with one more text setting if asked.</summary>
    public static string LinkDataFolder(string link, string? key = null, string? value = null)
    {
        var data = Directory.CreateTempSubdirectory("selvaren-bench-").FullName;
        using var prefs = new SqlitePreferences(Path.Combine(data, "prefs.sqlite"));
        prefs.SetString(Selvaren.App.Core.PrefKeys.Text.VideoUrl, link);
        if (key is not null && value is not null) prefs.SetString(key, value);
        return data;
    }

    /// <summary>Runs a program to its end under a shell and reads the children's CPU time from `times`.</summary>
    private static double Child(string program, string[] args)
    {
        var start = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add("\"$0\" \"$@\" >/dev/null 2>&1; times");
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // Second line: the children's user and system time, as "0m1.230s 0m0.110s".
        var children = output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1].Split(' ');
        return children.Sum(Seconds);
    }

    private static double Seconds(string t)
    {
        var m = t.IndexOf('m');
        return double.Parse(t[..m], CultureInfo.InvariantCulture) * 60 + double.Parse(t[(m + 1)..].TrimEnd('s'), CultureInfo.InvariantCulture);
    }

    public static string Repo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "assets", "films"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository with assets/films not found above " + AppContext.BaseDirectory);
    }

    private sealed class NullLog : IDiagnosticLog
    {
        public void Log(string line) { }
    }
}
