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
/// JSON, and the one-page summary as a PDF. Each is made in memory first, so a caller writing both can
/// write both or neither.
/// </summary>
public static class Exports
{
    public const string Json = ".json", Pdf = ".pdf";

    /// <summary>An export's content, or why there is none; <paramref name="Note"/> says what it had to leave out.</summary>
    public sealed record Made(byte[]? Bytes, string? Failure, string? Note = null);

    /// <summary>What saving one export came to: null failure when the file is written, with the note to pass on.</summary>
    public sealed record Saved(string? Failure, string? Note);

    /// <summary>Checks the name, makes the content and writes it, each step stopping at the first reason why not.</summary>
    /// <param name="replaceAdvice">Null to replace a file already there; else the words the refusal ends with.</param>
    public static async Task<Saved> SaveAsync(string path, string extension, string? replaceAdvice, Func<Task<Made>> make)
    {
        if (ExportFile.Check(path, extension, replaceAdvice) is { } refusal) return new Saved(refusal, null);
        var made = await make().ConfigureAwait(false);
        if (made.Failure is not null) return new Saved(made.Failure, null);
        return new Saved(ExportFile.Write(path, made.Bytes!, extension, replaceAdvice), made.Note);
    }

    public static async Task<Made> DataJsonAsync(PlatformServices platform, AppSettings settings)
    {
        var outcome = await PersonalData.CollectAsync(platform, settings).ConfigureAwait(false);
        return outcome.Failure is { } failure ? new Made(null, failure) : new Made(PersonalData.Bytes(outcome.Document!), null, outcome.LeftOut);
    }

    public static async Task<Made> SummaryPdfAsync(PlatformServices platform, AppSettings settings, TimeZoneInfo zone)
    {
        // The summary is built round the profile: one that is there but cannot be read stops it, rather than
        // hand a doctor a page that reads as though nothing was recorded.
        foreach (var file in new[] { habit1.File, saveFile.File })
            if (platform.Files.Exists(file) && platform.Files.TryReadText(file, out _) is { } unreadable)
                return new Made(null, $"{unreadable}, so no summary was made.");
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
            if ((export.Failure ?? days.Failure ?? habits.Failure) is { } failure) return new Made(null, failure);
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
        try
        {
            return new Made(SummaryPdf.Render(facts), null);
        }
        catch (FileNotFoundException e)
        {
            return new Made(null, e.Message);
        }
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

    /// <summary>drinkdays.php's days; one that is not a date, or not a day at all, is left out.</summary>
    public static List<DrinkDay> DrinkDaysOf(JsonNode? reply)
    {
        var days = new List<DrinkDay>();
        if (reply is not JsonObject envelope || envelope["data"] is not JsonArray data) return days;
        // Only objects are days; a null or any other value among them is passed over.
        foreach (var d in data.OfType<JsonObject>())
        {
            var day = d["day"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";
            var units = d["units"] is JsonValue u && u.TryGetValue<double>(out var n) ? (float)n : 0;
            if (DateOnly.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                days.Add(new DrinkDay(date, units));
        }
        return days;
    }
}
