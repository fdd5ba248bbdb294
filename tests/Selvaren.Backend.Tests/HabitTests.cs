/*
 * Exercises the endpoints that store a user's habit answers and the one that reads them back.
 * Answers arrive as JSON, as PHP-like array text or as plain form fields; Push and ArrayText build
 * the first two, and FetchAsync reads the stored result for comparison. The tests cover
 * replacement by id, the reward reply, and agreement between the different writers. Refusal tests
 * send malformed text and then fetch, to prove that nothing was stored.
 */
using System.Text.Json;
using Selvaren.Backend.Tests.Support;

namespace Selvaren.Backend.Tests;

public class HabitTests
{
    public static TheoryData<StoreKind> Stores_ => Stores.All;

    /// <summary>
    /// Labels go in without JSON escaping, so they must not contain quotes or backslashes. Repeated
    /// ids are kept, which lets a test send two answers for one id in a single push.
    /// </summary>
    private static string Push(params (int Id, string Label, int Amount)[] answers) =>
        "{\"data1\":[" + string.Join(",", answers.Select(a => $"{{\"Habit_ID\":{a.Id},\"label\":\"{a.Label}\",\"amount\":{a.Amount}}}")) + "]}";

    /// <summary>The environment screen's array text, exactly as it writes it.</summary>
    public static string ArrayText(params (int Id, int Amount)[] answers)
    {
        // The first answer uses the keys Entry and which, while the later ones use amount and
        // label. For (35, 1), (34, 0) the result is array(array('habitid' => 35,'Entry' =>
        // 1,'which' => 'binary'),array('habitid' => 34,'amount' => 0,'label' => 'binary'));
        var text = "array(array('habitid' => " + answers[0].Id + ",'Entry' => " + answers[0].Amount + ",'which' => 'binary'),array('habitid' => ";
        // The separator closes one inner array and opens the next. At least two answers are
        // needed: none throws, and a single one leaves the second array without an id.
        text += string.Join(",'label' => 'binary'),array('habitid' => ", answers.Skip(1).Select(a => a.Id + ",'amount' => " + a.Amount));
        return text + ",'label' => 'binary'));";
    }

    private static Task<string> PushAsync(BackendFactory b, Session s, string text) =>
        b.PostTextAsync("habitvaluesjson.php", s.Token, ("user", s.IdText), ("cthearray", text));

    /// <summary>
    /// Keeps the order of the reply, so tests that compare the whole list also check how the
    /// endpoint sorts. The reply must be an object holding a data list even when the user has no
    /// answers.
    /// </summary>
    private static async Task<List<(int Id, string Label, int Amount, int YesOrNo)>> FetchAsync(BackendFactory b, Session s)
    {
        var reply = await b.PostJsonAsync("gethabits.php", s.Token, ("dbuserid", s.IdText));
        Assert.Equal(JsonValueKind.Object, reply.ValueKind);
        return reply.GetProperty("data").EnumerateArray().Select(e => (
            e.GetProperty("Habit_ID").GetInt32(), e.GetProperty("label").GetString()!,
            e.GetProperty("amount").GetInt32(), e.GetProperty("yesorno").GetInt32())).ToList();
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task A_push_replaces_each_answer_and_the_fetch_gives_one_current_answer_per_id(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var ada = await backend.RegisterAsync("adahabits");
        var bob = await backend.RegisterAsync("bobhabits");

        Assert.Empty(await FetchAsync(backend, ada));
        // Id 50 occurs twice in one push, and the later answer, 0, is the one that stays.
        await PushAsync(backend, ada, Push((50, "binary", 1), (63, "value", 4), (50, "binary", 0)));
        // This push leaves out id 50, whose answer must survive: a push replaces the ids it names,
        // not the whole set.
        await PushAsync(backend, ada, Push((63, "value", 6), (76, "toggle", 1), (77, "slider", 1)));
        await PushAsync(backend, bob, Push((50, "binary", 1)));

        // The last number is yesorno. It is 1 for a toggle answered 1 but 0 for a slider answered
        // 1 and for a value of 6, so it depends on the label as well as the amount.
        Assert.Equal([(50, "binary", 0, 0), (63, "value", 6, 0), (76, "toggle", 1, 1), (77, "slider", 1, 0)], await FetchAsync(backend, ada));
        Assert.Equal([(50, "binary", 1, 1)], await FetchAsync(backend, bob));
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Health_answers_the_count_and_the_other_categories_reward_until_their_earning_is_booked(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("rewarded1");
        // Ids 94 to 108 with amounts alternating 0 and 1, so the expected count of 15 includes the
        // answers that are 0.
        var health = Push(Enumerable.Range(94, 15).Select(id => (id, "binary", id % 2)).ToArray());
        var environment = Push(Enumerable.Range(29, 7).Select(id => (id, "binary", 1)).ToArray());
        var bio = Push((26, "value", 40), (28, "value", 180), (27, "value", 80));
        var food = Push((50, "binary", 1), (63, "value", 3));

        Assert.Equal("15", await PushAsync(backend, user, health));
        // Pushing the same answers again still gives 15, so the reply does not count only new or
        // changed ones.
        Assert.Equal("15", await PushAsync(backend, user, health));
        foreach (var (text, category) in new[] { (environment, "Environment"), (bio, "Bio"), (food, "Habits") })
        {
            Assert.Equal("{\"reward\":\"1\"}", await PushAsync(backend, user, text));
            // Until the screen's payout lands, a repeated push still says so; after it, never again.
            Assert.Equal("{\"reward\":\"1\"}", await PushAsync(backend, user, text));
            // The description ties the earning to the push: once an Earnt entry with this category
            // is booked, the reward for that category turns to 0.
            await backend.PostTextAsync("setpluvos.php", user.Token, Forms.SetGet("Earnt", 1000, category, user));
            Assert.Equal("{\"reward\":\"0\"}", await PushAsync(backend, user, text));
        }
        // The payout lookup must agree with the reward reply, and it gives its flag as text, not
        // as a number.
        var paid = await backend.PostJsonAsync("paidout.php", user.Token, ("userid", user.IdText), ("description", "Environment"));
        Assert.Equal("1", paid.GetProperty("Paid").GetString());
    }

    /// <summary>
    /// After the texts with a wrong overall shape come single faults in one answer: an id sent as
    /// text, an id of 0, an unknown label, a binary amount other than 0 or 1, a fraction, a missing
    /// amount, and an amount too large for a 32-bit integer.
    /// </summary>
    public static TheoryData<StoreKind, string> BadPushes => Stores.Cross(
        "", "[]", "{}", "{\"data1\":{}}", "{\"data1\":[1]}", "not json", "{\"data1\":[{\"Habit_ID\":\"50\",\"label\":\"binary\",\"amount\":1}]}",
        "{\"data1\":[{\"Habit_ID\":0,\"label\":\"binary\",\"amount\":1}]}",
        "{\"data1\":[{\"Habit_ID\":50,\"label\":\"drop table\",\"amount\":1}]}",
        "{\"data1\":[{\"Habit_ID\":50,\"label\":\"binary\",\"amount\":2}]}",
        "{\"data1\":[{\"Habit_ID\":50,\"label\":\"value\",\"amount\":1.5}]}",
        "{\"data1\":[{\"Habit_ID\":50,\"label\":\"value\"}]}",
        "{\"data1\":[{\"Habit_ID\":50,\"label\":\"value\",\"amount\":99999999999}]}");

    [SkippableTheory, MemberData(nameof(BadPushes))]
    public async Task A_push_text_that_is_not_a_list_of_answers_is_refused_and_stores_nothing(StoreKind kind, string text)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("badpusher");
        using var response = await backend.PostAsync("habitvaluesjson.php", user.Token, ("user", user.IdText), ("cthearray", text));
        Assert.Equal(400, (int)response.StatusCode);
        // A refusal has to carry some text, not just the status.
        Assert.False(string.IsNullOrWhiteSpace(await response.Content.ReadAsStringAsync()));
        Assert.Empty(await FetchAsync(backend, user));
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task The_three_other_writers_store_the_same_answers_the_fetch_gives_back(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("otherwriter");

        Assert.Equal("7", await backend.PostTextAsync("habitvaluesbool.php", user.Token, ("user", user.IdText),
            ("cthearray", ArrayText((35, 1), (34, 0), (33, 0), (32, 0), (29, 0), (30, 0), (31, 1)))));
        // Writes the same seven ids again with other answers, so the checks below can tell that
        // the later writer won: 35 goes from 1 to 0 and 34 from 0 to 1.
        Assert.Equal("7", await backend.PostTextAsync("envinsert.php", user.Token, ("user", user.IdText), ("coworkers", "0"),
            ("parents", "1"), ("friends", "0"), ("partner", "0"), ("alone", "0"), ("withnonsmokers", "0"), ("withsmokers", "1")));
        // The three values differ, so a mix-up of fields would show: age lands in id 26, weight in
        // 27 and height in 28.
        Assert.Equal("3", await backend.PostTextAsync("bioDB.php", user.Token, ("age", "40"), ("height", "180"), ("weight", "80"), ("user", user.IdText)));

        var stored = (await FetchAsync(backend, user)).ToDictionary(r => r.Id, r => (r.Amount, r.YesOrNo));
        Assert.Equal((40, 0), stored[26]);
        Assert.Equal((80, 0), stored[27]);
        Assert.Equal((180, 0), stored[28]);
        Assert.Equal((0, 0), stored[35]);
        Assert.Equal((1, 1), stored[34]);
        Assert.Equal((1, 1), stored[31]);
        // Seven environment ids and three body values make ten, so the second environment write
        // added no rows.
        Assert.Equal(10, stored.Count);
    }

    /// <summary>
    /// The near misses each start from a valid text and break one thing, such as a trailing space,
    /// an amount of 2, double quotes or a negative id. The id 1234567890 would still fit a 32-bit
    /// integer, so its refusal shows a tighter limit than overflow.
    /// </summary>
    public static TheoryData<StoreKind, string> BadArrayTexts => Stores.Cross(
        "", "array();", ArrayText((35, 1), (34, 0)) + " ", ArrayText((35, 1), (34, 2)), ArrayText((35, 1), (34, 0)).Replace("'binary'", "\"binary\""),
        "array(array('habitid' => 35,'Entry' => 1,'which' => 'binary'),array('habitid' => ",
        ArrayText((35, 1), (34, 0)).Replace("34", "system('id')"), ArrayText((35, 1), (34, 0)).Replace("35", "-35"),
        ArrayText((35, 1), (34, 0)).Replace("35", "1234567890"));

    [SkippableTheory, MemberData(nameof(BadArrayTexts))]
    public async Task An_array_text_not_of_the_exact_form_is_refused_and_stores_nothing(StoreKind kind, string text)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("arraytext1");
        using var response = await backend.PostAsync("habitvaluesbool.php", user.Token, ("user", user.IdText), ("cthearray", text));
        Assert.Equal(400, (int)response.StatusCode);
        Assert.False(string.IsNullOrWhiteSpace(await response.Content.ReadAsStringAsync()));
        Assert.Empty(await FetchAsync(backend, user));
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task A_thousand_mutated_array_texts_are_all_refused_with_400(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("mutations1");
        var valid = ArrayText((35, 1), (34, 0), (33, 0), (32, 1), (29, 0), (30, 0), (31, 1));
        // The fixed seed gives the same sequence of mutations on each run with the same runtime,
        // so a failure can be repeated.
        var random = new Random(8);
        const string noise = "'(),=> abinrytyEhw;\"\\$\0\u00e9[]{}";
        var statuses = new Dictionary<int, int>();
        for (var i = 0; i < 1000; i++)
        {
            // Mutations touch only the fixed pieces, never a digit, so none of them can still be valid.
            var chars = new System.Text.StringBuilder(valid);
            // The bound is drawn anew at each check, giving one to three edits: the first always
            // happens, a second follows with chance 2/3, and a third after that with chance 1/3.
            for (var m = 0; m < 1 + random.Next(3); m++)
            {
                int at;
                // Draws again until the position is not a digit. The noise characters contain no
                // digits either, so ids and amounts stay as they were.
                do at = random.Next(chars.Length); while (char.IsAsciiDigit(chars[at]));
                var c = noise[random.Next(noise.Length)];
                switch (random.Next(3))
                {
                    case 0: chars.Remove(at, 1); break;
                    case 1: chars.Insert(at, c); break;
                    // Replacing a character with itself would change nothing, so in that case it
                    // is removed instead.
                    default: if (chars[at] != c) chars[at] = c; else chars.Remove(at, 1); break;
                }
            }
            using var response = await backend.PostAsync("habitvaluesbool.php", user.Token, ("user", user.IdText), ("cthearray", chars.ToString()));
            statuses[(int)response.StatusCode] = statuses.GetValueOrDefault((int)response.StatusCode) + 1;
        }
        // Comparing the whole tally makes a failure show which other statuses came back and how
        // often.
        Assert.Equal(new Dictionary<int, int> { [400] = 1000 }, statuses);
        Assert.Empty(await FetchAsync(backend, user));
    }
}
