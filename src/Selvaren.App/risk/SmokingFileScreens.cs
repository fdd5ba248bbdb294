using System.Collections;
using System.Globalization;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.Engine;
using Selvaren.Platform;

namespace Selvaren.App.Risk;

/// <summary>
/// The slider screen of the smoking profile on this device: numbers from the sliders, every other answer kept.
/// Saving also sends the profile when the person is registered, so the backend's copy never falls behind.
/// </summary>
public sealed class InsertHabits : Component
{
    /// <summary>Where the sliders open before the person has saved a profile on this device.</summary>
    public const float FirstCigarettes = 15, FirstYears = 10, FirstAttempts = 3;

    public Slider? smokes, years, attempts;
    public Label? smokesText, yearsText, attemptsText;

    public override void Start()
    {
        var p = SmokingProfileStore.Read(Platform.Files, Platform.Log);
        Set(smokes, p?.JSONcigsPerDay ?? FirstCigarettes);
        Set(years, p?.JSONyearsSmoked ?? FirstYears);
        Set(attempts, p?.JSONpreviousQuits ?? FirstAttempts);
    }

    public override void Update(float deltaTime)
    {
        Show(smokesText, smokes);
        Show(yearsText, years);
        Show(attemptsText, attempts);
    }

    public void updateJsonFile()
    {
        var p = SmokingProfileStore.Change(Platform.Files, Platform.Log, p =>
        {
            p.JSONcigsPerDay = smokes?.Value ?? 0;
            p.JSONyearsSmoked = years?.Value ?? 0;
            p.JSONpreviousQuits = attempts?.Value ?? 0;
        });
        StartTask(SaveAndGo(p));
    }

    private IEnumerator SaveAndGo(habit1 p)
    {
        if (Registered.Is(Prefs))
        {
            var request = Backend.Post(this, Endpoints.Habit1Insert, SmokingProfileForm.Of(p, Registered.UserId(Prefs)));
            yield return request;
            if (request.Failed) yield break;
        }
        Runtime.Status.Confirm(SmokingProfileForm.Saved);
        Scenes.LoadScene(SmokingTableScreen.NextScene);
    }

    public void Cigsday(float value) { }
    public void Quitattempts(float value) { }
    public void YearsSmoked(float value) { }

    private static void Set(Slider? s, float v)
    {
        if (s is not null) s.Value = v;
    }

    private static void Show(Label? label, Slider? s)
    {
        if (s is not null) SliderLabel.Write(label, s.Value);
    }
}

/// <summary>Sends the smoking profile to the backend's smoking-profile table.</summary>
public class dbhabitsinsert : Component
{
    public const string NothingToSend = "Nothing to send yet: save your smoking profile on this device first.";

    public void CallRegisterCoroutine()
    {
        if (!Registered.Is(Prefs))
        {
            Runtime.Status.Notify(Registered.SendNeedsAccount);
            return;
        }
        if (SmokingProfileStore.Read(Platform.Files, Platform.Log) is not { } p)
        {
            Runtime.Status.Notify(NothingToSend);
            return;
        }
        StartTask(Send(p));
    }

    private IEnumerator Send(habit1 p)
    {
        var request = Backend.Post(this, Endpoints.Habit1Insert, SmokingProfileForm.Of(p, Registered.UserId(Prefs)));
        yield return request;
        if (request.Failed) yield break;
        Log($"{Endpoints.Habit1Insert} answered: {request.Text}");
        Runtime.Status.Confirm(SmokingProfileForm.Sent);
    }
}

/// <summary>The same sender on the reasons screen.</summary>
public sealed class dbreasonsinsert : dbhabitsinsert { }

/// <summary>The welcome tip, from the NRT and first-cigarette answers of the local smoking profile.</summary>
public sealed class tips_welcome : Component
{
    public const string UsesNrt = "You told us you are using NRT. Follow the directions and keep using it until the end of the course. This will help you enormously with cravings";
    public const string Heavy = "Smoking within 30 minutes of waking is a sign that you are a heavy smoker. Try taking Nicotine Replacement Therapy to help with your cravings";
    public const string Lighter = "Not smoking within 30 minutes of waking, suggests that you are a lighter smoker. But giving up can still be tough. Increase your chance of success by using Nicotine Replacement Products";

    public Label? textnrt;

    public override void Start()
    {
        if (textnrt is null || SmokingProfileStore.Read(Platform.Files, Platform.Log) is not { } p) return;
        textnrt.text = p.JSONnrt ? UsesNrt : p.JSONttfcless ? Heavy : Lighter;
    }
}
