using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Content;

/// <summary>
/// Each film's votes counted by verdict and its tips summed, kept in the vote's own transaction: the theatre
/// asks for a film's scores on every visit, a vote comes once per user and film.
/// </summary>
public static class FilmScores
{
    public sealed record Score(long Good, long Bad, long Broken, long TipSum, long Tips);

    private const string Summed =
        """
        SELECT film_url,
            SUM(CASE WHEN verdict = 'good' THEN 1 ELSE 0 END) AS good,
            SUM(CASE WHEN verdict = 'bad' THEN 1 ELSE 0 END) AS bad,
            SUM(CASE WHEN verdict = 'broken' THEN 1 ELSE 0 END) AS broken,
            SUM(CASE WHEN amount > 0 THEN amount ELSE 0 END) AS tip_sum,
            SUM(CASE WHEN amount > 0 THEN 1 ELSE 0 END) AS tips
        FROM film_votes GROUP BY film_url
        """;

    /// <summary>Fills the empty table from the votes.</summary>
    public const string Fill = $"INSERT INTO film_scores (film_url, good, bad, broken, tip_sum, tips) {Summed}";

    /// <summary>The table, filled once from the votes an older store holds.</summary>
    public static readonly string[] Migration =
    [
        """
        CREATE TABLE film_scores (
            film_url TEXT PRIMARY KEY,
            good BIGINT NOT NULL,
            bad BIGINT NOT NULL,
            broken BIGINT NOT NULL,
            tip_sum BIGINT NOT NULL,
            tips BIGINT NOT NULL)
        """,
        Fill,
    ];

    /// <summary>Counts one new vote of <paramref name="tip"/> on the film.</summary>
    public static Task CountAsync(Sql sql, string url, int tip)
    {
        var verdict = FilmVotes.Verdict(tip);
        return sql.ExecAsync(
            """
            INSERT INTO film_scores (film_url, good, bad, broken, tip_sum, tips)
            VALUES (@url, @good, @bad, @broken, @tip, @tips)
            ON CONFLICT (film_url) DO UPDATE SET good = film_scores.good + excluded.good,
                bad = film_scores.bad + excluded.bad, broken = film_scores.broken + excluded.broken,
                tip_sum = film_scores.tip_sum + excluded.tip_sum, tips = film_scores.tips + excluded.tips
            """,
            ("url", url), ("good", verdict == "good" ? 1L : 0L), ("bad", verdict == "bad" ? 1L : 0L),
            ("broken", verdict == "broken" ? 1L : 0L), ("tip", (long)Math.Max(tip, 0)), ("tips", tip > 0 ? 1L : 0L));
    }

    /// <summary>Takes every vote of the user out of the scores of the films they voted on.</summary>
    public static Task<int> UncountUserAsync(Sql sql, long user) => sql.ExecAsync(
        """
        UPDATE film_scores SET
            good = good - (SELECT COUNT(*) FROM film_votes v WHERE v.user_id = @user AND v.film_url = film_scores.film_url AND v.verdict = 'good'),
            bad = bad - (SELECT COUNT(*) FROM film_votes v WHERE v.user_id = @user AND v.film_url = film_scores.film_url AND v.verdict = 'bad'),
            broken = broken - (SELECT COUNT(*) FROM film_votes v WHERE v.user_id = @user AND v.film_url = film_scores.film_url AND v.verdict = 'broken'),
            tip_sum = tip_sum - (SELECT COALESCE(SUM(v.amount), 0) FROM film_votes v WHERE v.user_id = @user AND v.film_url = film_scores.film_url AND v.amount > 0),
            tips = tips - (SELECT COUNT(*) FROM film_votes v WHERE v.user_id = @user AND v.film_url = film_scores.film_url AND v.amount > 0)
        WHERE film_url IN (SELECT film_url FROM film_votes WHERE user_id = @user)
        """, ("user", user));

    public static async Task<Score> OfAsync(Sql sql, string url) => (await sql.QueryAsync(
        "SELECT good, bad, broken, tip_sum, tips FROM film_scores WHERE film_url = @url",
        r => new Score(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4)), ("url", url)))
        .SingleOrDefault() ?? new Score(0, 0, 0, 0, 0);

    /// <summary>Films whose kept scores differ from their votes, for the totals check; all votes erased leaves zeros.</summary>
    public static Task<List<string>> MismatchedFilmsAsync(Sql sql) => sql.QueryAsync(
        $"""
        SELECT COALESCE(k.film_url, s.film_url) FROM film_scores k FULL JOIN ({Summed}) s ON s.film_url = k.film_url
        WHERE k.film_url IS NULL OR (s.film_url IS NULL AND k.good + k.bad + k.broken + k.tips <> 0) OR k.good <> s.good OR k.bad <> s.bad OR k.broken <> s.broken
            OR k.tip_sum <> s.tip_sum OR k.tips <> s.tips
        ORDER BY 1
        """, r => r.GetString(0));
}
