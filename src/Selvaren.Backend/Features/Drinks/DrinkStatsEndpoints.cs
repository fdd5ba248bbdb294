using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Drinks;

/// <summary>The drink report's questions: tracked days, total units, the worst day, and the units of every day.</summary>
public static class DrinkStatsEndpoints
{
    public sealed record Form(int user);
    public sealed record Days(int trackeddays);
    public sealed record Units(int totalunits);
    public sealed record Worst(string dateofdrink, string drink);
    public sealed record Day(string day, string label, double units);
    public sealed record DayList(List<Day> data);

    public static IEndpointRouteBuilder MapTrackedDays(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("trackeddays.php", async (PostedForm form, Store store) =>
            TypedResults.Ok(new Days((await TrackedAsync(form, store)).Count)));
        return app;
    }

    public static IEndpointRouteBuilder MapTotalUnits(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("totalunits.php", async (PostedForm form, Store store) =>
            TypedResults.Ok(new Units(DrinkDays.Units((await TrackedAsync(form, store)).Sum(d => d.UnitTenths)))));
        return app;
    }

    /// <summary>The day with most units, the later one on a tie; an empty array when nothing is tracked.</summary>
    public static IEndpointRouteBuilder MapWorstDrinkDay(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("worstdrinkday.php", async Task<Results<Ok<Worst>, ContentHttpResult>> (PostedForm form, Store store) =>
        {
            var days = await TrackedAsync(form, store);
            if (days.Count == 0) return TypedResults.Text("[]", "application/json");
            var worst = days.OrderByDescending(d => d.UnitTenths).ThenByDescending(d => d.Day).First();
            return TypedResults.Ok(new Worst(worst.Day.ToString("dd/MM/yyyy", CultureInfo.InvariantCulture), worst.WorstDrink));
        });
        return app;
    }

    public static IEndpointRouteBuilder MapDrinkDays(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("drinkdays.php", async (PostedForm form, Store store) =>
            TypedResults.Ok(new DayList((await TrackedAsync(form, store)).Select(d => new Day(DrinkDays.Key(d.Day),
                d.Day.ToString("ddd dd/MM", CultureInfo.InvariantCulture), d.UnitTenths / 10.0)).ToList())));
        return app;
    }

    private static Task<List<TrackedDay>> TrackedAsync(PostedForm form, Store store)
    {
        var user = form.Int("user");
        return store.ReadAsync(sql => DrinkDays.TrackedAsync(sql, user));
    }
}
