using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Selvaren.Platform;

public sealed class JsonMapException : Exception
{
    public JsonMapException(string message) : base(message) { }
    public JsonMapException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>Maps JSON objects onto plain records with public fields, and records back to compact JSON.</summary>
public interface IJsonMapper
{
    /// <exception cref="JsonMapException">The text is not a JSON object that fits the record.</exception>
    T FromJson<T>(string text) where T : new();
    string ToJson(object record);
}

/// <summary>
/// Public fields and settable properties by exact name; unknown keys are ignored and absent keys keep
/// the record's own defaults. Numbers and yes/no values are read leniently (see <see cref="LenientConverters"/>).
/// </summary>
public sealed class JsonMapper : IJsonMapper
{
    private static readonly JsonSerializerOptions Options = CreateOptions();

    public static JsonMapper Shared { get; } = new();

    public T FromJson<T>(string text) where T : new()
    {
        if (text is null) throw new JsonMapException($"No text to map onto {typeof(T).Name}.");
        var span = text.AsSpan().TrimStart(" \t\r\n");
        if (span.IsEmpty || span[0] != '{')
            throw new JsonMapException($"Expected a JSON object for {typeof(T).Name}, got {Describe(span)}.");
        try
        {
            return JsonSerializer.Deserialize<T>(text, Options) ?? new T();
        }
        catch (Exception failure) when (failure is JsonException or NotSupportedException or InvalidOperationException
            or FormatException or OverflowException or ArgumentException)
        {
            throw new JsonMapException($"Could not map the JSON onto {typeof(T).Name}: {failure.Message}", failure);
        }
    }

    public string ToJson(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        try
        {
            return JsonSerializer.Serialize(record, record.GetType(), Options);
        }
        catch (Exception failure) when (failure is JsonException or NotSupportedException or InvalidOperationException)
        {
            throw new JsonMapException($"Could not write {record.GetType().Name} as JSON: {failure.Message}", failure);
        }
    }

    private static string Describe(ReadOnlySpan<char> text)
        => text.IsEmpty ? "empty text" : $"text starting with '{text[..Math.Min(text.Length, 20)]}'";

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            WriteIndented = false,
            // The files and the backend are ours; keep é and the like as they are instead of \u escapes.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { RecordMembers.Apply } },
        };
        foreach (var converter in LenientConverters.All) options.Converters.Add(converter);
        options.MakeReadOnly();
        return options;
    }
}
