using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Ledger;

/// <summary>The device posts one counter's new total; the difference becomes an adjusting entry.</summary>
public static class UpdatePluvosEndpoint
{
    public sealed record Form(int? dbuserid, string description, int? pluvosBought, int? pluvosEarnt, int? pluvosSpent);

    private static readonly (string Field, string Type)[] Counters =
    [
        ("pluvosBought", PluvoLedger.Bought),
        ("pluvosEarnt", PluvoLedger.Earnt),
        ("pluvosSpent", PluvoLedger.Spent),
    ];

    public static IEndpointRouteBuilder MapUpdatePluvos(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("updatePluvos.php", Handle);
        return app;
    }

    private static async Task<Ok<PluvoCounters>> Handle(PostedForm form, Store store, TimeProvider time,
        BackendSettings settings)
    {
        var description = form.Text("description", PluvoLedger.MaxDescriptionLength);
        var changes = Counters.Where(c => form.Has(c.Field)).Select(c => (c.Type, Total: form.Amount(c.Field))).ToList();
        // A post without dbuserid (a net value from an unregistered scene) names nobody, and the filter refused it.
        var user = form.Int("dbuserid");

        var totals = await store.WriteForUserAsync(user, async sql =>
        {
            foreach (var (type, total) in changes)
                await PluvoLedger.RaiseTotalAsync(sql, user, type, total, description, time, settings);
            return await PluvoLedger.TotalsAsync(sql, user);
        });
        return TypedResults.Ok(totals);
    }
}
