using System.Diagnostics;

namespace Selvaren.Backend.Http;

/// <summary>One short line per request (method, path, status, milliseconds), only when the setting asks for it.</summary>
public sealed partial class RequestLog(RequestDelegate next, ILogger<RequestLog> log)
{
    public async Task InvokeAsync(HttpContext http)
    {
        var start = Stopwatch.GetTimestamp();
        var answered = false;
        try
        {
            await next(http);
            answered = true;
        }
        finally
        {
            // A request whose connection closed got no answer, whatever status it was about to have.
            var status = RequestCut.ConnectionClosed(http) ? RequestCut.Status
                : answered ? http.Response.StatusCode : StatusCodes.Status500InternalServerError;
            Served(log, http.Request.Method, http.Request.Path.Value ?? "", status,
                Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "{Method} {Path} {Status} {Milliseconds:0.0} ms")]
    private static partial void Served(ILogger log, string method, string path, int status, double milliseconds);
}
