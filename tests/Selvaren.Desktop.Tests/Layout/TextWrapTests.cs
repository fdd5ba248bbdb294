/*
 * Checks how TextWrap breaks text into lines and when WrapCache hands back a result it already
 * has. FixedWidthText stands in for real fonts, so each break follows from counting characters.
 * Lines gives plain strings, while Wrap also gives each line's paragraph and its start there, and
 * the two must agree.
 */
using Selvaren.Desktop.Drawing;

namespace Selvaren.Desktop.Tests.Layout;

public sealed class TextWrapTests
{
    // At size 20 every character is 10 px wide.
    [Theory]
    [InlineData("", 100, "")]
    [InlineData("short", 100, "short")]
    [InlineData("one two three", 100, "one two|three")]
    [InlineData("one  two", 100, "one two")]
    [InlineData("first\nsecond", 100, "first|second")]
    [InlineData("abcdefghijklmnop", 50, "abcde|fghij|klmno|p")]
    [InlineData("hi abcdefghijkl", 50, "hi|abcde|fghij|kl")]
    public void Lines_break_at_spaces_and_inside_long_words(string text, float width, string expected) =>
        Assert.Equal(expected, string.Join("|", TextWrap.Lines(text, width, 20, false, new FixedWidthText())));

    [Fact]
    public void The_cache_wraps_again_only_when_text_or_width_change()
    {
        var cache = new WrapCache(new FixedWidthText());
        var owner = new object();
        var first = cache.Get(owner, "one two three", 100, 20, false);
        // Same compares references: equal text and width must return the very list built before,
        // not an equal copy.
        Assert.Same(first, cache.Get(owner, "one two" + " three", 100, 20, false));
        Assert.Equal(["one two three"], cache.Get(owner, "one two three", 200, 20, false));
        // The owner is unchanged but "one two" needs 70 px, so at 50 px it must break again.
        Assert.Equal(["one", "two"], cache.Get(owner, "one two", 50, 20, false));
    }
}

/// <summary>Each wrapped line knows the paragraph it came from, so it is ordered as a line of that paragraph.</summary>
public sealed class WrappedParagraphTests
{
    [Theory]
    [InlineData("one two three four five six", 50f)]
    [InlineData("שלום עולם مرحبا بالعالم end", 60f)]
    [InlineData("a verylongwordthatbreaks b\nsecond paragraph here", 40f)]
    public void Every_line_is_the_stretch_of_its_paragraph_it_shows(string text, float width)
    {
        var lines = TextWrap.Wrap(text, width, 10, false, new FixedWidthText());
        // Guards the checks below: an input that stayed on one line would prove little about
        // offsets.
        Assert.True(lines.Count > 1);
        Assert.Equal(TextWrap.Lines(text, width, 10, false, new FixedWidthText()), lines.Select(l => l.Text));
        // Start counts from the beginning of the line's own paragraph, not of the whole text, so
        // it begins again after a newline.
        foreach (var line in lines)
            Assert.Equal(line.Text, line.Paragraph.Substring(line.Start, line.Text.Length));
        // Lines of one paragraph share it; a newline starts another.
        Assert.Equal(text.Split('\n').Length, lines.Select(l => l.Paragraph).Distinct().Count());
    }
}
