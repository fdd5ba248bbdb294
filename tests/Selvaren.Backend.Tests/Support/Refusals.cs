namespace Selvaren.Backend.Tests.Support;

public static class Refusals
{
    public const string InvalidToken = "Bearer error=\"invalid_token\"";

    /// <summary>A 401 whose challenge tells the app to log on again.</summary>
    public static async Task AssertSessionEndedAsync(Task<HttpResponseMessage> post, string challenge)
    {
        using var response = await post;
        Assert.Equal(401, (int)response.StatusCode);
        Assert.Equal(challenge, string.Join(",", response.Headers.WwwAuthenticate.Select(h => h.ToString())));
    }
}
