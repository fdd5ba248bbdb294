/*
 * Asks the backend for the tracked days, the total units and the worst day, and writes the answers
 * into the labels. Start runs one coroutine that waits for each reply before posting the next
 * request, and the average is worked out from the first two figures once both are in. A failed
 * request marks its own figure as not available and the run goes on, whereas a reply that cannot
 * be mapped ends the run there.
 */
using System.Collections;
using System.Globalization;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.Engine;

namespace Selvaren.App.Records;

/// <summary>The drinking statistics: three questions to the backend, one after the other.</summary>
public sealed class drinkReport : Component
{
    public const string Sorry = "Sorry, something went wrong. Not sure where, not sure when";
    public const string NotAvailable = "N/A";

    public sealed class trackeddaysCL { public int trackeddays; }
    public sealed class units { public int totalunits; }
    public sealed class worstdrink { public string dateofdrink = ""; public string drink = ""; }

    public Label? daysTracked, totalUnitstxt, averageUnitstxt, worstDay, worstDrink, errormessage;
    public const string getdays = Endpoints.TrackedDays;
    public const string getunitsTotal = Endpoints.TotalUnits;
    public const string getworstdrinkday = Endpoints.WorstDrinkDay;

    public int DBuser { get; private set; }
    public int totalDays { get; private set; }
    public int totalUnits { get; private set; }
    public int averageUnits { get; private set; }

    public override void Start()
    {
        // A device with no account has no report; the screen says so, and user 0 would only be refused.
        if (!Registered.Is(Prefs)) return;
        DBuser = Registered.UserId(Prefs);
        StartTask(getResults());
    }

    private IEnumerator getResults()
    {
        var days = Ask(getdays);
        yield return days;
        if (days.Failed) Fail(daysTracked);
        else if (ReplyShapes.StripBrackets(days.Text).Length > 0)
        {
            // Leaving here also drops the two later requests, so the labels below keep the text
            // they had.
            if (!days.TryMapStripped<trackeddaysCL>(out var d)) yield break;
            totalDays = d.trackeddays;
            Show(daysTracked, Text(totalDays));
        }

        var total = Ask(getunitsTotal);
        yield return total;
        if (total.Failed) Fail(totalUnitstxt);
        else if (ReplyShapes.StripBrackets(total.Text).Length > 0)
        {
            if (!total.TryMapStripped<units>(out var u)) yield break;
            totalUnits = u.totalunits;
            Show(totalUnitstxt, Text(totalUnits));
        }

        // Whole-number division drops the remainder: 17 units over 5 days gives 3. Without tracked
        // days, or when the first request failed, totalDays is 0 and the average is set to 0
        // instead of dividing by zero.
        averageUnits = totalDays == 0 ? 0 : totalUnits / totalDays;
        Show(averageUnitstxt, Text(averageUnits));

        var worst = Ask(getworstdrinkday);
        yield return worst;
        if (worst.Failed)
        {
            Fail(worstDay);
            Fail(worstDrink);
        }
        else if (ReplyShapes.StripBrackets(worst.Text).Length > 0)
        {
            if (!worst.TryMapStripped<worstdrink>(out var w)) yield break;
            Show(worstDay, w.dateofdrink);
            Show(worstDrink, w.drink);
        }
    }

    private BackendRequest Ask(string endpoint) => Backend.Post(this, endpoint, new Form().Add("user", DBuser));

    /// <summary>
    /// The questions share one error label and nothing here clears it, so the apology stays even
    /// when a later request succeeds.
    /// </summary>
    private void Fail(Label? figure)
    {
        Show(figure, NotAvailable);
        Show(errormessage, Sorry);
    }

    private static void Show(Label? label, string text)
    {
        if (label is not null) label.text = text;
    }

    private static string Text(int n) => Formats.Whole(n);
}
