/*
 * Loads, shows and posts the drink counts of one day, with the label texts themselves holding the
 * counts and the label object names holding the drink IDs. Start restores the day from the
 * preferences and fetches its counts, and a change of day first asks Kept whether unsent counts
 * hold it back. setDrinks turns the counters into JSON and Push posts it, after which the counts
 * sent become the kept ones. A reply that grants a reward is passed on to the ledger component.
 */
using System.Collections;
using System.Globalization;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.Engine;
using Selvaren.Platform;

namespace Selvaren.App.Records;

/// <summary>
/// The day record screen: the counters under <see cref="drinkstats"/>, each named by its drink ID, loaded for
/// the chosen day and posted as text; the backend may pay for the first record.
/// </summary>
public sealed class drinkstodb : Component, ILeaveGuard
{
    public const string Recorded = "Congratulations; you have recorded your drinking. Choose another day from the drop down list, view your stats or explore the rest of Selvaren";

    public sealed class habitinfo { public int drinkid; public int label; public int amount; }
    public sealed class UserHabits { public List<habitinfo> data = new(); }
    public sealed class drinkoutput { public int drinkName; public string drinkAmount = ""; public string label = "drink"; }
    public sealed class UserHabitsPut { public List<drinkoutput> data1 = new(); }

    public SceneObject? drinkstats;
    public Dropdown? pickDay;
    public Label? userDays, userDate, errormessage;
    public const string gethabits = Endpoints.GetDrinks;
    public const string inserthabits = Endpoints.DrinkTracker;

    public int recordDay { get; private set; }
    public DateTime DateToTrack { get; private set; }
    public int DBuser { get; private set; }
    public string Switchscene { get; private set; } = "";
    public string json { get; private set; } = "";
    private KeptAnswers? kept;
    /// <summary>
    /// Made on first use because a field initializer cannot refer to the instance method Counts.
    /// </summary>
    private KeptAnswers Kept => kept ??= new KeptAnswers(Counts);
    private int[] sent = [];
    private string? misnamedLogged;

    public override void Start()
    {
        DBuser = Registered.UserId(Prefs);
        recordDay = Prefs.GetInt(PrefKeys.Int.WhichDay);
        if (pickDay is not null)
        {
            pickDay.options = RecentDays.Captions(pickDay.options.Count, DateOnly.FromDateTime(Platform.Clock.Now));
            // recordDay is set before the drop-down, so if this assignment raises ddlchange, it
            // finds the same day and returns without a second load.
            pickDay.Value = recordDay;
        }
        ShowDay();
        // Gives Kept a starting point before the reply arrives; Fetch replaces it once the stored
        // counts are shown.
        Kept.Keep();
        getDrinks();
    }

    public bool HoldsLeaving(string next) => Kept.HoldsLeaving(this, next);

    /// <summary>Each counter's drink ID and count, in the panel's order; one that shows no whole number counts as -1.</summary>
    public List<(int Id, int Count)> DrinkCounts()
    {
        // The returned flag is not used here: after a misnamed counter the list holds just the
        // ones before it.
        Counters(out var counters);
        return counters.Select(c => (c.Id, int.TryParse(c.Counter.text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1)).ToList();
    }

    private int[] Counts() => DrinkCounts().Select(c => c.Count).ToArray();

    public const string OtherDayWithout = "Go to the other day without saving";

    public void ddlchange()
    {
        if (pickDay is null || pickDay.Value == recordDay) return;
        // Both days are copied for the callbacks. Going back puts the drop-down on the day still
        // shown, and since recordDay has not moved, a ddlchange raised by that does nothing.
        var chosen = pickDay.Value;
        var from = recordDay;
        // The other day's counts would replace the ones not sent yet.
        if (Kept.HoldsChange(this, () => ShowChosen(chosen), () => pickDay.Value = from, OtherDayWithout)) return;
        ShowChosen(chosen);
    }

    private void ShowChosen(int day)
    {
        recordDay = day;
        // Only 0 to 4 are remembered, the same range pickday writes to this key. An older day is
        // shown now, but the next Start opens the last one remembered.
        if (recordDay is >= 0 and <= 4) Prefs.SetInt(PrefKeys.Int.WhichDay, recordDay);
        ShowDay();
        getDrinks();
    }

    private void ShowDay()
    {
        // recordDay counts back from today: 0 is today, and 2 on the 10th gives the 8th.
        DateToTrack = Platform.Clock.Now.Date.AddDays(-recordDay);
        var today = DateOnly.FromDateTime(Platform.Clock.Now);
        var day = DateOnly.FromDateTime(DateToTrack);
        if (userDays is not null) userDays.text = Formats.RelativeDay(day, today);
        if (userDate is not null) userDate.text = Texts.T("Date to track: {0}", Formats.Date(day));
    }

    /// <summary>The counters in the panel's order; false at the first one not named by a drink ID.</summary>
    private bool Counters(out List<(int Id, Label Counter)> counters)
    {
        counters = new();
        // No panel is not an error: the list is empty and the answer is true, as false is kept for
        // a misnamed counter.
        if (drinkstats is null) return true;
        foreach (var label in ActiveLabels(drinkstats.Transform))
        {
            if (!int.TryParse(label.Object.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
            {
                // The day total reads the counters each frame: one misnamed counter is logged once, not every frame.
                if (misnamedLogged != label.Object.Name) Log($"drinkstodb: counter '{label.Object.Name}' is not named by a drink ID");
                misnamedLogged = label.Object.Name;
                return false;
            }
            counters.Add((id, label));
        }
        return true;
    }

    /// <summary>
    /// Walks the tree depth first, giving a label before those beneath it. An inactive object hides
    /// its whole branch, so counters under it are neither loaded nor sent.
    /// </summary>
    private static IEnumerable<Label> ActiveLabels(Transform parent)
    {
        foreach (var child in parent.Children)
        {
            if (!child.Object.ActiveSelf) continue;
            if (child.Object.GetComponent<Label>() is { } label) yield return label;
            foreach (var inner in ActiveLabels(child)) yield return inner;
        }
    }

    public void getDrinks() => StartTask(Fetch(recordDay));

    private IEnumerator Fetch(int day)
    {
        var request = Backend.Post(this, gethabits, new Form().Add("dbuserid", DBuser).Add("whichday", day));
        yield return request;
        if (request.Failed) yield break;
        // Matching stops at a counter not named by a drink ID; the ones before it still count.
        Counters(out var counters);
        // An empty reply is read as a day with nothing recorded, so the counters go to 0 and that
        // becomes the kept state.
        if (request.Text.Length == 0)
        {
            foreach (var (_, counter) in counters) counter.text = "0";
            Kept.Keep();
            yield break;
        }
        if (!request.TryMap<UserHabits>(out var stored) || stored.data is null) yield break;
        // Records are matched by drink ID, not by position. If an ID comes twice the later record
        // wins: amounts 2 and then 5 show 5. A null record matches nothing.
        foreach (var (id, counter) in counters)
            foreach (var record in stored.data)
                if (record?.drinkid == id) counter.text = record.amount.ToString(CultureInfo.InvariantCulture);
        Kept.Keep();
    }

    public void setDrinks(string nextScene)
    {
        // The next scene is noted before the counters are checked, so it is known even when a
        // misnamed counter stops the post.
        globalvariables.Instance.nextScene = nextScene;
        Switchscene = nextScene;
        // Unlike a load, which fills the counters it can match, a post is all or nothing, so a day
        // is not sent with drinks missing.
        if (!Counters(out var counters)) return;
        var put = new UserHabitsPut();
        foreach (var (id, counter) in counters) put.data1.Add(new drinkoutput { drinkName = id, drinkAmount = counter.text });
        json = JsonMapper.Shared.ToJson(put);
        // Taken together with the JSON, because the user may press plus or minus while the request
        // runs and those later counts have not been sent.
        sent = Counts();
        pushhabits();
    }

    /// <summary>
    /// Posts what json and sent already hold, so setDrinks has to fill both first.
    /// </summary>
    public void pushhabits() => StartTask(Push());

    private IEnumerator Push()
    {
        var form = new Form().Add("user", DBuser).Add("drinkArray", json).Add("daysago", recordDay);
        var request = Backend.Post(this, inserthabits, form);
        yield return request;
        if (request.Failed)
        {
            if (errormessage is not null) errormessage.text = FailureTexts.ErrorReport(Runtime.Get<AppSettings>().errorReportAddress, request.Error);
            yield break;
        }
        // Reached only when the request succeeded, so after a failure the counts still stand as
        // unsent. It comes before the reply is mapped, as an unreadable answer does not undo the
        // sending.
        Kept.Keep(sent);
        if (!request.TryMap<newInfo>(out var info)) yield break;
        // The reward is compared as text, and the success message follows whether or not it is
        // paid.
        if (info.reward == "1") timeToPay();
        if (errormessage is not null) errormessage.text = Recorded;
    }

    public void timeToPay()
    {
        var poster = FindByType<justSetGetPluvos>();
        if (poster is null) Log("drinkstodb: no ledger component in this scene, nothing paid");
        else poster.toPayOut();
    }
}
