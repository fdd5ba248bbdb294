using Selvaren.Backend.Security;

namespace Selvaren.Backend.Http;

/// <summary>Lets a request touch a user's data only with that user's own session token.</summary>
public sealed class SessionGate(SessionTokens tokens)
{
    /// <summary>
    /// 401 when no token or no live token comes with the request (so the app knows to log on again),
    /// 403 when a live token belongs to someone else; user 0 is nobody.
    /// </summary>
    public async Task RequireAsync(HttpContext http, long userId)
    {
        if (userId <= 0) throw HttpFault.Forbidden();
        var header = http.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) throw HttpFault.NoSession(tokenSent: false);
        var owner = await tokens.OwnerAsync(header[scheme.Length..].Trim());
        if (owner == 0) throw HttpFault.NoSession(tokenSent: true);
        if (owner != userId) throw HttpFault.Forbidden();
    }
}
