/*
 * Compares the string constants of the app's endpoint table with the routes registered on a built
 * backend host. Both lists are sorted ordinally, so declaration order does not matter but a
 * missing, extra or duplicate name fails.
 */
using System.Reflection;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Selvaren.App.Core;
using Selvaren.Backend;

namespace Selvaren.Desktop.Tests;

/// <summary>The app names its requests in one table; each name must be a route the backend serves, and the other way round.</summary>
public class RouteNamesTests
{
    [Fact]
    public void The_apps_endpoint_names_are_exactly_the_backends_form_routes()
    {
        // Only public string constants count; a static readonly field would be skipped.
        var app = typeof(Endpoints).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!)
            .Order(StringComparer.Ordinal).ToList();

        var settings = new BackendSettings
        {
            Urls = "http://127.0.0.1:0",
            ConfigureLogging = b => b.ClearProviders(),
            DataDir = Path.Combine(Path.GetTempPath(), "selvaren-route-names-" + Guid.NewGuid().ToString("N")),
        };
        // The routes are read from the built host, which the test never starts.
        var host = BackendHost.Build(settings);
        try
        {
            var backend = ((IEndpointRouteBuilder)host).DataSources.SelectMany(d => d.Endpoints).OfType<RouteEndpoint>()
                .Select(e => e.RoutePattern.RawText!).Where(p => p.StartsWith("/php_scripts/", StringComparison.Ordinal))
                .Order(StringComparer.Ordinal).ToList();
            // Without this, two empty lists would compare equal and pass.
            Assert.NotEmpty(backend);
            Assert.Equal(backend, app);
        }
        finally
        {
            ((IDisposable)host).Dispose();
            // Deleted after the host is disposed, and only if the folder was ever created.
            if (Directory.Exists(settings.DataDir)) Directory.Delete(settings.DataDir, recursive: true);
        }
    }
}
