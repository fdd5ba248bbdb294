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

    /// <summary>A JSON null leaves a text, list or nested record at its default instead of making it null.</summary>
    private static void KeepDefaultOnNull(JsonPropertyInfo member)
    {
        if (member.PropertyType.IsValueType || member.Set is not { } set) return;
        member.Set = (target, value) => { if (value is not null) set(target, value); };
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
