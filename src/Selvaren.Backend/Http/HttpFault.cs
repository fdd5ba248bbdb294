namespace Selvaren.Backend.Http;

/// <summary>Ends a request with a status code (400, 403, 429) and the rule it broke as a short text.</summary>
public sealed class HttpFault(int status, string reason) : Exception(reason)
{
    public int Status => status;

    public static HttpFault BadForm(string reason) => new(StatusCodes.Status400BadRequest, reason);
    public static HttpFault Forbidden() => new(StatusCodes.Status403Forbidden, "not this user's session");
    public static HttpFault TooManyAttempts() => new(StatusCodes.Status429TooManyRequests, "too many attempts");
}
