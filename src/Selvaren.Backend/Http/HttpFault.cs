namespace Selvaren.Backend.Http;

/// <summary>Ends a request with a status code (400, 403, 429, 503) and the rule it broke as a short text.</summary>
public sealed class HttpFault(int status, string reason) : Exception(reason)
{
    public int Status => status;

    public static HttpFault BadForm(string reason) => new(StatusCodes.Status400BadRequest, reason);
    public static HttpFault Forbidden() => new(StatusCodes.Status403Forbidden, "not this user's session");
    /// <summary>The service is busy (a full pool, a queue too long); the client may try again shortly.</summary>
    public static HttpFault Unavailable() => new(StatusCodes.Status503ServiceUnavailable, "busy, try again shortly");

    public static HttpFault TooManyAttempts() => new(StatusCodes.Status429TooManyRequests, "too many attempts");
}
