/*
 * Starts a backend for each case and store kind, posts forms to it as a registered user, and
 * checks both the reply and what the store holds afterwards. Most tests follow one path: reach a
 * bound, go one step past it, expect a 400 whose body names the rule, then compare a store dump or
 * count rows. High limits are lowered through the settings callback of StartAsync, and days pass
 * by advancing the backend's clock. Order matters within a test, since each post builds on the
 * rows left by the ones before it.
 */
using System.Text;
using Selvaren.Backend.Tests.Support;

namespace Selvaren.Backend.Tests;

/// <summary>What one signed-in user can make the backend keep: IDs the app has, links that are links, lists
/// with an end and Pluvos within a day's bound. Each past its bound is a 400 that names the rule and keeps nothing.</summary>
public class BoundTests
{
    /// <summary>
    /// The underscore keeps this property from hiding the Stores class: were it named Stores,
    /// Stores.All and Stores.Cross in this class would bind to the property instead.
    /// </summary>
    public static TheoryData<StoreKind> Stores_ => Stores.All;

    /// <summary>
    /// Votes append /0, /1 and so on to make distinct films; the bare link serves as an accepted
    /// case in Links.
    /// </summary>
    private const string Film = "https://films.selvaren.app/theatre/breathing-easy";

    /// <summary>
    /// Rule is a piece of text the reply must contain. Where a push holds two answers, the whole
    /// push must be refused: the test compares full store dumps, so keeping one answer of the pair
    /// would fail it.
    /// </summary>
    public static TheoryData<StoreKind, (string Script, string Field, string Value, string Rule)> UnknownIds => Stores.Cross(
        ("habitvaluesjson.php", "cthearray", """{"data1":[{"Habit_ID":1,"label":"value","amount":2}]}""", "not a question"),
        ("habitvaluesjson.php", "cthearray", """{"data1":[{"Habit_ID":37,"label":"value","amount":2},{"Habit_ID":36,"label":"value","amount":2}]}""", "not a question"),
        ("habitvaluesjson.php", "cthearray", """{"data1":[{"Habit_ID":99999,"label":"binary","amount":1}]}""", "not a question"),
        ("habitvaluesbool.php", "cthearray", HabitTests.ArrayText((35, 1), (109, 0)), "not a question"),
        ("behaviourvaluesjson.php", "cthearray", """{"data1":[{"Behaviour_ID":3,"yesorno":1}]}""", "not a behaviour"),
        ("behaviourfromhabits.php", "behaviourid", "12", "not a behaviour"));

    [SkippableTheory, MemberData(nameof(UnknownIds))]
    public async Task Only_habit_and_behaviour_ids_of_the_app_are_stored(StoreKind kind,
        (string Script, string Field, string Value, string Rule) c)
    {
        // The dump comes after the registration, which writes rows of its own, so that only the
        // refused post could make a difference.
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("idsuser1");
        var before = await backend.DumpStoreAsync();

        // User and token belong together here, so the 400 comes from the ID check and not from the
        // session gate, which answers 401 or 403.
        using var refused = await backend.PostAsync(c.Script, user.Token, ("user", user.IdText), (c.Field, c.Value));
        Assert.Equal(400, (int)refused.StatusCode);
        Assert.Contains(c.Rule, await refused.Content.ReadAsStringAsync());
        Assert.Equal(before, await backend.DumpStoreAsync());
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Votes_and_favourites_stop_at_the_users_bound_and_a_film_already_voted_on_still_counts(StoreKind kind)
    {
        // With the bound at 3, the fourth film is the first one refused. The five votes of 1,500
        // come to 7,500, well under the 50,000 registered, so the user's Pluvos do not get in the
        // way.
        await using var backend = await BackendFactory.StartAsync(kind, s => s.MaxFilmsPerUser = 3);
        var user = await backend.RegisterAsync("manyfilms", earnt: 50_000);
        Task<HttpResponseMessage> Vote(string film) => backend.PostAsync("filmvote.php", user.Token,
            ("voteis", "1500"), ("filmid", film), ("userid", user.IdText));
        for (var i = 0; i < 3; i++) Assert.Equal(200, (int)(await Vote($"{Film}/{i}")).StatusCode);

        using var refused = await Vote($"{Film}/3");
        Assert.Equal(400, (int)refused.StatusCode);
        // The message carries the number from the settings, 3 here, so a fixed text in the backend
        // would not pass.
        Assert.Contains("at most 3 films", await refused.Content.ReadAsStringAsync());
        // A film voted on before is no new row: the answer is as ever.
        Assert.Equal("0", await (await Vote($"{Film}/0")).Content.ReadAsStringAsync());
        // Voting also makes the film a favourite. Three rows show that the refused film left none
        // behind and that the repeated vote on film 0 did not add a second.
        Assert.Equal(["3"], await backend.RowsAsync("SELECT COUNT(*) FROM favourites WHERE user_id = @u", ("u", user.Id)));
    }

    public static TheoryData<StoreKind, (string Script, string Link, bool Kept)> Links => Stores.Cross(
        ("filmvote.php", Film, true), ("filmvote.php", "http://films.example.org/a?b=c#d", true),
        ("filmvote.php", "file:///etc/passwd", false), ("filmvote.php", "../../etc/passwd", false),
        ("filmvote.php", "javascript:alert(1)", false), ("filmvote.php", "https://a.example/x\r\nSet-Cookie: a=b", false),
        ("filmvote.php", "https://a.example/\u0007", false), ("filmvote.php", "https://a.example/\u202Egpj.exe", false),
        ("filmvote.php", "https://a.example/a b", false), ("filmvote.php", "https://user:pw@a.example/", false),
        ("filmvote.php", "https://a.example/" + new string('a', 512), false), ("filmvote.php", "https://", false),
        ("addavatar.php", "https://avatars.example.org/me.png", true),
        ("addavatar.php", "https://a.example/me.png\r\nSet-Cookie: a=b", false),
        ("addavatar.php", "http://169.254.169.254/latest/meta-data/", false), ("addavatar.php", "http://127.0.0.1:5180/x", false),
        ("addavatar.php", "http://localhost/me.png", false), ("addavatar.php", "http://[::1]/me.png", false),
        ("addavatar.php", "http://10.0.0.5/me.png", false), ("addavatar.php", "http://[fe80::1]/me.png", false),
        ("addavatar.php", "data:image/png;base64,AAAA", false));

    [SkippableTheory, MemberData(nameof(Links))]
    public async Task A_stored_link_is_an_absolute_web_link_without_hidden_characters(StoreKind kind,
        (string Script, string Link, bool Kept) c)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("linkuser1");
        // The two scripts take the link under different field names, so the form is built per
        // script; everything else in it is valid, which leaves the link as the reason for a 400.
        var before = await backend.DumpStoreAsync();
        (string, string)[] form = c.Script == "filmvote.php"
            ? [("voteis", "500"), ("filmid", c.Link), ("userid", user.IdText)]
            : [("avatar", c.Link), ("userid", user.IdText)];

        using var response = await backend.PostAsync(c.Script, user.Token, form);
        Assert.Equal(c.Kept ? 200 : 400, (int)response.StatusCode);
        // A kept link must be found in the dump character for character, with its query and
        // fragment, so a backend that rewrote links would fail here.
        if (c.Kept) Assert.Contains(c.Link, await backend.DumpStoreAsync());
        else Assert.Equal(before, await backend.DumpStoreAsync());
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task A_day_earns_up_to_its_bound_a_replay_still_answers_and_the_next_day_starts_again(StoreKind kind)
    {
        // Earnt and bought amounts share one daily bound of 500,000: 10,000 from the registration
        // plus four gifts of 100,000 make 410,000, which leaves 90,000.
        await using var backend = await BackendFactory.StartAsync(kind);
        // The registration's 10,000 count towards the day.
        var user = await backend.RegisterAsync("dailyuser", earnt: 10_000);
        // Each gift has its own description, which makes it a separate payout; sending "Gift 0"
        // again later counts as a replay.
        for (var i = 0; i < 4; i++)
            await backend.PostTextAsync("setgetpluvos.php", user.Token, Forms.SetGet("Earnt", 100_000, $"Gift {i}", user));

        // 410,000 + 90,001 = 500,001, one past the bound.
        using (var refused = await backend.PostAsync("setgetpluvos.php", user.Token, Forms.SetGet("Bought", 90_001, "Shop", user)))
        {
            Assert.Equal(400, (int)refused.StatusCode);
            Assert.Contains("at most 500000 Pluvos a day", await refused.Content.ReadAsStringAsync());
        }
        // 90,000 lands exactly on 500,000 and is accepted, so the bound is inclusive. It also
        // shows that the refused 90,001 used up nothing of the day.
        await backend.PostTextAsync("setgetpluvos.php", user.Token, Forms.SetGet("Bought", 90_000, "Shop", user));
        // The day is full, yet a payout already made answers the totals as before, and spending goes on.
        Assert.Contains("\"Earnt\":410000", await backend.PostTextAsync("setgetpluvos.php", user.Token,
            Forms.SetGet("Earnt", 100_000, "Gift 0", user)));
        await backend.PostTextAsync("setgetpluvos.php", user.Token, Forms.SetGet("Spent", 500, "Tip", user));
        // 410,001 is one above the 410,000 already earnt, so on a full day this route has to
        // refuse it too: the bound does not belong to setgetpluvos.php alone.
        using (var full = await backend.PostAsync("updatePluvos.php", user.Token,
                   ("dbuserid", user.IdText), ("description", "Scene"), ("pluvosEarnt", "410001")))
            Assert.Equal(400, (int)full.StatusCode);

        backend.Clock.Advance(TimeSpan.FromDays(1));
        await backend.PostTextAsync("setgetpluvos.php", user.Token, Forms.SetGet("Earnt", 100_000, "Gift 5", user));
        // The totals run on across days: 410,000 + 100,000 = 510,000 earnt, with the 90,000 bought
        // and 500 spent untouched. Only the daily count began again.
        Assert.Equal(["510000|90000|500"], await backend.RowsAsync(
            "SELECT earnt, bought, spent FROM ledger_totals WHERE user_id = @u", ("u", user.Id)));
        // After refusals, a replay and a change of day, the audit over the store must have nothing
        // to report.
        Assert.Empty(await Features.Ledger.TotalsAudit.RunAsync(backend.Store));
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task The_largest_habit_push_the_rules_allow_is_read_and_one_more_answer_is_refused(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("bigpusher");
        // Builds a push of the given number of answers, going round the known IDs again when there
        // are more answers than IDs. The amount is the lowest int, the longest text one can take.
        // The padding is line breaks before the last brace, which JSON ignores.
        var ids = Features.Habits.HabitIds.Known.Order().ToArray();
        string Push(int answers, int pad = 0) => "{\"data1\":[" + string.Join(",", Enumerable.Range(0, answers).Select(i =>
            $"{{\"Habit_ID\":{ids[i % ids.Length]},\"label\":\"slider\",\"amount\":-2147483648}}")) + "]" + new string('\n', pad) + "}";
        Task<HttpResponseMessage> Post(string text) =>
            backend.PostAsync("habitvaluesjson.php", user.Token, ("user", user.IdText), ("cthearray", text));

        // The padding fills the text up to exactly MaxLength characters. Should MaxAnswers grow
        // until the unpadded push is longer than that, the count turns negative and building the
        // string throws, so the two limits must be changed together.
        var full = Push(Features.Habits.HabitAnswers.MaxAnswers);
        // Padded to the field's longest with a character that takes three bytes once encoded.
        var longest = Push(Features.Habits.HabitAnswers.MaxAnswers, Features.Habits.HabitAnswers.MaxLength - full.Length);
        // A line break is sent as %0A. The check makes sure the encoded text is over twice
        // MaxLength, so a request size limit derived from the character count alone would turn
        // this push away.
        Assert.True(Encoding.UTF8.GetByteCount(Uri.EscapeDataString(longest)) > 2 * Features.Habits.HabitAnswers.MaxLength);
        foreach (var text in new[] { full, longest })
        {
            using var taken = await Post(text);
            Assert.Equal(200, (int)taken.StatusCode);
            Assert.Contains("reward", await taken.Content.ReadAsStringAsync());
        }
        // One answer more must fail on the count, and the message tells that apart from a refusal
        // for length.
        using var refused = await Post(Push(Features.Habits.HabitAnswers.MaxAnswers + 1));
        Assert.Equal(400, (int)refused.StatusCode);
        Assert.Contains("too many answers", await refused.Content.ReadAsStringAsync());
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Signed_in_feedback_stops_at_the_days_bound_with_the_rule_and_goes_on_a_day_later(StoreKind kind)
    {
        // Three notes fill the lowered bound and the fourth is refused. Send takes the user field
        // and the token separately, so that it can also send as user 0 without a session.
        await using var backend = await BackendFactory.StartAsync(kind, s => s.MaxFeedbackPerUserPerDay = 3);
        var user = await backend.RegisterAsync("chatty01");
        Task<HttpResponseMessage> Send(string who, string? token) =>
            backend.PostAsync("feedback.php", token, ("feedback", "More films please"), ("type", "Suggestion"), ("user", who));
        for (var i = 0; i < 3; i++) Assert.Equal(200, (int)(await Send(user.IdText, user.Token)).StatusCode);

        using (var refused = await Send(user.IdText, user.Token))
        {
            Assert.Equal(400, (int)refused.StatusCode);
            Assert.Contains("at most 3 feedback notes in a day", await refused.Content.ReadAsStringAsync());
        }
        // Notes without an account are bounded per address and minute instead.
        Assert.Equal(200, (int)(await Send("0", null)).StatusCode);
        // Counting by user ID leaves the anonymous note out, so 3 means the refused note was not
        // stored.
        Assert.Equal(["3"], await backend.RowsAsync("SELECT COUNT(*) FROM feedback WHERE user_id = @u", ("u", user.Id)));

        backend.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(200, (int)(await Send(user.IdText, user.Token)).StatusCode);
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task A_logon_past_the_users_session_bound_ends_their_oldest_session_only(StoreKind kind)
    {
        // Registering opens the first session and the three logons add three more, so the last
        // logon is the one that goes past the bound of 3.
        await using var backend = await BackendFactory.StartAsync(kind, s => s.MaxSessionsPerUser = 3);
        var user = await backend.RegisterAsync("devices1");
        var other = await backend.RegisterAsync("devices2");
        var tokens = new List<string> { user.Token };
        for (var i = 0; i < 3; i++)
        {
            // A minute between logons gives the sessions different start times, so which one is
            // oldest is not decided by a tie.
            backend.Clock.Advance(TimeSpan.FromMinutes(1));
            tokens.Add(BackendFactory.TokenOf(await backend.PostAsync("login.php", null, Forms.Login("devices1", BackendFactory.Password))));
        }

        Task<HttpResponseMessage> Read(string token, Session who) => backend.PostAsync("getpluvos.php", token, ("userid", who.IdText));
        // The tokens are listed oldest first: index 0 is the registration's and must have ended,
        // while the three after it still read.
        await Refusals.AssertSessionEndedAsync(Read(tokens[0], user), Refusals.InvalidToken);
        foreach (var token in tokens[1..]) Assert.Equal(200, (int)(await Read(token, user)).StatusCode);
        // The ended session's row is gone from the table, not just marked.
        Assert.Equal(["3"], await backend.RowsAsync("SELECT COUNT(*) FROM sessions WHERE user_id = @u", ("u", user.Id)));
        // The other user's session is older than the three logons, yet it lives on: the bound is
        // counted per user.
        Assert.Equal(200, (int)(await Read(other.Token, other)).StatusCode);
    }
}
