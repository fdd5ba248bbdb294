/*
 * Two screens that tell the backend which behaviours a person wants help with. userBehaviours
 * loads the stored choices into the scene's toggles; SetBehaviours then gathers the toggles into
 * one JSON post, and Push changes scene once it succeeds, while Kept holds the answers that
 * leaving is checked against. userBehavioursfromhabits posts a single behaviour ID for a
 * registered person and stays on its scene. Both Push coroutines read fields, so those must be set
 * before pushhabits is called.
 */
using System.Collections;
using System.Globalization;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.Engine;
using Selvaren.Platform;

namespace Selvaren.App.Records;

/// <summary>The behaviour choice screen: one toggle per behaviour, each named by its behaviour ID.</summary>
public sealed class userBehaviours : Component, ILeaveGuard
{
    public sealed class behaviourinfo { public int BehaviourType_ID; }
    public sealed class UserBehaviour { public List<behaviourinfo> data = new(); }
    public sealed class behaviourput { public int Behaviour_ID; public int yesorno; }
    public sealed class UserBehaviourPut { public List<behaviourput> data1 = new(); }

    public Label? errormessage;
    public const string getURL = Endpoints.GetBehaviours;
    public const string insertURL = Endpoints.BehaviourValuesJson;

    public int DBuser { get; private set; }
    public string Switchscene { get; private set; } = "";
    public string json { get; private set; } = "";
    private KeptAnswers? kept;
    /// <summary>
    /// Made on first use because a field initialiser cannot refer to the instance method Choices.
    /// </summary>
    private KeptAnswers Kept => kept ??= new KeptAnswers(Choices);
    private int[] sent = [];

    public override void Start()
    {
        DBuser = Registered.UserId(Prefs);
        // Takes the scene's own toggles as the baseline, which stands if the load fails.
        // getBehaviours takes it again after switching on the stored choices, so these do not
        // count as the person's changes.
        Kept.Keep();
        StartTask(getBehaviours());
    }

    public bool HoldsLeaving(string next) => Kept.HoldsLeaving(this, next);

    /// <summary>
    /// One entry per toggle in the order found, with no IDs: on, off, on gives 1, 0, 1. Two results
    /// can be compared only while the toggles and their order stay the same.
    /// </summary>
    private int[] Choices() => Runtime.FindAllByType<Toggle>().Select(t => t.IsOn ? 1 : 0).ToArray();

    private IEnumerator getBehaviours()
    {
        var request = Backend.Post(this, getURL, new Form().Add("dbuserid", DBuser));
        yield return request;
        if (request.Failed || !request.TryMap<UserBehaviour>(out var stored) || stored.data is null) yield break;
        foreach (var toggle in Runtime.FindAllByType<Toggle>())
        {
            if (!TryId(toggle, out var id)) yield break;
            // Only ever switched on: a toggle the scene starts on stays on.
            if (stored.data.Any(b => b?.BehaviourType_ID == id)) toggle.IsOn = true;
        }
        Kept.Keep();
    }

    /// <summary>
    /// Toggles that are off go along as 0: one named 4 that is on becomes ID 4 with yesorno 1. A
    /// toggle without a number for a name stops the method before anything is posted.
    /// </summary>
    public void SetBehaviours(string nextScene)
    {
        globalvariables.Instance.nextScene = nextScene;
        Switchscene = nextScene;
        var put = new UserBehaviourPut();
        foreach (var toggle in Runtime.FindAllByType<Toggle>())
        {
            if (!TryId(toggle, out var id)) return;
            put.data1.Add(new behaviourput { Behaviour_ID = id, yesorno = toggle.IsOn ? 1 : 0 });
        }
        json = JsonMapper.Shared.ToJson(put);
        // Taken in the same call as json, so that Push later keeps what was sent, even if a toggle
        // was moved while the post ran.
        sent = Choices();
        pushhabits();
    }

    public void pushhabits() => StartTask(Push());

    private IEnumerator Push()
    {
        var request = Backend.Post(this, insertURL, new Form().Add("user", DBuser).Add("cthearray", json));
        yield return request;
        if (request.Failed)
        {
            if (errormessage is not null) errormessage.text = FailureTexts.ErrorReport(Runtime.Get<AppSettings>().errorReportAddress, request.Error);
            yield break;
        }
        Kept.Keep(sent);
        if (!string.IsNullOrEmpty(Switchscene)) Scenes.LoadScene(Switchscene);
    }

    /// <summary>
    /// Accepts digits with an optional leading sign: 12 passes, 12a or a name with spaces does not.
    /// </summary>
    private bool TryId(Toggle toggle, out int id)
    {
        if (int.TryParse(toggle.Object.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out id)) return true;
        Log($"userBehaviours: toggle '{toggle.Object.Name}' is not named by a behaviour ID");
        return false;
    }
}

/// <summary>Posts the one behaviour its scene is about: the first flag set, in the order of the IDs.</summary>
public sealed class userBehavioursfromhabits : Component
{
    public bool smoking, drinking, weightloss, diabetes, oralhealth, stress, anxiety, depression, drugs, sexualhealth;
    public const string insertURL = Endpoints.BehaviourFromHabits;

    public int DBuser { get; private set; }
    public int behaviourid { get; private set; }

    public const string NotRegistered = "Register or log on first: then the app can keep that you want this help.";

    /// <summary>What the status line says once the backend has kept the choice.</summary>
    public static string Kept(int behaviourId) => behaviourId switch
    {
        1 => "Saved: you want help to stop smoking",
        2 => "Saved: you want help to drink less",
        _ => "Saved: the help you want is kept",
    };

    public void SetBehaviours()
    {
        DBuser = Registered.UserId(Prefs);
        // The backend keeps a choice only for a person; nobody's post would be refused without a word.
        if (!Registered.Is(Prefs))
        {
            Runtime.Status.Confirm(NotRegistered);
            return;
        }
        (bool Set, int Id)[] flags =
        [
            (smoking, 1), (drinking, 2), (weightloss, 4), (diabetes, 5), (oralhealth, 6), (stress, 7), (anxiety, 8),
            (depression, 9), (drugs, 10), (sexualhealth, 11),
        ];
        // Stops at the first flag: with drinking and stress both set, only ID 2 is posted.
        foreach (var (set, id) in flags)
        {
            if (!set) continue;
            behaviourid = id;
            break;
        }
        pushhabits();
    }

    public void pushhabits() => StartTask(Push());

    private IEnumerator Push()
    {
        var request = Backend.Post(this, insertURL, new Form().Add("user", DBuser).Add("behaviourid", behaviourid));
        yield return request;
        if (request.Failed) yield break;
        Log($"{insertURL} answered: {request.Text}");
        // Reached only after a successful post, so a failed one is not reported as saved.
        Runtime.Status.Confirm(Kept(behaviourid));
    }
}
