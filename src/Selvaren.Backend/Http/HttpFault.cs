namespace Selvaren.Backend.Http;

/// <summary>Ends a request with a status code (400, 401, 403, 429, 503) and the rule it broke as a short text.</summary>
public sealed class HttpFault(int status, string reason, string? challenge = null) : Exception(reason)
{
    public int Status => status;
    /// <summary>The <c>WWW-Authenticate</c> value a 401 carries.</summary>
    public string? Challenge => challenge;

    public static HttpFault BadForm(string reason) => new(StatusCodes.Status400BadRequest, reason);
    public static HttpFault Forbidden() => new(StatusCodes.Status403Forbidden, "not this user's session");

    /// <summary><c>invalid_token</c> when a token came but is unknown, expired or revoked; a bare challenge when none came.</summary>
    public static HttpFault NoSession(bool tokenSent) => new(StatusCodes.Status401Unauthorized, "no live session; log on again",
        tokenSent ? "Bearer error=\"invalid_token\"" : "Bearer");

    /// <summary>The service is busy (a full pool, a queue too long); the client may try again shortly.</summary>
    public static HttpFault Unavailable() => new(StatusCodes.Status503ServiceUnavailable, "busy, try again shortly");

    /// <summary>A password asked again to confirm an act did not match.</summary>
    public static HttpFault WrongPassword() => new(StatusCodes.Status403Forbidden, "wrong password");

    public static HttpFault TooManyAttempts() => new(StatusCodes.Status429TooManyRequests, "too many attempts");
}
