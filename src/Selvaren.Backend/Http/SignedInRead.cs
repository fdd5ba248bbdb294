using System.Data.Common;
using Selvaren.Backend.Security;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Http;

/// <summary>A route's read, sent with the named user's session check in one statement.</summary>
public sealed record SignedQuery(string Text, params (string Name, object? Value)[] Args)
{
    /// <summary>
    /// The read often finds nothing (a topic a person has told nothing of): on a database server the owner then
    /// comes in a row of its own before the rows, so an empty answer needs no second round trip; a read that finds
    /// rows pays a little more.
    /// </summary>
    public bool OftenEmpty { get; init; }
}

/// <summary>
/// The session check of a route mapped with <see cref="ScriptRoutes.SessionCheckedInQuery"/>, folded into the
/// route's own read: the same refusals, in the same order, as the session filter gives before a handler.
/// </summary>
public static class SignedInRead
{
    // The query's rows, each with the token's owner after its own columns: one statement, as the bare read is (a
    // second statement in the same command cost a fifth of a light read's time on either store). A plain select
    // from the query keeps its order, which a join to the sessions would not.
    private static string Folded(string query) => $"SELECT x.*, ({SessionTokens.OwnerSql}) FROM ({query}) x";

    // The owner's row, the query's columns empty (the query under LIMIT 0 gives its columns without running), then
    // the query's rows: a compound's parts come in the order written.
    private static string OwnerFirst(string query) =>
        $"""
        SELECT x.*, o.owner FROM (SELECT ({SessionTokens.OwnerSql}) AS owner) o LEFT JOIN (SELECT * FROM ({query}) q LIMIT 0) x ON 1 = 1
        UNION ALL SELECT x.*, NULL FROM ({query}) x
        """;

    // The routes' query texts are the code's own, a few dozen; built once each.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> FoldedTexts = new(),
        OwnerFirstTexts = new();

    /// <summary>
    /// The user <paramref name="userField"/> names and the rows of the query <paramref name="build"/> makes
    /// from the rest of the form; refused with 401/403 unless the request's live token is that user's.
    /// </summary>
    public static async Task<(long User, List<T> Rows)> RowsAsync<T>(HttpContext http, PostedForm form, string userField,
        Func<long, SignedQuery> build, Func<DbDataReader, T> map)
    {
        if (form.IsEmpty) throw HttpFault.BadForm("empty form");
        long user = form.Int(userField);
        var hash = SessionGate.TokenHash(http, user);
        SignedQuery query;
        try
        {
            query = build(user);
        }
        catch (HttpFault)
        {
            // A session refusal comes before any fault of the other fields, as it does for the filter.
            await http.RequestServices.GetRequiredService<SessionGate>().RequireAsync(http, user);
            throw;
        }
        if (hash.Length == 0) SessionGate.Admit(0, user);
        var now = http.RequestServices.GetRequiredService<SessionTokens>().Now;
        var store = http.RequestServices.GetRequiredService<Store>();
        var ownerFirst = query.OftenEmpty && !store.Dialect.InProcess;
        var text = ownerFirst ? OwnerFirstTexts.GetOrAdd(query.Text, OwnerFirst) : FoldedTexts.GetOrAdd(query.Text, Folded);
        long? owner = null;
        var rows = await store.ReadAsync(async sql =>
        {
            var rows = await sql.QueryAsync(text, r =>
            {
                // The same owner is on every row: read once, as each column read is a call into the driver.
                if (owner is null)
                {
                    owner = r.IsDBNull(r.FieldCount - 1) ? 0 : Convert.ToInt64(r.GetValue(r.FieldCount - 1));
                    if (ownerFirst) return default!;
                }
                return map(r);
            }, [("hash", hash), ("now", now), ("user", user), .. query.Args]);
            if (ownerFirst) rows.RemoveAt(0);
            // Nothing to read carries no owner: only then is the token looked up on its own, on the same connection.
            owner ??= await SessionTokens.OwnerOfHashAsync(sql, hash, now);
            return rows;
        });
        SessionGate.Admit(owner ?? 0, user);
        return (user, rows);
    }

    /// <summary>The one row of an aggregate query.</summary>
    public static async Task<T> OneAsync<T>(HttpContext http, PostedForm form, string userField,
        Func<long, SignedQuery> build, Func<DbDataReader, T> map) =>
        (await RowsAsync(http, form, userField, build, map)).Rows.Single();
}
