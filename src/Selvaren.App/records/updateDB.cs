using System.Collections;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.Engine;
using Selvaren.Platform;

namespace Selvaren.App.Records;

/// <summary>Sends the local bio file's age, height and weight to the backend as whole numbers.</summary>
public sealed class updateDB : Component
{
    public sealed class BioWhole
    {
        public float age;
        public float weight;
        public float height;
    }

    public const string NothingToSend = "Nothing to send yet: keep your age, height and weight on your BMI screen first.";

    public void writeToDB()
    {
        if (!Registered.Is(Prefs))
        {
            Runtime.Status.Notify(Registered.SendNeedsAccount);
            return;
        }
        if (!Platform.Files.Exists(Bio.BioFile))
        {
            Log($"updateDB: no {Bio.BioFile} to send");
            Runtime.Status.Notify(NothingToSend);
            return;
        }
        StartTask(Send(Registered.UserId(Prefs)));
    }

    private IEnumerator Send(int user)
    {
        if (Platform.Files.ReadRecord<BioWhole>(Bio.BioFile, Bio.What) is not { } bio) yield break;
        // A fractional value in the file goes to its nearest whole number, as the record screens send sliders.
        var form = new Form().Add("age", HabitNumbers.ToInt(bio.age)).Add("height", HabitNumbers.ToInt(bio.height))
            .Add("weight", HabitNumbers.ToInt(bio.weight)).Add("user", user);
        var request = Backend.Post(this, Endpoints.BioDb, form);
        yield return request;
        if (!request.Failed)
        {
            Log($"{Endpoints.BioDb} answered: {request.Text}");
            Runtime.Status.Confirm("Your age, height and weight are saved to your account.");
        }
    }
}

/// <summary>Shows the BMI of two sliders every frame.</summary>
public sealed class bmi : Component
{
    public Slider? weight, height;
    public Label? BMIvalue;

    public float BMI { get; private set; }
    private bool shown;

    public override void Update(float deltaTime)
    {
        if (weight is null || height is null) return;
        var next = BmiText.Bmi(weight.Value, height.Value);
        // The text is made again only when the number changes, so an idle frame allocates nothing.
        if (next.Equals(BMI) && shown) return;
        BMI = next;
        shown = true;
        if (BMIvalue is not null) BMIvalue.text = "BMI: " + BmiText.WithCategory(BMI);
    }
}
