using System.Globalization;
using Selvaren.Engine;

namespace Selvaren.App.Records;

/// <summary>The plus and minus buttons of the drink counters; a count never goes below 0.</summary>
public sealed class adddrink : Component
{
    public Label? beer_str, bottle_str, beer_nor, bottle_nor, wine, shot, liqueur;

    public void addBeerStr(bool decrease) => Count(beer_str, decrease);
    public void addBottleStr(bool decrease) => Count(bottle_str, decrease);
    public void addBeerNor(bool decrease) => Count(beer_nor, decrease);
    public void addBottleNor(bool decrease) => Count(bottle_nor, decrease);
    public void addsWine(bool decrease) => Count(wine, decrease);
    public void addShot(bool decrease) => Count(shot, decrease);
    public void addliquer(bool decrease) => Count(liqueur, decrease);

    private static void Count(Label? counter, bool decrease)
    {
        // A counter that does not show a whole number is left alone.
        if (counter is null || !int.TryParse(counter.text, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return;
        if (decrease && n == 0) return;
        if (!decrease && n == int.MaxValue) return;
        counter.text = (decrease ? n - 1 : n + 1).ToString(CultureInfo.InvariantCulture);
    }
}
