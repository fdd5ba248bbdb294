/*
 * Holds one preference as a type tag with a field for each kind of value, and converts it to and
 * from text. The constructor is private, so a tagged slot comes from one of the Of factories,
 * which leave the unused fields at zero or null. ToText and TryParse both use the invariant
 * culture, so a comma locale changes neither the text nor how it is read.
 */
using System.Globalization;

namespace Selvaren.Platform;

/// <summary>A cached value; a struct so that reads from the cache allocate nothing.</summary>
internal readonly struct PreferenceSlot
{
    public readonly PreferenceType Type;
    public readonly int IntValue;
    public readonly float FloatValue;
    public readonly string? StringValue;

    private PreferenceSlot(PreferenceType type, int i, float f, string? s)
    {
        Type = type;
        IntValue = i;
        FloatValue = f;
        StringValue = s;
    }

    public static PreferenceSlot OfInt(int value) => new(PreferenceType.Int, value, 0f, null);
    public static PreferenceSlot OfFloat(float value) => new(PreferenceType.Float, 0, value, null);
    public static PreferenceSlot OfString(string value) => new(PreferenceType.String, 0, 0f, value);

    /// <summary>Invariant text that <see cref="Parse"/> turns back into the same value (floats round-trip bit for bit).</summary>
    public string ToText() => Type switch
    {
        PreferenceType.Int => IntValue.ToString(CultureInfo.InvariantCulture),
        PreferenceType.Float => FloatValue.ToString("R", CultureInfo.InvariantCulture),
        _ => StringValue ?? "",
    };

    /// <summary>
    /// Returns false with a default slot when the number names no known type or the text does not
    /// fit it: an Int tag with 12x fails its guard and ends in the default case.
    /// </summary>
    public static bool TryParse(long type, string text, out PreferenceSlot slot)
    {
        slot = default;
        switch ((PreferenceType)type)
        {
            case PreferenceType.Int when int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i):
                slot = OfInt(i);
                return true;
            case PreferenceType.Float when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                slot = OfFloat(f);
                return true;
            case PreferenceType.String:
                slot = OfString(text);
                return true;
            default:
                return false;
        }
    }
}
