using System.Collections;
using Selvaren.App.Core;
using Selvaren.App.Records;
using Selvaren.Engine;
using static Selvaren.App.Records.HabitRow;

namespace Selvaren.App.Risk;

/// <summary>
/// Screens that load from the habit records but save to the backend's smoking-profile table: one press sends
/// the form once, and its success moves on to "habits1db".
/// </summary>
public abstract class SmokingTableScreen : SmokingRecordScreen
{
    public const string NextScene = "habits1db";

    protected abstract Form ProfileForm();

    public void sethabits() => pushhabits();

    protected override IEnumerator Push()
    {
        var sent = Sent();
        var request = Backend.Post(this, Endpoints.Habit1Insert, ProfileForm());
        yield return request;
        if (ShowFailure(request)) yield break;
        Log($"{Endpoints.Habit1Insert} answered: {request.Text}");
        MarkSaved(sent);
        Scenes.LoadScene(NextScene);
    }
}

/// <summary>Quit stage, NRT and first cigarette, saved to the smoking-profile table.</summary>
public sealed class DBInsertHabits1 : SmokingTableScreen
{
    public Toggle? nodate, prequit, quitting, nrtYes, nrtNo, ttfcmore, ttfcless;
    private int takenNodate, takenPrequit, takenQuitting, takenNrt, takenNoNrt, takenTtfcMore, takenTtfcLess;

    // Every answer of the screen reloads, not only the quit stage, so a second visit shows what was saved.
    protected override IReadOnlyList<HabitRow> Rows() =>
        [T(nodate, 19), T(prequit, 20), T(quitting, 21), T(nrtYes, 22), T(nrtNo, 23), T(ttfcless, 24), T(ttfcmore, 25)];

    protected override void Taken()
    {
        QuitStage();
        OnChangeNRT();
        Timetetofirstyes();
    }

    public void QuitStage()
    {
        takenNodate = On(nodate);
        takenPrequit = On(prequit);
        takenQuitting = On(quitting);
    }

    public void OnChangeNRT()
    {
        takenNrt = On(nrtYes);
        takenNoNrt = On(nrtNo);
    }

    public void Timetetofirstyes()
    {
        takenTtfcMore = On(ttfcmore);
        takenTtfcLess = On(ttfcless);
    }

    protected override Form ProfileForm() => new Form()
        .Add("screen", "2").Add("user", DBuser).Add("prequit", takenPrequit).Add("quitting", takenQuitting)
        .Add("nodate", takenNodate).Add("ttfcless", takenTtfcLess).Add("nrt", takenNrt)
        .Add("nrtno", takenNoNrt).Add("ttfcmore", takenTtfcMore);

    private static int On(Toggle? t) => t is { IsOn: true } ? 1 : 0;
}

/// <summary>The three numbers, rounded to the nearest (halves to even), saved to the smoking-profile table.</summary>
public sealed class dbhabitsinsertsandpit : SmokingTableScreen
{
    public Slider? cigsperday, previousAttempts, yearsSmoked;
    public Label? cigs, quits, years;

    protected override IReadOnlyList<HabitRow> Rows() => [S(cigsperday, 16), S(previousAttempts, 17), S(yearsSmoked, 18)];

    public void Cigsday(float value) => SliderLabel.Write(cigs, value);
    public void Quitattempts(float value) => SliderLabel.Write(quits, value);
    public void YearsSmoked(float value) => SliderLabel.Write(years, value);

    protected override Form ProfileForm() => new Form()
        .Add("user", DBuser).Add("cigsPerDay", Whole(cigsperday)).Add("yearsSmoked", Whole(yearsSmoked))
        .Add("previousQuits", Whole(previousAttempts));

    private static int Whole(Slider? s) => HabitNumbers.ToInt(s?.Value ?? 0);
}
