using System.Collections;
using System.Globalization;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.Engine;
using Selvaren.Platform;

namespace Selvaren.App.Records;

/// <summary>
/// The habit-record exchange every record screen shares: load when the screen starts, submit, push, payout.
/// A screen declares only its table row:
///   - its controls as public fields, and <see cref="Rows"/> listing them in push order with their habit IDs
///     (<c>T(toggle, id)</c> for "binary", <c>S(slider, id)</c> for "value");
///   - <see cref="Reader"/>: Direct, or Wrapped for readers that take the reply as a bare array;
///   - <see cref="Payout"/> and <see cref="Poster"/>: no payout, the reward rule or the integer rule,
///     and which ledger component of the scene pays;
///   - <see cref="PushUrl"/> when it does not post to habitvaluesjson.php.
/// Its public <c>sethabits</c> calls <see cref="Submit"/>, with the binding's next scene where it takes one.
/// </summary>
public abstract class HabitRecordScreen : Component, ILeaveGuard
{
    public const string Saved = "Thank you, your answers are saved.";

    /// <summary>Shows the error report when a push fails; optional.</summary>
    public Label? errormessage;
    /// <summary>Keeps <see cref="Saved"/> on the screen itself after a push, beside the status line that says it; optional.</summary>
    public Label? confirmation;
    public string Switchscene = "";

    public int DBuser { get; private set; }
    /// <summary>The last push text.</summary>
    public string json { get; protected set; } = "";
    private int[] formValues = [];
    private KeptAnswers? kept;
    private KeptAnswers Kept => kept ??= new KeptAnswers(Current);

    protected abstract IReadOnlyList<HabitRow> Rows();
    protected virtual ReaderKind Reader => ReaderKind.Direct;
    protected virtual PayoutRule Payout => PayoutRule.None;
    protected virtual string PushUrl => Endpoints.HabitValuesJson;
    protected virtual LedgerEntryPoster? Poster() => null;

    public override void Start()
    {
        DBuser = Registered.UserId(Prefs);
        Kept.Keep();
        getHabits();
    }

    public void getHabits() => StartTask(Load());

    private IEnumerator Load()
    {
        var request = Backend.Post(this, Endpoints.GetHabits, new Form().Add("dbuserid", DBuser));
        yield return request;
        if (request.Failed) yield break;
        var mapped = Reader == ReaderKind.Wrapped
            ? request.TryMapWrapped<UserHabits>(out var records)
            : request.TryMap(out records);
        if (!mapped || records?.data is not { } list) yield break;
        var rows = Rows();
        foreach (var record in list)
        {
            if (record is null) continue;
            foreach (var row in rows)
                if (row.Id == record.Habit_ID) row.Apply(record);
        }
        Loaded(list);
        Kept.Keep();
    }

    /// <summary>The screen's answers as it sends them, in push order.</summary>
    public IReadOnlyList<HabitRow> Answers => Rows();

    private int[] Current() => Rows().Select(r => r.FormValue).ToArray();

    /// <summary>True when the controls hold answers that were neither loaded nor saved.</summary>
    public bool Unsaved => Kept.Unsaved;

    public bool HoldsLeaving(string next) => Kept.HoldsLeaving(this, next);

    /// <summary>After the controls took the backend's records.</summary>
    protected virtual void Loaded(IReadOnlyList<habitinfo?> records) { }

    /// <summary>Just before a push, with the controls as they will be sent.</summary>
    protected virtual void Pushing() { }

    /// <summary>Copies every control into its form value, keeps the next scene where one is given, pushes.</summary>
    protected void Submit(string? nextScene = null)
    {
        formValues = Rows().Select(r => r.FormValue).ToArray();
        if (nextScene is not null)
        {
            globalvariables.Instance.nextScene = nextScene;
            Switchscene = nextScene;
        }
        pushhabits();
    }

    public void pushhabits()
    {
        Pushing();
        StartTask(Push());
    }

    /// <summary>The push text of the rows with the form values taken at the last submit.</summary>
    protected string PushText() => PushText(Sent());

    /// <summary>The values a push sends: those taken at the last submit, the controls' own for rows it did not take.</summary>
    protected int[] Sent()
    {
        var rows = Rows();
        return rows.Select((r, i) => i < formValues.Length ? formValues[i] : r.FormValue).ToArray();
    }

    private string PushText(int[] sent)
    {
        var rows = Rows();
        var put = new UserHabitsPut();
        for (var i = 0; i < rows.Count; i++)
            put.data1.Add(new habitinfoput { Habit_ID = rows[i].Id, label = rows[i].Label, amount = sent[i] });
        return JsonMapper.Shared.ToJson(put);
    }

    /// <summary>After the backend took <paramref name="sent"/>: those answers are saved, later changes are not.</summary>
    protected void MarkSaved(int[] sent) => Kept.Keep(sent);

    protected virtual IEnumerator Push()
    {
        var sent = Sent();
        json = PushText(sent);
        var request = Backend.Post(this, PushUrl, new Form().Add("user", DBuser).Add("cthearray", json));
        yield return request;
        if (ShowFailure(request)) yield break;
        MarkSaved(sent);
        Log($"{PushUrl} answered: {request.Text}");
        HandleReply(request);
    }

    /// <summary>True when the request failed; the error report goes to the message label where there is one.</summary>
    protected bool ShowFailure(BackendRequest request)
    {
        if (!request.Failed) return false;
        if (errormessage is not null) errormessage.text = ErrorText(request.Error);
        // The backend keeps answers for an account only; a device without one is told so, not left guessing.
        if (!Registered.Is(Prefs)) Runtime.Status.Notify(Registered.SendNeedsAccount);
        return true;
    }

    protected virtual string ErrorText(string error) =>
        FailureTexts.ErrorReport(Runtime.Get<AppSettings>().errorReportAddress, error);

    private void HandleReply(BackendRequest request)
    {
        switch (Payout)
        {
            case PayoutRule.Integer:
                if (int.TryParse(request.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) timeToPay();
                else Confirm();
                break;
            case PayoutRule.Reward:
                if (!request.TryMap<newInfo>(out var info)) break;
                if (info.reward == "1") timeToPay();
                else
                {
                    // Said before the road goes on: a confirmation outlives the screen it came from.
                    Confirm();
                    if (!string.IsNullOrEmpty(Switchscene)) Scenes.LoadScene(Switchscene);
                }
                break;
            default:
                Confirm();
                break;
        }
    }

    private void Confirm()
    {
        if (errormessage is not null) errormessage.text = "";
        // The status line says it on every save, wherever the screen is scrolled; the label keeps it on the screen.
        if (confirmation is not null) confirmation.text = Saved;
        Runtime.Status.Confirm(Saved);
    }

    /// <summary>Pays through the scene's ledger component, which then moves on; without one nothing is paid.</summary>
    public void timeToPay()
    {
        Confirm();
        var poster = Poster();
        if (poster is null)
        {
            Log($"{GetType().Name}: no ledger component in this scene, nothing paid");
            return;
        }
        poster.toPayOut();
    }
}
