using System.Collections;
using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Ledger;

/// <summary>Posts this instance's ledger entry, then refreshes the scene's balance and moves on.</summary>
public sealed class justSetPluvos : LedgerEntryPoster
{
    /// <summary>The amount posted is the instance's own; the argument is not used.</summary>
    public void toBuy(int amount) => PostAs(EntryTypes.Bought);

    protected override IEnumerator Post()
    {
        DBuser = Registered.UserId(Prefs);
        var request = Backend.Post(this, Endpoints.SetPluvos, LedgerRequests.Entry(pluvoType, pluvosValue, description, DBuser));
        yield return request;
        // A failed payout is silent: the screen stays where it is.
        if (request.Reply.Failed) yield break;
        Runtime.Status.Confirm(Confirmations.Pluvos(pluvoType, pluvosValue));
        var fetcher = FindByType<justGetPluvos>();
        if (fetcher is null) yield break;
        // Leaving the scene would cut the refresh off, so the new balance is taken before moving on.
        yield return fetcher.Refresh();
        LedgerRequests.LoadIfNamed(this, Switchscene);
    }
}
