/*
 * Connects three sliders to habit rows: age as 26, height as 28 and weight as 27. Rows hands them
 * to the base screen, and sethabits passes the next scene to Submit. A weight or height change
 * rewrites that slider's label and then works out the BMI again, while an age change touches its
 * own label alone.
 */
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.Engine;
using static Selvaren.App.Records.HabitRow;

namespace Selvaren.App.Records;

/// <summary>Age, height and weight as habit records, with the BMI shown as the sliders move; pays once.</summary>
public sealed class dbbio : HabitRecordScreen
{
    public Slider? Age, Weight, Height;
    public Label? txtAge, txtWeight, txtHeight, TextBMI;

    /// <summary>
    /// Weight comes before height here but after it in Rows, so match rows to IDs by name and not
    /// by position.
    /// </summary>
    public const int ageid = 26, weightid = 27, heightid = 28;

    public float BMI { get; private set; }

    protected override IReadOnlyList<HabitRow> Rows() => [S(Age, ageid), S(Height, heightid), S(Weight, weightid)];
    protected override PayoutRule Payout => PayoutRule.Reward;
    protected override LedgerEntryPoster? Poster() => FindByType<justSetPluvos>();

    protected override string ErrorText(string error) =>
        FailureTexts.ErrorReportBio(Runtime.Get<AppSettings>().errorReportAddress, error);

    public override void Start()
    {
        // The labels show the scene's starting values until the person or the load moves a slider.
        changeAge();
        changeHeight();
        changeWeight();
        base.Start();
    }

    public void sethabits(string nextScene) => Submit(nextScene);

    public void changeAge()
    {
        if (txtAge is not null && Age is not null) txtAge.text = BmiText.Show(Age.Value);
    }

    public void changeWeight()
    {
        if (txtWeight is not null && Weight is not null) txtWeight.text = BmiText.Show(Weight.Value);
        BMIcalc();
    }

    public void changeHeight()
    {
        if (txtHeight is not null && Height is not null) txtHeight.text = BmiText.Show(Height.Value);
        BMIcalc();
    }

    /// <summary>
    /// With either slider missing, the last BMI and its text stay as they were. Start gets here
    /// twice, through changeHeight and changeWeight.
    /// </summary>
    public void BMIcalc()
    {
        if (Weight is null || Height is null) return;
        BMI = BmiText.Bmi(Weight.Value, Height.Value);
        if (TextBMI is not null) TextBMI.text = BmiText.WithCategory(BMI);
    }
}
