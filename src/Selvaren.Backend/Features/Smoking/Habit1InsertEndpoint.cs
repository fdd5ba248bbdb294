using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Features.Habits;
using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Smoking;

/// <summary>
/// habit1insert.php: one smoking profile row per user. Three senders post different parts of it
/// (the quit-stage screen with screen=2, the slider screen, the whole local profile file); each
/// writes only the columns it carries, so one never blanks what another stored. The same answers go to the
/// habit records under their habit IDs in the same transaction, so the consultation, the risk and every
/// screen that reloads read what was saved here.
/// </summary>
public static class Habit1InsertEndpoint
{
    public sealed record Form(string? screen, int user, int? cigsPerDay, int? yearsSmoked, int? previousQuits,
        int? prequit, int? quitting, int? nodate, int? ttfcless, int? nrt, int? nrtno, int? ttfcmore);

    private static readonly string[] Numbers = ["cigsPerDay", "yearsSmoked", "previousQuits"];
    private static readonly string[] Answers = ["prequit", "quitting", "nodate", "ttfcless", "nrt"];
    /// <summary>Answers only the habit records keep: the "no" of NRT and the later first cigarette.</summary>
    private static readonly string[] RecordOnly = ["nrtno", "ttfcmore"];

    private static readonly Dictionary<string, int> HabitIds = new()
    {
        ["cigsPerDay"] = 16,
        ["previousQuits"] = 17,
        ["yearsSmoked"] = 18,
        ["nodate"] = 19,
        ["prequit"] = 20,
        ["quitting"] = 21,
        ["nrt"] = 22,
        ["nrtno"] = 23,
        ["ttfcless"] = 24,
        ["ttfcmore"] = 25,
    };

    public const string Saved = "Smoking profile saved";

    public static IEndpointRouteBuilder MapHabit1Insert(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("habit1insert.php", Handle);
        return app;
    }

    private static async Task<ContentHttpResult> Handle(PostedForm form, Store store, TimeProvider time)
    {
        var user = form.Int("user");
        var columns = ColumnsOf(form);
        var records = columns.Concat(RecordOnly.Where(form.Has).Select(n => (Name: n, Value: YesNo(form, n))))
            .Select(c => new HabitAnswer(HabitIds[c.Name], Answers.Contains(c.Name) || RecordOnly.Contains(c.Name) ? "binary" : "value", c.Value))
            .ToList();

        await store.WriteForUserAsync(user, async sql =>
        {
            var args = new List<(string, object?)> { ("user", (long)user), ("now", time.GetUtcNow().ToUnixTimeMilliseconds()) };
            args.AddRange(columns.Select(c => (c.Name, (object?)(long)c.Value)));
            await sql.ExecAsync(SmokingProfiles.UpsertSql(columns.Select(c => c.Name)), args.ToArray());
            return await HabitAnswers.PutAsync(sql, user, records, time);
        });
        return TypedResults.Text(Saved);
    }

    /// <summary>The columns the sender's form carries; a form that is none of the three is a 400.</summary>
    private static List<(string Name, int Value)> ColumnsOf(PostedForm form)
    {
        var names = form.OptionalText("screen", 4) is { } screen
            ? screen == "2" ? Answers : throw HttpFault.BadForm("unknown screen")
            : form.Has("prequit") ? [.. Numbers, .. Answers] : Numbers;
        return names.Select(n => (n, Answers.Contains(n) ? YesNo(form, n) : Count(form, n))).ToList();
    }

    private static int YesNo(PostedForm form, string name)
    {
        var n = form.Int(name);
        return n is 0 or 1 ? n : throw HttpFault.BadForm($"field {name} is not 0 or 1");
    }

    /// <summary>Cigarettes, years and attempts: whole, not negative, and below a lifetime's worth.</summary>
    private static int Count(PostedForm form, string name)
    {
        var n = form.Amount(name);
        return n <= SmokingProfiles.MaxCount ? n : throw HttpFault.BadForm($"field {name} is too large");
    }
}
