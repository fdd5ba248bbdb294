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

    /// <summary>
    /// Loopback, private, shared, link-local (the cloud metadata address), unspecified, multicast and reserved hosts,
    /// and localhost, however the address is written (an IPv4 address inside IPv6 is judged as that IPv4 address).
    /// </summary>
    public static bool IsInternal(Uri link)
    {
        // A trailing dot names the same host.
        var host = link.DnsSafeHost.TrimEnd('.');
        if (link.IsLoopback || host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
            || host.EndsWith(".localhost", StringComparison.OrdinalIgnoreCase)) return true;
        if (!IPAddress.TryParse(host, out var ip)) return false;
        if (ip.AddressFamily == AddressFamily.InterNetworkV6 && EmbeddedIPv4(ip) is { } inner) ip = inner;
        if (ip.AddressFamily == AddressFamily.InterNetworkV6)
            return ip.IsIPv6LinkLocal || ip.IsIPv6SiteLocal || ip.IsIPv6UniqueLocal || ip.IsIPv6Multicast
                   || ip.Equals(IPAddress.IPv6Any) || ip.Equals(IPAddress.IPv6Loopback);
        var b = ip.GetAddressBytes();
        // 224/4 multicast and 240/4 reserved, the broadcast address among them
        return b[0] is 0 or 10 or 127 or >= 224 || (b[0] == 169 && b[1] == 254) || (b[0] == 172 && b[1] is >= 16 and <= 31)
               || (b[0] == 192 && b[1] == 168) || (b[0] == 100 && b[1] is >= 64 and <= 127);
    }

    /// <summary>The IPv4 address an IPv4-mapped, IPv4-compatible or NAT64 (64:ff9b::/96) address carries.</summary>
    private static IPAddress? EmbeddedIPv4(IPAddress ip)
    {
        if (ip.IsIPv4MappedToIPv6) return ip.MapToIPv4();
        var b = ip.GetAddressBytes();
        var nat64 = b[0] == 0 && b[1] == 0x64 && b[2] == 0xff && b[3] == 0x9b && b.AsSpan(4, 8).IndexOfAnyExcept((byte)0) < 0;
        var compatible = b.AsSpan(0, 12).IndexOfAnyExcept((byte)0) < 0 && !(b[12] == 0 && b[13] == 0 && b[14] == 0);
        return nat64 || compatible ? new IPAddress(b.AsSpan(12, 4)) : null;
    }
}
