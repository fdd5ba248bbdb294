using System.Collections;
using System.Globalization;
using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Ledger;

/// <summary>
/// Where the Pluvos went: the account's totals, and for a registered user the ledger entries from the
/// backend, newest first, one row each; the next page is fetched when the person scrolls to the end of the list.
/// </summary>
public sealed class pluvoHistory : Component
{
    public const string DeviceOnly = "You aren't registered/logged on, so these Pluvos live only on this device. Register to keep them safe.";
    public const string NoEntries = "No Pluvos have changed hands yet.";
    public const string Unavailable = "Your Pluvo history could not be fetched just now. Please try again later.";
    public const string Loading = "Fetching your Pluvo history...";
    public const string MoreUnavailable = "Older entries could not be fetched just now. Scroll down again to retry.";

    /// <summary>How close to the end of the list, in pixels, the next page is fetched.</summary>
    private const float NearEndMargin = 200;

    /// <summary>The list of entries; its template row holds the labels Date, Type, Amount and Description.</summary>
    public Panel? entries;
    public Label? earnt;
    public Label? bought;
    public Label? spent;
    public Label? balance;
    public Label? message;

    public sealed class Entry
    {
        public long id;
        public string date = "";
        public string type = "";
        public long amount;
        public string description = "";
    }

    public sealed class Page
    {
        public List<Entry> data = new();
        public bool more;
    }

    public int Rows { get; private set; }

    private int user;
    private long? oldest;
    private bool more;
    private bool fetching;
    // A page is asked for once per end reached: when the list has grown since the last ask, or after the
    // person scrolled away from the end and back (how a failed page is retried).
    private float askedAt = -1;
    private bool leftEnd;

    public override void Start()
    {
        var registered = Registered.Is(Prefs);
        entries?.Object.SetActive(registered);
        ShowTotals(PluvoAccount.Read(Prefs), PluvoAccount.StoredBalance(Prefs));
        if (!registered)
        {
            Say(message, DeviceOnly);
            return;
        }
        // The backend holds the account, so the totals above the list come from it as well.
        user = Registered.UserId(Prefs);
        StartTask(LedgerRequests.Fetch(this, user, CounterReply.LongBare, storeBalance: true, t => ShowTotals(t, t.Balance)));
        StartTask(FetchPage());
    }

    public override void Update(float deltaTime)
    {
        var scroll = Runtime.Scroll;
        if (!scroll.NearEnd(NearEndMargin))
        {
            leftEnd = true;
            return;
        }
        if (more && !fetching && (leftEnd || scroll.ContentHeight > askedAt)) StartTask(FetchPage());
    }

    private void ShowTotals(PluvoTotals totals, int shownBalance)
    {
        Say(earnt, "Earnt: " + Formats.Whole(totals.Earnt));
        Say(bought, "Bought: " + Formats.Whole(totals.Bought));
        Say(spent, "Spent: " + Formats.Whole(totals.Spent));
        Say(balance, "Balance: " + Formats.Whole(shownBalance));
    }

    private IEnumerator FetchPage()
    {
        fetching = true;
        askedAt = Runtime.Scroll.ContentHeight;
        leftEnd = false;
        var first = oldest is null;
        if (first) Say(message, Loading);
        var form = new Form().Add("userid", user);
        if (oldest is { } before) form.Add("before", before);
        var request = Backend.Post(this, Endpoints.LedgerHistory, form);
        yield return request;
        fetching = false;
        if (request.Failed || !request.TryMapWrapped<Page>(out var page))
        {
            Say(message, first ? Unavailable : MoreUnavailable);
            yield break;
        }
        if (first) entries?.Clear();
        foreach (var entry in page.data) AddRow(entry);
        if (page.data.Count > 0) oldest = page.data[^1].id;
        more = page.more && page.data.Count > 0;
        Say(message, first && page.data.Count == 0 ? NoEntries : "");
    }

    private void AddRow(Entry entry)
    {
        if (entries is null) return;
        var row = entries.AddFromTemplate();
        Say(Cell(row, "Date"), DateText(entry.date, Platform.Clock.UtcNow, LocalZone.Of(Runtime)));
        Say(Cell(row, "Type"), entry.type);
        Say(Cell(row, "Amount"), Formats.Whole(entry.amount));
        Say(Cell(row, "Description"), Content.FilmCatalogue.Shipped(Platform.Log).WithTitles(entry.description));
        Rows++;
    }

    /// <summary>The backend's UTC time as the person's local day (relative near now) and time; any other text as it came.</summary>
    public static string DateText(string date, DateTime nowUtc, TimeZoneInfo zone) =>
        DateTimeOffset.TryParse(date, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at)
            ? Formats.When(at.UtcDateTime, nowUtc, zone)
            : date;

    private static Label? Cell(SceneObject row, string name) => row.Transform.Find(name)?.Object.GetComponent<Label>();

    private static void Say(Label? label, string text)
    {
        if (label is not null) label.text = text;
    }
}
