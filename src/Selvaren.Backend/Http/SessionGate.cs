using Selvaren.Backend.Security;

namespace Selvaren.Backend.Http;

/// <summary>Lets a request touch a user's data only with that user's own session token.</summary>
public sealed class SessionGate(SessionTokens tokens)
{
    /// <summary>Throws 403 unless the bearer token belongs to <paramref name="userId"/>; user 0 is nobody.</summary>
    public async Task RequireAsync(HttpContext http, long userId)
    {
        if (userId <= 0) throw HttpFault.Forbidden();
        var header = http.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) throw HttpFault.Forbidden();
        var owner = await tokens.OwnerAsync(header[scheme.Length..].Trim());
        if (owner != userId) throw HttpFault.Forbidden();
    }
}
