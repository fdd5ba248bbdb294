/*
 * Encode turns the fields into one string of name=value pairs, and Content wraps its bytes as a
 * request body.
 */
using System.Net.Http.Headers;
using System.Text;

namespace Selvaren.Platform;

/// <summary>The form as an URL-encoded UTF-8 body, fields in the order given.</summary>
internal static class FormBody
{
    public static string Encode(IReadOnlyList<FormField> fields)
    {
        var text = new StringBuilder();
        for (var i = 0; i < fields.Count; i++)
        {
            if (i > 0) text.Append('&');
            // Escaping keeps '&' or '=' inside a field from splitting it: "a b" with "1&2" gives
            // a%20b=1%262; null becomes empty.
            text.Append(Uri.EscapeDataString(fields[i].Name ?? "")).Append('=').Append(Uri.EscapeDataString(fields[i].Value ?? ""));
        }
        return text.ToString();
    }

    public static ByteArrayContent Content(IReadOnlyList<FormField> fields)
    {
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(Encode(fields)));
        // ByteArrayContent sets no content type of its own.
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded") { CharSet = "utf-8" };
        return content;
    }
}
