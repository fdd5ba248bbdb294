using System.Text.Json;
using Selvaren.Backend.Features.Content;
using Selvaren.Backend.Tests.Support;

namespace Selvaren.Backend.Tests;

/// <summary>The order of a person's tips after heavy drinking weeks, and the dashboard's tips per person.</summary>
public class PersonalTipsTests
{
    public static TheoryData<StoreKind> Stores_ => Stores.All;

    // Drink 3 is a pint of ordinary beer (2.0 units), 5 a glass of wine (2.1), 6 a shot (1.0).
    private sealed record Person(string Name, (int DaysAgo, int Drink, int Amount)[] Days, bool Heavy);

    // The clock starts on a Monday, so yesterday is the Sunday that ends last week. Each person also smokes.
    private static readonly Person[] People =
    [
        new("steady01", [(2, 3, 7)], Heavy: false),                       // 14.0 units: at the guideline, not above
        new("heavy001", [(2, 3, 7), (2, 6, 1)], Heavy: true),             // 15.0 units in one day
        new("spread01", [(1, 5, 3), (3, 5, 3), (5, 5, 3)], Heavy: true),  // 18.9 units over three days
        new("split001", [(1, 3, 5), (0, 3, 5)], Heavy: false),            // 20 units in seven days, 10 in each week
        new("smoker01", [], Heavy: false),
    ];

    private static async Task<Session> TellAsync(BackendFactory backend, Person person)
    {
        var s = await backend.RegisterAsync(person.Name);
        Assert.Equal("Smoking profile saved", await backend.PostTextAsync("habit1insert.php", s.Token,
            ("user", s.IdText), ("cigsPerDay", "12"), ("yearsSmoked", "4"), ("previousQuits", "1")));
        foreach (var (daysAgo, drink, amount) in person.Days)
            await backend.PostTextAsync("drinktracker.php", s.Token, ("user", s.IdText), ("daysago", $"{daysAgo}"),
                ("drinkArray", $"{{\"data1\":[{{\"Drink_ID\":{drink},\"amount\":{amount}}}]}}"));
        return s;
    }

    private static List<string> Titles(JsonElement reply) =>
        reply.GetProperty("data").EnumerateArray().Select(t => t.GetProperty("ContentTitle").GetString()!).ToList();

    private static List<(string, int)> Weighed(JsonElement reply) =>
        reply.GetProperty("data").EnumerateArray()
            .Select(t => (t.GetProperty("ContentTitle").GetString()!, t.GetProperty("Weight").GetInt32())).ToList();

    private static List<string> SeededInOrder(params int[] topics) =>
        topics.SelectMany(topic => ContentSeed.Tips.Where(t => t.Type == topic).Select(t => t.Title)).ToList();

    // Drinking tips three times as likely and first after a heavy week, else every tip once in the seeded order.
    private static List<(string, int)> Expected(Person person, bool heavy)
    {
        var topics = person.Days.Length > 0 ? new[] { 1, 2 } : [1];
        return (heavy ? topics.OrderByDescending(t => t == 2) : topics.Order())
            .SelectMany(topic => ContentSeed.Tips.Where(t => t.Type == topic).Select(t => (t.Title, heavy && topic == 2 ? 3 : 1)))
            .ToList();
    }

    private static List<string> Everyone => ContentSeed.DashboardTips.Select(t => t.Title).ToList();

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Drinking_tips_weigh_three_times_and_come_first_while_a_week_of_the_last_four_is_above_14_units_on_both_tip_routes(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var sessions = new List<Session>();
        foreach (var person in People) sessions.Add(await TellAsync(backend, person));

        async Task Check(Func<Person, bool> heavy, string when)
        {
            foreach (var (person, s) in People.Zip(sessions))
            {
                var want = Expected(person, heavy(person));
                Assert.True(want.SequenceEqual(Weighed(await backend.PostJsonAsync("allmytips.php", s.Token, ("userid", s.IdText)))),
                    $"{person.Name} {when}: allmytips.php");
                // Topic 0, as the tip board's main panel asks, is every topic.
                Assert.True(want.SequenceEqual(Weighed(await backend.PostJsonAsync("allmytips.php", s.Token,
                    ("contenttype", "0"), ("userid", s.IdText), ("title", "1")))), $"{person.Name} {when}: allmytips.php, topic 0");
                // The dashboard chooses by the same rule from the same tips.
                Assert.True(want.SequenceEqual(Weighed(await backend.PostJsonAsync("dashboardtips.php", s.Token))),
                    $"{person.Name} {when}: dashboardtips.php");
            }
        }

        await Check(p => p.Heavy, "now");
        // The heavy week is the oldest of the four recent ones two weeks on, and no longer recent a week later.
        backend.Clock.Advance(TimeSpan.FromDays(14));
        await Check(p => p.Heavy, "two weeks on");
        backend.Clock.Advance(TimeSpan.FromDays(7));
        await Check(_ => false, "three weeks on");

        // One topic asked for: only its tips, whatever the weeks.
        var heavy = sessions[1];
        Assert.Equal(SeededInOrder(1), Titles(await backend.PostJsonAsync("allmytips.php", heavy.Token,
            ("contenttype", "1"), ("userid", heavy.IdText), ("title", "0"))));
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task A_visitor_a_lapsed_token_and_a_person_the_app_knows_nothing_of_get_the_dashboard_tips_for_everyone(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var quiet = await backend.RegisterAsync("quiet001");
        var smoker = await TellAsync(backend, People[^1]);

        var visitor = await backend.PostJsonAsync("dashboardtips.php", null);
        Assert.Equal(Everyone.Select(t => (t, 1)).ToList(), Weighed(visitor));
        Assert.Equal(Everyone, Titles(await backend.PostJsonAsync("dashboardtips.php", "junk")));
        Assert.Equal(Everyone, Titles(await backend.PostJsonAsync("dashboardtips.php", new string('a', 300))));
        Assert.Equal(Everyone, Titles(await backend.PostJsonAsync("dashboardtips.php", quiet.Token)));
        Assert.Equal(SeededInOrder(1), Titles(await backend.PostJsonAsync("dashboardtips.php", smoker.Token)));

        backend.Clock.Advance(TimeSpan.FromDays(31));
        Assert.Equal(Everyone, Titles(await backend.PostJsonAsync("dashboardtips.php", smoker.Token)));
    }
}
