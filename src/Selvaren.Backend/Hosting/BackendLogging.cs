using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration.Memory;

namespace Selvaren.Backend;

/// <summary>
/// Levels a production service keeps: the framework at Warning, our own events at Information.
/// appsettings.json beside the program and the environment (Logging__LogLevel__Default=Debug) override these.
/// </summary>
public static class BackendLogging
{
    private static readonly Dictionary<string, string?> Defaults = new()
    {
        ["Logging:LogLevel:Default"] = "Information",
        ["Logging:LogLevel:Microsoft"] = "Warning",
        ["Logging:LogLevel:Microsoft.Hosting.Lifetime"] = "Information",
        ["Logging:LogLevel:System"] = "Warning",
    };

    public static void Configure(WebApplicationBuilder builder, BackendSettings settings)
    {
        // Lowest precedence: every other configuration source may change a level.
        builder.Configuration.Sources.Insert(0, new MemoryConfigurationSource { InitialData = Defaults });
        builder.Logging.ClearProviders();
        if (settings.ConfigureLogging is { } configure) configure(builder.Logging);
        else builder.Logging.AddJsonConsole(o => o.IncludeScopes = false);
    }
}
