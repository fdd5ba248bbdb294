using Selvaren.Backend.Tests.Support;

namespace Selvaren.Backend.Tests;

/// <summary>
/// Generated from the route table: for every route, every field naming a user and every form of token,
/// one user never reads or changes another's data.
/// </summary>
public class AuthorizationMatrixTests
{
    // Routes that name no user: they act for whoever proves a name and password or code, or serve what
    // every user shares (the dashboard tips, a signed-in person's own, and a film's scores over all voters).
    private static readonly string[] Public =
    [
        "login.php", "register2.php", "passwordcodereset.php", "passwordresetsubmit.php",
        "dashboardtips.php", "filmaveragescores.php", "votingstars.php",
    ];

    // Feedback and a film tip from user 0 are anonymous and need no session; the tip counts for no film.
    private static readonly string[] AnonymousAllowed = ["feedback.php", "filmvote.php"];

    public static TheoryData<StoreKind, string> UserRoutes =>
        Stores.Cross(RouteTable.All.Where(r => r.UserFields.Any()).Select(r => r.Script).ToArray());

    [Fact]
    public void Every_route_either_names_its_user_or_is_known_to_be_public()
    {
        Assert.NotEmpty(RouteTable.All);
        var unnamed = RouteTable.All.Where(r => !r.UserFields.Any()).Select(r => r.Script);
        Assert.Equal(Public.Order(), unnamed.Order());
    }

    [SkippableTheory, MemberData(nameof(UserRoutes))]
    public async Task Another_users_data_is_never_read_or_changed(StoreKind kind, string script)
    {
        var route = RouteTable.Named(script);
        await using var backend = await BackendFactory.StartAsync(kind);
        var alice = await backend.RegisterAsync("aliceuser");
        var mallory = await backend.RegisterAsync("malloryuser");
        await backend.PostTextAsync("setgetpluvos.php", alice.Token, Forms.SetGet("Spent", 25, "Secret tip", alice));
        var store = await backend.DumpStoreAsync();

        async Task Refused(string token, string label, List<(string, string)> form)
        {
            using var response = await backend.PostAsync(script, token.Length == 0 ? null : token, form.ToArray());
            var body = await response.Content.ReadAsStringAsync();
            Assert.True((int)response.StatusCode is 401 or 403, $"{script} with {label}: {(int)response.StatusCode} {body}");
            Assert.DoesNotContain("Secret tip", body);
            Assert.Equal(store, await backend.DumpStoreAsync());
        }

        // Each field naming a user in turn names Alice, the others Mallory.
        foreach (var field in route.UserFields.Select(f => f.Name))
        {
            var form = RouteTable.SampleForm(route, f => f == field ? alice.IdText : mallory.IdText);
            foreach (var (token, label) in new[] { ("", "no token"), ("junk", "a junk token"), (new string('a', 64), "a made-up token"),
                         (mallory.Token, "another user's token") })
                await Refused(token, $"{field} = Alice, {label}", form);
        }

        // Nobody (user 0, or the field left out) is not a user an unknown token may act for.
        foreach (var nobody in new string?[] { "0", "-1", null })
        {
            var form = RouteTable.SampleForm(route, _ => nobody);
            if (nobody == "0" && AnonymousAllowed.Contains(script)) continue;
            foreach (var token in new[] { "", "junk" })
            {
                using var response = await backend.PostAsync(script, token.Length == 0 ? null : token, form.ToArray());
                Assert.True((int)response.StatusCode is >= 400 and < 500, $"{script} for user {nobody ?? "(none)"}: {(int)response.StatusCode}");
                Assert.Equal(store, await backend.DumpStoreAsync());
            }
        }

        // The same form works with the owner's token, so the refusals above came from the gate.
        var own = RouteTable.SampleForm(route, _ => alice.IdText);
        using (var ok = await backend.PostAsync(script, alice.Token, own.ToArray()))
            Assert.True(ok.IsSuccessStatusCode, $"{script} with Alice's own token: {(int)ok.StatusCode} {await ok.Content.ReadAsStringAsync()}");

        backend.Clock.Advance(TimeSpan.FromDays(31));
        // A month on, the minute's sweep takes the old attempt counters away; it is done before the picture is taken.
        await backend.Service<Security.CounterSweep>().SweepAsync();
        store = await backend.DumpStoreAsync();
        await Refused(alice.Token, "an expired token", own);
    }
}
