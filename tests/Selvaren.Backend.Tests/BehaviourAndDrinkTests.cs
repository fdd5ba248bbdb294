/*
 * Checks the behaviour choices and the drink diary through their scripts, once per store kind.
 * DayRecord builds the JSON for one day's counts, TrackAsync posts it for a day counted back from
 * today, and the report scripts then give tracked days, total units, the heaviest day and chart
 * days. Dates follow the backend's own clock, so Ago derives expected dates from that clock and
 * one test moves it across local midnight. Refused input is followed by a read that shows the
 * stored state has not changed.
 */
using System.Globalization;
using System.Text.Json;
using Selvaren.Backend.Tests.Support;

namespace Selvaren.Backend.Tests;

public class BehaviourAndDrinkTests
{
    public static TheoryData<StoreKind> Stores_ => Stores.All;

    /// <summary>
    /// Keeps the order of the reply, and the tests compare whole sequences, so the ids must arrive
    /// in ascending order as well as be the right ones.
    /// </summary>
    private static async Task<int[]> BehavioursAsync(BackendFactory b, Session s) =>
        (await b.PostJsonAsync("getBehaviours.php", s.Token, ("dbuserid", s.IdText))).GetProperty("data").EnumerateArray()
        .Select(e => e.GetProperty("BehaviourType_ID").GetInt32()).ToArray();

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task The_choice_screen_sets_every_behaviour_on_or_off_and_a_flag_adds_one(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("behaviours");
        // The array is posted as raw text, so the same helper can send malformed JSON further
        // down.
        Task<string> Choose(string text) => backend.PostTextAsync("behaviourvaluesjson.php", user.Token, ("user", user.IdText), ("cthearray", text));

        await Choose("{\"data1\":[{\"Behaviour_ID\":1,\"yesorno\":1},{\"Behaviour_ID\":2,\"yesorno\":1},{\"Behaviour_ID\":7,\"yesorno\":0}]}");
        Assert.Equal(new[] { 1, 2 }, await BehavioursAsync(backend, user));
        // Only behaviour 1 is named here, so it is switched off while 2 keeps its earlier state.
        await Choose("{\"data1\":[{\"Behaviour_ID\":1,\"yesorno\":0}]}");
        Assert.Equal("1", await backend.PostTextAsync("behaviourfromhabits.php", user.Token, ("user", user.IdText), ("behaviourid", "7")));
        // Id 0 is answered with "0" and adds nothing, unlike a negative id, which gets 400 below.
        Assert.Equal("0", await backend.PostTextAsync("behaviourfromhabits.php", user.Token, ("user", user.IdText), ("behaviourid", "0")));
        // 1 was switched off, 2 was left alone and 7 came from the flag, although the first choice
        // had set it to 0.
        Assert.Equal(new[] { 2, 7 }, await BehavioursAsync(backend, user));

        // The cases are a boolean where a number belongs, behaviour id 0, an array without the
        // data1 object, and text that is not JSON.
        foreach (var bad in new[] { "{\"data1\":[{\"Behaviour_ID\":1,\"yesorno\":true}]}", "{\"data1\":[{\"Behaviour_ID\":0,\"yesorno\":1}]}", "[]", "x" })
            Assert.Equal(400, (int)(await backend.PostAsync("behaviourvaluesjson.php", user.Token, ("user", user.IdText), ("cthearray", bad))).StatusCode);
        Assert.Equal(400, (int)(await backend.PostAsync("behaviourfromhabits.php", user.Token, ("user", user.IdText), ("behaviourid", "-4"))).StatusCode);
        // Five refused requests later the list is still the same.
        Assert.Equal(new[] { 2, 7 }, await BehavioursAsync(backend, user));
    }

    /// <summary>
    /// The id is written as a number and the amount as a quoted string, so amounts such as "2.5" or
    /// an empty one can be sent. (3, "1") gives
    /// {"data1":[{"drinkName":3,"drinkAmount":"1","label":"drink"}]}.
    /// </summary>
    private static string DayRecord(params (int Id, string Amount)[] counts) =>
        "{\"data1\":[" + string.Join(",", counts.Select(c => $"{{\"drinkName\":{c.Id},\"drinkAmount\":\"{c.Amount}\",\"label\":\"drink\"}}")) + "]}";

    /// <summary>
    /// Zero days ago means the backend's current local day. The reply is returned as text, so
    /// callers can compare the reward exactly.
    /// </summary>
    private static Task<string> TrackAsync(BackendFactory b, Session s, int daysAgo, string array) =>
        b.PostTextAsync("drinktracker.php", s.Token, ("user", s.IdText), ("drinkArray", array), ("daysago", $"{daysAgo}"));

    /// <summary>
    /// Uses the backend's clock, not the machine's, so expected dates match those the tracker
    /// assigns. The invariant culture keeps English day names and the slash, which a custom date
    /// format would otherwise replace with the local separator.
    /// </summary>
    private static string Ago(BackendFactory b, int days, string format) =>
        DateOnly.FromDateTime(b.Clock.GetLocalNow().DateTime).AddDays(-days).ToString(format, CultureInfo.InvariantCulture);

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Two_recorded_days_give_their_counts_units_worst_day_and_chart_days(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("drinker01");
        var other = await backend.RegisterAsync("drinker02");
        Task<JsonElement> Ask(string script) => backend.PostJsonAsync(script, user.Token, ("user", user.IdText));

        // Without records each script has its own empty answer: an empty body, an empty array, or
        // a count of 0.
        Assert.Equal("", await backend.PostTextAsync("getdrinks.php", user.Token, ("dbuserid", user.IdText), ("whichday", "1")));
        Assert.Equal("[]", await backend.PostTextAsync("worstdrinkday.php", user.Token, ("user", user.IdText)));
        Assert.Equal(0, (await Ask("trackeddays.php")).GetProperty("trackeddays").GetInt32());

        // Two days ago: 2 pints of ordinary beer (2 x 2.0) and a glass of wine (2.1); recorded twice, the second replaces.
        Assert.Equal("{\"reward\":\"1\"}", await TrackAsync(backend, user, 2, DayRecord((3, "1"), (5, "0"))));
        // If the second record were added to the first, the day would hold 3 pints instead of the
        // 2 expected below.
        Assert.Equal("{\"reward\":\"1\"}", await TrackAsync(backend, user, 2, DayRecord((3, "2"), (5, "1"))));
        // Yesterday, from the older screen: 3 shots (3 x 1.0).
        await backend.PostTextAsync("drinktracker.php", user.Token, ("user", user.IdText), ("daysago", "1"),
            ("drinkArray", "{\"data1\":[{\"Drink_ID\":6,\"amount\":3}]}"));
        // Nine strong pints of another user on the same day as the shots: 27 units that would
        // upset the total and the heaviest day if the reports mixed users.
        await TrackAsync(backend, other, 1, DayRecord((1, "9")));

        var day = await backend.PostJsonAsync("getdrinks.php", user.Token, ("dbuserid", user.IdText), ("whichday", "2"));
        Assert.Equal([(3, 2), (5, 1)], day.GetProperty("data").EnumerateArray()
            .Select(e => (e.GetProperty("drinkid").GetInt32(), e.GetProperty("amount").GetInt32())));
        // Three posts but two dates, since the repeated record replaced the first one.
        Assert.Equal(2, (await Ask("trackeddays.php")).GetProperty("trackeddays").GetInt32());
        Assert.Equal(9, (await Ask("totalunits.php")).GetProperty("totalunits").GetInt32()); // 6.1 + 3.0 = 9.1
        var worst = await Ask("worstdrinkday.php");
        Assert.Equal(Ago(backend, 2, "dd/MM/yyyy"), worst.GetProperty("dateofdrink").GetString());
        // The heaviest day names the drink that gave the most units on it: 4.0 from the two pints
        // against 2.1 from the wine.
        Assert.Equal("Pint of ordinary beer or cider (3.6%)", worst.GetProperty("drink").GetString());
        var chart = (await Ask("drinkdays.php")).GetProperty("data").EnumerateArray()
            .Select(e => (e.GetProperty("day").GetString(), e.GetProperty("label").GetString(), e.GetProperty("units").GetDouble()))
            .ToArray();
        // Days come oldest first and today is absent, because nothing has been recorded for it
        // yet.
        Assert.Equal([(Ago(backend, 2, "yyyy-MM-dd"), Ago(backend, 2, "ddd dd/MM"), 6.1),
            (Ago(backend, 1, "yyyy-MM-dd"), Ago(backend, 1, "ddd dd/MM"), 3.0)], chart);

        // The payout lands once; after it the tracker stops granting the reward.
        await backend.PostTextAsync("setgetpluvos.php", user.Token, Forms.SetGet("Earnt", 500, "Drinks", user));
        // Today is a day not recorded before, yet the reward is "0", so it is the payout that
        // decides and not the date. A count of 0 is still a valid record.
        Assert.Equal("{\"reward\":\"0\"}", await TrackAsync(backend, user, 0, DayRecord((1, "0"))));
    }

    /// <summary>
    /// Each row gives the drink id, the units in one drink and the name shown for it.
    /// </summary>
    public static TheoryData<StoreKind, (int Id, double Units, string Name)> Kinds => Stores.Cross(
        (1, 3.0, "Pint of strong beer or cider (5.2%)"), (2, 1.7, "Bottle of strong beer (330 ml, 5%)"),
        (3, 2.0, "Pint of ordinary beer or cider (3.6%)"), (4, 1.3, "Bottle of ordinary beer (330 ml, 4%)"),
        (5, 2.1, "Glass of wine (175 ml, 12%)"), (6, 1.0, "Shot of spirits (25 ml, 40%)"), (7, 1.0, "Liqueur (50 ml, 20%)"));

    [SkippableTheory, MemberData(nameof(Kinds))]
    public async Task Every_drink_kind_counts_its_own_units_and_names_the_heaviest_day(StoreKind kind, (int Id, double Units, string Name) drink)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("kinds001");
        Task<JsonElement> Ask(string script) => backend.PostJsonAsync(script, user.Token, ("user", user.IdText));

        await TrackAsync(backend, user, 0, DayRecord((drink.Id, "5")));

        var day = Assert.Single((await Ask("drinkdays.php")).GetProperty("data").EnumerateArray());
        // Compared to six decimals, because products such as 5 x 1.7 are floating-point values.
        Assert.Equal(5 * drink.Units, day.GetProperty("units").GetDouble(), 6);
        // Five drinks put several kinds exactly on a half: 5 x 1.7 = 8.5 must become 9 and 5 x 1.3
        // = 6.5 must become 7. Math.Round's default of rounding to even would give 8 and 6.
        Assert.Equal((int)Math.Round(5 * drink.Units, MidpointRounding.AwayFromZero), (await Ask("totalunits.php")).GetProperty("totalunits").GetInt32());
        Assert.Equal(drink.Name, (await Ask("worstdrinkday.php")).GetProperty("drink").GetString());
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Two_days_with_the_same_units_give_the_later_one_as_the_heaviest(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("tie00001");
        await TrackAsync(backend, user, 3, DayRecord((6, "2")));  // two shots, 2.0
        await TrackAsync(backend, user, 1, DayRecord((3, "1")));  // one ordinary pint, 2.0
        // Written last but dated in the middle, so the last record written is not the latest day.
        // The tie must be settled by date.
        await TrackAsync(backend, user, 2, DayRecord((7, "1")));  // lighter day between them

        var worst = await backend.PostJsonAsync("worstdrinkday.php", user.Token, ("user", user.IdText));
        Assert.Equal((Ago(backend, 1, "dd/MM/yyyy"), "Pint of ordinary beer or cider (3.6%)"),
            (worst.GetProperty("dateofdrink").GetString(), worst.GetProperty("drink").GetString()));
    }

    // The backend's clock stands at 23:40 local on 2 March (already 3 March in UTC), then moves past local midnight.
    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task A_count_is_dated_by_the_local_day_on_both_sides_of_midnight(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        // Advancing by the difference puts the clock at exactly 03:10 UTC on 3 March, whatever
        // time it showed before.
        backend.Clock.Advance(new DateTimeOffset(2026, 3, 3, 3, 10, 0, TimeSpan.Zero) - backend.Clock.GetUtcNow());
        var user = await backend.RegisterAsync("evening01");
        Task<JsonElement> Chart() => backend.PostJsonAsync("drinkdays.php", user.Token, ("user", user.IdText));
        Task<string> Day(int ago) => backend.PostTextAsync("getdrinks.php", user.Token, ("dbuserid", user.IdText), ("whichday", $"{ago}"));

        await TrackAsync(backend, user, 0, DayRecord((5, "2")));
        // The chart shows 2 March although the UTC date is already the 3rd, so the local date was
        // stored.
        Assert.Equal("2026-03-02", Assert.Single((await Chart()).GetProperty("data").EnumerateArray()).GetProperty("day").GetString());
        Assert.NotEqual("", await Day(0));

        // Local time is now 00:10 on 3 March. The UTC date stays the same, so only the local day
        // can explain the changes below.
        backend.Clock.Advance(TimeSpan.FromMinutes(30));
        // The earlier count has moved from today to yesterday without being touched.
        Assert.Equal("", await Day(0));
        Assert.NotEqual("", await Day(1));
        // Also sent as today's count, but for a new date, so it stands beside the earlier record
        // instead of replacing it.
        await TrackAsync(backend, user, 0, DayRecord((6, "1")));
        Assert.Equal(["2026-03-02", "2026-03-03"],
            (await Chart()).GetProperty("data").EnumerateArray().Select(d => d.GetProperty("day").GetString()));
    }

    /// <summary>
    /// Each row breaks one rule: a negative, fractional, empty or too large amount, an unknown
    /// drink, a day too far back or in the future, or a wrong JSON shape. In the last row the older
    /// screen's Drink_ID is a string where a number is required.
    /// </summary>
    public static TheoryData<StoreKind, (string Array, string DaysAgo)> BadRecords => Stores.Cross(
        (DayRecord((1, "-1")), "0"), (DayRecord((1, "2.5")), "0"), (DayRecord((1, "")), "0"), (DayRecord((1, "101")), "0"),
        (DayRecord((99, "1")), "0"), (DayRecord((1, "1")), "8"), (DayRecord((1, "1")), "-1"), ("[]", "0"), ("{\"data1\":[{}]}", "0"),
        ("{\"data1\":[{\"Drink_ID\":\"1\",\"amount\":1}]}", "0"));

    [SkippableTheory, MemberData(nameof(BadRecords))]
    public async Task A_drink_record_that_breaks_a_rule_is_refused_and_stores_nothing(StoreKind kind, (string Array, string DaysAgo) bad)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("baddrinks");
        using var response = await backend.PostAsync("drinktracker.php", user.Token, ("user", user.IdText), ("drinkArray", bad.Array), ("daysago", bad.DaysAgo));
        Assert.Equal(400, (int)response.StatusCode);
        // The user is new, so a count of 0 tracked days shows that the refused record left no day
        // behind.
        Assert.Equal(0, (await backend.PostJsonAsync("trackeddays.php", user.Token, ("user", user.IdText))).GetProperty("trackeddays").GetInt32());
    }
}
