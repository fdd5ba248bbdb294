using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Accounts;

/// <summary>Keeps the link to the user's avatar.</summary>
public static class AddAvatarEndpoint
{
    public sealed record Form(string avatar, int userid);

    public static IEndpointRouteBuilder MapAddAvatar(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("addavatar.php", Handle);
        return app;
    }

    private static async Task<ContentHttpResult> Handle(PostedForm form, Store store)
    {
        var avatar = form.Text("avatar", 2048).Trim();
        if (!Uri.TryCreate(avatar, UriKind.Absolute, out var link) || link.Scheme is not ("https" or "http"))
            throw HttpFault.BadForm("avatar is not a web link");
        var user = form.Int("userid");

        await store.WriteForUserAsync(user, sql => sql.ExecAsync(
            "UPDATE users SET avatar = @avatar WHERE id = @user", ("avatar", link.ToString()), ("user", user)));
        return TypedResults.Text("1");
    }
}
