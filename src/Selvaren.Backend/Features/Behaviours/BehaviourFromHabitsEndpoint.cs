/*
 * Answers behaviourfromhabits.php by adding at most one behaviour to a user's set. A non-zero id
 * has to pass Behaviours.Checked before anything is written; the reply is "1" after a write and
 * "0" when no behaviour was named.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Behaviours;

/// <summary>behaviourfromhabits.php: adds the one behaviour a scene's flag names; 0 names none and stores nothing.</summary>
public static class BehaviourFromHabitsEndpoint
{
    public sealed record Form(int user, int behaviourid);

    public static IEndpointRouteBuilder MapBehaviourFromHabits(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("behaviourfromhabits.php", Handle);
        return app;
    }

    private static async Task<ContentHttpResult> Handle(PostedForm form, Store store)
    {
        var user = form.Int("user");
        var id = form.Int("behaviourid");
        if (id != 0) Behaviours.Checked(id);

        if (id == 0) return TypedResults.Text("0", "text/plain");
        await store.WriteForUserAsync(user, async sql =>
        {
            // The insert ignores conflicts, so posting a behaviour the user already has changes
            // nothing and still answers "1".
            await Behaviours.SetAsync(sql, user, id, on: true);
            return 0;
        });
        return TypedResults.Text("1", "text/plain");
    }
}
