/*
 * Wraps sample texts through the field geometry and checks each row against its start index in the
 * source text. The rows are then joined again, so a dropped, repeated or moved character shows up.
 */
using Selvaren.Desktop.Drawing;
using Selvaren.Engine;

namespace Selvaren.Desktop.Tests.Text;

/// <summary>A multi-line field wraps its lines to the box in the real fonts, losing and moving no character.</summary>
public sealed class FieldWrapTests : IDisposable
{
    private readonly FontBook fonts = new();

    public void Dispose() => fonts.Dispose();

    [Theory]
    [InlineData("Please add more films. Please add more films. Please add more films.", 3)]
    [InlineData("שלום עולם, זה משוב ארוך מאוד שצריך לעבור שורה אחת לפחות בתיבה", 2)]
    [InlineData("first\nsecond\n\nfourth", 4)]                                  // hard breaks are rows of their own
    [InlineData("Averyveryverylongwordwithoutanyspaceatallthatcannotfitinone", 3)]
    [InlineData("\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600", 2)]
    public void Rows_fit_the_box_and_hold_every_character_in_order(string text, int atLeast)
    {
        var field = new InputField { multiLine = true, fontSize = 20 };
        // The inset is added on both sides, leaving 200 px for text.
        var box = new UiRect(0, 0, 200 + 2 * FieldGeometry.Inset, 160);
        var (lines, starts) = new FieldGeometry(fonts).Lines(field, box, text);

        Assert.True(lines.Length >= atLeast, $"only {lines.Length} rows");
        for (var i = 0; i < lines.Length; i++)
        {
            Assert.Equal(lines[i], text.Substring(starts[i], lines[i].Length));
            // Trailing spaces may hang past the edge, and half a pixel is allowed for rounding.
            // Rows of up to two UTF-16 units are exempt, since one emoji already takes two.
            Assert.True(fonts.Width(lines[i].TrimEnd(), 20, false) <= 200.5f || lines[i].Length <= 2, $"row {i} '{lines[i]}' is too wide");
            Assert.False(lines[i].Length > 0 && char.IsLowSurrogate(lines[i][0]), $"row {i} starts inside an emoji");
        }
        // Rows and hard breaks together give back the text.
        var joined = string.Concat(lines.Select((l, i) => i + 1 < lines.Length && starts[i + 1] == starts[i] + l.Length + 1 ? l + "\n" : l));
        // A gap of one index between rows marks a hard break: "first" starts at 0 with length 5
        // and "second" at 6, so a newline is put back. A soft wrap leaves no gap.
        Assert.Equal(text, joined);
    }
}
