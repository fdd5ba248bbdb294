using System.Collections;
using System.Globalization;
using Selvaren.App.Accounts;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.Engine;

namespace Selvaren.App.Records;

/// <summary>The smoking answers read back from the habit records as a summary.</summary>
public sealed class Results : HabitRecordReader
{
    public Label? textCigValue, textQuitsValue, textYearsSmoked, textNrt, textTTFC, textQuitType;

    protected override void Apply(habitinfo r)
    {
        switch (r.Habit_ID)
        {
            case 16: Show(textCigValue, Number(r.amount)); break;
            case 17: Show(textQuitsValue, Number(r.amount)); break;
            case 18: Show(textYearsSmoked, Number(r.amount)); break;
            case 19 when r.yesorno: Show(textQuitType, "No Quit Date Set"); break;
            case 20 when r.yesorno: Show(textQuitType, "Quit Date Set"); break;
            case 21 when r.yesorno: Show(textQuitType, "Quitting Now"); break;
            case 22: Show(textNrt, r.yesorno ? "Yes" : "No"); break;
            case 24: Show(textTTFC, r.yesorno ? "Yes" : "No"); break;
        }
    }

    private static string Number(int n) => Formats.Whole(n);

    private static void Show(Label? label, string text)
    {
        if (label is not null) label.text = text;
    }
}

/// <summary>A screen that only reads the user's habit records, each in list order, when it starts.</summary>
public abstract class HabitRecordReader : Component
{
    public const string gethabits = Endpoints.GetHabits;
    public int DBuser { get; private set; }

    public override void Start()
    {
        DBuser = Registered.UserId(Prefs);
        StartTask(getHabits());
    }

    private IEnumerator getHabits()
    {
        var request = Backend.Post(this, gethabits, new Form().Add("dbuserid", DBuser));
        yield return request;
        if (request.Failed || !request.TryMap<UserHabits>(out var records) || records.data is null) yield break;
        foreach (var r in records.data)
            if (r is not null) Apply(r);
    }

    protected abstract void Apply(habitinfo record);
}

/// <summary>Marks the smoking questions as done when its scene starts and sends the settings to the backend.</summary>
public sealed class sethabitsnext : Component
{
    public override void Start()
    {
        Prefs.SetInt(PrefKeys.Int.HabitsDone, 1);
        FindByType<updateuserdb>()?.callToUpdate();
    }
}
