using System.Text;

namespace Selvaren.Platform;

/// <summary>Decodes a reply body with the character set the reply names, UTF-8 when it names none or one we don't know.</summary>
internal static class ReplyText
{
    static ReplyText() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    public static string Decode(byte[] body, string? charset)
    {
        var encoding = Lookup(charset);
        var preamble = encoding.Preamble;
        var start = preamble.Length > 0 && body.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return encoding.GetString(body, start, body.Length - start);
    }

    private static Encoding Lookup(string? charset)
    {
        var name = charset?.Trim().Trim('"', '\'');
        if (string.IsNullOrEmpty(name)) return Encoding.UTF8;
        try { return Encoding.GetEncoding(name); }
        catch (ArgumentException) { return Encoding.UTF8; }
    }
}
