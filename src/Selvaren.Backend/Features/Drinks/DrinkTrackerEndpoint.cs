/*
 * Stores one day's drink counts for a user and tells whether the Drinks category is still to be
 * paid. The fields are read and parsed before the write begins, and the day comes from the
 * server's TimeProvider and the posted daysago.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Features.Habits;
using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Drinks;

/// <summary>drinktracker.php: the counts of one day; answers <c>{"reward":…}</c>, "1" until the drinks have paid.</summary>
public static class DrinkTrackerEndpoint
{
    public sealed record Form(int user, string drinkArray, int daysago);

    public static IEndpointRouteBuilder MapDrinkTracker(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("drinktracker.php", Handle);
        return app;
    }

    private static async Task<Ok<Reward>> Handle(PostedForm form, Store store, TimeProvider time)
    {
        var user = form.Int("user");
        var day = DrinkDays.Day(time, form.Int("daysago"));
        var counts = DrinkArrayText.Parse(form.Text("drinkArray", 16 * 1024));

        var reward = await store.WriteForUserAsync(user, async sql =>
        {
            await DrinkDays.PutAsync(sql, user, day, counts);
            // Nothing is booked here: repeated posts keep answering "1" until the user's ledger
            // holds an "Earnt" entry described "Drinks".
            return await HabitRewards.RewardAsync(sql, user, HabitRewards.Drinks);
        });
        return TypedResults.Ok(new Reward(reward));
    }
}
