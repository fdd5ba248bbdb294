/*
 * Answers updateUser.php, storing one value under one key for a user and replacing what that key
 * held before. Handle checks the key before it writes, and replies "1" once the value is stored or
 * "0" when none was posted.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Accounts;

/// <summary>Keeps one profile value of the user, restored at the next logon.</summary>
public static class UpdateUserEndpoint
{
    public sealed record Form(string fieldName, string? fieldValue, int user);

    public static IEndpointRouteBuilder MapUpdateUser(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("updateUser.php", Handle);
        return app;
    }

    private static async Task<ContentHttpResult> Handle(PostedForm form, Store store)
    {
        var name = form.Text("fieldName", UserFields.MaxNameLength);
        // The match is exact and case-sensitive: creditsGiven and creditsgiven are two separate
        // valid keys, while CreditsGiven is refused.
        if (!UserFields.IsValidName(name)) throw HttpFault.BadForm("fieldName is not a profile key");
        var value = form.OptionalText("fieldValue", UserFields.MaxValueLength);
        var user = form.Int("user");

        // A push without a value has nothing to keep.
        if (value is null) return TypedResults.Text("0");
        await store.WriteForUserAsync(user, async sql =>
        {
            await UserFields.SetAsync(sql, user, name, value);
            return 0;
        });
        return TypedResults.Text("1");
    }
}
