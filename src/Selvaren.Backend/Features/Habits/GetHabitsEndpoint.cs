/*
 * Lists the stored answers of one user in order of habit ID, reading them through SignedInRead
 * with the query and row reader that HabitAnswers owns.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Habits;

/// <summary>gethabits.php: the user's current answers as <c>{"data":[…]}</c>, yes/no as a number.</summary>
public static class GetHabitsEndpoint
{
    public sealed record Form(int dbuserid);
    public sealed record Record(int Habit_ID, string label, int amount, int yesorno);
    public sealed record Reply(List<Record> data);

    public static IEndpointRouteBuilder MapGetHabits(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("gethabits.php", Handle).SessionCheckedInQuery();
        return app;
    }

    private static async Task<Ok<Reply>> Handle(HttpContext http, PostedForm form)
    {
        var (_, answers) = await SignedInRead.RowsAsync(http, form, "dbuserid", _ => HabitAnswers.OfUser, HabitAnswers.Row);
        // yesorno is worked out on reading, not stored: a "toggle" with amount 1 gives 1, while a
        // "slider" with amount 1 gives 0 and keeps its amount.
        return TypedResults.Ok(new Reply(answers
            .Select(a => new Record(a.Habit_ID, a.label, a.amount, HabitAnswers.YesOrNo(a))).ToList()));
    }
}
