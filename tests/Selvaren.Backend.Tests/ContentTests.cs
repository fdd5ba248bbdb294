/*
 * Tests the film and tip routes through their HTTP replies: voting, averages and verdicts,
 * favourites, personal tips and seeded content. A vote is the source of much of it, since one post
 * feeds the film's average, its verdict counts and, at 1500, the voter's favourites. Small helpers
 * post the votes and read the scores, verdicts and tip titles back. Personal tips are set up the
 * other way round, by posting habits, drinks and behaviours first and comparing the reply with the
 * seed. Each test starts its own backend.
 */
using System.Net;
using System.Text.Json;
using Selvaren.Backend.Tests.Support;

namespace Selvaren.Backend.Tests;

public class ContentTests
{
    public static TheoryData<StoreKind> Stores_ => Stores.All;

    private const string Film = "https://films.selvaren.app/theatre/breathing-easy";
    private const string Other = "https://films.selvaren.app/theatre/calm-without-smoking";

    /// <summary>
    /// Returns the reply as text: "1" when the vote was counted, "0" when it was not. The tip is a
    /// string so that the word "error", which stands for a skip, can be sent as well as a number.
    /// </summary>
    private static Task<string> VoteAsync(BackendFactory backend, Session user, string tip, string film = Film) =>
        backend.PostTextAsync("filmvote.php", user.Token, ("voteis", tip), ("filmid", film), ("userid", user.IdText));

    /// <summary>
    /// Reads the counts without a session. ToDictionary throws on a repeated key, so a verdict
    /// listed twice fails the test.
    /// </summary>
    private static async Task<Dictionary<string, int>> VerdictsAsync(BackendFactory backend, string film)
    {
        var reply = await backend.PostJsonAsync("votingstars.php", null, ("filmURL", film));
        Assert.Equal(JsonValueKind.Array, reply.ValueKind);
        return reply.EnumerateArray().ToDictionary(e => e.GetProperty("Voted").GetString()!, e => e.GetProperty("count").GetInt32());
    }

    /// <summary>
    /// GetInt32 throws on a number with a fraction, so the score has to be whole as sent.
    /// </summary>
    private static async Task<int> AverageAsync(BackendFactory backend, string film) =>
        (await backend.PostJsonAsync("filmaveragescores.php", null, ("filmURL", film))).GetProperty("score").GetInt32();

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Votes_count_once_per_user_and_film_and_make_the_average_and_the_verdicts(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var a = await backend.RegisterAsync("voter01");
        var b = await backend.RegisterAsync("voter02");
        var c = await backend.RegisterAsync("voter03");
        // A film without votes has a score of 0 and an empty array of verdicts, not an error.
        Assert.Equal(0, await AverageAsync(backend, Film));
        Assert.Empty(await VerdictsAsync(backend, Film));

        Assert.Equal("1", await VoteAsync(backend, a, "1000"));
        Assert.Equal("0", await VoteAsync(backend, a, "100"));   // a second vote on the same film is not counted
        Assert.Equal("1", await VoteAsync(backend, b, "250"));
        Assert.Equal("1", await VoteAsync(backend, c, "error")); // a skip: broken, no tip
        Assert.Equal("1", await VoteAsync(backend, a, "500", Other));

        // (1000 + 250) / 2 = 625. Had the second vote replaced the first, it would be 175; had the
        // skip counted as a tip of 0, about 417.
        Assert.Equal(625, await AverageAsync(backend, Film));
        // Three counted votes give three verdicts. The skip is left out of the average but is
        // counted here as broken, and the ignored second vote adds nothing.
        Assert.Equal(new Dictionary<string, int> { ["bad"] = 1, ["broken"] = 1, ["good"] = 1 }, await VerdictsAsync(backend, Film));
        // The same user's vote on another film is counted apart: the rule is one vote per user and
        // film, not one per user.
        Assert.Equal(500, await AverageAsync(backend, Other));
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task A_1500_tip_keeps_the_film_as_a_favourite_in_both_favourite_routes(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("keeper01");
        // This route answers in two ways: with a url it says "1" or "0" for that film, and without
        // one, as further down, it returns the list.
        Assert.Equal("0", await backend.PostTextAsync("userfavess.php", user.Token, ("user", user.IdText), ("url", Film)));

        // A tip of 750 is a vote but must not make a favourite, so the lists below may hold only
        // the film tipped 1500.
        await VoteAsync(backend, user, "750", Other);
        await VoteAsync(backend, user, "1500");

        Assert.Equal("1", await backend.PostTextAsync("userfavess.php", user.Token, ("user", user.IdText), ("url", Film)));
        Assert.Equal("0", await backend.PostTextAsync("userfavess.php", user.Token, ("user", user.IdText), ("url", Other)));
        var list = await backend.PostJsonAsync("userfavess.php", user.Token, ("user", user.IdText));
        var only = Assert.Single(list.GetProperty("data").EnumerateArray());
        // The title is not sent by the test. It has to come back in readable form next to the
        // link.
        Assert.Equal((Film, "Breathing easy"), (only.GetProperty("URL").GetString(), only.GetProperty("title").GetString()));
        var all = await backend.PostJsonAsync("alluserfavess.php", user.Token, ("userid", user.IdText));
        Assert.Equal(Film, Assert.Single(all.GetProperty("data").EnumerateArray()).GetProperty("URL").GetString());

        // Removed once, it is off both lists; removing it again says it was not there.
        Assert.Equal("1", await backend.PostTextAsync("removefavourite.php", user.Token, ("user", user.IdText), ("url", Film)));
        Assert.Equal("0", await backend.PostTextAsync("removefavourite.php", user.Token, ("user", user.IdText), ("url", Film)));
        Assert.Equal("0", await backend.PostTextAsync("userfavess.php", user.Token, ("user", user.IdText), ("url", Film)));
        Assert.Empty((await backend.PostJsonAsync("alluserfavess.php", user.Token, ("userid", user.IdText))).GetProperty("data").EnumerateArray());
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task A_film_another_user_kept_is_no_favourite_of_mine(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var keeper = await backend.RegisterAsync("keeper02");
        var me = await backend.RegisterAsync("watcher2");
        // Both users vote on the same film, but only the keeper gives 1500. A favourite looked up
        // by film alone, or made by just any vote, would then show up in the other user's lists.
        await VoteAsync(backend, keeper, "1500");
        await VoteAsync(backend, me, "1000");

        Assert.Equal("1", await backend.PostTextAsync("userfavess.php", keeper.Token, ("user", keeper.IdText), ("url", Film)));
        Assert.Equal("0", await backend.PostTextAsync("userfavess.php", me.Token, ("user", me.IdText), ("url", Film)));
        Assert.Empty((await backend.PostJsonAsync("userfavess.php", me.Token, ("user", me.IdText))).GetProperty("data").EnumerateArray());
        Assert.Empty((await backend.PostJsonAsync("alluserfavess.php", me.Token, ("userid", me.IdText))).GetProperty("data").EnumerateArray());
    }

    // Averages with a remainder: the score is the nearest whole number, not the part before the point.
    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task The_average_tip_is_rounded_to_the_nearest_whole_number(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var voters = new List<Session>();
        for (var i = 0; i < 3; i++) voters.Add(await backend.RegisterAsync($"round{i:000}"));
        await VoteAsync(backend, voters[0], "1500");
        await VoteAsync(backend, voters[1], "250");
        // (1500 + 250) / 2 = 875 exactly, a check without rounding before the third vote brings in
        // a remainder.
        Assert.Equal(875, await AverageAsync(backend, Film));
        await VoteAsync(backend, voters[2], "250");
        Assert.Equal(667, await AverageAsync(backend, Film)); // 2000 / 3 = 666.67
        // This film has a remainder below one half and the one above has one over it. Together
        // they tell rounding to the nearest from cutting off (666) and from rounding up (284).
        await VoteAsync(backend, voters[0], "100", Other);
        await VoteAsync(backend, voters[1], "250", Other);
        await VoteAsync(backend, voters[2], "500", Other);
        Assert.Equal(283, await AverageAsync(backend, Other)); // 850 / 3 = 283.33
    }

    /// <summary>
    /// Returns the titles in the order of the reply. The extra fields are added after the user's
    /// ID, to narrow the request.
    /// </summary>
    private static async Task<List<string>> TipTitlesAsync(BackendFactory backend, Session user, params (string, string)[] fields)
    {
        var reply = await backend.PostTextAsync("allmytips.php", user.Token, [("userid", user.IdText), .. fields]);
        // With nothing to show, the route answers this plain text and not JSON, so it must be
        // caught before parsing.
        if (reply == "0 results") return [];
        return JsonDocument.Parse(reply).RootElement.GetProperty("data").EnumerateArray()
            .Select(t => t.GetProperty("ContentTitle").GetString()!).ToList();
    }

    /// <summary>
    /// Takes the expected titles from the seed itself, in seed order whatever the order of the
    /// topics given. The lists are compared in order, so the route has to return tips in that order
    /// too.
    /// </summary>
    private static List<string> SeededTitles(params int[] topics) =>
        Selvaren.Backend.Features.Content.ContentSeed.Tips.Where(t => topics.Contains(t.Type)).Select(t => t.Title).ToList();

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Personal_tips_follow_what_each_person_told_the_app_and_say_0_results_when_it_knows_too_little(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        // This reader posts nothing about themselves, so there is nothing to base a tip on.
        var quiet = await backend.RegisterAsync("reader00");
        var smoker = await backend.RegisterAsync("reader01");
        var drinker = await backend.RegisterAsync("reader02");
        var stressed = await backend.RegisterAsync("reader03");

        // A smoking profile and a food answer; a drinks record; the stress behaviour and a "no" to the alcohol trigger.
        Assert.Equal("Smoking profile saved", await backend.PostTextAsync("habit1insert.php", smoker.Token,
            ("user", smoker.IdText), ("cigsPerDay", "12"), ("yearsSmoked", "4"), ("previousQuits", "1")));
        // The food answer is what should add topic 3 to the smoker's topic 1.
        await backend.PostTextAsync("habitvaluesjson.php", smoker.Token, ("user", smoker.IdText),
            ("cthearray", "{\"data1\":[{\"Habit_ID\":60,\"label\":\"binary\",\"amount\":1}]}"));
        await backend.PostTextAsync("drinktracker.php", drinker.Token, ("user", drinker.IdText), ("daysago", "1"),
            ("drinkArray", "{\"data1\":[{\"Drink_ID\":5,\"amount\":2}]}"));
        Assert.Equal("1", await backend.PostTextAsync("behaviourfromhabits.php", stressed.Token, ("user", stressed.IdText), ("behaviourid", "7")));
        // The amount 0 is a "no". An answer that merely exists must not count as a trigger, so the
        // stressed reader gets topic 4 alone and is refused topic 2 below.
        await backend.PostTextAsync("habitvaluesjson.php", stressed.Token, ("user", stressed.IdText),
            ("cthearray", "{\"data1\":[{\"Habit_ID\":85,\"label\":\"binary\",\"amount\":0}]}"));

        Assert.Equal(SeededTitles(1, 3), await TipTitlesAsync(backend, smoker));
        Assert.Equal(SeededTitles(2), await TipTitlesAsync(backend, drinker));
        Assert.Equal(SeededTitles(4), await TipTitlesAsync(backend, stressed));
        // The smoker has topics 1 and 3; asking for content type 1 leaves only the tips of topic
        // 1.
        Assert.Equal(SeededTitles(1), await TipTitlesAsync(backend, smoker, ("contenttype", "1"), ("title", "1")));
        // Each pair asks for a topic that the person's own records do not lead to. The content
        // type may narrow what a person gets but must not add to it, so the answer is "0 results"
        // even where the seed has tips on that topic.
        foreach (var (user, topic) in new[] { (smoker, "2"), (drinker, "1"), (stressed, "2"), (quiet, "1"), (smoker, "99") })
            Assert.Equal("0 results", await backend.PostTextAsync("allmytips.php", user.Token,
                ("contenttype", topic), ("userid", user.IdText), ("title", "0")));
        Assert.Equal("0 results", await backend.PostTextAsync("allmytips.php", quiet.Token, ("userid", quiet.IdText)));
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Dashboard_tips_and_content_are_seeded(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("reader01");

        // The dashboard tips are asked for without a session, the content below with one.
        var dashboard = await backend.PostJsonAsync("dashboardtips.php", null);
        // A lower bound and not an exact count, so tips can be added to the seed without breaking
        // the test.
        Assert.True(dashboard.GetProperty("data").GetArrayLength() >= 3);
        var content = await backend.PostJsonAsync("getcontent.php", user.Token, ("userid", user.IdText));
        Assert.False(string.IsNullOrEmpty(Assert.Single(content.EnumerateArray()).GetProperty("ContentDescription").GetString()));
    }

    /// <summary>
    /// Pairs each route with the name of its user field, which is "user" in some and "userid" in
    /// others. With the wrong name the request would not claim the owner's ID at all.
    /// </summary>
    public static TheoryData<StoreKind, (string Script, string Field)> UserRoutes => Stores.Cross(
        ("filmvote.php", "userid"), ("userfavess.php", "user"), ("alluserfavess.php", "userid"), ("removefavourite.php", "user"),
        ("allmytips.php", "userid"), ("getcontent.php", "userid"));

    [SkippableTheory, MemberData(nameof(UserRoutes))]
    public async Task A_user_route_refuses_another_users_session(StoreKind kind, (string Script, string Field) route)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var owner = await backend.RegisterAsync("owner001");
        var other = await backend.RegisterAsync("other001");

        // The ID is the owner's and the token someone else's. One form carries the fields for
        // these routes together, so a route finds what it needs and the refusal comes from the
        // mismatch and not from a missing field.
        var response = await backend.PostAsync(route.Script, other.Token,
            (route.Field, owner.IdText), ("voteis", "500"), ("filmid", Film), ("url", Film));
        Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task An_unregistered_vote_counts_for_no_film_and_a_made_up_tip_is_refused(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("voter09");

        // User 0 without a session gets the "0" of an uncounted vote rather than an error, and the
        // empty verdicts below show that nothing was kept.
        Assert.Equal("0", await backend.PostTextAsync("filmvote.php", null, ("voteis", "500"), ("filmid", Film), ("userid", "0")));
        Assert.Empty(await VerdictsAsync(backend, Film));
        // Too large, negative and not a number. Words are not accepted in general: "error" passes
        // as a skip, "abc" does not.
        foreach (var tip in new[] { "999999", "-100", "abc" })
        {
            var response = await backend.PostAsync("filmvote.php", user.Token, ("voteis", tip), ("filmid", Film), ("userid", user.IdText));
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        }
        // With no valid vote the score must still be 0, so none of the refused tips got into the
        // average.
        Assert.Equal(0, await AverageAsync(backend, Film));
    }
}
