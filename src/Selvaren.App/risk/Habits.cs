using System.Globalization;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.Engine;
using Selvaren.Platform;

namespace Selvaren.App.Risk;

/// <summary>"/saveFile.json", the notes editor's older file, read once into the smoking profile; member order is its key order.</summary>
public sealed class saveFile
{
    public const string File = "/saveFile.json";

    public bool ttfcless, ttfcmore, nrt, prequit, quitting, nodate;
    public float cigsPerDay, previousQuits, yearsSmoked;
    public bool learning, stacy, goodXray, badXray, goodCTscan, badCTscan, ctScan;
    public string badge = "Orange";
    public int score;
    public string level = "learning";
    public float jeopardyCoefficient;
}

/// <summary>
/// The notes editor of the smoking profile: the one profile follows its controls as they change, and a
/// registered person's backend copy follows a moment after the last change.
/// </summary>
public sealed class Habits : Component
{
    /// <summary>Seconds without a change before the profile is sent, so a slider dragged across sends once.</summary>
    public const float SendAfter = 1.5f;

    public Slider? smokes, years, attempts;
    public Toggle? nrt, prequit, quitting, nodate, TTFCless, TTFCmore;
    public Label? textCigValue, textQuitsValue, textYearsSmoked;
    private readonly saveFile shown = new();
    private bool started;
    private float unsent = -1;

    public override void Start()
    {
        if (SmokingProfileStore.Read(Platform.Files, Platform.Log) is not { } p) return;
        Set(smokes, p.JSONcigsPerDay);
        Set(years, p.JSONyearsSmoked);
        Set(attempts, p.JSONpreviousQuits);
        Set(nrt, p.JSONnrt);
        Set(prequit, p.JSONprequit);
        Set(quitting, p.JSONquitting);
        Set(nodate, p.JSONnodate);
        Set(TTFCless, p.JSONttfcless);
        Set(TTFCmore, p.JSONttfcmore);
    }

    /// <summary>Labels and profile follow the controls; the profile is written only when a control has moved.</summary>
    public override void Update(float deltaTime)
    {
        var changed = false;
        changed |= Take(ref shown.cigsPerDay, smokes, textCigValue);
        changed |= Take(ref shown.previousQuits, attempts, textQuitsValue);
        changed |= Take(ref shown.yearsSmoked, years, textYearsSmoked);
        changed |= Take(ref shown.nrt, nrt) | Take(ref shown.prequit, prequit) | Take(ref shown.quitting, quitting)
                   | Take(ref shown.nodate, nodate) | Take(ref shown.ttfcless, TTFCless) | Take(ref shown.ttfcmore, TTFCmore);
        // The first frame only takes in what Start showed; nothing has been changed by the person yet.
        if (changed && started) Keep();
        started = true;
        if (unsent < 0) return;
        unsent += deltaTime;
        if (unsent < SendAfter) return;
        Send();
    }

    // A change not yet sent goes as the screen closes; the post runs on without the screen.
    public override void OnDestroy() => Send();

    private void Send()
    {
        if (unsent < 0) return;
        unsent = -1;
        if (!Registered.Is(Prefs) || SmokingProfileStore.Read(Platform.Files, Platform.Log) is not { } p) return;
        Backend.Post(this, Endpoints.Habit1Insert, SmokingProfileForm.Of(p, Registered.UserId(Prefs)));
    }

    private void Keep()
    {
        SmokingProfileStore.Change(Platform.Files, Platform.Log, p =>
        {
            (p.JSONcigsPerDay, p.JSONpreviousQuits, p.JSONyearsSmoked) = (shown.cigsPerDay, shown.previousQuits, shown.yearsSmoked);
            (p.JSONnrt, p.JSONprequit, p.JSONquitting, p.JSONnodate) = (shown.nrt, shown.prequit, shown.quitting, shown.nodate);
            (p.JSONttfcless, p.JSONttfcmore) = (shown.ttfcless, shown.ttfcmore);
        });
        unsent = 0;
    }

    public void Cigsday(float value) => Log($"cigarettes per day {value}");
    public void Quitattempts(float value) => Log($"quit attempts {value}");
    public void YearsSmoked(float value) => Log($"years smoked {value}");

    private static bool Take(ref float field, Slider? s, Label? label)
    {
        var v = s?.Value ?? 0;
        if (v == field && label?.text.Length > 0) return false;
        field = v;
        if (label is not null) label.text = v.ToString(CultureInfo.InvariantCulture);
        return true;
    }

    private static bool Take(ref bool field, Toggle? t)
    {
        var v = t?.IsOn ?? false;
        if (v == field) return false;
        field = v;
        return true;
    }

    private static void Set(Slider? s, float v) { if (s is not null) s.Value = v; }
    private static void Set(Toggle? t, bool v) { if (t is not null) t.IsOn = v; }
}
