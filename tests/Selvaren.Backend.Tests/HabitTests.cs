using System.Text.Json;
using Selvaren.Backend.Tests.Support;

namespace Selvaren.Backend.Tests;

public class HabitTests
{
    public static TheoryData<StoreKind> Stores_ => Stores.All;

    private static string Push(params (int Id, string Label, int Amount)[] answers) =>
        "{\"data1\":[" + string.Join(",", answers.Select(a => $"{{\"Habit_ID\":{a.Id},\"label\":\"{a.Label}\",\"amount\":{a.Amount}}}")) + "]}";

    private static Task<string> PushAsync(BackendFactory b, Session s, string text) =>
        b.PostTextAsync("habitvaluesjson.php", s.Token, ("user", s.IdText), ("cthearray", text));

    private static async Task<List<(int Id, string Label, int Amount, int YesOrNo)>> FetchAsync(BackendFactory b, Session s)
    {
        var reply = await b.PostJsonAsync("gethabits.php", s.Token, ("dbuserid", s.IdText));
        Assert.Equal(JsonValueKind.Object, reply.ValueKind);
        return reply.GetProperty("data").EnumerateArray().Select(e => (
            e.GetProperty("Habit_ID").GetInt32(), e.GetProperty("label").GetString()!,
            e.GetProperty("amount").GetInt32(), e.GetProperty("yesorno").GetInt32())).ToList();
    }

    [Theory, MemberData(nameof(Stores_))]
    public async Task A_push_replaces_each_answer_and_the_fetch_gives_one_current_answer_per_id(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var ada = await backend.RegisterAsync("adahabits");
        var bob = await backend.RegisterAsync("bobhabits");

        Assert.Empty(await FetchAsync(backend, ada));
        await PushAsync(backend, ada, Push((50, "binary", 1), (63, "value", 4), (50, "binary", 0)));
        await PushAsync(backend, ada, Push((63, "value", 6), (76, "toggle", 1), (77, "slider", 1)));
        await PushAsync(backend, bob, Push((50, "binary", 1)));

        Assert.Equal([(50, "binary", 0, 0), (63, "value", 6, 0), (76, "toggle", 1, 1), (77, "slider", 1, 0)], await FetchAsync(backend, ada));
        Assert.Equal([(50, "binary", 1, 1)], await FetchAsync(backend, bob));
    }

    [Theory, MemberData(nameof(Stores_))]
    public async Task Health_answers_the_count_and_the_other_categories_reward_until_their_earning_is_booked(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("rewarded1");
        var health = Push(Enumerable.Range(94, 15).Select(id => (id, "binary", id % 2)).ToArray());
        var environment = Push(Enumerable.Range(29, 7).Select(id => (id, "binary", 1)).ToArray());
        var bio = Push((26, "value", 40), (28, "value", 180), (27, "value", 80));
        var food = Push((50, "binary", 1), (63, "value", 3));

        Assert.Equal("15", await PushAsync(backend, user, health));
        Assert.Equal("15", await PushAsync(backend, user, health));
        foreach (var (text, category) in new[] { (environment, "Environment"), (bio, "Bio"), (food, "Habits") })
        {
            Assert.Equal("{\"reward\":\"1\"}", await PushAsync(backend, user, text));
            // Until the screen's payout lands, a repeated push still says so; after it, never again.
            Assert.Equal("{\"reward\":\"1\"}", await PushAsync(backend, user, text));
            await backend.PostTextAsync("setpluvos.php", user.Token, Forms.SetGet("Earnt", 1000, category, user));
            Assert.Equal("{\"reward\":\"0\"}", await PushAsync(backend, user, text));
        }
        var paid = await backend.PostJsonAsync("paidout.php", user.Token, ("userid", user.IdText), ("description", "Environment"));
        Assert.Equal("1", paid.GetProperty("Paid").GetString());
    }

    public static TheoryData<StoreKind, string> BadPushes => Stores.Cross(
        "", "[]", "{}", "{\"data1\":{}}", "{\"data1\":[1]}", "not json", "{\"data1\":[{\"Habit_ID\":\"50\",\"label\":\"binary\",\"amount\":1}]}",
        "{\"data1\":[{\"Habit_ID\":0,\"label\":\"binary\",\"amount\":1}]}",
        "{\"data1\":[{\"Habit_ID\":50,\"label\":\"drop table\",\"amount\":1}]}",
        "{\"data1\":[{\"Habit_ID\":50,\"label\":\"binary\",\"amount\":2}]}",
        "{\"data1\":[{\"Habit_ID\":50,\"label\":\"value\",\"amount\":1.5}]}",
        "{\"data1\":[{\"Habit_ID\":50,\"label\":\"value\"}]}",
        "{\"data1\":[{\"Habit_ID\":50,\"label\":\"value\",\"amount\":99999999999}]}");

    [Theory, MemberData(nameof(BadPushes))]
    public async Task A_push_text_that_is_not_a_list_of_answers_is_refused_and_stores_nothing(StoreKind kind, string text)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("badpusher");
        using var response = await backend.PostAsync("habitvaluesjson.php", user.Token, ("user", user.IdText), ("cthearray", text));
        Assert.Equal(400, (int)response.StatusCode);
        Assert.False(string.IsNullOrWhiteSpace(await response.Content.ReadAsStringAsync()));
        Assert.Empty(await FetchAsync(backend, user));
    }
}
