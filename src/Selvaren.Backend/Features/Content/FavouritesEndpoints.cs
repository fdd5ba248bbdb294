/*
 * Answers whether a user keeps one film, lists the films they keep, and takes one off. Both reads
 * go through SignedInRead.RowsAsync, which takes a callback giving the query and Row to turn each
 * record into a Favourite; One and All share the Listed query. Remove instead writes through the
 * store. The rows come from FilmVotes.CountOnceAsync, which adds one when the tip equals
 * FavouriteTip.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Content;

/// <summary>
/// userfavess.php (one film, or the list) and alluserfavess.php: the films a user kept with a 1500 tip;
/// removefavourite.php takes one off the list.
/// </summary>
public static class FavouritesEndpoints
{
    public sealed record OneForm(int user, string? url);
    public sealed record AllForm(int userid);
    public sealed record RemoveForm(int user, string url);
    public sealed record Favourite(string URL, string title);
    public sealed record FavouriteList(List<Favourite> data);

    /// <summary>The most favourites a list answers, the earliest kept first.</summary>
    public const int MaxListed = 100;

    public static IEndpointRouteBuilder MapUserFavess(this IEndpointRouteBuilder app)
    {
        app.MapScript<OneForm>("userfavess.php", One).SessionCheckedInQuery();
        return app;
    }

    public static IEndpointRouteBuilder MapAllUserFavess(this IEndpointRouteBuilder app)
    {
        app.MapScript<AllForm>("alluserfavess.php", All).SessionCheckedInQuery();
        return app;
    }

    public static IEndpointRouteBuilder MapRemoveFavourite(this IEndpointRouteBuilder app)
    {
        app.MapScript<RemoveForm>("removefavourite.php", Remove);
        return app;
    }

    /// <summary>"1" when the film was on the user's list and is now off it, "0" when it was not on it.</summary>
    private static async Task<ContentHttpResult> Remove(PostedForm form, Store store)
    {
        var user = form.Int("user");
        var url = form.Text("url", FilmVotes.MaxUrlLength, allowEmpty: false);
        // The count is 1 or 0, as a user and film pair is kept once. Only the favourite goes: the
        // vote stays in film_votes, so a later 1500 tip on the film puts it back even though that
        // vote answers "0".
        var removed = await store.WriteForUserAsync(user, sql => sql.ExecAsync(
            "DELETE FROM favourites WHERE user_id = @user AND film_url = @url", ("user", (long)user), ("url", url)));
        return TypedResults.Text(removed > 0 ? "1" : "0");
    }

    /// <summary>
    /// The left join keeps a favourite that has no row in films and shows its URL as the title.
    /// Favourites kept in the same second are ordered by URL, so the cut at MaxListed falls in the
    /// same place each time.
    /// </summary>
    private static readonly SignedQuery Listed = new(
        $"""
        SELECT f.film_url, COALESCE(m.title, f.film_url) FROM favourites f
        LEFT JOIN films m ON m.url = f.film_url
        WHERE f.user_id = @user ORDER BY f.created_at, f.film_url {Sql.Limit("listed")}
        """, ("listed", MaxListed));

    private static async Task<Results<ContentHttpResult, Ok<FavouriteList>>> One(HttpContext http, PostedForm form)
    {
        // Set inside the query callback, so it is meaningful only after RowsAsync returns; null
        // then means the list was asked for. The one-film query selects film_url twice because Row
        // reads two columns.
        string? url = null;
        var (_, rows) = await SignedInRead.RowsAsync(http, form, "user", _ =>
            (url = form.OptionalText("url", FilmVotes.MaxUrlLength)) is null ? Listed
                : new SignedQuery("SELECT film_url, film_url FROM favourites WHERE user_id = @user AND film_url = @url", ("url", url)),
            Row);
        return url is null ? TypedResults.Ok(new FavouriteList(rows)) : TypedResults.Text(rows.Count > 0 ? "1" : "0");
    }

    private static async Task<Ok<FavouriteList>> All(HttpContext http, PostedForm form) =>
        TypedResults.Ok(new FavouriteList((await SignedInRead.RowsAsync(http, form, "userid", _ => Listed, Row)).Rows));

    private static Favourite Row(System.Data.Common.DbDataReader r) => new(r.GetString(0), r.GetString(1));
}
