/*
 * Checks how the status bar wraps a message and how tall it becomes, using a fixed-width text
 * measure so that line counts do not depend on real fonts. The cases share one wrap cache, and the
 * same message is wrapped directly and then shown through a status to compare height with line
 * count.
 */
using Selvaren.App.Core;
using Selvaren.Desktop.Drawing;
using Selvaren.Engine;

namespace Selvaren.Desktop.Tests.Layout;

public sealed class StatusBarTests
{
    private static readonly WrapCache Wraps = new(new FixedWidthText());

    private static ScreenStatus Showing(string message)
    {
        var status = new ScreenStatus();
        status.Confirm(message);
        return status;
    }

    [Theory]
    [InlineData(FailureTexts.Unreachable, 420f, 2)]
    [InlineData("Saved", 420f, 1)]
    [InlineData(FailureTexts.Unreachable, 1280f, 1)]
    public void A_long_message_wraps_at_full_size_and_the_strip_grows_to_hold_it(string message, float width, int lines)
    {
        var wrapped = StatusBar.Lines(Wraps, message, width);
        Assert.Equal(lines, wrapped.Count);
        Assert.Equal(message, string.Join(" ", wrapped));
        // Text must stay 24 px narrower than the strip: at 420 wide, within 396.
        Assert.All(wrapped, l => Assert.True(new FixedWidthText().Width(l, StatusBar.FontSize, true) <= width - 24, l));
        var height = StatusBar.HeightFor(Wraps, Showing(message), width);
        Assert.True(height >= lines * Wraps.Measure.LineHeight(StatusBar.FontSize), $"{height} for {lines} lines");
        // Checked both ways: one line gives exactly the standard height, two lines must not.
        Assert.Equal(lines == 1, height == StatusBar.Height);
    }

    [Fact]
    public void Nothing_shown_takes_no_room() =>
        Assert.Equal(0, StatusBar.HeightFor(Wraps, new ScreenStatus(), 420));
}
