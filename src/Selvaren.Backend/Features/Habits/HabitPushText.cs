/*
 * Parses a JSON push into checked habit answers, stopping at the first entry that breaks a rule,
 * so a caller never gets part of a list. The checks go from the outside in: the document, its
 * data1 array, the array's length, then each entry's ID, label and amount. An empty array passes
 * and gives an empty list.
 */
using System.Text.Json;
using Selvaren.Backend.Http;

namespace Selvaren.Backend.Features.Habits;

/// <summary>
/// Reads the push text <c>{"data1":[{"Habit_ID":n,"label":"…","amount":n},…]}</c>; anything else is a 400
/// naming the rule it broke.
/// </summary>
public static class HabitPushText
{
    private static readonly HashSet<string> Labels = ["binary", "value", "toggle", "slider"];

    public static List<HabitAnswer> Parse(string text)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 }); }
        catch (JsonException) { throw HttpFault.BadForm("cthearray is not JSON"); }
        // The document is disposed on leaving; the answers hold only ints and strings, so they
        // outlive it.
        using (doc)
        {
            // The order matters: TryGetProperty throws on an element that isn't an object, so the
            // kind is tested first.
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("data1", out var list)
                || list.ValueKind != JsonValueKind.Array)
                throw HttpFault.BadForm("cthearray must be an object with the array data1");
            if (list.GetArrayLength() > HabitAnswers.MaxAnswers) throw HttpFault.BadForm("too many answers");
            var answers = new List<HabitAnswer>();
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object) throw HttpFault.BadForm("each answer must be an object");
                var id = WholeNumber(item, "Habit_ID");
                if (!HabitIds.IsKnown(id)) throw HttpFault.BadForm("Habit_ID is not a question of the app");
                // A missing or non-text label becomes "", which is not in Labels, so the next line
                // refuses it.
                var label = item.TryGetProperty("label", out var l) && l.ValueKind == JsonValueKind.String ? l.GetString()! : "";
                if (!Labels.Contains(label)) throw HttpFault.BadForm("label must be binary, value, toggle or slider");
                var amount = WholeNumber(item, "amount");
                // Only the two yes/no labels are bound to 0 or 1; a "slider" or "value" may carry
                // any int, negative ones included.
                if (label is "binary" or "toggle" && amount is not (0 or 1)) throw HttpFault.BadForm("a yes/no answer is 0 or 1");
                answers.Add(new HabitAnswer(id, label, amount));
            }
            return answers;
        }
    }

    /// <summary>
    /// TryGetInt32 throws on anything but a number, hence the kind test before it; it returns false
    /// for 1.5 or 3000000000, which are then refused.
    /// </summary>
    private static int WholeNumber(JsonElement item, string name) =>
        item.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n)
            ? n
            : throw HttpFault.BadForm($"{name} must be a whole number");
}
