using Selvaren.Desktop.Drawing.Text;

namespace Selvaren.Desktop.Tests.Text;

/// <summary>The shaping and direction layer on the real fonts, HarfBuzz and the system's FriBidi.</summary>
public sealed class TextShaperTests : IDisposable
{
    private readonly FontChain chain = FontChain.Default();
    private readonly TextShaper shaper;

    public TextShaperTests() => shaper = new TextShaper(chain);

    public void Dispose()
    {
        shaper.Dispose();
        chain.Dispose();
    }

    /// <summary>The characters the glyphs stand for, left to right as drawn.</summary>
    private static string Drawn(ShapedText s) => string.Concat(s.Glyphs.Select(g => char.ConvertFromUtf32(g.Character)));

    // Arabic letters come back as the presentation form the font draws for their place in the word.
    [Theory]
    [InlineData("Hello 123", false, "Hello 123")]
    [InlineData("שלום", true, "םולש")]
    [InlineData("שלום 123 עולם", true, "םלוע 123 םולש")]              // numbers stay left to right inside
    [InlineData("abc אבג 12", false, "abc 12 גבא")]                     // a number after Hebrew joins its run
    [InlineData("Name: (דוד)", false, "Name: (דוד)")]                  // brackets between Latin keep its direction
    [InlineData("שלום (עולם)", true, "(םלוע) םולש")]                    // and are mirrored inside a right-to-left run
    [InlineData("سلام", true, "\u0645\uFEFC\uFEB3")]                    // isolated meem, lam-alef ligature, initial seen
    [InlineData("مرحبا", true, "\uFE8E\uFE92\uFEA3\uFEAE\uFEE3")]       // final, medial, initial, final, initial
    [InlineData("hi سلام 7", false, "hi 7 \u0645\uFEFC\uFEB3")]          // a number after Arabic is an Arabic number
    public void Lines_come_out_in_visual_order_with_joined_letters(string text, bool rightToLeft, string drawn)
    {
        var s = shaper.Shape(text, bold: false);
        Assert.Equal(rightToLeft, s.RightToLeft);
        Assert.Equal(drawn, Drawn(s));
        Assert.False(s.HasMissingGlyph, $"a missing-glyph box in {text}");
        // Glyphs go left to right without overlapping runs: every pen position is within the line.
        Assert.All(s.Glyphs, g => Assert.InRange(g.X, -0.2f, s.Width));
    }

    // The second line of a wrapped paragraph takes the paragraph's direction, not one of its own (UAX #9, L1 to L4):
    // after a Latin start the emoji that ends it stays at its right; after a Hebrew start, at its left.
    [Theory]
    [InlineData("Selvaren: ", "שלום עולם مرحبا \U0001F600", false)]
    [InlineData("שלום עולם: ", "Selvaren app \U0001F600", true)]
    public void A_wrapped_line_is_laid_out_in_its_paragraphs_direction(string first, string second, bool rightToLeft)
    {
        var paragraph = first + second;
        var line = shaper.ShapeLine(paragraph, first.Length, second.Length, bold: false);
        Assert.Equal(rightToLeft, line.RightToLeft);
        var drawn = Drawn(line);
        if (rightToLeft) Assert.StartsWith("\U0001F600 Selvaren app", drawn);
        else
        {
            Assert.EndsWith("םלוע םולש \U0001F600", drawn);
            Assert.InRange(drawn[0], '\uFE70', '\uFEFF');   // the Arabic word is the run's left end
        }
        // Shaped alone, the same text would take the other direction: the paragraph is what decides.
        Assert.NotEqual(rightToLeft, shaper.Shape(second, bold: false).RightToLeft);
    }

    [Theory]
    [InlineData("I \u2764\uFE0F you \U0001F600", false)]
    [InlineData("\U0001F44D\U0001F389 שלום", true)]
    [InlineData("تم \U0001F44D", true)]
    public void Emoji_are_drawn_from_a_font_that_has_them(string text, bool bold)
    {
        var s = shaper.Shape(text, bold);
        Assert.False(s.HasMissingGlyph, $"a missing-glyph box in {text}: {string.Join(' ', s.Glyphs.Select(g => $"{g.Character:X}:{g.Glyph}"))}");
        foreach (var g in s.Glyphs.Where(g => g.Character >= 0x1F000))
            Assert.True(g.Face.Has((uint)g.Character), $"U+{g.Character:X} drawn from {g.Face.Path}, which lacks it");
    }

    [Fact]
    public void A_character_no_font_has_is_marked_missing_not_replaced()
    {
        // A private-use character: no font of the chain draws it, so it shows as a box, never as "?".
        var s = shaper.Shape("a\uE000b", bold: false);
        Assert.True(s.HasMissingGlyph);
        Assert.DoesNotContain(s.Glyphs, g => g.Character == '?');
    }

    [Theory]
    [InlineData("")]
    [InlineData("a\uD800b")]          // a lone half of a surrogate pair, as a damaged file may hold
    [InlineData("\uDC00")]
    [InlineData("\u200F\u200E")]      // direction marks and nothing else
    public void Odd_text_shapes_without_failing_and_keeps_a_caret_place_at_each_end(string text)
    {
        var s = shaper.Shape(text, bold: false);
        Assert.Contains(s.Carets, c => c.Index == 0);
        Assert.Contains(s.Carets, c => c.Index == text.Length);
    }

    [Theory]
    [InlineData("abc", new[] { 0, 1, 2, 3 })]
    [InlineData("אבג", new[] { 3, 2, 1, 0 })]                 // right to left: the start is at the right
    [InlineData("ab אב", new[] { 0, 1, 2, 5, 4, 3 })]        // the Hebrew word's end is at its left edge
    [InlineData("لا", new[] { 2, 0 })]                        // a ligature is one place, never split
    [InlineData("a\U0001F600", new[] { 0, 1, 3 })]            // an emoji is one place, both halves together
    public void Caret_places_run_left_to_right_on_screen(string text, int[] indices)
    {
        var s = shaper.Shape(text, bold: false);
        Assert.Equal(indices, s.Carets.Select(c => c.Index));
        Assert.True(s.Carets.Zip(s.Carets.Skip(1)).All(p => p.First.X <= p.Second.X));
        // Right walks the same places, and a click at each place's x finds it again.
        var at = indices[0];
        for (var i = 1; i < indices.Length; i++) Assert.Equal(indices[i], at = s.Move(at, 1));
        Assert.Equal(at, s.Move(at, 1));
        foreach (var stop in s.Carets) Assert.Equal(stop.Index, s.IndexAt(stop.X + 0.01f));
    }
}
