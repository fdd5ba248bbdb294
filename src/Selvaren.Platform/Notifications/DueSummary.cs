using System.Globalization;

namespace Selvaren.Platform;

/// <summary>The one notification that stands for several due at once: how many, and what they say.</summary>
internal static class DueSummary
{
    /// <summary>At most this many of their texts are quoted; the rest are counted.</summary>
    public const int Quoted = 3;
    public const string MixedTitle = "Selvaren: your reminders";

    public static (string Title, string Text) Of(IReadOnlyList<NotificationState.PendingNotification> due)
    {
        var titles = due.Select(p => p.Title).Distinct().ToList();
        var texts = due.Select(p => p.Text).Distinct().ToList();
        var title = titles.Count == 1 ? titles[0] : MixedTitle;
        var count = due.Count.ToString(CultureInfo.InvariantCulture);
        if (texts.Count == 1) return (title, $"{texts[0]} ({count} reminders)");
        var text = $"{count} reminders: " + string.Join(" | ", texts.Take(Quoted));
        if (texts.Count > Quoted) text += $" | and {(texts.Count - Quoted).ToString(CultureInfo.InvariantCulture)} more";
        return (title, text);
    }
}
