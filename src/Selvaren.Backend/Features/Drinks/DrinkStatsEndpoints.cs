using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Drinks;

/// <summary>
/// The drink report's questions: tracked days, total units, the worst day, and the units of the latest days;
/// each one read of the kept figures with the session check.
/// </summary>
public static class DrinkStatsEndpoints
{
    /// <summary>The page a reader gets without asking, and the most it may ask for: a year of tracked days.</summary>
    public const int DefaultDays = 31, MaxDays = 366;

    public sealed record Form(int user);
    public sealed record DaysForm(int user, int? days);
    public sealed record Days(int trackeddays);
    public sealed record Units(int totalunits);
    public sealed record Worst(string dateofdrink, string drink);
    public sealed record Day(string day, string label, double units);
    public sealed record DayList(List<Day> data);

    private static readonly SignedQuery Totals = new("SELECT COALESCE(MAX(days), 0), COALESCE(MAX(unit_tenths), 0) FROM drink_totals WHERE user_id = @user");

    public static IEndpointRouteBuilder MapTrackedDays(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("trackeddays.php", async (HttpContext http, PostedForm form) =>
            TypedResults.Ok(new Days(await SignedInRead.OneAsync(http, form, "user", _ => Totals, r => Convert.ToInt32(r.GetValue(0))))))
            .SessionCheckedInQuery();
        return app;
    }

    public static IEndpointRouteBuilder MapTotalUnits(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("totalunits.php", async (HttpContext http, PostedForm form) =>
            TypedResults.Ok(new Units(DrinkDays.Units(await SignedInRead.OneAsync(http, form, "user", _ => Totals,
                r => Convert.ToInt32(r.GetValue(1)))))))
            .SessionCheckedInQuery();
        return app;
    }

    /// <summary>The day with most units, the later one on a tie; an empty array when nothing is tracked.</summary>
    public static IEndpointRouteBuilder MapWorstDrinkDay(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("worstdrinkday.php", async Task<Results<Ok<Worst>, ContentHttpResult>> (HttpContext http, PostedForm form) =>
        {
            var (_, worst) = await SignedInRead.RowsAsync(http, form, "user", _ => new SignedQuery(
                    "SELECT day, worst_drink FROM drink_days WHERE user_id = @user ORDER BY unit_tenths DESC, day DESC LIMIT 1"),
                r => new Worst(DayMonthYear(r.GetString(0)), r.GetString(1)));
            return worst.Count == 0 ? TypedResults.Text("[]", "application/json") : TypedResults.Ok(worst[0]);
        }).SessionCheckedInQuery();
        return app;
    }

    /// <summary>The latest tracked days (<c>days</c> of them, at most <see cref="MaxDays"/>), oldest first.</summary>
    public static IEndpointRouteBuilder MapDrinkDays(this IEndpointRouteBuilder app)
    {
        app.MapScript<DaysForm>("drinkdays.php", async (HttpContext http, PostedForm form) =>
        {
            var (_, latest) = await SignedInRead.RowsAsync(http, form, "user", _ => new SignedQuery(Latest, ("days", PageOf(form))),
                r => ChartDay(r.GetString(0), r.GetInt64(1)));
            latest.Reverse();
            return TypedResults.Ok(new DayList(latest));
        }).SessionCheckedInQuery();
        return app;
    }

    private static readonly string Latest =
        $"SELECT day, unit_tenths FROM drink_days WHERE user_id = @user ORDER BY day DESC {Sql.Limit("days")}";

    private static int PageOf(PostedForm form) => form.OptionalInt("days") switch
    {
        null => DefaultDays,
        >= 1 and <= MaxDays and var n => n,
        _ => throw HttpFault.BadForm($"days must be 1 to {MaxDays}"),
    };

    // Days are stored as yyyy-MM-dd, written only by this backend; the labels are cut from that text, as a
    // culture-aware parse and format of every row of a chart cost more than the rest of its read.
    private static readonly string[] Weekdays = ["Sun", "Mon", "Tue", "Wed", "Thu", "Fri", "Sat"];

    private static Day ChartDay(string day, long unitTenths) => new(day, WeekdayDayMonth(day), unitTenths / 10.0);

    /// <summary>dd/MM/yyyy.</summary>
    private static string DayMonthYear(string day) => string.Concat(day.AsSpan(8, 2), "/", day.AsSpan(5, 2), "/" + day[..4]);

    /// <summary>ddd dd/MM, the weekday in English.</summary>
    private static string WeekdayDayMonth(string day)
    {
        var date = new DateOnly(Number(day, 0, 4), Number(day, 5, 2), Number(day, 8, 2));
        return string.Concat(Weekdays[(int)date.DayOfWeek] + " ", day.AsSpan(8, 2), "/", day.AsSpan(5, 2));
    }

    private static int Number(string day, int at, int length) =>
        int.Parse(day.AsSpan(at, length), NumberStyles.None, CultureInfo.InvariantCulture);
}
