/*
 * Records the food answers by giving the exchange in HabitRecordScreen a table of controls and
 * habit IDs. On start the base class fetches the stored records and applies each to the row with
 * the same ID; sethabits copies the controls into form values and posts them. The change handlers
 * only log, so the controls themselves hold the answers until submit.
 */
using Selvaren.Engine;
using static Selvaren.App.Records.HabitRow;

namespace Selvaren.App.Records;

/// <summary>Diet, cooking and portions.</summary>
public sealed class Food : HabitRecordScreen
{
    public Toggle? omnivore, pescador, vegetarian, vegan, takeaway, microwave, fried, grilled, steam, grain, fruit,
        meat, processed;
    /// <summary>
    /// Sent as a whole number, halves going to the even neighbour: 2.5 goes out as 2, 3.5 as 4.
    /// </summary>
    public Slider? portions;

    public const int omnivoreID = 50, pescadorID = 51, vegetarianID = 52, veganID = 53, microwaveID = 54, friedID = 55,
        grilledID = 56, steamID = 57, takeawayID = 58, grainID = 59, fruitID = 60, meatID = 61, processedID = 62,
        portionsID = 63;

    /// <summary>
    /// Submitted values are paired with rows by position, so this order must stay the same between
    /// submit and push. It need not follow the IDs: takeaway (58) goes out before microwave (54).
    /// </summary>
    protected override IReadOnlyList<HabitRow> Rows() =>
    [
        T(omnivore, omnivoreID), T(pescador, pescadorID), T(vegetarian, vegetarianID), T(vegan, veganID),
        T(takeaway, takeawayID), T(microwave, microwaveID), T(fried, friedID), T(grilled, grilledID),
        T(steam, steamID), T(grain, grainID), T(fruit, fruitID), T(meat, meatID), T(processed, processedID),
        S(portions, portionsID),
    ];

    public void sethabits() => Submit();

    public void OnChangeOmn(bool on) => Log($"omnivore {on}");
    public void OnChangeFoodPesc(bool on) => Log($"pescatarian {on}");
    public void OnChangeFoodVeg(bool on) => Log($"vegetarian {on}");
    public void OnChangeFoodVegan(bool on) => Log($"vegan {on}");
    public void OnChangeTakeaway(bool on) => Log($"takeaway {on}");
    public void OnChangeMicrowave(bool on) => Log($"microwave {on}");
    public void OnChangeFried(bool on) => Log($"fried {on}");
    public void OnChangeGrilled(bool on) => Log($"grilled {on}");
    public void OnChangeSteam(bool on) => Log($"steamed {on}");
    public void OnChangeGrain(bool on) => Log($"grain {on}");
    public void OnChangeFruit(bool on) => Log($"fruit {on}");
    public void OnChangeMeat(bool on) => Log($"meat {on}");
    public void OnChangeProcessed(bool on) => Log($"processed {on}");
    public void OnChangePortions(float value) => Log($"portions {value}");
}
