using System.Globalization;
using Raylib_cs;
using Selvaren.BareWindow;

// The yardsticks the app is measured against: plain raylib, no app logic in the frame loop.
//   empty [--frames N] [--stats FILE]: an empty window of the app's size, cleared every frame;
//     with --frames 1 it shows one frame as soon as it can (start time) and exits.
//   world SCENE [--stats FILE]: the scene's shapes and world panels, taken once from its file,
//     drawn every frame while the view turns as the app's --turn-view turns it.
//   film [--stats FILE]: a film-sized picture sent to the card 25 times a second and drawn on the app's
//     360-degree sphere, with no decoder: the least a raylib program showing the film can cost.
// Without --frames it runs until it is stopped (SIGTERM), as the bench does.
if (args.Length == 0 || args[0] is not ("empty" or "world" or "film") || (args[0] == "world" && args.Length < 2))
{
    Console.Error.WriteLine("usage: Selvaren.BareWindow empty [--frames N] [--stats FILE] | world SCENE [--frames N] [--stats FILE] [--screenshot FILE.png] | film [--frames N]");
    return 2;
}
string? Option(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
var frames = Option("--frames") is { } f ? int.Parse(f, CultureInfo.InvariantCulture) : int.MaxValue;
var world = args[0] == "world";
var film = args[0] == "film";
// The scene is read before the window opens, as the app reads its own; the empty window never loads it.
if (world) WorldMode.Load(args[1]);
var stop = false;
using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c =>
{
    c.Cancel = true;
    stop = true;
});

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 720, "Selvaren bare");
// A one-frame start run waits for nothing; the others pace themselves as the app does.
if (frames > 1) Raylib.SetTargetFPS(film ? FilmMode.PicturesPerSecond : 60);
var stats = new BareStats();
if (world) WorldMode.Start();
if (film) FilmMode.Start();
for (var n = 0; n < frames && !stop && !Raylib.WindowShouldClose(); n++)
{
    var start = Raylib.GetTime();
    Raylib.BeginDrawing();
    if (world) WorldMode.Draw(Raylib.GetFrameTime());
    else if (film) FilmMode.Draw();
    else Raylib.ClearBackground(new Color(30, 30, 36, 255));
    // A picture of the last frame, to check by eye that the yardstick draws what the app does.
    if (n == frames - 1 && Option("--screenshot") is { } shot) Raylib.ExportImage(Raylib.LoadImageFromScreen(), shot);
    Raylib.EndDrawing();
    stats.Add(Raylib.GetTime() - start);
}
if (world) WorldMode.Stop();
if (film) FilmMode.Stop();
Raylib.CloseWindow();
if (Option("--stats") is { } path) stats.Write(path);
return 0;
