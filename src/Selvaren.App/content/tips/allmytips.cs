using System.Collections;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.App.World;
using Selvaren.Engine;

namespace Selvaren.App.Content;

/// <summary>A panel of the user's personal tips on one topic; only the first tip is shown.</summary>
public sealed class allmytips : Component
{
    public Label? ContentTitle, ContentBody;
    public int contenttype;
    public bool title;
    private int dbuserid;

    public override void Start()
    {
        if (!Registered.Is(Prefs))
        {
            if (ContentBody is not null) ContentBody.text = TipTexts.ReservedFor(this);
            return;
        }
        dbuserid = Registered.UserId(Prefs);
        CallRegisterCoroutine();
    }

    public void CallRegisterCoroutine()
    {
        // The backend keeps tips for an account only: without one the panel says so rather than stay as it was.
        if (!Registered.Is(Prefs))
        {
            if (ContentBody is not null) ContentBody.text = TipTexts.ReservedFor(this);
            return;
        }
        dbuserid = Registered.UserId(Prefs);
        StartTask(Fetch());
    }

    private IEnumerator Fetch()
    {
        var request = Backend.Post(this, Endpoints.AllMyTips,
            new Form().Add("contenttype", contenttype).Add("userid", dbuserid).Add("title", title ? 1 : 0));
        yield return request;
        if (request.Failed) yield break;
        if (TipTexts.ShowTellUsMore(request.Text, ContentBody, title ? ContentTitle : null)) yield break;
        if (!request.TryMap<PlayerTipsJSON>(out var tips) || tips.data.Count == 0) yield break;
        if (title && ContentTitle is not null) ContentTitle.text = tips.data[0].ContentTitle;
        if (ContentBody is not null) ContentBody.text = tips.data[0].ContentBody;
    }
}

/// <summary>A topic sign: after 3 seconds of gaze its topic's tips appear in its own label.</summary>
public sealed class changeTips : GazeTarget
{
    public Label? whichsign;
    public int contenttype1;

    public changeTips() : base(GazeDwell.Standard(3)) { }

    public void MouseHoverChangeScene(int contentType)
    {
        contenttype1 = contentType;
        dwell.Enter();
    }

    protected override void Act()
    {
        var tips = FindByType<allmytips>(includeHidden: true);
        if (tips is null) return;
        tips.contenttype = contenttype1;
        tips.ContentBody = whichsign;
        tips.CallRegisterCoroutine();
    }
}
