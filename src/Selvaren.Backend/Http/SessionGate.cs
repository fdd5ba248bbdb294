using Selvaren.Backend.Security;

namespace Selvaren.Backend.Http;

/// <summary>Lets a request touch a user's data only with that user's own session token.</summary>
public sealed class SessionGate(SessionTokens tokens)
{
    /// <summary>
    /// 401 when no token or no live token comes with the request (so the app knows to log on again),
    /// 403 when a live token belongs to someone else; user 0 is nobody.
    /// </summary>
    public async Task RequireAsync(HttpContext http, long userId) =>
        Admit(await tokens.OwnerOfHashAsync(TokenHash(http, userId)), userId);

    /// <summary>
    /// The hash of the request's token, for a query that checks its owner and reads in one round trip;
    /// refuses at once what needs no lookup.
    /// </summary>
    public static string TokenHash(HttpContext http, long userId)
    {
        if (userId <= 0) throw HttpFault.Forbidden();
        return OfferedTokenHash(http) ?? throw HttpFault.NoSession(tokenSent: false);
    }

    /// <summary>
    /// The hash of the bearer token the request offers, "" for one that cannot be ours, null with none; for
    /// a route that serves anyone and more to a signed-in person.
    /// </summary>
    public static string? OfferedTokenHash(HttpContext http)
    {
        var header = http.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return null;
        var token = header.AsSpan(scheme.Length).Trim();
        // Too long to be ours: no lookup, the same 401 as an unknown token.
        return token.Length is 0 or > SessionTokens.MaxLength ? "" : SessionTokens.HashOf(token);
    }

    /// <summary>Lets through only the user the live token belongs to; owner 0 is no live token.</summary>
    public static void Admit(long owner, long userId)
    {
        if (owner == 0) throw HttpFault.NoSession(tokenSent: true);
        if (owner != userId) throw HttpFault.Forbidden();
    }
}
