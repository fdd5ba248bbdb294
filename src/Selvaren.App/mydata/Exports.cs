using System.Globalization;
using System.Text.Json.Nodes;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.App.Records;
using Selvaren.App.Risk;
using Selvaren.Platform;

namespace Selvaren.App.MyData;

/// <summary>
/// The two exports the person can make, from the data screen or the command line alike: everything as
/// JSON, and the one-page summary as a PDF. Each answers null when the file is written, else why not.
/// </summary>
public static class Exports
{
    public static async Task<string?> DataJsonAsync(PlatformServices platform, AppSettings settings, string path)
    {
        if (ExportFile.Check(path, ".json") is { } refusal) return refusal;
        var outcome = await PersonalData.CollectAsync(platform, settings).ConfigureAwait(false);
        return outcome.Failure ?? ExportFile.Write(path, PersonalData.Bytes(outcome.Document!), ".json");
    }

    public static async Task<string?> SummaryPdfAsync(PlatformServices platform, AppSettings settings, string path, TimeZoneInfo zone)
    {
        if (ExportFile.Check(path, ".pdf") is { } refusal) return refusal;
        // What the device keeps is read before the first wait, on the caller's thread.
        var profile = SmokingProfileStore.Read(platform.Files, platform.Log);
        var goal = DrinkGuidelineReport.GoalOf(platform.Prefs);
        JsonNode? backend = null;
        List<DrinkDay>? drinks = null;
        if (Registered.Is(platform.Prefs))
        {
            var asked = (PersonalData.AskAsync(platform, settings, Endpoints.ExportData),
                PersonalData.AskAsync(platform, settings, Endpoints.DrinkDays),
                PersonalData.AskAsync(platform, settings, Endpoints.GetHabits, "dbuserid"));
            var export = await asked.Item1.ConfigureAwait(false);
            var days = await asked.Item2.ConfigureAwait(false);
            var habits = await asked.Item3.ConfigureAwait(false);
            if ((export.Failure ?? days.Failure ?? habits.Failure) is { } failure) return failure;
            backend = export.Node;
            drinks = DrinkDaysOf(days.Node);
            // The backend's records are the profile a second device has too, as the smoking screens read it.
            if (RecordsOf(habits.Node) is { Count: > 0 } records)
            {
                profile ??= new habit1();
                SmokingAnswers.TakeRecords(profile, records);
            }
        }
        var now = platform.Clock.UtcNow;
        var facts = SummaryFacts.Build(profile, backend, drinks, goal, now, zone);
        byte[] pdf;
        try
        {
            pdf = SummaryPdf.Render(facts);
        }
        catch (FileNotFoundException e)
        {
            return e.Message;
        }
        return ExportFile.Write(path, pdf, ".pdf");
    }

    private static List<habitinfo?> RecordsOf(JsonNode? reply)
    {
        try
        {
            return reply is null ? [] : JsonMapper.Shared.FromJson<UserHabits>(reply.ToJsonString()).data?.Cast<habitinfo?>().ToList() ?? [];
        }
        catch (JsonMapException)
        {
            return [];
        }
    }

    /// <summary>drinkdays.php's days; one that is not a date is left out.</summary>
    public static List<DrinkDay> DrinkDaysOf(JsonNode? reply)
    {
        var days = new List<DrinkDay>();
        if (reply?["data"] is not JsonArray data) return days;
        foreach (var d in data)
        {
            var day = d?["day"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";
            var units = d?["units"] is JsonValue u && u.TryGetValue<double>(out var n) ? (float)n : 0;
            if (DateOnly.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                days.Add(new DrinkDay(date, units));
        }
        return days;
    }
}
