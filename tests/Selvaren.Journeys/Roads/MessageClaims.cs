using System.Globalization;
using System.Text.RegularExpressions;

namespace Selvaren.Journeys.Roads;

/// <summary>
/// What the app's messages claim and how the state after them shows it: each claim's check answers null when
/// the state agrees, or what contradicts it.
/// </summary>
public static partial class MessageClaims
{
    private sealed record Claim(Regex Says, Func<Match, RoadFrame, RoadFrame, string?> Check);

    private static readonly Claim[] Claims =
    [
        new(PaidRx(), (m, before, after) => Grew(before, after, Amount(m))),
        new(SpentRx(), (m, before, after) => Grew(before, after, -Amount(m))),
        new(NothingPaidRx(), (_, before, after) => Grew(before, after, 0)),
        new(BalanceRx(), (m, _, after) => Amount(m) == after.Balance ? null : $"the balance is {after.Balance}"),
        new(SavedToRx(), (m, _, _) => File.Exists(m.Groups[1].Value) ? null : $"there is no file {m.Groups[1].Value}"),
        new(SavedRx(), (_, before, after) => before.Kept(after) ? null : "nothing was written on the device or to the backend"),
        new(GoneRx(), (_, _, after) =>
            after.Files.Count > 0 ? $"{after.Files.Count} kept files remain ({string.Join(", ", after.Files.Keys.Take(3))})"
            : after.Token ? "the log-on is still kept" : null),
    ];

    /// <summary>Every contradiction between the messages shown and the state after them.</summary>
    public static IEnumerable<string> Contradictions(IEnumerable<string> messages, RoadFrame before, RoadFrame after)
    {
        foreach (var message in messages.Distinct())
            foreach (var claim in Claims)
                if (claim.Says.Match(message) is { Success: true } m && claim.Check(m, before, after) is { } wrong)
                    yield return $"\"{message}\", but {wrong}";
    }

    /// <summary>
    /// Whether a text a screen shows as it opens reports what just happened (a thank-you, a saved line, what is gone
    /// or paid) rather than standing instructions such as "your answers are saved when you press Save".
    /// </summary>
    public static bool ReportsWhatHappened(string text) =>
        text.StartsWith("Thank you", StringComparison.Ordinal) || text.StartsWith("Saved", StringComparison.Ordinal)
        || GoneRx().IsMatch(text) || PaidRx().IsMatch(text) || SpentRx().IsMatch(text) || BalanceRx().IsMatch(text);

    private static int Amount(Match m) => int.Parse(m.Groups[1].Value.Replace(",", ""), CultureInfo.InvariantCulture);

    private static string? Grew(RoadFrame before, RoadFrame after, int by) =>
        after.Balance - before.Balance == by ? null : $"the balance went from {before.Balance} to {after.Balance}";

    [GeneratedRegex(@"(\d[\d,]*) Pluvos (?:were |are )?paid to you")]
    private static partial Regex PaidRx();

    [GeneratedRegex(@"(\d[\d,]*) Pluvos spent")]
    private static partial Regex SpentRx();

    // A balance shown with a film's refusal ("P$:0 You have run out of P$…").
    [GeneratedRegex(@"P\$:\s*(\d[\d,]*)")]
    private static partial Regex BalanceRx();

    [GeneratedRegex(@"No Pluvos this time")]
    private static partial Regex NothingPaidRx();

    [GeneratedRegex(@"^Saved (?:everything|the summary) to (/.+?) \(")]
    private static partial Regex SavedToRx();

    // "saved" as what the app did, not money saved since quitting; a file saved to a path has its own claim.
    [GeneratedRegex(@"(?i)^(?!Saved (?:everything|the summary) to /)(?:.*\b(?:is|are|was|were) saved\b|Saved\b|.*\bsaved to your account|Avatar saved)")]
    private static partial Regex SavedRx();

    [GeneratedRegex(@"(?i)\b(?:is|are) gone\b")]
    private static partial Regex GoneRx();
}
