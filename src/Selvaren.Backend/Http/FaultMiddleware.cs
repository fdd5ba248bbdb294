namespace Selvaren.Backend.Http;

/// <summary>Turns refusals into their status codes; a bad request body is a 400, never a 500.</summary>
public sealed class FaultMiddleware(RequestDelegate next, ILogger<FaultMiddleware> log)
{
    public async Task InvokeAsync(HttpContext http)
    {
        try
        {
            await next(http);
            // Routing answers a body that is not a form with 415; to the app that is just a bad form.
            if (http.Response.StatusCode == StatusCodes.Status415UnsupportedMediaType && !http.Response.HasStarted)
            {
                http.Response.StatusCode = StatusCodes.Status400BadRequest;
                http.Response.ContentType = "text/plain; charset=utf-8";
                await http.Response.WriteAsync("expected a form (application/x-www-form-urlencoded)");
            }
        }
        catch (HttpFault fault) when (!http.Response.HasStarted)
        {
            // The reason names the rule, never a submitted value.
            log.LogInformation("{Path} refused with {Status}: {Reason}", http.Request.Path, fault.Status, fault.Message);
            http.Response.StatusCode = fault.Status;
            if (fault.Challenge is { } challenge) http.Response.Headers.WWWAuthenticate = challenge;
            http.Response.ContentType = "text/plain; charset=utf-8";
            await http.Response.WriteAsync(fault.Message);
        }
        catch (BadHttpRequestException e) when (!http.Response.HasStarted)
        {
            log.LogInformation("{Path} bad request: {Status}", http.Request.Path, e.StatusCode);
            http.Response.StatusCode = StatusCodes.Status400BadRequest;
            http.Response.ContentType = "text/plain; charset=utf-8";
            await http.Response.WriteAsync("the request body could not be read as a form");
        }
    }
}
