/*
 * Stores the yes/no answers that HabitArrayText reads from the posted array text, in one write for
 * the user, after the whole text has been parsed.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Habits;

/// <summary>habitvaluesbool.php: the environment answers as array text; answers the number stored.</summary>
public static class HabitValuesBoolEndpoint
{
    public sealed record Form(int user, string cthearray);

    public static IEndpointRouteBuilder MapHabitValuesBool(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("habitvaluesbool.php", Handle);
        return app;
    }

    private static async Task<ContentHttpResult> Handle(PostedForm form, Store store, TimeProvider time)
    {
        var user = form.Int("user");
        var answers = HabitArrayText.Parse(form.Text("cthearray", HabitAnswers.MaxLength));

        // The number is the count of answers in the text, not of rows: if an ID comes twice, both
        // are counted but only the later one stays stored.
        var stored = await store.WriteForUserAsync(user, sql => HabitAnswers.PutAsync(sql, user, answers, time));
        return TypedResults.Text(stored.ToString(CultureInfo.InvariantCulture), "text/plain");
    }
}
