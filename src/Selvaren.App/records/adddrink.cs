using System.Globalization;
using Selvaren.Engine;

namespace Selvaren.App.Records;

/// <summary>The plus and minus buttons of the drink counters; a count never goes below 0.</summary>
public sealed class adddrink : Component
{
    public Label? beer_str, bottle_str, beer_nor, bottle_nor, wine, shot, liqueur;
    private (Label Count, Button Minus)[] minus = [];

    public override void Start() =>
        minus = [.. new[] { beer_str, bottle_str, beer_nor, bottle_nor, wine, shot, liqueur }.OfType<Label>()
            .Select(l => (l, MinusBeside(l))).Where(p => p.Item2 is not null).Select(p => (p.l, p.Item2!))];

    /// <summary>A minus that cannot take anything away is shown as not usable, rather than doing nothing when pressed.</summary>
    public override void Update(float deltaTime)
    {
        foreach (var (count, button) in minus) button.interactable = count.text != "0";
    }

    private static Button? MinusBeside(Label count) =>
        count.Object.Transform.Parent?.Children.Select(c => c.Object.GetComponent<Button>())
            .FirstOrDefault(b => b is not null && b.Object.Name.StartsWith("Minus", StringComparison.Ordinal));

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
