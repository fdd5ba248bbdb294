using System.Globalization;
using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Risk;

/// <summary>
/// "I had a cigarette": asks how many, records the slip once the person confirms it, and can take the last
/// slip back while the screen is open. The days count again from the slip; its cigarettes come off the gains.
/// </summary>
public sealed class QuitSlip : Component
{
    public const string SlipNeedsQuit = "A slip can be recorded once you have stopped: choose the day you stopped below.";
    public const string SlipUndone = "The slip is taken back: your progress is as it was before it.";

    /// <summary>The question, the count and its confirm and cancel buttons.</summary>
    public SceneObject? ask;
    public Slider? count;
    public Label? countText, outcome;
    public SceneObject? undo;
    private (string At, int Cigarettes)? before;

    private TimeZoneInfo Zone => LocalZone.Of(Runtime);

    public static string Recorded(int cigarettes) =>
        Formats.Count(cigarettes,
            "Slip recorded: {0} cigarette. Your smoke-free days count again from now; what you gained before stays yours, less the one you smoked.",
            "Slip recorded: {0} cigarettes. Your smoke-free days count again from now; what you gained before stays yours, less the ones you smoked.");

    public override void Start()
    {
        ask?.SetActive(false);
        undo?.SetActive(false);
    }

    public override void Update(float deltaTime)
    {
        if (count is not null && ask?.ActiveSelf == true) SliderLabel.Write(countText, count.Value);
    }

    /// <summary>Opens the question; pressed again while it is open, puts it away as Cancel does.</summary>
    public void Ask()
    {
        if (ask?.ActiveSelf == true)
        {
            Cancel();
            return;
        }
        var p = SmokingProfileStore.ReadOrNew(Platform.Files, Platform.Log);
        if (QuitProgress.Of(p, Platform.Clock.UtcNow, Zone).Stage != QuitStage.Quit)
        {
            Say(SlipNeedsQuit);
            return;
        }
        if (count is not null) count.Value = 1;
        ask?.SetActive(true);
    }

    public void Cancel() => ask?.SetActive(false);

    public void Confirm()
    {
        var cigarettes = (int)Math.Max(1, Math.Round(count?.Value ?? 1, MidpointRounding.ToEven));
        var now = Platform.Clock.UtcNow;
        var p = SmokingProfileStore.ReadOrNew(Platform.Files, Platform.Log);
        ask?.SetActive(false);
        if (QuitProgress.Of(p, now, Zone).Stage != QuitStage.Quit)
        {
            Say(SlipNeedsQuit);
            return;
        }
        before = (p.JSONslipAt, p.JSONslipCigarettes);
        QuitDates.SetSlip(p, now, cigarettes);
        Keep(p);
        undo?.SetActive(true);
        Say(Recorded(cigarettes));
    }

    public void Undo()
    {
        if (before is not { } was) return;
        before = null;
        undo?.SetActive(false);
        var p = SmokingProfileStore.ReadOrNew(Platform.Files, Platform.Log);
        (p.JSONslipAt, p.JSONslipCigarettes) = was;
        Keep(p);
        Say(SlipUndone);
    }

    private void Keep(habit1 p)
    {
        SmokingProfileStore.Write(Platform.Files, p);
        QuitRecordsPush.Send(this, p);
        Reminders.ReminderKeeper.Changed(Runtime);
        FindByType<QuitProgressScreen>()?.Refresh();
    }

    private void Say(string text)
    {
        if (outcome is not null) outcome.text = text;
        Runtime.Status.Confirm(text);
    }
}
