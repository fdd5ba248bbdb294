using System.Globalization;
using System.Reflection;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Net.Http.Headers;

namespace Selvaren.Backend.Http;

/// <summary>A URL-encoded form read with firm limits; a field that breaks a rule is a 400.</summary>
public sealed class PostedForm
{
    public const int MaxBodyBytes = 64 * 1024;
    private const int MaxFields = 64;
    // Field rules count characters after decoding; the reader's value limit counts encoded bytes, up to three per
    // ASCII character, so it is only the body's own: a 16 K character field of the app's JSON (49,152 bytes
    // encoded at most) always reaches its field rule.
    private static readonly FormOptions Limits = new()
    {
        ValueCountLimit = MaxFields,
        KeyLengthLimit = 128,
        ValueLengthLimit = MaxBodyBytes,
        MultipartBodyLengthLimit = MaxBodyBytes,
        BufferBodyLengthLimit = MaxBodyBytes,
    };

    private readonly IFormCollection _fields;

    private PostedForm(IFormCollection fields) => _fields = fields;

    /// <summary>Binds the form as a handler parameter; an unreadable or oversized one is a 400 before the handler runs.</summary>
    public static async ValueTask<PostedForm?> BindAsync(HttpContext http, ParameterInfo parameter) => await ReadAsync(http);

    private static async Task<PostedForm> ReadAsync(HttpContext http)
    {
        var request = http.Request;
        if (request.ContentLength > MaxBodyBytes)
        {
            // The unread rest cannot be drained, so the connection ends: say so, or the client reuses it and fails.
            http.Response.Headers.Connection = "close";
            throw HttpFault.BadForm("form too large");
        }
        // The app posts URL-encoded forms only; multipart would bring files and other limits.
        if (!request.HasFormContentType || !MediaTypeHeaderValue.TryParse(request.ContentType, out var type)
            || !type.MediaType.Equals(ScriptRoutes.FormContentType, StringComparison.OrdinalIgnoreCase))
            throw HttpFault.BadForm("not a form");
        try
        {
            var reader = new FormFeature(request, Limits);
            var fields = await reader.ReadFormAsync(http.RequestAborted);
            if (fields.Files.Count > 0) throw HttpFault.BadForm("files are not taken");
            foreach (var field in fields)
                if (field.Value.Count > 1) throw HttpFault.BadForm("field given twice");
            return new PostedForm(fields);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or FormatException
                                      or BadHttpRequestException or System.Text.DecoderFallbackException)
        {
            throw HttpFault.BadForm("unreadable form");
        }
    }

    public bool Has(string name) => _fields.ContainsKey(name);

    public bool IsEmpty => _fields.Count == 0;

    /// <summary>A required text field of at most <paramref name="maxLength"/> characters.</summary>
    public string Text(string name, int maxLength, bool allowEmpty = true)
    {
        var value = OptionalText(name, maxLength) ?? throw HttpFault.BadForm($"missing field {name}");
        if (!allowEmpty && value.Length == 0) throw HttpFault.BadForm($"empty field {name}");
        return value;
    }

    public string? OptionalText(string name, int maxLength)
    {
        if (!_fields.TryGetValue(name, out var values)) return null;
        var value = values.ToString();
        if (value.Length > maxLength) throw HttpFault.BadForm($"field {name} too long");
        return value;
    }

    /// <summary>A required whole number in the 32-bit range.</summary>
    public int Int(string name) =>
        OptionalInt(name) ?? throw HttpFault.BadForm($"missing field {name}");

    public int? OptionalInt(string name)
    {
        var text = OptionalText(name, 16);
        if (text is null) return null;
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw HttpFault.BadForm($"field {name} is not a whole number");
    }

    public long? OptionalLong(string name)
    {
        var text = OptionalText(name, 20);
        if (text is null) return null;
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw HttpFault.BadForm($"field {name} is not a whole number");
    }

    /// <summary>A whole number that must not be negative, as amounts and counters are.</summary>
    public int Amount(string name)
    {
        var n = Int(name);
        return n >= 0 ? n : throw HttpFault.BadForm($"field {name} is negative");
    }
}
