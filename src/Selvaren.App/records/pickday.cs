/*
 * Captions five buttons with today and the four days before it, and stores the pressed button's
 * number of days ago before loading the record scene. The number has to be stored first, because
 * drinkstodb reads it in its Start.
 */
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.Engine;

namespace Selvaren.App.Records;

/// <summary>Chooses one of the last five days and opens the record scene for it.</summary>
public sealed class pickday : Component
{
    public const string RecordScene = "drinkrecord";

    public Button? today, yesterday, days2, days3, days4;

    public override void Start()
    {
        // The array position is the number of days ago, so this order must match the numbers the
        // onChooseDay methods pass.
        var days = new[] { today, yesterday, days2, days3, days4 };
        var captions = RecentDays.Captions(days.Length, DateOnly.FromDateTime(Platform.Clock.Now));
        for (var i = 0; i < days.Length; i++)
            if (days[i] is { } b) b.text = captions[i];
        if (!Registered.Is(Prefs)) return;
        foreach (var b in days)
            if (b is not null) b.interactable = true;
    }

    public void onChooseDay0() => Choose(0);
    public void onChooseDay1() => Choose(1);
    public void onChooseDay2() => Choose(2);
    public void onChooseDay3() => Choose(3);
    public void onChooseDay4() => Choose(4);

    private void Choose(int daysAgo)
    {
        Prefs.SetInt(PrefKeys.Int.WhichDay, daysAgo);
        Scenes.LoadScene(RecordScene);
    }
}
