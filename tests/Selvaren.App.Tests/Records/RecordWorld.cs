using System.Text.Json;
using Selvaren.App.Core;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Records;

/// <summary>Record screens on the scripted backend: the replies it gives and the pushes it saw.</summary>
internal static class RecordWorld
{
    public static string Records(params (int Id, int Amount, int YesOrNo)[] records) =>
        "{\"data\":[" + string.Join(",", records.Select(r => $"{{\"Habit_ID\":{r.Id},\"label\":\"binary\",\"amount\":{r.Amount},\"yesorno\":{r.YesOrNo}}}")) + "]}";

    /// <summary>The records of the last push to <paramref name="endpoint"/>: ID, label, amount in the order sent.</summary>
    public static List<(int Id, string Label, int Amount)> Pushed(this TestWorld w, string endpoint = Endpoints.HabitValuesJson)
    {
        var text = w.Http.To(endpoint).Last().Field("cthearray");
        using var doc = JsonDocument.Parse(text);
        return doc.RootElement.GetProperty("data1").EnumerateArray()
            .Select(e => (e.GetProperty("Habit_ID").GetInt32(), e.GetProperty("label").GetString()!, e.GetProperty("amount").GetInt32()))
            .ToList();
    }
}
