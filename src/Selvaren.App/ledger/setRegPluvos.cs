/*
 * toPayOut fixes the next scene, the totals and the user id, then Post sends them and, once the
 * request has succeeded, stores the same totals and moves on. After a failure neither happens, so
 * another call starts again from the stored totals.
 */
using System.Collections;
using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Ledger;

/// <summary>Posts the device's totals plus the registration bonus, and stores them once the backend has them.</summary>
public sealed class setRegPluvos : Component
{
    public int pluvosReg;
    public string description = "";

    public string Switchscene { get; private set; } = "";
    public int DBuser { get; private set; }
    public PluvoTotals Sent { get; private set; }

    public void toPayOut()
    {
        Switchscene = globalvariables.Instance.nextScene;
        var stored = PluvoAccount.Read(Prefs);
        // Only Earnt grows: 300 stored and a pluvosReg of 50 send 350, with Bought and Spent as
        // stored.
        Sent = stored with { Earnt = PluvoAccount.Add(stored.Earnt, pluvosReg) };
        DBuser = Registered.UserId(Prefs);
        StartTask(Post());
    }

    private IEnumerator Post()
    {
        var form = new Form()
            .Add("pluvosEarnt", Sent.Earnt).Add("pluvosSpent", Sent.Spent).Add("pluvosBought", Sent.Bought)
            .Add("description", description).Add("userid", DBuser);
        var request = Backend.Post(this, Endpoints.SetRegPluvos, form);
        yield return request;
        if (request.Failed) yield break;
        PluvoAccount.Store(Prefs, Sent);
        LedgerRequests.LoadIfNamed(this, Switchscene);
    }
}
