/*
 * Records the health answers and turns a successful push into a payout. The rows feed the load and
 * push in HabitRecordScreen, which marks the sent answers as saved before it looks at the reply.
 * The payout rule then decides whether the component found by Poster is asked to pay, so a failed
 * push neither saves nor pays.
 */
using Selvaren.App.Ledger;
using Selvaren.Engine;
using static Selvaren.App.Records.HabitRow;

namespace Selvaren.App.Records;

/// <summary>Health conditions and the time since the last check-up; pays on every push the backend counts.</summary>
public sealed class Health : HabitRecordScreen
{
    public Toggle? threemonths, threeto6months, sixto12, morethanyear, lungcancer, othercancer, heartdisease,
        asthma, highblood, cholesterol, diabetes, arthritis, depression, anxiety, insomnia;

    public const int threemonthsID = 94, threeto6monthsID = 95, sixto12ID = 96, morethanyearID = 97, lungcancerID = 98,
        othercancerID = 99, highbloodID = 100, cholesterolID = 101, asthmaID = 102, heartdiseaseID = 103,
        diabetesID = 104, arthritisID = 105, depressionID = 106, anxietyID = 107, insomniaID = 108;

    /// <summary>
    /// Loading matches records by ID, while submitted values are paired by position, so the order
    /// here is free but must stay fixed. After othercancer (99) come heartdisease (103), asthma
    /// (102), highblood (100) and cholesterol (101).
    /// </summary>
    protected override IReadOnlyList<HabitRow> Rows() =>
    [
        T(threemonths, threemonthsID), T(threeto6months, threeto6monthsID), T(sixto12, sixto12ID),
        T(morethanyear, morethanyearID), T(lungcancer, lungcancerID), T(othercancer, othercancerID),
        T(heartdisease, heartdiseaseID), T(asthma, asthmaID), T(highblood, highbloodID),
        T(cholesterol, cholesterolID), T(diabetes, diabetesID), T(arthritis, arthritisID),
        T(depression, depressionID), T(anxiety, anxietyID), T(insomnia, insomniaID),
    ];

    /// <summary>
    /// A reply that parses as an int pays, even "0"; text such as "ok" only shows the saved
    /// message.
    /// </summary>
    protected override PayoutRule Payout => PayoutRule.Integer;
    /// <summary>
    /// Looked up when a payout is due, not at start; if the scene has no such component, the
    /// answers stay saved and the base class logs that nothing was paid.
    /// </summary>
    protected override LedgerEntryPoster? Poster() => FindByType<justSetPluvos>();

    // The screen stays after a save: a next scene left over from another road must not take the person away.
    public void sethabits() => Submit("");

    public void OnChangeCheckup(bool on) => Log($"check-up {on}");
    public void OnChangeLungCancer(bool on) => Log($"lung cancer {on}");
    public void OnChangeOthercancer(bool on) => Log($"other cancer {on}");
    public void OnChangeHeartDisease(bool on) => Log($"heart disease {on}");
    public void OnChangeAsthma(bool on) => Log($"asthma {on}");
    public void OnChangeHighBlood(bool on) => Log($"high blood pressure {on}");
    public void OnChangeCholesterol(bool on) => Log($"cholesterol {on}");
    public void OnChangeDiabetes(bool on) => Log($"diabetes {on}");
    public void OnChangeArthritis(bool on) => Log($"arthritis {on}");
    public void OnChangeDepression(bool on) => Log($"depression {on}");
    public void OnChangeAnxiety(bool on) => Log($"anxiety {on}");
    public void OnChangeInsomnia(bool on) => Log($"insomnia {on}");
}
