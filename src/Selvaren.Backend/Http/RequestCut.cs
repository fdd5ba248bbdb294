namespace Selvaren.Backend.Http;

/// <summary>
/// A request cut short from outside: its client went away, or the host is stopping (the app closing with a
/// request still out). Whatever fails after that is no fault of the server's.
/// </summary>
public static class RequestCut
{
    /// <summary>What the request log gives a request whose connection closed before its answer ("client closed request").</summary>
    public const int Status = 499;

    public static bool ConnectionClosed(HttpContext http) => http.RequestAborted.IsCancellationRequested;

    /// <summary>Why the request was cut, or null while nothing outside it has ended.</summary>
    public static string? Why(HttpContext http, IHostApplicationLifetime host) =>
        ConnectionClosed(http) ? "its connection closed"
        : host.ApplicationStopping.IsCancellationRequested ? "the backend is stopping"
        : null;
}
