/*
 * Answers a user's ledger counters, settling who is asking and what the totals are with a single
 * query. Handle hashes the request's token, looks up the live session with its owner's totals, and
 * lets SessionGate.Admit compare that owner with the posted user before anything is returned.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Http;
using Selvaren.Backend.Security;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Ledger;

public static class GetPluvosEndpoint
{
    public sealed record Form(int userid);

    // The token's owner and the totals in one round trip; a user with no entries yet has no totals row.
    private const string OwnerAndTotals =
        """
        SELECT s.user_id, t.earnt, t.bought, t.spent FROM sessions s
        LEFT JOIN ledger_totals t ON t.user_id = s.user_id
        WHERE s.token_hash = @hash AND s.expires_at > @now
        """;

    public static IEndpointRouteBuilder MapGetPluvos(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("getpluvos.php", Handle).SessionCheckedInQuery();
        return app;
    }

    private static async Task<Ok<PluvoCounters>> Handle(HttpContext http, PostedForm form, Store store, SessionTokens tokens)
    {
        var user = form.Int("userid");
        var hash = SessionGate.TokenHash(http, user);
        // An empty hash skips the database. The LEFT JOIN still yields a row for a live session
        // without totals; its null columns are read as zeros.
        var rows = hash.Length == 0 ? [] : await store.ReadAsync(sql => sql.QueryAsync(OwnerAndTotals,
            r => (Owner: r.GetInt64(0), Totals: r.IsDBNull(1)
                ? PluvoCounters.From(0, 0, 0)
                : PluvoCounters.From(r.GetInt64(1), r.GetInt64(2), r.GetInt64(3))),
            ("hash", hash), ("now", tokens.Now)));
        // No row is passed on as owner 0. This call must stay ahead of rows[0], which would fail
        // on an empty list.
        SessionGate.Admit(rows.Count == 1 ? rows[0].Owner : 0, user);
        return TypedResults.Ok(rows[0].Totals);
    }
}
