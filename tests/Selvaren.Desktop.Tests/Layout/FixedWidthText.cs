using Selvaren.Desktop.Drawing;

namespace Selvaren.Desktop.Tests.Layout;

/// <summary>Every character half the font size wide, so layouts can be worked out by hand.</summary>
internal sealed class FixedWidthText : ITextMeasure
{
    public float Width(string text, int size, bool bold) => text.Length * size * 0.5f;
}
