using System.Collections;
using System.Globalization;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.Engine;
using Selvaren.Platform;

namespace Selvaren.App.Records;

/// <summary>The behaviour choice screen: one toggle per behaviour, each named by its behaviour ID.</summary>
public sealed class userBehaviours : Component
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

    public override void Start()
    {
        DBuser = Registered.UserId(Prefs);
        StartTask(getBehaviours());
    }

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
    }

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
        if (!string.IsNullOrEmpty(Switchscene)) Scenes.LoadScene(Switchscene);
    }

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

    public void SetBehaviours()
    {
        DBuser = Registered.UserId(Prefs);
        (bool Set, int Id)[] flags =
        [
            (smoking, 1), (drinking, 2), (weightloss, 4), (diabetes, 5), (oralhealth, 6), (stress, 7), (anxiety, 8),
            (depression, 9), (drugs, 10), (sexualhealth, 11),
        ];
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
        if (!request.Failed) Log($"{insertURL} answered: {request.Text}");
    }
}
