using System.Collections;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.Engine;

namespace Selvaren.App.Content;

/// <summary>A random tip on the dashboard from the second visit on: the person's own when signed in.</summary>
public sealed class dashboardTips : Component
{
    public Label? ContentBody;

    public override void Start()
    {
        var p = Prefs;
        if (p.GetInt(PrefKeys.Int.ReturnVisitor) == 1)
        {
            p.SetInt(PrefKeys.Int.ScreenCounter, p.GetInt(PrefKeys.Int.ScreenCounter) + 1);
            StartTask(Fetch());
            return;
        }
        p.SetInt(PrefKeys.Int.ReturnVisitor, 1);
        p.SetInt(PrefKeys.Int.ScreenCounter, 1);
    }

    public int RandomiserTip(int max) => Platform.Random.Range(0, max);

    private IEnumerator Fetch()
    {
        var request = Backend.Post(this, Endpoints.DashboardTips, new Form());
        yield return request;
        if (request.Failed) yield break;
        TipTexts.ShowRandom(this, request.Text, TipTexts.DashboardFile, ContentBody);
    }
}

/// <summary>Asks for the user's personal tips once its scene starts; a device with no account sees the reserved text.</summary>
public abstract class PersonalTipFetch : Component
{
    public Label? ContentBody;

    public override void Start()
    {
        if (!Registered.Is(Prefs))
        {
            if (ContentBody is not null) ContentBody.text = TipTexts.ReservedFor(this);
            return;
        }
        StartTask(Fetch(Registered.UserId(Prefs)));
    }

    private IEnumerator Fetch(int user)
    {
        var request = Backend.Post(this, Endpoints.AllMyTips, new Form().Add("userid", user));
        yield return request;
        if (!request.Failed) Show(request);
    }

    protected abstract void Show(BackendRequest reply);
}

/// <summary>A random personal tip.</summary>
public sealed class allmytips_old : PersonalTipFetch
{
    public int RandomiserTip(int max) => Platform.Random.Range(0, max);

    protected override void Show(BackendRequest reply) =>
        TipTexts.ShowRandom(this, reply.Text, TipTexts.PersonalFile, ContentBody);
}

/// <summary>The first of the personal tips, the one the backend puts first, written to the log.</summary>
public sealed class onerandomtip : PersonalTipFetch
{
    protected override void Show(BackendRequest reply)
    {
        if (TipTexts.ShowTellUsMore(reply.Text, ContentBody)) return;
        // The reply is a list; mapped onto one tip it would log empty texts.
        if (reply.TryMap<PlayerTipsJSON>(out var tips) && tips.data.Count > 0)
            Log($"Tip: {tips.data[0].ContentTitle}: {tips.data[0].ContentBody}");
    }
}
