using System.Collections;
using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Ledger;

/// <summary>Posts this instance's ledger entry and takes the counters from the backend's reply.</summary>
public sealed class justSetGetPluvos : LedgerEntryPoster
{
    /// <summary>The amount of the last post.</summary>
    public int SentValue { get; private set; }

    public void toBuy() => PostAs(EntryTypes.Bought);

    protected override IEnumerator Post()
    {
        // The registration payout carries the device's own earnings; they are added per post,
        // never into the setting, so a repeated post cannot count them twice.
        SentValue = description == LedgerRequests.RegistrationDescription
            ? PluvoAccount.Add(pluvosValue, PluvoAccount.Read(Prefs).Earnt)
            : pluvosValue;
        int? user = Registered.Is(Prefs) ? Registered.UserId(Prefs) : null;
        DBuser = user ?? 0;
        var request = Backend.Post(this, Endpoints.SetGetPluvos, LedgerRequests.Entry(pluvoType, SentValue, description, user));
        yield return request;
        if (request.Reply.Failed) yield break;
        if (!LedgerRequests.TryRead(request, CounterReply.Short, out var totals)) yield break;
        PluvoAccount.Store(Prefs, totals);
        Runtime.Status.Confirm(Confirmations.Pluvos(pluvoType, SentValue));
        LedgerRequests.LoadIfNamed(this, Switchscene);
    }
}
