using Microsoft.AspNetCore.Http.HttpResults;

namespace Selvaren.Backend.Http;

/// <summary>
/// Every endpoint is a form POST under /php_scripts/, in one route group whose filter checks the session; this
/// keeps each Map call one line and declares the refusals a route can give beside its typed results.
/// </summary>
public static class ScriptRoutes
{
    public const string FormContentType = "application/x-www-form-urlencoded";
    public const string Prefix = "/php_scripts";
    private const string Refusal = "text/plain";
    private const string PlainText = "text/plain";

    /// <summary>The group every script route is mapped in; its filter is the session check.</summary>
    public static RouteGroupBuilder MapScripts(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup(Prefix);
        group.AddEndpointFilter<SessionFilter>();
        return group;
    }

    /// <summary>
    /// Maps POST /php_scripts/<paramref name="script"/>; <typeparamref name="TForm"/> documents its fields, and its
    /// user field, when it has one, is the user whose session the group's filter asks for.
    /// </summary>
    public static RouteHandlerBuilder MapScript<TForm>(this IEndpointRouteBuilder app, string script, Delegate handler)
        where TForm : notnull
    {
        var route = app.MapPost("/" + script, handler)
            .Accepts<TForm>(FormContentType)
            .WithName(Path.GetFileNameWithoutExtension(script))
            .DisableAntiforgery()
            .Produces<string>(StatusCodes.Status400BadRequest, Refusal)
            .Produces<string>(StatusCodes.Status503ServiceUnavailable, Refusal);
        // A plain-text answer carries no metadata of its own, unlike Ok<T>.
        if (Answers<ContentHttpResult>(handler.Method.ReturnType)) route.Produces<string>(StatusCodes.Status200OK, PlainText);
        if (SessionUser.Of(typeof(TForm)) is { } user)
            route.WithMetadata(user)
                .Produces<string>(StatusCodes.Status401Unauthorized, Refusal)
                .Produces<string>(StatusCodes.Status403Forbidden, Refusal);
        return route;
    }

    private static bool Answers<TResult>(Type returned) =>
        returned == typeof(TResult) || (returned.IsGenericType && returned.GetGenericArguments().Any(Answers<TResult>));

    /// <summary>User 0 is an anonymous sender the handler serves without a session.</summary>
    public static RouteHandlerBuilder AnonymousAsUserZero(this RouteHandlerBuilder route) =>
        route.Session(u => u with { NobodyIsAnonymous = true });

    /// <summary>The handler checks the token in the same statement as its own read or write, in one round trip.</summary>
    public static RouteHandlerBuilder SessionCheckedInQuery(this RouteHandlerBuilder route) =>
        route.Session(u => u with { CheckedInQuery = true });

    /// <summary>Attempts are counted; past the limit a 429.</summary>
    public static RouteHandlerBuilder Throttled(this RouteHandlerBuilder route) =>
        route.Produces<string>(StatusCodes.Status429TooManyRequests, Refusal);

    // The last SessionUser on an endpoint is the one the filter reads.
    private static RouteHandlerBuilder Session(this RouteHandlerBuilder route, Func<SessionUser, SessionUser> change)
    {
        route.Add(b =>
        {
            var user = b.Metadata.OfType<SessionUser>().LastOrDefault()
                       ?? throw new InvalidOperationException($"{b.DisplayName} names no user");
            b.Metadata.Add(change(user));
        });
        return route;
    }
}
