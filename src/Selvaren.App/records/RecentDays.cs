using Selvaren.App.Core;

namespace Selvaren.App.Records;

/// <summary>The captions of the last few days a drinks screen offers, today first, by the one rule for relative days.</summary>
public static class RecentDays
{
    public static List<string> Captions(int count, DateOnly today) =>
        Enumerable.Range(0, count).Select(i => Formats.RelativeDay(today.AddDays(-i), today)).ToList();
}
