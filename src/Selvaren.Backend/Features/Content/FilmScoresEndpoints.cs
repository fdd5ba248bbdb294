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
        var score = await store.ReadAsync(sql => FilmScores.OfAsync(sql, url));
        return TypedResults.Ok(new AverageScore(score.Tips == 0 ? 0
            : (int)Math.Round(score.TipSum / (double)score.Tips, MidpointRounding.ToEven)));
    }

    private static async Task<Ok<List<VerdictCount>>> Stars(PostedForm form, Store store)
    {
        var url = form.Text("filmURL", FilmVotes.MaxUrlLength);
        var score = await store.ReadAsync(sql => FilmScores.OfAsync(sql, url));
        // Verdicts in name order, those with no vote left out, as a count grouped by verdict answers them.
        List<VerdictCount> counts = [new("bad", (int)score.Bad), new("broken", (int)score.Broken), new("good", (int)score.Good)];
        return TypedResults.Ok(counts.Where(c => c.count > 0).ToList());
    }
}
