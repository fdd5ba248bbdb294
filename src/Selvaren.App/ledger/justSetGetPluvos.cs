using System.Collections;
using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Ledger;

/// <summary>Posts this instance's ledger entry and takes the counters from the backend's reply.</summary>
public sealed class justSetGetPluvos : Component
{
    public bool pluvosEarnt;
    public bool pluvosSpent;
    public bool pluvosBought;
    public string description = "";
    public int pluvosValue;

    public string pluvoType { get; private set; } = "";
    public string Switchscene { get; private set; } = "";
    public int DBuser { get; private set; }
    /// <summary>The amount of the last post.</summary>
    public int SentValue { get; private set; }

    public void toPayOut()
    {
        Switchscene = globalvariables.Instance.nextScene;
        pluvoType = EntryTypes.Choose(pluvosEarnt, pluvosSpent, pluvosBought, pluvoType);
        StartTask(Post());
    }

    public void toEarn() => PostAs(EntryTypes.Earnt);
    public void toSpend() => PostAs(EntryTypes.Spent);
    public void toBuy() => PostAs(EntryTypes.Bought);

    /// <summary>Posts the amount as the given entry type; the task lets a caller act once the counters are in.</summary>
    internal RunningTask PostAs(string type)
    {
        pluvoType = type;
        return StartTask(Post());
    }

    private IEnumerator Post()
    {
        // The registration payout carries the device's own earnings; they are added per post,
        // never into the setting, so a repeated post cannot count them twice.
        SentValue = description == LedgerRequests.RegistrationDescription
            ? PluvoAccount.Add(pluvosValue, PluvoAccount.Read(Prefs).Earnt)
            : pluvosValue;
        int? user = PluvoAccount.Registered(Prefs) ? PluvoAccount.UserId(Prefs) : null;
        DBuser = user ?? 0;
        var request = Backend.Post(this, Endpoints.SetGetPluvos, LedgerRequests.Entry(pluvoType, SentValue, description, user));
        yield return request;
        if (request.Reply.Failed) yield break;
        if (!LedgerRequests.TryRead(request, CounterReply.Short, out var totals)) yield break;
        PluvoAccount.Store(Prefs, totals);
        LedgerRequests.LoadIfNamed(this, Switchscene);
    }
}
