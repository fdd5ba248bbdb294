/*
 * Pairs eleven toggles with the habit IDs 83 to 93 and gives them to the base screen through Rows.
 * sethabits sends the answers by calling Submit without a next scene. The onChange handlers write
 * a log line and hold no state, so the answers come from the toggles themselves.
 */
using Selvaren.Engine;
using static Selvaren.App.Records.HabitRow;

namespace Selvaren.App.Records;

/// <summary>The moments that make the user want to smoke.</summary>
public sealed class triggers : HabitRecordScreen
{
    public Toggle? Meal, Driving, Alcohol, Stress, SmellSmoke, Anxious, TeaCoffee, Sad, Bored, Phone, SocialMedia;

    /// <summary>
    /// Rows ties these numbers to the toggles by hand, so a new toggle needs an ID here and an
    /// entry there. Swapping two numbers would file each answer under the other habit.
    /// </summary>
    public const int MealID = 83, DrivingID = 84, AlcoholID = 85, StressID = 86, SmellSmokeID = 87, AnxiousID = 88,
        TeaCoffeeID = 89, SadID = 90, BoredID = 91, PhoneID = 92, SocialMediaID = 93;

    protected override IReadOnlyList<HabitRow> Rows() =>
    [
        T(Meal, MealID), T(Driving, DrivingID), T(Alcohol, AlcoholID), T(Stress, StressID),
        T(SmellSmoke, SmellSmokeID), T(Anxious, AnxiousID), T(TeaCoffee, TeaCoffeeID), T(Sad, SadID),
        T(Bored, BoredID), T(Phone, PhoneID), T(SocialMedia, SocialMediaID),
    ];

    public void sethabits() => Submit();

    public void onChangeMeal(bool on) => Log($"after a meal {on}");
    public void onChangeDriving(bool on) => Log($"driving {on}");
    public void onChangeAlcohol(bool on) => Log($"alcohol {on}");
    public void onChangeStress(bool on) => Log($"stress {on}");
    public void onChangeSmellSmoke(bool on) => Log($"smell of smoke {on}");
    public void onChangeAnxious(bool on) => Log($"anxious {on}");
    public void onChangeTeaCoffee(bool on) => Log($"tea or coffee {on}");
    public void onChangeSad(bool on) => Log($"sad {on}");
    public void onChangeSocialMedia(bool on) => Log($"social media {on}");
    public void onChangeBored(bool on) => Log($"bored {on}");
    public void onChangePhone(bool on) => Log($"on the phone {on}");
}
