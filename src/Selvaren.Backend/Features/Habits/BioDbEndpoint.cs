/*
 * Turns three posted amounts into habit answers and stores them together in one write for the
 * user, replacing the earlier ones.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Habits;

/// <summary>bioDB.php: age, height and weight from the local bio file, kept as the bio habit records.</summary>
public static class BioDbEndpoint
{
    public sealed record Form(int age, int height, int weight, int user);

    public static IEndpointRouteBuilder MapBioDb(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("bioDB.php", Handle);
        return app;
    }

    private static async Task<ContentHttpResult> Handle(PostedForm form, Store store, TimeProvider time)
    {
        // The IDs don't follow the order of the fields: height is 28 and weight 27. The label
        // "value" makes HabitAnswers.YesOrNo give 0 for these records, even for an amount of 1.
        List<HabitAnswer> answers =
        [
            new(26, "value", form.Amount("age")), new(28, "value", form.Amount("height")), new(27, "value", form.Amount("weight")),
        ];
        var user = form.Int("user");

        // PutAsync returns the length of the list, so the reply is "3" whether rows were added or
        // replaced.
        var stored = await store.WriteForUserAsync(user, sql => HabitAnswers.PutAsync(sql, user, answers, time));
        return TypedResults.Text(stored.ToString(CultureInfo.InvariantCulture), "text/plain");
    }
}
