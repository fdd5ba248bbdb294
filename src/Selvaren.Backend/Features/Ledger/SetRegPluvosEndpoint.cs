/*
 * Raises a user's kept Pluvo totals to the ones the device posts by booking the differences as
 * entries. The form is read before the write transaction opens, then the raises run inside it one
 * after another through PluvoLedger.RaiseTotalAsync. The reply is the totals read at the end of
 * that same transaction.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Ledger;

/// <summary>The device posts new totals; each becomes an adjusting entry for what it adds.</summary>
public static class SetRegPluvosEndpoint
{
    public sealed record Form(int pluvosEarnt, int pluvosSpent, int pluvosBought, string description, int userid);

    public static IEndpointRouteBuilder MapSetRegPluvos(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("setregpluvos.php", Handle);
        return app;
    }

    private static async Task<Ok<PluvoCounters>> Handle(PostedForm form, Store store, TimeProvider time,
        BackendSettings settings)
    {
        var earnt = form.Amount("pluvosEarnt");
        var spent = form.Amount("pluvosSpent");
        var bought = form.Amount("pluvosBought");
        var description = form.Text("description", PluvoLedger.MaxDescriptionLength);
        var user = form.Int("userid");

        var totals = await store.WriteForUserAsync(user, async sql =>
        {
            // With 100 kept and 120 posted, an entry of 20 is booked; a posted 90 books nothing.
            await PluvoLedger.RaiseTotalAsync(sql, user, PluvoLedger.Earnt, earnt, description, time, settings);
            await PluvoLedger.RaiseTotalAsync(sql, user, PluvoLedger.Bought, bought, description, time, settings);
            await PluvoLedger.RaiseTotalAsync(sql, user, PluvoLedger.Spent, spent, description, time, settings);
            // Read back, not echoed from the form, since a lower posted total leaves the kept one
            // standing.
            return await PluvoLedger.TotalsAsync(sql, user);
        });
        return TypedResults.Ok(totals);
    }
}
