using Selvaren.Backend.Features.Content;
using Selvaren.Backend.Features.Drinks;
using Selvaren.Backend.Storage;

namespace Selvaren.BackendBench;

/// <summary>
/// Rows for the signed-in read routes: every user gets a light share (10 drink days, 10 favourites, 2 habit
/// answers); the heavy user 100 times that; two films carry 100 and 10,000 votes.
/// </summary>
public static class RouteSeed
{
    public const int LightDays = 10, LightFavourites = 10, LightAnswers = 2;
    public const int Growth = 100;
    public const string LightFilm = "bench-film-light", HeavyFilm = "bench-film-heavy";
    public const int LightVotes = 100, HeavyVotes = 10_000;

    public static Task SeedAsync(Store store, bool postgres, IReadOnlyList<BenchStore.User> users, BenchStore.User heavy)
    {
        string Day(string i) => postgres
            ? $"to_char(DATE '2020-01-01' + CAST({i} AS INTEGER), 'YYYY-MM-DD')"
            : $"date('2020-01-01', '+' || {i} || ' days')";
        return store.WriteAsync(async sql =>
        {
            foreach (var u in users)
            {
                var many = u == heavy ? Growth : 1;
                await RowsAsync(sql, "drink_counts (user_id, day, drink_id, amount)",
                    $"SELECT @u, {Day("i")}, 1, 2 FROM n UNION ALL SELECT @u, {Day("i")}, 3, 1 FROM n", u.Id, LightDays * many);
                await RowsAsync(sql, "favourites (user_id, film_url, created_at)",
                    "SELECT @u, 'bench-fav-' || CAST(i AS TEXT), i FROM n", u.Id, LightFavourites * many);
                await RowsAsync(sql, "habit_answers (user_id, habit_id, label, amount, updated_at)",
                    "SELECT @u, i, 'slider', 3, 0 FROM n", u.Id, LightAnswers * many);
            }
            // Voters of their own, so the votes on one film are one per user as the route keeps them.
            await RowsAsync(sql, "users (username, password_hash, email, fname, lname, dob, optin, created_at, name_key)",
                "SELECT 'voter' || CAST(i AS TEXT), 'x', 'v@example.org', 'V', 'V', '1990', 0, 0, 'voter' || CAST(i AS TEXT) FROM n",
                0, HeavyVotes);
            foreach (var (film, votes) in new[] { (LightFilm, LightVotes), (HeavyFilm, HeavyVotes) })
                await sql.ExecAsync(
                    """
                    INSERT INTO film_votes (user_id, film_url, amount, verdict, created_at)
                    SELECT id, @film, CASE WHEN id % 3 = 0 THEN 0 WHEN id % 3 = 1 THEN 500 ELSE 250 END,
                        CASE WHEN id % 3 = 0 THEN 'broken' WHEN id % 3 = 1 THEN 'good' ELSE 'bad' END, 0
                    FROM users WHERE username LIKE 'voter%' ORDER BY id LIMIT @votes
                    """, ("film", film), ("votes", votes));
            // The kept figures again from the rows just put in, as a migration fills them.
            foreach (var table in new[] { "drink_days", "drink_totals", "film_scores" }) await sql.ExecAsync($"DELETE FROM {table}");
            foreach (var fill in DrinkFigures.Fill.Append(FilmScores.Fill)) await sql.ExecAsync(fill);
            return 0;
        });
    }

    private static Task<int> RowsAsync(Sql sql, string into, string select, long user, int count) => sql.ExecAsync(
        $"INSERT INTO {into} WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < @count) {select}",
        ("u", user), ("count", count));
}
