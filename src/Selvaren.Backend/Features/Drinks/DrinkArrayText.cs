/*
 * Turns the posted text into DrinkCount records: Parse checks the outer shape, Count reads each
 * entry and Whole reads an amount sent as text or number. Drink ids are not looked up here;
 * DrinkDays.PutAsync does that.
 */
using System.Globalization;
using System.Text.Json;
using Selvaren.Backend.Http;

namespace Selvaren.Backend.Features.Drinks;

/// <summary>
/// Reads <c>drinkArray</c> in either sender's form: the day record screen's
/// <c>{"data1":[{"drinkName":1,"drinkAmount":"3","label":"drink"},…]}</c> or the older screen's
/// <c>{"data1":[{"Drink_ID":1,"amount":3},…]}</c>. Anything else is a 400.
/// </summary>
public static class DrinkArrayText
{
    private const string Rule = "drinkArray must be {\"data1\":[…]} of drinks with a whole-number count from 0 to 100";

    public static List<DrinkCount> Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("data1", out var list)
                || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() > 50)
                throw HttpFault.BadForm(Rule);
            // ToList runs Count on each entry here, inside the try and before the document is
            // disposed; a lazy result would fail later. An empty array gives an empty list.
            return list.EnumerateArray().Select(Count).ToList();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException or OverflowException)
        {
            throw HttpFault.BadForm(Rule);
        }
    }

    private static DrinkCount Count(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw HttpFault.BadForm(Rule);
        // The presence of drinkName picks the form, so drinkName 1 with drinkAmount "3" gives
        // drink 1, amount 3. A missing property throws, and Parse turns that into the 400.
        var record = e.TryGetProperty("drinkName", out var name)
            ? new DrinkCount(name.GetInt32(), Whole(e.GetProperty("drinkAmount")))
            : new DrinkCount(e.GetProperty("Drink_ID").GetInt32(), e.GetProperty("amount").GetInt32());
        return record.Amount is >= 0 and <= DrinkDays.MaxCount ? record : throw HttpFault.BadForm(Rule);
    }

    /// <summary>
    /// NumberStyles.None takes digits only: "3" is 3, while "-3", " 3" and "" throw
    /// FormatException.
    /// </summary>
    private static int Whole(JsonElement amount) => amount.ValueKind == JsonValueKind.String
        ? int.Parse(amount.GetString()!, NumberStyles.None, CultureInfo.InvariantCulture)
        : amount.GetInt32();
}
