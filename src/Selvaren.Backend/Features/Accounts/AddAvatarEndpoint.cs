/*
 * Serves addavatar.php: checks the posted link, overwrites the avatar in the user's row and
 * answers with the plain text 1.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Accounts;

/// <summary>Keeps the link to the user's avatar.</summary>
public static class AddAvatarEndpoint
{
    public sealed record Form(string avatar, int userid);

    public const int MaxLength = 2048;

    public static IEndpointRouteBuilder MapAddAvatar(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("addavatar.php", Handle);
        return app;
    }

    private static async Task<ContentHttpResult> Handle(PostedForm form, Store store)
    {
        var avatar = WebLink.Checked(form, "avatar", MaxLength, publicHostOnly: true);
        var user = form.Int("userid");

        // The write goes through the store under the posted user id, and link and id are passed as
        // parameters, not joined into the SQL text.
        await store.WriteForUserAsync(user, sql => sql.ExecAsync(
            "UPDATE users SET avatar = @avatar WHERE id = @user", ("avatar", avatar), ("user", user)));
        return TypedResults.Text("1");
    }
}
