using System.Collections;
using System.Reflection;
using System.Text.Json.Serialization.Metadata;

namespace Selvaren.Platform;

/// <summary>Member rules the serializer does not have on its own.</summary>
internal static class RecordMembers
{
    public static void Apply(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        foreach (var member in info.Properties) KeepDefaultOnNull(member);
        SortByDeclaration(info);
    }

    /// <summary>
    /// A JSON null leaves a text, list or nested record at its default instead of making it null; a null inside
    /// a list is no element at all and is left out, so every reader meets only elements that are there.
    /// </summary>
    private static void KeepDefaultOnNull(JsonPropertyInfo member)
    {
        if (member.PropertyType.IsValueType || member.Set is not { } set) return;
        var elements = NullableElementsOf(member.PropertyType);
        member.Set = (target, value) =>
        {
            if (value is null) return;
            set(target, elements is null ? value : WithoutNulls(value, elements));
        };
    }

    /// <summary>The element type of an array or List&lt;T&gt; whose elements can be null, else null.</summary>
    private static Type? NullableElementsOf(Type type)
    {
        var element = type.IsArray ? type.GetElementType()
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
        return element is not null && (!element.IsValueType || Nullable.GetUnderlyingType(element) is not null) ? element : null;
    }

    private static object WithoutNulls(object list, Type element)
    {
        if (list is IList { IsFixedSize: false } growable)
        {
            for (var i = growable.Count - 1; i >= 0; i--)
                if (growable[i] is null) growable.RemoveAt(i);
            return growable;
        }
        var array = (Array)list;
        var kept = array.Cast<object?>().Where(e => e is not null).ToArray();
        if (kept.Length == array.Length) return array;
        var copy = Array.CreateInstance(element, kept.Length);
        kept.CopyTo(copy, 0);
        return copy;
    }

    /// <summary>Base-type members first, then each type's members in the order they are declared.</summary>
    private static void SortByDeclaration(JsonTypeInfo info)
    {
        var ordered = info.Properties
            .Select((member, index) => (member, index, key: DeclarationKey(member)))
            .OrderBy(entry => entry.key.depth)
            .ThenBy(entry => entry.key.token)
            .ThenBy(entry => entry.index)
            .Select(entry => entry.member)
            .ToList();
        info.Properties.Clear();
        foreach (var member in ordered) info.Properties.Add(member);
    }

    private static (int depth, int token) DeclarationKey(JsonPropertyInfo member)
    {
        if (member.AttributeProvider is not MemberInfo declared || declared.DeclaringType is not { } type)
            return (int.MaxValue, int.MaxValue);
        var depth = 0;
        for (var t = type.BaseType; t is not null; t = t.BaseType) depth++;
        return (depth, declared.MetadataToken);
    }
}
