using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Content;

/// <summary>filmaveragescores.php and votingstars.php: a film's counted tips, for everybody.</summary>
public static class FilmScoresEndpoints
{
    public sealed record Form(string filmURL);
    public sealed record AverageScore(int score);
    public sealed record VerdictCount(string Voted, int count);

    public static IEndpointRouteBuilder MapFilmAverageScores(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("filmaveragescores.php", Average);
        return app;
    }

    public static IEndpointRouteBuilder MapVotingStars(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("votingstars.php", Stars);
        return app;
    }

    /// <summary>The whole-number average of the tips given, skips left out; 0 before any tip.</summary>
    private static async Task<Ok<AverageScore>> Average(PostedForm form, Store store)
    {
        var url = form.Text("filmURL", FilmVotes.MaxUrlLength);
        var avg = await store.ReadAsync(sql => sql.ScalarAsync(
            "SELECT AVG(amount) FROM film_votes WHERE film_url = @url AND amount > 0", ("url", url)));
        return TypedResults.Ok(new AverageScore(avg is null ? 0 : (int)Math.Round(Convert.ToDouble(avg), MidpointRounding.ToEven)));
    }

    private static async Task<Ok<List<VerdictCount>>> Stars(PostedForm form, Store store)
    {
        var url = form.Text("filmURL", FilmVotes.MaxUrlLength);
        var counts = await store.ReadAsync(sql => sql.QueryAsync(
            "SELECT verdict, COUNT(*) FROM film_votes WHERE film_url = @url GROUP BY verdict ORDER BY verdict",
            r => new VerdictCount(r.GetString(0), Convert.ToInt32(r.GetValue(1))), ("url", url)));
        return TypedResults.Ok(counts);
    }
}
