/*
 * Converts setting text to the value a field or property needs, choosing by the member's type.
 * Lists and arrays call Convert again for each item, and object references go through the caller's
 * resolve function. Numbers are read in the invariant culture, so a scene loads alike under any
 * regional settings. Text that does not fit the type raises an exception without file or line,
 * which SceneBuilder adds.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Selvaren.Engine;

/// <summary>Turns the text of a setting into the member's type; references go through the object index.</summary>
internal static class SettingConverter
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static object? Convert(string text, Type type, Func<string, SceneObject?> resolve)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null) type = nullable;
        if (type == typeof(string)) return text;
        if (type == typeof(int)) return int.Parse(text, NumberStyles.Integer, Inv);
        if (type == typeof(long)) return long.Parse(text, NumberStyles.Integer, Inv);
        if (type == typeof(float)) return float.Parse(text, NumberStyles.Float, Inv);
        if (type == typeof(double)) return double.Parse(text, NumberStyles.Float, Inv);
        if (type == typeof(bool)) return ParseBool(text);
        if (type == typeof(Vector3)) return ParseVector(text);
        // Written as three Euler angles, not four quaternion parts.
        if (type == typeof(Quaternion)) return Transform.FromEuler(ParseVector(text));
        if (type == typeof(Rgba)) return Rgba.Parse(text);
        // Names are case-sensitive; an unknown one throws ArgumentException, which SceneBuilder
        // reports.
        if (type.IsEnum) return Enum.Parse(type, text, ignoreCase: false);
        // Empty text or none clears the reference without calling resolve.
        if (type == typeof(SceneObject)) return text is "" or "none" ? null : resolve(text);
        if (type == typeof(Transform)) return text is "" or "none" ? null : resolve(text)?.Transform;
        if (typeof(Component).IsAssignableFrom(type)) return text is "" or "none" ? null : ComponentOf(resolve(text), type, text);
        if (type.IsArray) return ToArray(ConvertList(text, type.GetElementType()!, resolve), type.GetElementType()!);
        // Only List itself matches; a member typed as an interface such as IList ends in the
        // exception below.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ConvertList(text, type.GetGenericArguments()[0], resolve);
        throw new FormatException($"settings of type {type.Name} are not supported");
    }

    public static bool ParseBool(string text) => text switch
    {
        "true" or "1" or "on" or "yes" => true,
        "false" or "0" or "off" or "no" => false,
        _ => throw new FormatException($"'{text}' is not true or false"),
    };

    private static Vector3 ParseVector(string text)
    {
        var p = text.Split(',');
        if (p.Length != 3) throw new FormatException($"'{text}' is not x,y,z");
        return new Vector3(float.Parse(p[0], Inv), float.Parse(p[1], Inv), float.Parse(p[2], Inv));
    }

    /// <summary>
    /// Throws rather than returning null, so a reference that is given must lead to a component of
    /// that type.
    /// </summary>
    private static Component ComponentOf(SceneObject? o, Type type, string reference) =>
        o?.GetComponent(type) ?? throw new FormatException($"object '{reference}' has no {type.Name}");

    /// <summary>Texts split on '|', everything else on ','.</summary>
    private static IList ConvertList(string text, Type element, Func<string, SceneObject?> resolve)
    {
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        // Splitting empty text would give one empty item, not none.
        if (text.Length == 0) return list;
        // The bar leaves commas free within texts: Yes, please|No is two items. Other items are
        // trimmed, so 1, 2 reads as 1 and 2.
        var sep = element == typeof(string) ? '|' : ',';
        foreach (var item in text.Split(sep)) list.Add(Convert(element == typeof(string) ? item : item.Trim(), element, resolve));
        return list;
    }

    private static Array ToArray(IList list, Type element)
    {
        var array = Array.CreateInstance(element, list.Count);
        list.CopyTo(array, 0);
        return array;
    }
}
