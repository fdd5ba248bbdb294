/*
 * Collects the amounts typed into the scene's input fields and posts them as JSON for one chosen
 * day. chngDDL notes the day and makes the button usable, setDrinks checks the fields and builds
 * the JSON, and Push sends it and reports the outcome. The day is shared through whichDay, which
 * goes to the backend, and whichDay2, which words the thank-you text.
 */
using System.Collections;
using System.Globalization;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.Engine;
using Selvaren.Platform;

namespace Selvaren.App.Records;

/// <summary>The older drinks screen: a day from a list of eight and a typed amount per drink.</summary>
public sealed class drinks : Component
{

    public sealed class drinkinfoput { public int Drink_ID; public int amount; }
    public sealed class UserDrinksPut { public List<drinkinfoput> data1 = new(); }

    public Dropdown? dateofdrink;
    public Button? adddrinks;
    public Label? errormessage;
    public const string inserthabits = Endpoints.DrinkTracker;

    public int whichDay { get; private set; }
    public string whichDay2 { get; private set; } = "";
    public int DBuser { get; private set; }
    public string json { get; private set; } = "";

    public override void Start()
    {
        // Only the captions are replaced: the scene's own number of options decides how many days
        // are offered, and position i means i days ago.
        if (dateofdrink is not null) dateofdrink.options = RecentDays.Captions(dateofdrink.options.Count, DateOnly.FromDateTime(Platform.Clock.Now));
    }

    public void chngDDL()
    {
        if (dateofdrink is null) return;
        whichDay = dateofdrink.Value;
        // Positions 0 to 7 are days ago, so 3 chosen on the 10th means the 7th; other values do
        // not make the button usable.
        if (whichDay is < 0 or > 7) return;
        whichDay2 = Formats.RelativeDayInSentence(DateOnly.FromDateTime(Platform.Clock.Now).AddDays(-whichDay), DateOnly.FromDateTime(Platform.Clock.Now));
        if (adddrinks is not null) adddrinks.interactable = true;
    }

    public void setDrinks()
    {
        DBuser = Registered.UserId(Prefs);
        var put = new UserDrinksPut();
        // The object name of an input field is its drink ID, so a field with any other name stops
        // the whole send.
        foreach (var field in Runtime.FindAllByType<InputField>())
        {
            var id = Whole(field.Object.Name);
            // An empty field means none of that drink, while text such as 2.5 gives null and
            // nothing is sent.
            var amount = field.Text.Length == 0 ? 0 : Whole(field.Text);
            if (id is null || amount is null)
            {
                Log($"drinks: '{field.Object.Name}' = '{field.Text}' is not a whole number; nothing sent");
                if (errormessage is not null) errormessage.text = "Please type whole numbers only, for example 2.";
                return;
            }
            put.data1.Add(new drinkinfoput { Drink_ID = id.Value, amount = amount.Value });
        }
        json = JsonMapper.Shared.ToJson(put);
        StartTask(Push());
    }

    private static int? Whole(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;

    private IEnumerator Push()
    {
        var request = Backend.Post(this, inserthabits, new Form().Add("user", DBuser).Add("daysago", whichDay).Add("drinkArray", json));
        yield return request;
        if (errormessage is null) yield break;
        errormessage.text = request.Failed
            ? FailureTexts.ErrorReport(Runtime.Get<AppSettings>().errorReportAddress, request.Error)
            : "You told us how much you drank " + whichDay2 + ". Thanks. The more days you record, the better insights you will get. Do a week and it is helpful, record for a month and even better";
    }
}
