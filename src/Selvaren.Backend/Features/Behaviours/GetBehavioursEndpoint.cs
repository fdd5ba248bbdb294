/*
 * Answers getBehaviours.php with the ids of a user's behaviours in ascending order, wrapping each
 * id from Behaviours.ReadAsync in a record of its own. A user with no stored behaviours gets an
 * empty data list, not an error.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Behaviours;

/// <summary>getBehaviours.php: <c>{"data":[{"BehaviourType_ID":n},…]}</c>.</summary>
public static class GetBehavioursEndpoint
{
    public sealed record Form(int dbuserid);
    public sealed record Record(int BehaviourType_ID);
    public sealed record Reply(List<Record> data);

    public static IEndpointRouteBuilder MapGetBehaviours(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("getBehaviours.php", Handle);
        return app;
    }

    private static async Task<Ok<Reply>> Handle(PostedForm form, Store store)
    {
        var user = form.Int("dbuserid");
        var ids = await store.ReadAsync(sql => Behaviours.ReadAsync(sql, user));
        return TypedResults.Ok(new Reply(ids.Select(id => new Record(id)).ToList()));
    }
}
