/*
 * Reads back a user's drink counts for the day that whichday selects, through the same
 * DrinkDays.Day conversion the tracker uses when it stores them, so both must keep counting days
 * alike.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Drinks;

/// <summary>getdrinks.php: the counts of one day as <c>{"data":[…]}</c>, or empty text when that day has none.</summary>
public static class GetDrinksEndpoint
{
    public sealed record Form(int dbuserid, int whichday);
    public sealed record Record(int drinkid, int label, int amount);
    public sealed record Reply(List<Record> data);

    public static IEndpointRouteBuilder MapGetDrinks(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("getdrinks.php", Handle);
        return app;
    }

    private static async Task<Results<Ok<Reply>, ContentHttpResult>> Handle(PostedForm form, Store store, TimeProvider time)
    {
        var user = form.Int("dbuserid");
        var day = DrinkDays.Day(time, form.Int("whichday"));

        var counts = await store.ReadAsync(sql => DrinkDays.OfDayAsync(sql, user, day));
        // A day without counts is answered as plain text, not as an empty data array, so a caller
        // has to test for an empty body before reading JSON.
        if (counts.Count == 0) return TypedResults.Text("", "text/plain");
        // The label is always 0; only the drink ID and the amount come from the store.
        return TypedResults.Ok(new Reply(counts.Select(c => new Record(c.DrinkId, 0, c.Amount)).ToList()));
    }
}
