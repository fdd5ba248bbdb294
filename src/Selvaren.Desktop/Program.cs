using System.Globalization;
using Selvaren.App;
using Selvaren.Desktop;
using Selvaren.Engine;

var options = AppOptions.Parse(args, out var error);
if (error is not null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(AppOptions.Usage);
    return 2;
}

if (options.Help)
{
    Console.WriteLine(AppOptions.Usage);
    return 0;
}

var windowed = !options.Headless && !options.PrintPrefs && options.PrefEdits.Count == 0 && !options.Exports;
// Asked before anything starts: raylib would end the process without a word on a display it cannot open. The
// connection stays open while the app runs, so the X server never resets under the window on its way.
string? noDisplay = null;
using var display = windowed ? Selvaren.Desktop.Window.DisplayCheck.TryHold(out noDisplay) : null;
if (windowed && display is null)
{
    Console.Error.WriteLine(noDisplay);
    return 2;
}

// Before anything opens SQLite: its process-wide settings are taken only before the library starts, so the app's
// own store and the embedded backend's use them alike, whichever thread opens first.
Selvaren.Backend.Storage.SqliteEngine.EnsureConfigured();

// Before the store opens, so a signal that comes while the app starts still closes it in order.
using var signals = new ShutdownSignals();
if (windowed) return await WindowedStart.RunAsync(options, signals);

AppHost created;
try
{
    created = AppHost.Create(options);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
await using var host = created;

if (options.PrefEdits.Count > 0) PrefEdit.ApplyAll(host.Platform.Prefs, options.PrefEdits);
if (options.PrintPrefs || options.PrefEdits.Count > 0)
{
    // These runs have no screen: a store found damaged as it opened is told on the terminal.
    if (host.Platform.Damaged.TakeNotice() is { } notice) Console.Error.WriteLine(notice);
    if (!options.PrintPrefs) return 0;
    foreach (var e in host.Platform.Prefs.Entries())
        Console.WriteLine($"{e.Key}\t{e.Type.ToString().ToLowerInvariant()}\t{e.Value}");
    return 0;
}

if (options.Exports)
{
    await host.StartEmbeddedBackendAsync();
    return await PersonExports.RunAsync(host, options);
}

var scene = options.Scene ?? SelvarenApp.StartScene;
Runtime runtime;
try
{
    await host.StartEmbeddedBackendAsync();
    runtime = host.CreateRuntime(scene);
}
catch (Exception e) when (e is SceneLoadException or ArgumentException or DirectoryNotFoundException)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

int Stopped()
{
    host.Platform.Log.Log($"Closing on {signals.Received}.");
    return 0;
}

// Without a window: a fixed 60 Hz step, the same the window aims for; what its status line would show is printed.
var (shown, version) = ("", runtime.Status.Version);
for (var i = 0; i < options.Frames!.Value; i++)
{
    if (signals.Requested) return Stopped();
    runtime.Step(1f / 60f);
    if (runtime.Status.Version == version) continue;
    version = runtime.Status.Version;
    var status = runtime.Status.Kind is StatusKind.None ? "" : $"status {runtime.Status.Kind.ToString().ToLowerInvariant()}: {runtime.Status.Message}";
    if (status == shown) continue;
    shown = status;
    if (status.Length > 0 && !options.PrintText) Console.WriteLine(status);
}
if (options.PrintText)
{
    foreach (var line in ScreenText.Lines(runtime)) Console.WriteLine(line);
    return 0;
}
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ran {options.Frames} frames; scene now '{runtime.Scene?.Name}'"));
return 0;
