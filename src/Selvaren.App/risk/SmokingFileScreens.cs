using System.Collections;
using System.Globalization;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.Engine;
using Selvaren.Platform;

namespace Selvaren.App.Risk;

/// <summary>The slider screen of the local smoking profile: numbers from the sliders, answers kept as loaded.</summary>
public sealed class InsertHabits : Component
{
    public Slider? smokes, years, attempts;
    public Label? smokesText, yearsText, attemptsText;
    private habit1 kept = new();

    public override void Start()
    {
        var file = habit1.Read(Platform.Files, Platform.Log);
        kept = file ?? new habit1();
        Set(smokes, file?.JSONcigsPerDay ?? 15);
        Set(years, file?.JSONyearsSmoked ?? 10);
        Set(attempts, file?.JSONpreviousQuits ?? 3);
    }

    public override void Update(float deltaTime)
    {
        Show(smokesText, smokes);
        Show(yearsText, years);
        Show(attemptsText, attempts);
    }

    public void updateJsonFile()
    {
        kept.JSONcigsPerDay = smokes?.Value ?? 0;
        kept.JSONyearsSmoked = years?.Value ?? 0;
        kept.JSONpreviousQuits = attempts?.Value ?? 0;
        Platform.Files.WriteText(habit1.File, JsonMapper.Shared.ToJson(kept));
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

/// <summary>Sends the local smoking profile to the backend's smoking-profile table.</summary>
public class dbhabitsinsert : Component
{
    public void CallRegisterCoroutine()
    {
        if (!Registered.Is(Prefs)) return;
        if (habit1.Read(Platform.Files, Platform.Log) is not { } p) return;
        StartTask(Send(p));
    }

    private IEnumerator Send(habit1 p)
    {
        // Fractions in the file go to the nearest whole number, halves to even, as the sliders' numbers do.
        var form = new Form()
            .Add("cigsPerDay", Records.HabitNumbers.ToInt(p.JSONcigsPerDay))
            .Add("yearsSmoked", Records.HabitNumbers.ToInt(p.JSONyearsSmoked))
            .Add("previousQuits", Records.HabitNumbers.ToInt(p.JSONpreviousQuits))
            .Add("prequit", p.JSONprequit).Add("quitting", p.JSONquitting).Add("nodate", p.JSONnodate)
            .Add("ttfcless", p.JSONttfcless).Add("nrt", p.JSONnrt)
            .Add("user", Registered.UserId(Prefs));
        var request = Backend.Post(this, Endpoints.Habit1Insert, form);
        yield return request;
        if (!request.Failed) Log($"{Endpoints.Habit1Insert} answered: {request.Text}");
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
        if (textnrt is null || habit1.Read(Platform.Files, Platform.Log) is not { } p) return;
        textnrt.text = p.JSONnrt ? UsesNrt : p.JSONttfcless ? Heavy : Lighter;
    }
}
