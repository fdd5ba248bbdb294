/*
 * Books one ledger entry and answers the totals after it, with one handler serving both scripts.
 * The entry type is parsed first, so an unknown one is refused before any booking is tried. A
 * one-trip booking comes next where the store takes statement writes; if that yields nothing, the
 * session gate runs and PluvoLedger.BookAsync books inside the user's write transaction.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Http;
using Selvaren.Backend.Security;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Ledger;

/// <summary>setpluvos.php and setgetpluvos.php: book one entry, answer the totals after it.</summary>
public static class SetPluvosEndpoint
{
    public sealed record Form(string pluvoType, int pluvosValue, string description, int? userid);

    public static IEndpointRouteBuilder MapSetPluvos(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("setpluvos.php", Handle).SessionCheckedInQuery();
        return app;
    }

    public static IEndpointRouteBuilder MapSetGetPluvos(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("setgetpluvos.php", Handle).SessionCheckedInQuery();
        return app;
    }

    private static async Task<Ok<PluvoCounters>> Handle(HttpContext http, PostedForm form, Store store, SessionGate gate,
        TimeProvider time, BackendSettings settings, SessionTokens tokens)
    {
        var type = PluvoLedger.ParseType(form.Text("pluvoType", 16));
        var amount = form.Amount("pluvosValue");
        var description = form.Text("description", PluvoLedger.MaxDescriptionLength);
        // Unregistered devices leave userid out; user 0 is nobody.
        var user = form.OptionalInt("userid") ?? 0;
        // An amount of 0 or above MaxLedgerEntry skips the one trip, because BookAsync settles
        // both without an insert: 0 answers the present totals, too much throws BadForm. An empty
        // token hash or a null booking also falls through to the path below instead of failing
        // here.
        if (store.TakesStatementWrites && amount > 0 && amount <= settings.MaxLedgerEntry
            && SessionGate.TokenHash(http, user) is { Length: > 0 } hash
            && await OneTripBooking.TryAsync(store, hash, tokens.Now, user, type, amount, description,
                time.GetUtcNow().ToUnixTimeMilliseconds(), settings.MaxGainPerDay, http.RequestAborted) is { } booked)
            return TypedResults.Ok(booked);

        // Not booked in one trip (a PostgreSQL miss, or SQLite): the token is checked on its own first.
        await gate.RequireAsync(http, user);
        var totals = await store.WriteForUserAsync(user,
            sql => PluvoLedger.BookAsync(sql, user, type, amount, description, time, settings));
        return TypedResults.Ok(totals);
    }
}
