using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Content;

/// <summary>filmvote.php: a user's tip on a film, counted once per user and film. Answers "1" when counted, else "0".</summary>
public static class FilmVoteEndpoint
{
    public sealed record Form(string voteis, string filmid, int userid, int? newPluvos, int? live);

    public static IEndpointRouteBuilder MapFilmVote(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("filmvote.php", Handle).AnonymousAsUserZero();
        return app;
    }

    private static async Task<ContentHttpResult> Handle(PostedForm form, Store store, TimeProvider time,
        BackendSettings settings)
    {
        var tip = FilmVotes.ParseTip(form.Text("voteis", 16)) ?? throw HttpFault.BadForm("voteis is not a tip");
        var url = WebLink.Checked(form, "filmid", FilmVotes.MaxUrlLength);
        var user = form.Int("userid");
        // A device that has not registered is nobody: its tip is taken but counts for no film.
        if (user == 0) return TypedResults.Text("0");
        var at = time.GetUtcNow().ToUnixTimeSeconds();
        var counted = await store.WriteForUserAsync(user, sql => FilmVotes.CountOnceAsync(sql, user, url, tip, at, settings.MaxFilmsPerUser));
        return TypedResults.Text(counted ? "1" : "0");
    }
}
