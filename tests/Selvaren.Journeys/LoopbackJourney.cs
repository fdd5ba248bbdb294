using Microsoft.AspNetCore.Builder;
using Selvaren.Backend;

namespace Selvaren.Journeys;

/// <summary>A journey's own real backend on a free loopback port, and a temporary folder for it and the devices.</summary>
public abstract class LoopbackJourney : IAsyncLifetime
{
    protected readonly string dir = Path.Combine(Path.GetTempPath(), "selvaren-journey-" + Guid.NewGuid().ToString("N"));
    protected WebApplication backend = null!;
    protected string address = "";

    protected string BackendDir => Path.Combine(dir, "backend");

    public async Task InitializeAsync()
    {
        backend = await BackendHost.StartAsync(new BackendSettings
        {
            Urls = "http://127.0.0.1:0",
            DataDir = BackendDir,
            ConfigureLogging = _ => { },
        });
        address = backend.Urls.First();
    }

    public async Task DisposeAsync()
    {
        await backend.StopAsync();
        await backend.DisposeAsync();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
