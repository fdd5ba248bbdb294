using Selvaren.Backend.Features.Drinks;

namespace Selvaren.Backend.Features.Content;

/// <summary>
/// Which tip topics concern a person, from what they have told the app, and which of them come first. A topic is
/// chosen when one of its signs is stored for them; with none, nothing is chosen and the app asks them to tell it
/// more. The drinking tips weigh more, and come first, while one of the recent weeks is above the low-risk guideline.
/// </summary>
public static class TipChoice
{
    /// <summary>The low-risk guideline, 14 units a week, in the tenths the drink days are kept in.</summary>
    public const int GuidelineTenths = 140;

    /// <summary>This week and the three before it: about a month of drinking weighs on the tips.</summary>
    public const int RecentWeeks = 4;

    // Behaviour IDs: 1 smoking, 2 drinking, 4 weight loss, 5 diabetes, 7 stress, 8 anxiety, 9 depression.
    // Habit IDs: 16 cigarettes a day; 85 alcohol as a trigger; 50-63 food answers; 41 no stress relief,
    // 86 stress and 88 anxiety as triggers, 107 anxiety as a condition. A yes/no answer counts when it is yes.
    private static string Behaviour(string user, string ids) =>
        AnyOf(ids, id => $"EXISTS (SELECT 1 FROM user_behaviours WHERE user_id = {user} AND behaviour_id {id})");

    private static string Habit(string user, string ids) =>
        AnyOf(ids, id => $"EXISTS (SELECT 1 FROM habit_answers WHERE user_id = {user} AND habit_id {id} AND amount > 0)");

    // "7-9, 41" is one probe per range or id: SQLite builds a temporary table for each run of an IN list, which
    // serialised concurrent reads of the tips.
    private static string AnyOf(string ids, Func<string, string> probe) => string.Join(" OR ", ids.Split(", ")
        .Select(id => probe(id.Split('-') is [var from, var to] ? $"BETWEEN {from} AND {to}" : $"= {id}")));

    private static string Smokes(string user) => $"EXISTS (SELECT 1 FROM smoking_profiles WHERE user_id = {user} AND cigsperday > 0)";
    private static string Drinks(string user) => $"EXISTS (SELECT 1 FROM drink_counts WHERE user_id = {user} AND amount > 0)";

    // Weeks run Monday to Sunday in the backend's days, as the drink days are kept; @week0 is the oldest start.
    private static string AboveGuideline(string user) =>
        $"""
        EXISTS (SELECT 1 FROM drink_days WHERE user_id = {user} AND day >= @week0
            GROUP BY CASE {string.Concat(Enumerable.Range(1, RecentWeeks - 1).Reverse().Select(w => $"WHEN day >= @week{w} THEN {w} "))}ELSE 0 END
            HAVING SUM(unit_tenths) > {GuidelineTenths})
        """;

    /// <summary>
    /// How much more likely a drinking tip is than another after a recent week above the guideline: about half
    /// of what a person with all four topics is shown is then on drinking.
    /// </summary>
    public const int HeavyWeekWeight = 3;

    /// <summary>
    /// The topics the user <paramref name="user"/> (an SQL parameter) has signs of, one row each, with the weight
    /// of its tips: columns `topic` and `weight`. With <paramref name="only"/> (a topic number, 0 for every
    /// topic) just that topic is looked at.
    /// </summary>
    // Each sign is one probe of its table's key, made once per person rather than once per tip; the heavy weeks
    // are summed only once drinking is chosen.
    public static string TopicsOf(string user, string only = "0") => string.Join(" UNION ALL ",
        Topic(1, "1", only, $"{Behaviour(user, "1")} OR {Smokes(user)} OR {Habit(user, "16")}"),
        Topic(2, $"CASE WHEN {AboveGuideline(user)} THEN {HeavyWeekWeight} ELSE 1 END", only,
            $"{Behaviour(user, "2")} OR {Drinks(user)} OR {Habit(user, "85")}"),
        Topic(3, "1", only, $"{Behaviour(user, "4-5")} OR {Habit(user, "50-63")}"),
        Topic(4, "1", only, $"{Behaviour(user, "7-9")} OR {Habit(user, "41, 86, 88, 107")}"));

    private static string Topic(int topic, string weight, string only, string signs) =>
        $"SELECT {topic} AS topic, {weight} AS weight WHERE ({only} = 0 OR {only} = {topic}) AND ({signs})";

    /// <summary>The order of the chosen tips, after the column `weight`: the weightier first.</summary>
    public const string Order = "weight DESC, id";

    /// <summary>The starts of the recent weeks, oldest first, for the parameters of <see cref="TopicsOf"/>.</summary>
    public static (string Name, object? Value)[] WeekArgs(TimeProvider time)
    {
        var today = DrinkDays.Day(time, 0);
        var thisWeek = today.AddDays(-(((int)today.DayOfWeek + 6) % 7));
        return Enumerable.Range(0, RecentWeeks)
            .Select(i => ($"week{i}", (object?)DrinkDays.Key(thisWeek.AddDays(-7 * (RecentWeeks - 1 - i)))))
            .ToArray();
    }
}
