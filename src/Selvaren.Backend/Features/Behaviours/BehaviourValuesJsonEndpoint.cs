/*
 * Answers behaviourvaluesjson.php, applying a JSON list of on and off choices to a user's
 * behaviours. Parse checks the whole list before the write starts, so one bad entry means none is
 * applied. Behaviours that are not listed keep their state. The reply is the number of entries
 * handled, not of rows changed.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Behaviours;

/// <summary>behaviourvaluesjson.php: every toggle of the choice screen, on adds the behaviour and off removes it.</summary>
public static class BehaviourValuesJsonEndpoint
{
    public sealed record Form(int user, string cthearray);

    public static IEndpointRouteBuilder MapBehaviourValuesJson(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("behaviourvaluesjson.php", Handle);
        return app;
    }

    private static async Task<ContentHttpResult> Handle(PostedForm form, Store store)
    {
        var user = form.Int("user");
        var choices = Parse(form.Text("cthearray", 16 * 1024));

        await store.WriteForUserAsync(user, async sql =>
        {
            // Runs in posted order, so for a repeated id the last entry wins: 5 on, then 5 off,
            // leaves 5 removed.
            foreach (var (id, on) in choices) await Behaviours.SetAsync(sql, user, id, on);
            return 0;
        });
        return TypedResults.Text(choices.Count.ToString(CultureInfo.InvariantCulture), "text/plain");
    }

    /// <summary><c>{"data1":[{"Behaviour_ID":n,"yesorno":0|1},…]}</c>; anything else is a 400.</summary>
    private static List<(int Id, bool On)> Parse(string text)
    {
        const string rule = "cthearray must be {\"data1\":[{\"Behaviour_ID\":n,\"yesorno\":0 or 1},…]}";
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
            // The kind tests come first because TryGetProperty throws on a non-object and
            // GetArrayLength on a non-array. An empty array passes and leads to the reply "0".
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("data1", out var list)
                || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() > 100)
                throw HttpFault.BadForm(rule);
            // ToList makes the checks run here, inside the try and before doc is disposed.
            return list.EnumerateArray().Select(e =>
            {
                // TryGetInt32 returns false for 1.5 but throws for a string such as "1"; the catch
                // below turns that into the same refusal.
                if (e.ValueKind != JsonValueKind.Object
                    || !e.TryGetProperty("Behaviour_ID", out var id) || !id.TryGetInt32(out var n)
                    || !e.TryGetProperty("yesorno", out var yes) || !yes.TryGetInt32(out var y) || y is not (0 or 1))
                    throw HttpFault.BadForm(rule);
                return (Behaviours.Checked(n), y == 1);
            }).ToList();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw HttpFault.BadForm(rule);
        }
    }
}
