using Selvaren.Engine;
using Selvaren.Platform;

namespace Selvaren.App.Core;

/// <summary>The one way components talk to the backend: a form POST to base URL + endpoint path.</summary>
public static class Backend
{
    public static BackendRequest Post(Component owner, string endpoint, Form form, bool development = false)
    {
        var settings = owner.Runtime.Get<AppSettings>();
        var platform = owner.Platform;
        string Url() => (development ? settings.developmentBaseUrl : settings.backendBaseUrl).TrimEnd('/') + endpoint;
        // The embedded backend may still move to another loopback port, which this check answers alike.
        if (form.CarriesSecret && RefusesSecret(Url()) is { } refusal)
        {
            var refused = Task.FromResult(new FormReply { NetworkError = true, Error = refusal });
            return Tracked(owner, new BackendRequest(refused, platform.Log, endpoint, refusal));
        }
        var registered = Registered.Is(owner.Prefs);
        var reply = BackendStart.Of(owner.Runtime).Then(() => platform.Http.PostAsync(Url(), form.Fields));
        return Tracked(owner, new BackendRequest(reply, platform.Log, endpoint, registered: registered));
    }

    private static BackendRequest Tracked(Component owner, BackendRequest request)
    {
        owner.Runtime.Status.Track(request);
        return request;
    }

    /// <summary>Passwords and codes go only over HTTPS, or plain HTTP to this machine.</summary>
    public static string? RefusesSecret(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return $"The backend address '{url}' is not valid.";
        if (uri.Scheme == Uri.UriSchemeHttps || uri.IsLoopback) return null;
        return $"Not sent: the backend {uri.Host} is not reached over a secure (https) connection, so your password would travel unprotected.";
    }
}
