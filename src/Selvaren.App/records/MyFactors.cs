/*
 * Records the drug and stress-relief answers through HabitRecordScreen, which loads them by habit
 * ID at start and, on sethabits, reads the controls again and posts them, while the change
 * handlers only log.
 */
using Selvaren.Engine;
using static Selvaren.App.Records.HabitRow;

namespace Selvaren.App.Records;

/// <summary>Drug use and what the user does to relieve stress.</summary>
public sealed class MyFactors : HabitRecordScreen
{
    public Toggle? drugsNever, drugNoLonger, drugOccasional, drugHeavy, noStressRelief, meditation, mindfulness, yoga;
    /// <summary>
    /// Rounded to the nearest whole number when sent, with halves to the even one, so 0.5 goes out
    /// as 0 and 1.5 as 2.
    /// </summary>
    public Slider? exercise;

    public const int drugsNeverID = 37, drugNoLongerID = 38, drugOccasionalID = 39, drugHeavyID = 40,
        noStressReliefID = 41, mindfulnessID = 42, meditationID = 43, yogaID = 44, exerciseID = 45;

    /// <summary>
    /// Meditation (43) comes before mindfulness (42), so the order differs from the IDs; each row
    /// must keep its own ID, since a loaded record finds its control by that alone.
    /// </summary>
    protected override IReadOnlyList<HabitRow> Rows() =>
    [
        T(drugsNever, drugsNeverID), T(drugNoLonger, drugNoLongerID), T(drugOccasional, drugOccasionalID),
        T(drugHeavy, drugHeavyID), T(noStressRelief, noStressReliefID), T(meditation, meditationID),
        T(mindfulness, mindfulnessID), T(yoga, yogaID), S(exercise, exerciseID),
    ];

    public void sethabits() => Submit();

    public void OnChangeNeverDrugs(bool on) => Log($"never used drugs {on}");
    public void OnChangeNolongerDrugs(bool on) => Log($"no longer uses drugs {on}");
    public void OnChangeOccDrugs(bool on) => Log($"occasional drugs {on}");
    public void OnChangeRegsDrugs(bool on) => Log($"regular drugs {on}");
    public void OnChangeNoStressRelief(bool on) => Log($"no stress relief {on}");
    public void OnChangeMeditation(bool on) => Log($"meditation {on}");
    public void OnChangeMindfulness(bool on) => Log($"mindfulness {on}");
    public void OnChangeYoga(bool on) => Log($"yoga {on}");
    public void OnChangeExercise(float value) => Log($"exercise {value}");
}
