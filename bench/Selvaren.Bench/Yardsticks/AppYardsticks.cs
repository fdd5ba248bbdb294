using System.Globalization;

namespace Selvaren.Bench.Yardsticks;

/// <summary>
/// The published app against plain programs doing the same visible work, in interleaved rounds:
/// start to first frame, resident memory, CPU while the view turns, CPU while a film plays.
/// Run under one X display (xvfb-run) of 1280x720; scripts/bench-app.sh publishes and runs it.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public static class AppYardsticks
{
    private const double MemoryAfter = 30;
    private const double TurnWarmUp = 5, TurnSpan = 10;
    // The films are 10 s long: the app's window opens late, so its span starts later in the film.
    private const double FilmWarmUpApp = 4, FilmWarmUpPlayer = 2, FilmSpan = 4;

    public static int Run(string[] args)
    {
        string? Option(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        var app = Option("--app");
        var bare = Option("--bare");
        if (app is null || bare is null || !File.Exists(app) || !File.Exists(bare))
        {
            Console.Error.WriteLine("usage: --app-yardsticks --app PUBLISHED/selvaren --bare PUBLISHED/Selvaren.BareWindow [--rounds N] [--only start,memory,turn,film] (or run scripts/bench-app.sh)");
            return 2;
        }
        if (!int.TryParse(Option("--rounds") ?? "3", NumberStyles.None, CultureInfo.InvariantCulture, out var rounds) || rounds < 1)
        {
            Console.Error.WriteLine("--rounds needs a whole number of at least 1");
            return 2;
        }
        string[] measures = ["start", "memory", "turn", "film"];
        var only = Option("--only")?.Split(',') ?? measures;
        if (only.Except(measures).FirstOrDefault() is { } unknown)
        {
            Console.Error.WriteLine($"--only takes {string.Join(',', measures)}, not '{unknown}'");
            return 2;
        }
        bool Measured(string measure) => only.Contains(measure);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No DISPLAY: run under xvfb-run -a -s \"-screen 0 1280x720x24\".");
            return 2;
        }
        var film = Films.Sample();
        var runs = new Runs(app, bare, film);
        Ratios startLogon = new("start to first frame, logon", "s", 1.5),
            startWorld = new("start to first frame, everything", "s", 2.0),
            memory = new("resident memory after 30 s, everything", "MiB", 1.5),
            turn = new("CPU per frame as the view turns, everything", "ms", 1.3),
            films = new("CPU while a film plays, stream360", "cpu/s", 1.5),
            // Not the app: the drawing alone in bare raylib against the player, to show what the renderer leaves.
            floor = new("CPU drawing the film alone (bare raylib)", "cpu/s", 1.5),
            theatre = new("CPU while a flat film plays, theatre", "cpu/s", 1.5);
        var loadBefore = Proc.LoadAverage();
        Console.WriteLine($"{rounds} rounds; {Environment.ProcessorCount} cores; load average {loadBefore}; film {Path.GetFileName(film)}");
        for (var r = 1; r <= rounds; r++)
        {
            // Interleaved: each round measures every yardstick right beside its app run.
            var line = new List<string>();
            if (Measured("start"))
            {
                // The empty window between the app's two starts, so each sits as near its yardstick as the other.
                var logon = runs.AppStart("logon");
                var empty = runs.BareStart();
                var world = runs.AppStart("everything");
                startLogon.Add(logon, empty);
                startWorld.Add(world, empty);
                line.Add(string.Create(CultureInfo.InvariantCulture, $"start logon {logon:0.000} s, everything {world:0.000} s, empty {empty:0.000} s"));
            }
            if (Measured("memory"))
            {
                var (appRss, bareRss) = runs.Memory(MemoryAfter);
                memory.Add(appRss, bareRss);
                line.Add(string.Create(CultureInfo.InvariantCulture, $"memory {appRss:0} vs {bareRss:0} MiB"));
            }
            if (Measured("turn"))
            {
                var (appTurn, appFps) = runs.AppTurn(TurnWarmUp, TurnSpan);
                var (bareTurn, bareFps) = runs.BareTurn(TurnWarmUp, TurnSpan);
                // Per frame: a view that turns is drawn every frame, and either side may fall short of 60 a second.
                turn.Add(appTurn / appFps * 1000, bareTurn / bareFps * 1000);
                line.Add(string.Create(CultureInfo.InvariantCulture, $"turn {appTurn:0.000} vs {bareTurn:0.000} cpu/s ({appFps:0} vs {bareFps:0} fps)"));
            }
            if (Measured("film"))
            {
                var appFilm = runs.AppFilm(FilmWarmUpApp, FilmSpan);
                var player = runs.Player(FilmWarmUpPlayer, FilmSpan);
                films.Add(appFilm, player);
                var bareFilm = runs.BareFilm(FilmWarmUpPlayer, FilmSpan);
                floor.Add(bareFilm, player);
                var appTheatre = runs.AppTheatre(FilmWarmUpApp, FilmSpan);
                var theatrePlayer = runs.TheatrePlayer(FilmWarmUpPlayer, FilmSpan);
                theatre.Add(appTheatre, theatrePlayer);
                line.Add(string.Create(CultureInfo.InvariantCulture,
                    $"film {appFilm:0.000} vs {player:0.000} cpu/s, bare drawing {bareFilm:0.000}; theatre {appTheatre:0.000} vs {theatrePlayer:0.000} cpu/s"));
            }
            Console.WriteLine($"round {r}: {string.Join("; ", line)}; load {Proc.LoadAverage()}");
        }
        Console.WriteLine();
        Console.WriteLine(Ratios.Header);
        Ratios[] all = [startLogon, startWorld, memory, turn, films, floor, theatre];
        foreach (var m in all.Where(m => m.App.Count > 0)) Console.WriteLine(m.Row());
        Console.WriteLine($"load average: before {loadBefore}, after {Proc.LoadAverage()} ({Environment.ProcessorCount} cores)");
        Console.WriteLine("yardsticks: an empty raylib window (start, memory); bare raylib drawing the scene's shapes and panels, turning alike (turn); cvlc in a 1280x720 X11 window (films; the bare raylib row draws the 360 film's sphere 25 times a second with no decoder, against the same cvlc; the theatre is the whole world's theatre drawn round its flat film)");
        return 0;
    }
}
