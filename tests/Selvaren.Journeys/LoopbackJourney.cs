using Microsoft.AspNetCore.Builder;
using Selvaren.Backend;
using Selvaren.Testing;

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

    /// <summary>From the dashboard through the register screen, as a person fills it in, to the welcome.</summary>
    public static TestWorld RegisterOnScreen(TestWorld w, string name, string password, string birthYear,
        string firstName, string lastName, string email)
    {
        w.Press("ToRegister").StepUntilScene("register").Step();
        w.Type("UserName", name).Type("Password", password).Type("BirthYear", birthYear)
            .Type("FirstName", firstName).Type("LastName", lastName).Type("Email", email);
        return w.Press("Submit").StepUntilScene("welcome").Step();
    }
}
