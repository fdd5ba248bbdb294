namespace Selvaren.Backend.Http;

/// <summary>
/// The one session check of every route that names a user: the form's user field must be the owner of the
/// request's live token, else 401 or 403 before the handler runs.
/// </summary>
public sealed class SessionFilter(SessionGate gate) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        if (http.GetEndpoint()?.Metadata.GetMetadata<SessionUser>() is { CheckedInQuery: false } rule)
        {
            var form = FormOf(context) ?? throw new InvalidOperationException($"{http.Request.Path} names a user but binds no form");
            // An empty form is no form of this route, whoever sent it.
            if (form.IsEmpty) throw HttpFault.BadForm("empty form");
            var user = rule.MissingIsNobody ? form.OptionalInt(rule.Field) ?? 0 : form.Int(rule.Field);
            if (user != 0 || !rule.NobodyIsAnonymous) await gate.RequireAsync(http, user);
        }
        return await next(context);
    }

    private static PostedForm? FormOf(EndpointFilterInvocationContext context)
    {
        foreach (var argument in context.Arguments)
            if (argument is PostedForm form) return form;
        return null;
    }
}
