using System.Collections;
using System.Globalization;
using Selvaren.App.Accounts;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.App.Records;
using Selvaren.Engine;

namespace Selvaren.App.Risk;

/// <summary>The risk percentage from the user's habit records, kept in JCP for the outcome signs.</summary>
public sealed class Coefficient : Component
{
    public Label? JCtext;
    /// <summary>Says what the figure means, beside it.</summary>
    public Label? meaning;
    /// <summary>Off where the percentage is only shown (the profile), so an unfinished consultation shows "TBC" there.</summary>
    public bool sendToConsultation = true;

    public int dbuserid;
    public int Cigsperday, QuitAttempts, YearsSmoked, Quitting, Prequit, NotStarted, NRT, TTFCLess, TTFCMore;
    public int JC;
    /// <summary>1 when the consultation says "I don't smoke".</summary>
    public int NotSmoking;

    /// <summary>Raised after the percentage is stored, for the profile's explanation.</summary>
    public event Action<Coefficient>? Scored;
    /// <summary>True once a figure is shown, for a listener that starts after it.</summary>
    public bool IsScored { get; private set; }

    public override void Start()
    {
        if (meaning is not null) meaning.text = RiskWords.Meaning;
        dbuserid = Registered.UserId(Prefs);
        var done = Prefs.HasKey(PrefKeys.Int.HabitsDone) ? Prefs.GetInt(PrefKeys.Int.HabitsDone) : (int?)null;
        if (done == 1)
        {
            getHabits();
            return;
        }
        if (done is not (null or 0)) return;
        Prefs.SetFloat(PrefKeys.Float.JCP, 0);
        if (sendToConsultation && done == 0 && Prefs.GetString(PrefKeys.Text.ReturnToSceneRoute) == "hospital" && Prefs.GetString(PrefKeys.Text.Behaviour) == "smoking")
        {
            Scenes.LoadScene("habitsdb");
            return;
        }
        // Where the figure is only shown, the profile this device holds gives it before the health check.
        if (!sendToConsultation && SmokingProfileStore.Read(Platform.Files, Platform.Log) is { } profile)
        {
            TakeProfile(profile);
            var shown = RiskScore.Rounded(profile.RiskPercent());
            Show(Formats.Whole((long)shown));
            IsScored = true;
            Scored?.Invoke(this);
            return;
        }
        Show("TBC");
    }

    private void TakeProfile(habit1 p)
    {
        Cigsperday = HabitNumbers.ToInt(p.JSONcigsPerDay);
        QuitAttempts = HabitNumbers.ToInt(p.JSONpreviousQuits);
        YearsSmoked = HabitNumbers.ToInt(p.JSONyearsSmoked);
        (Quitting, Prequit, NotStarted) = (p.JSONnodate ? 1 : 0, p.JSONprequit ? 1 : 0, p.JSONquitting ? 1 : 0);
        (NRT, TTFCLess, TTFCMore) = (p.JSONnrt ? 1 : 0, p.JSONttfcless ? 1 : 0, p.JSONttfcmore ? 1 : 0);
    }

    public void getHabits() => StartTask(Fetch());

    private IEnumerator Fetch()
    {
        var request = Backend.Post(this, Endpoints.GetHabits, new Form().Add("dbuserid", dbuserid));
        yield return request;
        if (request.Failed || !request.TryMap<UserHabits>(out var records) || records.data is null)
        {
            Show("oops");
            yield break;
        }
        foreach (var r in records.data)
        {
            if (r is null) continue;
            var yes = r.yesorno ? 1 : 0;
            switch (r.Habit_ID)
            {
                case 16: Cigsperday = r.amount; break;
                case 17: QuitAttempts = r.amount; break;
                case 18: YearsSmoked = r.amount; break;
                case 19: Quitting = yes; break;
                case 20: Prequit = yes; break;
                case 21: NotStarted = yes; break;
                case 22: NRT = yes; break;
                case 24: TTFCLess = yes; break;
                case 25: TTFCMore = yes; break;
                case RiskScore.NotSmokingId: NotSmoking = yes; break;
            }
        }
        // The backend's answers are the profile's: the device copy follows them.
        var profile = SmokingProfileStore.ReadOrNew(Platform.Files, Platform.Log);
        if (SmokingAnswers.TakeRecords(profile, records.data)) SmokingProfileStore.Write(Platform.Files, profile);
        calculateCoefficient();
    }

    public void calculateCoefficient()
    {
        JC += RiskScore.WholeTotal(NRT != 0, Cigsperday, YearsSmoked, TTFCLess == 1, QuitAttempts);
        // The table scores a smoker; someone who does not smoke has no smoking risk, not the 43 % of all-zero answers.
        var percent = NotSmoking == 1 ? 0f : RiskScore.Rounded(RiskScore.Percent(JC));
        Prefs.SetFloat(PrefKeys.Float.JCP, percent);
        Show(Formats.Whole((long)percent));
        IsScored = true;
        Scored?.Invoke(this);
        FindByType<syncfromdb>()?.firstFunction();
    }

    private void Show(string text)
    {
        if (JCtext is not null) JCtext.text = text;
    }
}
