using Selvaren.App;
using Selvaren.Desktop.Audio;
using Selvaren.Desktop.Window;
using Selvaren.Engine;

namespace Selvaren.Desktop;

/// <summary>
/// A run in the window. The window opens on this thread while the app is put together on others: the
/// settings, stores and sound device on one, the scene files read on another, and the embedded backend
/// starts beside the first frames (requests wait for it). So the first frame waits only for the longest
/// of them, not for their sum.
/// </summary>
public static class WindowedStart
{
    public static async Task<int> RunAsync(AppOptions options, ShutdownSignals signals)
    {
        var scene = options.Scene ?? SelvarenApp.StartScene;
        var scenes = Task.Run(() => SceneLibrary.FromFolder(SceneLibrary.LocateFolder()));
        var made = Task.Run(() =>
        {
            var host = AppHost.Create(options, log => RaylibAudio.TryCreate(log));
            host.StartEmbeddedBackendBeside();
            return host;
        });
        var prepared = Task.Run(async () =>
        {
            var host = await made;
            return host.CreateRuntime(scene, await scenes);
        });
        string? failure = null;
        Runtime? Ready()
        {
            try
            {
                return prepared.GetAwaiter().GetResult();
            }
            catch (Exception e) when (e is SceneLoadException or ArgumentException or DirectoryNotFoundException)
            {
                failure = e.Message;
                return null;
            }
        }

        int code;
        try
        {
            code = WindowShell.Run(Ready, new WindowOptions(options.Screenshot, options.Frames ?? (options.Screenshot is null ? null : 3), options.Headset,
                FrameStatsPath: options.FrameStats, TurnView: options.TurnView, PrintText: options.PrintText)
            {
                StopRequested = () => signals.Requested,
            });
        }
        catch (NoDisplayException e)
        {
            // The display went between the start's own check and the window.
            failure = e.Message;
            code = 2;
        }
        finally
        {
            // Whatever became of the window, the stores close and the backend stops in order.
            await ((Task)prepared).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            if (made.IsCompletedSuccessfully)
            {
                var host = await made;
                if (signals.Requested) host.Platform.Log.Log($"Closing on {signals.Received}.");
                await host.DisposeAsync();
            }
        }
        if (failure is not null)
        {
            Console.Error.WriteLine(failure);
            return 2;
        }
        return signals.Requested ? 0 : code;
    }
}
