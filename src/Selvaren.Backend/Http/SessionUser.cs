namespace Selvaren.Backend.Http;

/// <summary>
/// Which field of a route's form names the user whose data it reads or changes, so the session filter knows
/// whose token to ask for. Found on the form record: <c>user</c>, or a name ending in <c>userid</c>.
/// </summary>
public sealed record SessionUser(string Field, bool MissingIsNobody, bool NobodyIsAnonymous = false,
    bool CheckedInQuery = false)
{
    public static bool NamesUser(string field) =>
        field.Equals("user", StringComparison.OrdinalIgnoreCase) || field.EndsWith("userid", StringComparison.OrdinalIgnoreCase);

    /// <summary>The user field of a form record, or null for a route that names no user; one left out (<c>int?</c>) names nobody.</summary>
    public static SessionUser? Of(Type form)
    {
        var fields = form.GetConstructors().SingleOrDefault()?.GetParameters().Where(p => NamesUser(p.Name!)).ToList() ?? [];
        if (fields.Count > 1) throw new InvalidOperationException($"{form} names more than one user");
        return fields.Count == 0 ? null
            : new SessionUser(fields[0].Name!, Nullable.GetUnderlyingType(fields[0].ParameterType) is not null);
    }
}
