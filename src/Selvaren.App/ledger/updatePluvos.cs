/*
 * Reports pluvo changes to one backend endpoint in two ways. updatePluvos runs at scene start for
 * a registered user: Change picks and raises one counter, which is stored and then posted as a new
 * total. registerPluvos waits for a call to firstFunction and posts a single net amount. Both
 * finish the form before starting their Post coroutine, which only logs the reply.
 */
using System.Collections;
using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Ledger;

/// <summary>When its scene starts: adds to one local counter first, then posts that counter's new total.</summary>
public sealed class updatePluvos : Component
{
    public int pluvosValue;
    public bool buyPluvos;
    public bool earnPluvos;
    public bool spendPluvos;
    public string description = "";

    public int userid { get; private set; }
    public bool userexists { get; private set; }
    public int prePluvosEarnt { get; private set; }
    public int prePluvosBought { get; private set; }
    public int prePluvosSpent { get; private set; }
    public int newPluvos { get; private set; }
    public int newBalance { get; private set; }

    public override void Start() => firstFunction();

    public void firstFunction()
    {
        // Without a registered user nothing is stored or posted, and userexists stays false.
        if (!Registered.Is(Prefs)) return;
        userid = Registered.UserId(Prefs);
        userexists = true;
        var pre = PluvoAccount.Read(Prefs);
        (prePluvosEarnt, prePluvosBought, prePluvosSpent) = (pre.Earnt, pre.Bought, pre.Spent);
        var form = new Form().Add("dbuserid", userid).Add("description", description);
        // With no flag on, Change gives null: no counter is stored, and the form goes out with
        // just the user and the description.
        if (Change(pre) is { } change)
        {
            newPluvos = change.Field switch
            {
                PrefKeys.Int.PluvosBought => change.Next.Bought,
                PrefKeys.Int.PluvosEarnt => change.Next.Earnt,
                _ => change.Next.Spent,
            };
            newBalance = PluvoAccount.StoreCounter(Prefs, change.Field, change.Next);
            // The backend takes the counter's new total and books the difference.
            form.Add(change.Field, newPluvos);
        }
        StartTask(Post(form));
    }

    /// <summary>The first flag on, in the order buy, earn, spend, names the counter that grows.</summary>
    private (string Field, PluvoTotals Next)? Change(PluvoTotals pre)
    {
        // With 200 bought and a pluvosValue of 50, Next.Bought is 250, and the form carries 250,
        // not 50.
        if (buyPluvos) return (PrefKeys.Int.PluvosBought, pre with { Bought = PluvoAccount.Add(pre.Bought, pluvosValue) });
        if (earnPluvos) return (PrefKeys.Int.PluvosEarnt, pre with { Earnt = PluvoAccount.Add(pre.Earnt, pluvosValue) });
        if (spendPluvos) return (PrefKeys.Int.PluvosSpent, pre with { Spent = PluvoAccount.Add(pre.Spent, pluvosValue) });
        return null;
    }

    /// <summary>
    /// The counter is already stored by now, and a failed request does not take it back.
    /// </summary>
    private IEnumerator Post(Form form)
    {
        var request = Backend.Post(this, Endpoints.UpdatePluvos, form);
        yield return request;
        if (!request.Failed) Log(Endpoints.UpdatePluvos + ": " + request.Text);
    }
}

/// <summary>Posts the net value of the device's earnings plus an amount; nothing changes locally.</summary>
public sealed class registerPluvos : Component
{
    public int pluvosValue;
    public string description = "";

    public int prePluvosEarnt { get; private set; }
    public int prePluvosSpent { get; private set; }
    public int newPluvos { get; private set; }

    public void firstFunction()
    {
        // The property is its own fallback: a missing key gives 0 on the first call and the
        // previously read value later.
        prePluvosEarnt = Prefs.GetInt(PrefKeys.Int.PluvosEarnt, prePluvosEarnt);
        prePluvosSpent = Prefs.GetInt(PrefKeys.Int.PluvosSpent, prePluvosSpent);
        // Earnings of 300, spending of 120 and a pluvosValue of 50 give 230; bought pluvos are not
        // counted.
        newPluvos = PluvoAccount.Add(PluvoAccount.Add(pluvosValue, prePluvosEarnt), -prePluvosSpent);
        StartTask(Post(new Form().Add("description", description).Add("pluvos", newPluvos)));
    }

    private IEnumerator Post(Form form)
    {
        var request = Backend.Post(this, Endpoints.UpdatePluvos, form);
        yield return request;
        if (!request.Failed) Log(Endpoints.UpdatePluvos + ": " + request.Text);
    }
}
