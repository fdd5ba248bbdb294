/*
 * Holds a colour as four bytes and converts it to and from text. Parse tries the fixed name table
 * first, then hex digits, and throws FormatException when neither fits. ToString writes the hex
 * form, which Parse reads back to an equal value.
 */
using System.Globalization;

namespace Selvaren.Engine;

/// <summary>A colour with 8-bit channels, written "#rrggbb", "#rrggbbaa" or as a plain colour name.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Grey = new(128, 128, 128);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Static initializers run in textual order, so this table must stay below the colours it
    /// copies. Lookup is ordinal, so "White" is not found.
    /// </summary>
    private static readonly Dictionary<string, Rgba> Named = new(StringComparer.Ordinal)
    {
        ["white"] = White,
        ["black"] = Black,
        ["grey"] = Grey,
        ["gray"] = Grey,
        ["clear"] = Clear,
        ["red"] = new(200, 40, 40),
        ["green"] = new(60, 160, 70),
        ["blue"] = new(50, 90, 200),
        ["yellow"] = new(240, 210, 60),
        ["orange"] = new(240, 140, 40),
        ["brown"] = new(120, 80, 40),
    };

    public static Rgba Parse(string text)
    {
        if (Named.TryGetValue(text, out var named)) return named;
        if (text.Length is 7 or 9 && text[0] == '#' &&
            uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            // The byte casts keep the low eight bits of each shift: "#3c5ac8" gives 60, 90, 200,
            // with alpha left at 255.
            return text.Length == 7
                ? new Rgba((byte)(v >> 16), (byte)(v >> 8), (byte)v)
                : new Rgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        }
        throw new FormatException($"'{text}' is not a colour (#rrggbb or a name)");
    }

    public override string ToString() => $"#{R:x2}{G:x2}{B:x2}{(A == 255 ? "" : A.ToString("x2", CultureInfo.InvariantCulture))}";
}
