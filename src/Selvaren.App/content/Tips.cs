/*
 * Fetches tips and other personal content from the backend and puts them into labels, or into the
 * log for onerandomtip. Components that need an account check Registered in Start; without one,
 * the personal tip panels show the reserved text and justGetContent sends nothing. The others
 * start a task that posts a form, waits for the reply and leaves the label as it was when the
 * request fails. TipTexts.ShowRandom serves both dashboardTips and allmytips_old, while changeTips
 * has no request of its own and steers an allmytips panel instead. The small data classes give the
 * shapes that replies are mapped to.
 */
using System.Collections;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.App.World;
using Selvaren.Engine;

namespace Selvaren.App.Content;

/// <summary>Tip records and the texts the tip panels share.</summary>
public static class TipTexts
{
    public const string Reserved = "Reserved for personalised content. Choose 'dashboard', then remove your headset, to tell us more about your personal circumstances";
    public const string NoResults = "0 results";
    public const string TellUsMore = "We only offer you content relevant to you. To get more tips tell us more about yourself (and earn pluvos at the same time)";
    public const string ReservedTitle = "Reserved for personalised content";
    public const string DashboardFile = "/dashboardtips.json";
    public const string PersonalFile = "/allmytips.json";

    /// <summary>Stores the reply, reads the file back and shows one tip chosen at random; false when nothing could be shown.</summary>
    public static bool ShowRandom(Component owner, string reply, string file, Label? body)
    {
        // The tip is parsed from the file and not from the reply in memory, so the write has to
        // come first. The file keeps the reply even when it turns out to be unreadable.
        owner.Platform.Files.WriteText(file, reply);
        var read = CustomParser.FromJson<PlayerTipsJSON>(owner.Platform.Files.ReadText(file));
        // An empty list has to be turned away here, since no index into it would be valid. The
        // label keeps its text in that case.
        if (!read.success || read.json.data.Count == 0) return false;
        // Relies on Range leaving out its upper bound: with 3 tips the index has to be 0, 1 or 2.
        var tip = read.json.data[owner.Platform.Random.Range(0, read.json.data.Count)];
        if (body is not null) body.text = tip.ContentBody;
        return true;
    }
}

/// <summary>
/// One tip. It appears as an element of PlayerTipsJSON and, for onerandomtip, as the whole reply.
/// </summary>
public sealed class PlayerData
{
    public string ContentTitle = "";
    public string ContentBody = "";
}

/// <summary>
/// The list form of a tips reply, read by ShowRandom from a file and by allmytips straight from the
/// request.
/// </summary>
public sealed class PlayerTipsJSON
{
    public List<PlayerData> data = new();
}

public sealed class Content
{
    public string ContentTitle = "";
    public string ContentDescription = "";
}

/// <summary>A panel of the user's personal tips on one topic; only the first tip is shown.</summary>
public sealed class allmytips : Component
{
    public Label? ContentTitle, ContentBody;
    public int contenttype;
    /// <summary>
    /// Goes to the backend as 1 or 0 and also decides whether ContentTitle is written; when it is
    /// off, that label is left alone.
    /// </summary>
    public bool title;
    /// <summary>
    /// Set in Start for a registered user only. Fetch sends it as it stands, so Start has to have
    /// run before another component calls CallRegisterCoroutine.
    /// </summary>
    private int dbuserid;

    public override void Start()
    {
        if (!Registered.Is(Prefs))
        {
            if (ContentBody is not null) ContentBody.text = TipTexts.Reserved;
            return;
        }
        dbuserid = Registered.UserId(Prefs);
        CallRegisterCoroutine();
    }

    public void CallRegisterCoroutine() => StartTask(Fetch());

    private IEnumerator Fetch()
    {
        var request = Backend.Post(this, Endpoints.AllMyTips,
            new Form().Add("contenttype", contenttype).Add("userid", dbuserid).Add("title", title ? 1 : 0));
        yield return request;
        if (request.Failed) yield break;
        // This answer is plain text and not a tips list, so it is compared before any mapping is
        // tried. Otherwise the user would get no hint about how to receive more tips.
        if (request.Text == TipTexts.NoResults)
        {
            if (ContentBody is not null) ContentBody.text = TipTexts.TellUsMore;
            if (title && ContentTitle is not null) ContentTitle.text = TipTexts.ReservedTitle;
            yield break;
        }
        // An unreadable reply or an empty list ends the task with both labels unchanged; past this
        // point index 0 exists.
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
        // Hidden objects are searched as well, so the sign also works while the panel that does
        // the fetching is not shown.
        var tips = FindByType<allmytips>(includeHidden: true);
        if (tips is null) return;
        // Topic and label are handed over through the panel's own fields, so both must be set
        // before the call. The panel keeps them afterwards: its later replies also go to this
        // sign's label until another sign replaces it.
        tips.contenttype = contenttype1;
        tips.ContentBody = whichsign;
        tips.CallRegisterCoroutine();
    }
}

/// <summary>A random tip for everybody on the dashboard, from the second visit on.</summary>
public sealed class dashboardTips : Component
{
    public Label? ContentBody;

    public override void Start()
    {
        var p = Prefs;
        // The first visit finds no stored 1, sets the mark and starts the counter at 1 without
        // asking for a tip. The second visit raises the counter to 2 and fetches, the third raises
        // it to 3, and so on.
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
            if (ContentBody is not null) ContentBody.text = TipTexts.Reserved;
            return;
        }
        StartTask(Fetch(Registered.UserId(Prefs)));
    }

    private IEnumerator Fetch(int user)
    {
        // Only the user id is sent, with no topic or title choice, although the endpoint is the
        // same one allmytips uses.
        var request = Backend.Post(this, Endpoints.AllMyTips, new Form().Add("userid", user));
        yield return request;
        if (!request.Failed) Show(request);
    }

    /// <summary>
    /// Called once the request has succeeded, so an implementation need not check for failure but
    /// still has to cope with a reply it cannot read.
    /// </summary>
    protected abstract void Show(BackendRequest reply);
}

/// <summary>A random personal tip.</summary>
public sealed class allmytips_old : PersonalTipFetch
{
    public int RandomiserTip(int max) => Platform.Random.Range(0, max);

    protected override void Show(BackendRequest reply) =>
        TipTexts.ShowRandom(this, reply.Text, TipTexts.PersonalFile, ContentBody);
}

/// <summary>One personal tip, written to the log.</summary>
public sealed class onerandomtip : PersonalTipFetch
{
    protected override void Show(BackendRequest reply)
    {
        // Maps the reply as a single tip, not as a list, and stays silent when that fails. The
        // inherited label is used only for the reserved text.
        if (reply.TryMap<PlayerData>(out var tip)) Log($"Tip: {tip.ContentTitle}: {tip.ContentBody}");
    }
}

/// <summary>Fetches the user's content item.</summary>
public sealed class justGetContent : Component
{
    /// <summary>Where the content is shown; optional.</summary>
    public Label? ContentLabel;
    public int DBuser;
    public string ContentTitle = "";
    public string ContentDescription = "";

    public override void Start() => getContent();

    public void getContent()
    {
        if (!Registered.Is(Prefs)) return;
        // Set before the task starts because Fetch takes the id from this field.
        DBuser = Registered.UserId(Prefs);
        StartTask(Fetch());
    }

    private IEnumerator Fetch()
    {
        var request = Backend.Post(this, Endpoints.GetContent, new Form().Add("userid", DBuser));
        yield return request;
        if (request.Failed || !request.TryMapStripped<Content>(out var content)) yield break;
        ContentTitle = content.ContentTitle;
        ContentDescription = content.ContentDescription;
        // Two empty texts leave the label as it was, though both fields above have been
        // overwritten. One filled text is enough to write it: the title "Sleep" with no
        // description shows "Sleep: ".
        if (ContentLabel is not null && ContentTitle.Length + ContentDescription.Length > 0)
            ContentLabel.text = ContentTitle + ": " + ContentDescription;
    }
}

/// <summary>Shows one of two objects by whether the user is registered.</summary>
public sealed class toggleContent : Component
{
    public SceneObject? loggedon, notloggedon;

    public override void Start() => registerCheck();

    /// <summary>
    /// Reads the registration state at each call, so calling it again after that state changes
    /// swaps the two objects. Either object may be missing.
    /// </summary>
    public void registerCheck()
    {
        var registered = Registered.Is(Prefs);
        loggedon?.SetActive(registered);
        notloggedon?.SetActive(!registered);
    }
}
