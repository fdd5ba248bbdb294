namespace Selvaren.Backend.Http;

/// <summary>Every endpoint is a form POST under /php_scripts/; this keeps each Map call one line.</summary>
public static class ScriptRoutes
{
    public const string FormContentType = "application/x-www-form-urlencoded";

    /// <summary>Maps POST /php_scripts/<paramref name="script"/>; <typeparamref name="TForm"/> documents its fields.</summary>
    public static RouteHandlerBuilder MapScript<TForm>(this IEndpointRouteBuilder app, string script, Delegate handler)
        where TForm : notnull =>
        app.MapPost("/php_scripts/" + script, handler)
            .Accepts<TForm>(FormContentType)
            .WithName(Path.GetFileNameWithoutExtension(script))
            .DisableAntiforgery();
}
