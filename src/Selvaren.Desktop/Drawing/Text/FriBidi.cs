using System.Runtime.InteropServices;

namespace Selvaren.Desktop.Drawing.Text;

/// <summary>
/// The system's FriBidi (libfribidi0), for the direction of each character of one line: its
/// embedding level, and the visual order of the line.
/// </summary>
public static unsafe partial class FriBidi
{
    private const string Library = "libfribidi.so.0";
    // Paragraph types: neutral asks the library to take the direction from the first strong character.
    private const uint ParagraphAuto = 0x40;
    private const uint RightToLeftBit = 0x1;

    private static bool? available;

    /// <summary>Whether the library loads; without it every line is drawn left to right.</summary>
    public static bool Available => available ??= NativeLibrary.TryLoad(Library, out _);

    /// <summary>
    /// Fills <paramref name="levels"/> (odd for right-to-left) and <paramref name="visualToLogical"/>
    /// for the code points of one line that is a whole paragraph; true when its direction is right to left.
    /// </summary>
    public static bool Analyse(ReadOnlySpan<uint> codepoints, Span<sbyte> levels, Span<int> visualToLogical) =>
        AnalyseLine(codepoints, 0, codepoints.Length, levels, visualToLogical);

    /// <summary>
    /// One line of a paragraph, as UAX #9 orders it: the paragraph's direction and levels are resolved on the
    /// whole paragraph, then the line's trailing white space is reset and its runs reordered (rules L1 and L2).
    /// <paramref name="levels"/> and <paramref name="visualToLogical"/> are the line's, indexed from
    /// <paramref name="start"/>; true when the paragraph's direction is right to left.
    /// </summary>
    public static bool AnalyseLine(ReadOnlySpan<uint> paragraph, int start, int length, Span<sbyte> levels, Span<int> visualToLogical)
    {
        if (start < 0 || length < 0 || start + length > paragraph.Length) throw new ArgumentOutOfRangeException(nameof(length), "The line lies outside its paragraph.");
        if (levels.Length < length || visualToLogical.Length < length) throw new ArgumentException("The level and order spans are shorter than the line.");
        for (var i = 0; i < length; i++) visualToLogical[i] = i;
        levels[..length].Clear();
        var n = paragraph.Length;
        if (length == 0 || !Available) return false;
        var types = new uint[n];
        var brackets = new uint[n];
        var all = new sbyte[n];
        var map = new int[n];
        for (var i = 0; i < n; i++) map[i] = i;
        fixed (uint* cp = paragraph)
        fixed (uint* t = types)
        fixed (uint* b = brackets)
        fixed (sbyte* l = all)
        fixed (int* m = map)
        {
            fribidi_get_bidi_types(cp, n, t);
            fribidi_get_bracket_types(cp, n, t, b);
            var direction = ParagraphAuto;
            if (fribidi_get_par_embedding_levels_ex(t, b, n, &direction, l) == 0)
                throw new InvalidOperationException("FriBidi could not resolve the text's direction.");
            // No flags: mirroring and marks are left to the shaper, which sees each run whole.
            if (fribidi_reorder_line(0, t, length, start, direction, l, null, m) == 0)
                throw new InvalidOperationException("FriBidi could not order the line.");
            for (var i = 0; i < length; i++)
            {
                levels[i] = all[start + i];
                visualToLogical[i] = map[start + i] - start;
            }
            return (direction & RightToLeftBit) != 0;
        }
    }

    [LibraryImport(Library)]
    private static partial void fribidi_get_bidi_types(uint* str, int len, uint* types);

    [LibraryImport(Library)]
    private static partial void fribidi_get_bracket_types(uint* str, int len, uint* types, uint* brackets);

    [LibraryImport(Library)]
    private static partial sbyte fribidi_get_par_embedding_levels_ex(uint* types, uint* brackets, int len, uint* direction, sbyte* levels);

    [LibraryImport(Library)]
    private static partial sbyte fribidi_reorder_line(uint flags, uint* types, int len, int offset, uint direction, sbyte* levels, uint* visual, int* map);
}
