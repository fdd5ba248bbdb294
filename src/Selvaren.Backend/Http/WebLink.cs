using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Selvaren.Backend.Http;

/// <summary>
/// The one rule for a link the backend keeps and hands back to other screens: an absolute http(s) URL with a host,
/// no user name in it, and no control, format, separator or space character anywhere; else a 400 naming the field.
/// </summary>
public static class WebLink
{
    public static string Checked(PostedForm form, string field, int maxLength, bool publicHostOnly = false)
    {
        var text = form.Text(field, maxLength, allowEmpty: false).Trim();
        if (HasHiddenOrSpace(text)) throw HttpFault.BadForm($"field {field} holds control, format or space characters");
        if (!Uri.TryCreate(text, UriKind.Absolute, out var link) || link.Scheme is not ("https" or "http")
            || link.Host.Length == 0 || link.UserInfo.Length > 0)
            throw HttpFault.BadForm($"field {field} is not an http or https link");
        if (publicHostOnly && IsInternal(link)) throw HttpFault.BadForm($"field {field} names an internal address");
        return text;
    }

    private static bool HasHiddenOrSpace(string text)
    {
        for (var i = 0; i < text.Length;)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used) != System.Buffers.OperationStatus.Done)
                return true;
            if (Rune.IsWhiteSpace(rune) || Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format
                    or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.SpaceSeparator
                    or UnicodeCategory.OtherNotAssigned or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse)
                return true;
            i += used;
        }
        return false;
    }

    /// <summary>Loopback, private, link-local (the cloud metadata address) and unspecified hosts, and localhost.</summary>
    private static bool IsInternal(Uri link)
    {
        if (link.IsLoopback || link.Host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
            || link.Host.EndsWith(".localhost", StringComparison.OrdinalIgnoreCase)) return true;
        if (!IPAddress.TryParse(link.DnsSafeHost, out var ip)) return false;
        if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
        if (ip.AddressFamily == AddressFamily.InterNetworkV6)
            return ip.IsIPv6LinkLocal || ip.IsIPv6SiteLocal || ip.IsIPv6UniqueLocal || ip.Equals(IPAddress.IPv6Any);
        var b = ip.GetAddressBytes();
        return b[0] is 0 or 10 or 127 || (b[0] == 169 && b[1] == 254) || (b[0] == 172 && b[1] is >= 16 and <= 31)
               || (b[0] == 192 && b[1] == 168) || (b[0] == 100 && b[1] is >= 64 and <= 127);
    }
}
