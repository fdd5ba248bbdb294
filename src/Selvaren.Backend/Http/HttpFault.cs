namespace Selvaren.Backend.Http;

/// <summary>Ends a request with a bare status code (400, 403, 429) and no body.</summary>
public sealed class HttpFault(int status, string reason) : Exception(reason)
{
    public int Status => status;

    public static HttpFault BadForm(string reason) => new(StatusCodes.Status400BadRequest, reason);
    public static HttpFault Forbidden() => new(StatusCodes.Status403Forbidden, "not this user's session");
    public static HttpFault TooManyAttempts() => new(StatusCodes.Status429TooManyRequests, "too many attempts");
}
