using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Content;

/// <summary>How a tip counts: 500 or more is a good vote, 100 or 250 a bad one, a skip a broken one; 1500 keeps the film.</summary>
public static class FilmVotes
{
    public const int MaxUrlLength = 512;

    public const int FavouriteTip = 1500;
    public static readonly int[] Tips = [100, 250, 500, 750, 1000, FavouriteTip];

    /// <summary>The tip from the form's text: an amount of the list, or "error" (a skip) as 0; anything else is refused.</summary>
    public static int? ParseTip(string text) =>
        text == "error" ? 0 : int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && (n == 0 || Tips.Contains(n)) ? n : null;

    public static string Verdict(int tip) => tip switch { >= 500 => "good", > 0 => "bad", _ => "broken" };

    /// <summary>
    /// Records the user's vote on the film once; true when this call counted it. A film beyond the user's
    /// <paramref name="maxFilms"/> is a 400, so votes and favourites (kept only beside a vote) stay bounded.
    /// </summary>
    public static async Task<bool> CountOnceAsync(Sql sql, long user, string url, int tip, long at, int maxFilms)
    {
        var (films, thisOne) = (await sql.QueryAsync(
            "SELECT COUNT(*), COUNT(CASE WHEN film_url = @url THEN 1 END) FROM film_votes WHERE user_id = @user",
            r => (Convert.ToInt64(r.GetValue(0)), Convert.ToInt64(r.GetValue(1))), ("user", user), ("url", url)))[0];
        if (thisOne == 0 && films >= maxFilms) throw HttpFault.BadForm($"a user votes on at most {maxFilms} films");
        var counted = await sql.ExecAsync(
            """
            INSERT INTO film_votes (user_id, film_url, amount, verdict, created_at)
            VALUES (@user, @url, @amount, @verdict, @at)
            ON CONFLICT (user_id, film_url) DO NOTHING
            """,
            ("user", user), ("url", url), ("amount", tip), ("verdict", Verdict(tip)), ("at", at)) == 1;
        if (counted) await FilmScores.CountAsync(sql, url, tip);
        if (tip == FavouriteTip)
            await sql.ExecAsync(
                """
                INSERT INTO favourites (user_id, film_url, created_at) VALUES (@user, @url, @at)
                ON CONFLICT (user_id, film_url) DO NOTHING
                """,
                ("user", user), ("url", url), ("at", at));
        return counted;
    }
}
