using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Content;

/// <summary>userfavess.php (one film, or the list) and alluserfavess.php: the films a user kept with a 1500 tip.</summary>
public static class FavouritesEndpoints
{
    public sealed record OneForm(int user, string? url);
    public sealed record AllForm(int userid);
    public sealed record Favourite(string URL, string title);
    public sealed record FavouriteList(List<Favourite> data);

    public static IEndpointRouteBuilder MapUserFavess(this IEndpointRouteBuilder app)
    {
        app.MapScript<OneForm>("userfavess.php", One);
        return app;
    }

    public static IEndpointRouteBuilder MapAllUserFavess(this IEndpointRouteBuilder app)
    {
        app.MapScript<AllForm>("alluserfavess.php", All);
        return app;
    }

    private static async Task<Results<ContentHttpResult, Ok<FavouriteList>>> One(PostedForm form, Store store)
    {
        var user = form.Int("user");
        var url = form.OptionalText("url", FilmVotes.MaxUrlLength);
        if (url is null) return TypedResults.Ok(await ListAsync(store, user));
        var kept = await store.ReadAsync(sql => sql.ScalarAsync(
            "SELECT COUNT(*) FROM favourites WHERE user_id = @user AND film_url = @url", ("user", (long)user), ("url", url)));
        return TypedResults.Text(Convert.ToInt64(kept) > 0 ? "1" : "0");
    }

    private static async Task<Ok<FavouriteList>> All(PostedForm form, Store store) =>
        TypedResults.Ok(await ListAsync(store, form.Int("userid")));

    private static Task<FavouriteList> ListAsync(Store store, long user) =>
        store.ReadAsync(async sql => new FavouriteList(await sql.QueryAsync(
            """
            SELECT f.film_url, COALESCE(m.title, f.film_url) FROM favourites f
            LEFT JOIN films m ON m.url = f.film_url
            WHERE f.user_id = @user ORDER BY f.created_at, f.film_url
            """,
            r => new Favourite(r.GetString(0), r.GetString(1)), ("user", user))));
}
