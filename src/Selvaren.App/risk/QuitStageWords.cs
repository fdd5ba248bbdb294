using Selvaren.App.Core;

namespace Selvaren.App.Risk;

/// <summary>
/// The quit stage in the words of the stage screen's choices; a quit day recorded on the progress screen is the
/// later and truer word, so a profile that still says "preparing" after the person stopped reads as stopped.
/// </summary>
public static class QuitStageWords
{
    public const string Quitting = "I am quitting now";
    public const string Preparing = "I am preparing to quit";
    public const string Undecided = "I haven't decided, no quit date";

    public static string Of(habit1 p, QuitProgress progress, TimeZoneInfo zone) => progress.Stage switch
    {
        QuitStage.Quit => Texts.T("Quit stage: stopped smoking on {0}", Formats.Date(DateOnly.FromDateTime(LocalClock.ToLocal(progress.QuitUtc!.Value, zone)))),
        QuitStage.Planned => Texts.T("Quit stage: {0} (quit day {1})", Texts.T(Preparing), Formats.Date(progress.PlanDay!.Value)),
        _ => Texts.T("Quit stage: {0}", Texts.T(p.JSONquitting ? Quitting : p.JSONprequit ? Preparing : p.JSONnodate ? Undecided : "not given")),
    };
}
