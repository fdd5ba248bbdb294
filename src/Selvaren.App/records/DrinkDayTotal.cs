using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Records;

/// <summary>
/// Beside the drink counters: each kind's caption with its units, the day's running total and, past
/// <see cref="DrinkKinds.HeavyDayTenths"/>, a plain note that it is a heavy day. Its labels sit outside the
/// counter panel, where every label is read as a counter.
/// </summary>
public sealed class DrinkDayTotal : Component
{
    public SceneObject? drinkstats;
    public Label? dayTotal, heavyDay;
    private drinkstodb? record;
    private int shownTenths = -1;

    public override void Start()
    {
        record = FindByType<drinkstodb>();
        if (drinkstats is null) return;
        foreach (var kind in DrinkKinds.All)
            if (drinkstats.Transform.Find("Kind" + kind.Id)?.Object.GetComponent<Button>() is { } caption)
                caption.text = Texts.T("{0}: {1} each", Texts.T(kind.Name), Formats.Units(kind.Units));
    }

    // Counters change by press, by a fetched day and by a day picked again; reading them each frame follows all three.
    public override void Update(float deltaTime)
    {
        if (record is null) return;
        var tenths = DrinkKinds.DayTenths(record.DrinkCounts());
        // The texts are written again only when the total moved, not on every frame.
        if (tenths == shownTenths) return;
        shownTenths = tenths;
        if (dayTotal is not null) dayTotal.text = Texts.T("Units this day: {0}", Formats.Units(tenths / 10.0));
        if (heavyDay is not null)
            heavyDay.text = DrinkKinds.IsHeavyDay(tenths)
                ? Texts.T("That is a heavy day: more than {0} in one day.", Formats.Units(DrinkKinds.HeavyDayTenths / 10.0))
                : "";
    }
}
