using System.Globalization;

namespace Selvaren.App.Risk;

/// <summary>
/// The 64-bit date code of the CT appointment: bits 62-63 hold the kind of time (2 = local) and bits
/// 0-61 the instant as 100-nanosecond ticks since 0001-01-01 00:00 UTC; kept as its decimal text.
/// </summary>
public static class CtDateCode
{
    private const long TicksMask = 0x3FFF_FFFF_FFFF_FFFF;
    private const ulong LocalKind = 2UL << 62;

    public static long Encode(DateTime utc) => (long)(LocalKind | (ulong)(utc.ToUniversalTime().Ticks & TicksMask));

    public static string EncodeText(DateTime utc) => Encode(utc).ToString(CultureInfo.InvariantCulture);

    /// <summary>The instant in UTC; false for text that is not a whole 64-bit number of the local or UTC kind.</summary>
    public static bool TryDecode(string text, out DateTime utc)
    {
        utc = default;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var code)) return false;
        var kind = (ulong)code >> 62;
        var ticks = code & TicksMask;
        if (kind is not (1 or 2) || ticks > DateTime.MaxValue.Ticks) return false;
        utc = new DateTime(ticks, DateTimeKind.Utc);
        return true;
    }
}
