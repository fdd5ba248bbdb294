using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.HttpOverrides;

namespace Selvaren.Backend;

/// <summary>
/// Who the client is and which host names are answered: forwarded addresses only from trusted proxies,
/// and on a loopback address only loopback names, so a web page cannot reach the backend by DNS rebinding.
/// </summary>
public static class NetworkEdge
{
    public static readonly string[] LoopbackNames = ["localhost", "127.0.0.1", "[::1]"];

    public static void Add(IServiceCollection services, BackendSettings settings)
    {
        // A request without a host name (an empty Host:, or HTTP/1.0 without one) is no loopback name either.
        if (LoopbackOnly(settings.Urls))
            services.AddHostFiltering(o => (o.AllowedHosts, o.AllowEmptyHosts) = (LoopbackNames, false));
        services.Configure<ForwardedHeadersOptions>(o =>
        {
            o.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
            // The framework trusts loopback by default; here only the configured proxies count.
            o.KnownProxies.Clear();
            o.KnownIPNetworks.Clear();
            o.ForwardLimit = null;
            foreach (var proxy in settings.TrustedProxies) o.KnownProxies.Add(IPAddress.Parse(proxy));
        });
    }

    public static void Use(WebApplication app, BackendSettings settings)
    {
        if (LoopbackOnly(settings.Urls)) app.UseHostFiltering();
        if (settings.TrustedProxies.Count > 0) app.UseForwardedHeaders();
    }

    /// <summary>True when every address the backend listens on is a loopback one.</summary>
    public static bool LoopbackOnly(string urls) => urls.Split(';', StringSplitOptions.RemoveEmptyEntries).All(url =>
        Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)
        && (uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip))));
}
