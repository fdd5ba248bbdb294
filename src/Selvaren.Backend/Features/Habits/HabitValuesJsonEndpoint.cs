using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Habits;

/// <summary>
/// habitvaluesjson.php: stores a screen's answers. A push of the health records answers the number stored
/// as text; every other push answers <c>{"reward":…}</c>, "1" while its category is still to be paid.
/// </summary>
public static class HabitValuesJsonEndpoint
{
    public sealed record Form(int user, string cthearray);

    public static IEndpointRouteBuilder MapHabitValuesJson(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("habitvaluesjson.php", Handle);
        return app;
    }

    private static async Task<Results<Ok<Reward>, ContentHttpResult>> Handle(PostedForm form, Store store,
        TimeProvider time)
    {
        var user = form.Int("user");
        var answers = HabitPushText.Parse(form.Text("cthearray", HabitAnswers.MaxLength));

        var category = HabitRewards.CategoryOf(answers);
        var reward = await store.WriteForUserAsync(user, async sql =>
        {
            await HabitAnswers.PutAsync(sql, user, answers, time);
            return await HabitRewards.RewardAsync(sql, user, category);
        });
        if (category == HabitRewards.Health)
            return TypedResults.Text(answers.Count.ToString(CultureInfo.InvariantCulture), "text/plain");
        return TypedResults.Ok(new Reward(reward));
    }
}
