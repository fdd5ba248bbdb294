/*
 * Maps seven named form fields to habit IDs and stores them as yes/no answers in one write,
 * replying with their count as text.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Habits;

/// <summary>envinsert.php: the seven people answers as plain form fields, stored as their habit records.</summary>
public static class EnvInsertEndpoint
{
    public sealed record Form(int user, int coworkers, int parents, int friends, int partner, int alone,
        int withnonsmokers, int withsmokers);

    /// <summary>
    /// The field names must match those of Form, and the IDs fill 29 to 35, the range
    /// HabitRewards.CategoryOf counts as Environment.
    /// </summary>
    private static readonly (string Field, int HabitId)[] People =
    [
        ("coworkers", 35), ("parents", 34), ("friends", 33), ("partner", 32), ("alone", 29),
        ("withnonsmokers", 30), ("withsmokers", 31),
    ];

    public static IEndpointRouteBuilder MapEnvInsert(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("envinsert.php", Handle);
        return app;
    }

    private static async Task<ContentHttpResult> Handle(PostedForm form, Store store, TimeProvider time)
    {
        var user = form.Int("user");
        // ToList runs the checks at once, before the write is opened: if partner is 2, the request
        // is refused and none of the seven answers is stored. The pattern first binds the number
        // to v, then tests it.
        var answers = People.Select(p => new HabitAnswer(p.HabitId, "binary", form.Int(p.Field) is var v and (0 or 1)
            ? v
            : throw HttpFault.BadForm($"field {p.Field} must be 0 or 1"))).ToList();

        var stored = await store.WriteForUserAsync(user, sql => HabitAnswers.PutAsync(sql, user, answers, time));
        return TypedResults.Text(stored.ToString(CultureInfo.InvariantCulture), "text/plain");
    }
}
