namespace Selvaren.Backend.Http;

/// <summary>Turns refusals into their status codes; a bad request body is a 400, never a 500.</summary>
public sealed class FaultMiddleware(RequestDelegate next, ILogger<FaultMiddleware> log, Storage.Dialect store,
    IHostApplicationLifetime host)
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
            await RefuseAsync(http, fault);
        }
        catch (Storage.UserGoneException) when (!http.Response.HasStarted)
        {
            // The account was deleted after the session was checked: its sessions went with it.
            await RefuseAsync(http, HttpFault.NoSession(tokenSent: true));
        }
        catch (Exception e) when (!http.Response.HasStarted && store.IsBusy(e))
        {
            log.LogWarning("{Path} answered 503: the store is busy ({Error})", http.Request.Path, e.GetType().Name);
            await RefuseAsync(http, StatusCodes.Status503ServiceUnavailable, HttpFault.Unavailable().Message);
        }
        catch (BadHttpRequestException e) when (!http.Response.HasStarted)
        {
            log.LogInformation("{Path} bad request: {Status}", http.Request.Path, e.StatusCode);
            await RefuseAsync(http, StatusCodes.Status400BadRequest, "the request body could not be read as a form");
        }
        catch (Exception e) when (RequestCut.Why(http, host) is { } why)
        {
            log.LogInformation("{Path} cut short, {Why}: {Error}", http.Request.Path, why, e.GetType().Name);
            if (!http.Response.HasStarted && !RequestCut.ConnectionClosed(http))
                await RefuseAsync(http, StatusCodes.Status503ServiceUnavailable, "the service is stopping; try again shortly");
            // Part of an answer may be out: the client must not take it for a whole one.
            else http.Abort();
        }
    }

    private async Task RefuseAsync(HttpContext http, HttpFault fault)
    {
        // The reason names the rule, never a submitted value.
        log.LogInformation("{Path} refused with {Status}: {Reason}", http.Request.Path, fault.Status, fault.Message);
        if (fault.Challenge is { } challenge) http.Response.Headers.WWWAuthenticate = challenge;
        await RefuseAsync(http, fault.Status, fault.Message);
    }

    private static async Task RefuseAsync(HttpContext http, int status, string reason)
    {
        http.Response.StatusCode = status;
        http.Response.ContentType = "text/plain; charset=utf-8";
        // A busy service says when to come back, so clients spread their retries instead of failing.
        if (status == StatusCodes.Status503ServiceUnavailable) http.Response.Headers.RetryAfter = "1";
        await http.Response.WriteAsync(reason);
    }
}
