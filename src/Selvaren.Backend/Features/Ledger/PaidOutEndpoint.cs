/*
 * Answers "1" or "0" for whether the posted user has an Earnt entry with exactly the posted
 * description, by counting rows of ledger_entries in one store read; it looks at the entries
 * because the totals row keeps no descriptions.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Ledger;

/// <summary>Whether the user has been paid for a category: an "Earnt" entry with that description.</summary>
public static class PaidOutEndpoint
{
    public sealed record Form(int userid, string description);
    public sealed record Reply(string Paid);

    public static IEndpointRouteBuilder MapPaidOut(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("paidout.php", Handle);
        return app;
    }

    private static async Task<Ok<Reply>> Handle(PostedForm form, Store store)
    {
        var user = form.Int("userid");
        var category = form.Text("description", PluvoLedger.MaxDescriptionLength);

        var count = await store.ReadAsync(sql => sql.ScalarAsync(
            "SELECT COUNT(*) FROM ledger_entries WHERE user_id = @user AND type = @type AND description = @category",
            ("user", user), ("type", PluvoLedger.Earnt), ("category", category)));
        // Convert.ToInt64 takes the boxed count at whatever integer width the database returns; no
        // matching entry counts 0 and answers "0".
        return TypedResults.Ok(new Reply(Convert.ToInt64(count) > 0 ? "1" : "0"));
    }
}
