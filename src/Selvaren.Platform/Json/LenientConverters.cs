/*
 * Reads and writes the bool, string, int, long, float and double values of JSON records.
 * JsonMapper adds the converters in All to its serializer options once, before locking them, and
 * the serializer then picks one by the member's type. A Read looks only at the current token and
 * either returns a value or throws JsonException, which JsonMapper.FromJson turns into
 * JsonMapException. One bad value therefore fails the whole mapping instead of leaving a default.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Selvaren.Platform;

/// <summary>
/// The backend writes numbers and yes/no values loosely: a number may come as a string, a yes/no as 0/1,
/// a text as a bare number. These converters accept those forms and write the plain JSON form.
/// </summary>
internal static class LenientConverters
{
    public static readonly JsonConverter[] All =
    [
        new BoolConverter(),
        new TextConverter(),
        new NumberConverter<int>(static (ref Utf8JsonReader r, out int v) => r.TryGetInt32(out v), static (w, v) => w.WriteNumberValue(v)),
        new NumberConverter<long>(static (ref Utf8JsonReader r, out long v) => r.TryGetInt64(out v), static (w, v) => w.WriteNumberValue(v)),
        new NumberConverter<float>(static (ref Utf8JsonReader r, out float v) => r.TryGetSingle(out v), WriteFloat),
        new NumberConverter<double>(static (ref Utf8JsonReader r, out double v) => r.TryGetDouble(out v), WriteDouble),
    ];

    /// <summary>
    /// Gives the number exactly as spelled in the JSON, so 1.50 stays "1.50". A token split over
    /// several input segments has no single span, so its sequence is copied together first.
    /// </summary>
    internal static string RawText(ref Utf8JsonReader reader)
        => reader.HasValueSequence ? Encoding.UTF8.GetString(reader.ValueSequence.ToArray()) : Encoding.UTF8.GetString(reader.ValueSpan);

    // NaN and infinities have no JSON number form; they are written as text, which the reader accepts back.
    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        // WriteNumberValue throws on NaN and infinities, hence the test.
        if (float.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
    }

    private static void WriteDouble(Utf8JsonWriter writer, double value)
    {
        if (double.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
    }

    private sealed class BoolConverter : JsonConverter<bool>
    {
        public override bool Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.True: return true;
                case JsonTokenType.False: return false;
                // Only whole 0 and 1 pass: 2 fails the pattern and 1.0 fails TryGetInt32, so both
                // reach the throw below.
                case JsonTokenType.Number when reader.TryGetInt32(out var n) && n is 0 or 1: return n == 1;
                case JsonTokenType.String:
                    var text = reader.GetString()!.Trim();
                    if (text is "1" || text.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
                    if (text is "0" || text.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
                    break;
            }
            throw new JsonException($"Expected a yes/no value (true, false, 1 or 0), got {Describe(ref reader)}.");
        }

        public override void Write(Utf8JsonWriter writer, bool value, JsonSerializerOptions options) => writer.WriteBooleanValue(value);
    }

    private sealed class TextConverter : JsonConverter<string>
    {
        /// <summary>
        /// A JSON null does not come here: the serializer handles null itself for reference types.
        /// True, false, objects and arrays are refused.
        /// </summary>
        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
        {
            JsonTokenType.String => reader.GetString(),
            JsonTokenType.Number => RawText(ref reader),
            _ => throw new JsonException($"Expected text, got {Describe(ref reader)}."),
        };

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);
    }

    /// <summary>
    /// Func cannot pass the reader by ref, so the reading step needs its own delegate type.
    /// </summary>
    private delegate bool TryRead<T>(ref Utf8JsonReader reader, out T value);

    private sealed class NumberConverter<T>(TryRead<T> tryRead, Action<Utf8JsonWriter, T> write) : JsonConverter<T>
        where T : struct, IParsable<T>
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Number && tryRead(ref reader, out var number)) return number;
            // Text is trimmed and parsed culture-independently, so " 42 " gives 42 on every
            // machine. A number token that does not fit, such as 3000000000 for an int, skips this
            // branch and throws. So does null, which the serializer passes on for non-nullable
            // value types.
            if (reader.TokenType == JsonTokenType.String && T.TryParse(reader.GetString()!.Trim(), CultureInfo.InvariantCulture, out var parsed))
                return parsed;
            throw new JsonException($"Expected a {typeof(T).Name} number, got {Describe(ref reader)}.");
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => write(writer, value);
    }

    /// <summary>
    /// Used only for error messages; tokens other than text and numbers appear by their type name,
    /// such as StartArray.
    /// </summary>
    private static string Describe(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.String => $"\"{reader.GetString()}\"",
        JsonTokenType.Number => RawText(ref reader),
        var other => other.ToString(),
    };
}
