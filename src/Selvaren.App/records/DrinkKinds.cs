namespace Selvaren.App.Records;

/// <summary>A drink kind as the backend seeds it: units kept in tenths, strength (% ABV) x volume (ml) / 1000.</summary>
public readonly record struct DrinkKind(int Id, string Name, int UnitTenths)
{
    public double Units => UnitTenths / 10.0;
}

/// <summary>
/// The app's copy of the backend's drink kinds, the one place a screen takes a drink's units from; a journey
/// test holds it to the backend's seed. Sums stay in tenths so 6 units is never read as just above 6.
/// </summary>
public static class DrinkKinds
{
    /// <summary>More than this many units in one day is a heavy day.</summary>
    public const int HeavyDayTenths = 60;

    public static readonly IReadOnlyList<DrinkKind> All =
    [
        new(1, "Pint of strong beer or cider (5.2%)", 30),
        new(2, "Bottle of strong beer (330 ml, 5%)", 17),
        new(3, "Pint of ordinary beer or cider (3.6%)", 20),
        new(4, "Bottle of ordinary beer (330 ml, 4%)", 13),
        new(5, "Glass of wine (175 ml, 12%)", 21),
        new(6, "Shot of spirits (25 ml, 40%)", 10),
        new(7, "Liqueur (50 ml, 20%)", 10),
    ];

    public static DrinkKind? Find(int id) => All.FirstOrDefault(k => k.Id == id) is { Id: > 0 } k ? k : null;

    /// <summary>The day's units in tenths; a drink ID the table lacks and a count that is no number add nothing.</summary>
    public static int DayTenths(IEnumerable<(int Id, int Count)> counts) =>
        counts.Sum(c => c.Count > 0 && Find(c.Id) is { } k ? c.Count * k.UnitTenths : 0);

    public static bool IsHeavyDay(int tenths) => tenths > HeavyDayTenths;
}
