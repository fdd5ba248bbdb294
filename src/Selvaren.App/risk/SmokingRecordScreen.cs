using Selvaren.App.Records;
using Selvaren.Engine;

namespace Selvaren.App.Risk;

/// <summary>
/// A record screen of the smoking profile: it shows the device's profile at once, takes the backend's
/// records over it when they come, and keeps what it sends in the profile, so every smoking screen
/// shows the same answers.
/// </summary>
public abstract class SmokingRecordScreen : HabitRecordScreen
{
    public override void Start()
    {
        if (SmokingProfileStore.Read(Platform.Files, Platform.Log) is { } profile)
        {
            foreach (var row in Rows())
            {
                if (!SmokingAnswers.Answers.Contains(row.Id)) continue;
                var v = SmokingAnswers.Get(profile, row.Id);
                row.Apply(new habitinfo { Habit_ID = row.Id, amount = (int)v, yesorno = v != 0 });
            }
            Taken();
        }
        base.Start();
    }

    /// <summary>For screens that take their answers in change handlers: take them again after the controls were set.</summary>
    protected virtual void Taken() { }

    protected override void Loaded(IReadOnlyList<habitinfo?> records)
    {
        var rows = Rows();
        if (!records.Any(r => r is not null && rows.Any(row => row.Id == r.Habit_ID))) return;
        Taken();
        Keep();
    }

    protected override void Pushing() => Keep();

    private void Keep() => SmokingProfileStore.Change(Platform.Files, Platform.Log, p =>
    {
        foreach (var row in Rows())
            if (SmokingAnswers.Answers.Contains(row.Id)) SmokingAnswers.Set(p, row.Id, row.FormValue);
    });
}
