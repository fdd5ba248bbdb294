using System.Numerics;
using Raylib_cs;
using Selvaren.Engine;

namespace Selvaren.Desktop.Drawing;

/// <summary>
/// The status line at the foot of the window: a failed request or a confirmation, always in view
/// whatever the scroll, in 2D screens and 3D scenes alike. A long message wraps onto more lines at
/// its full size, so it stays readable, and the strip grows to hold them.
/// </summary>
public sealed class StatusBar(FontBook fonts, WrapCache wraps)
{
    public const int FontSize = 18;
    /// <summary>The strip's height for a message of one line.</summary>
    public const float Height = 40;
    private const float SideInset = 12;
    private static readonly Color FailureFill = new(176, 38, 38, 235);
    private static readonly Color ConfirmationFill = new(34, 122, 68, 235);
    private static readonly Color NoticeFill = new(38, 76, 140, 235);

    /// <summary>The lines <paramref name="message"/> takes across a strip <paramref name="width"/> wide.</summary>
    public static List<string> Lines(WrapCache wraps, string message, float width) =>
        wraps.Get(typeof(StatusBar), message, width - 2 * SideInset, FontSize, true);

    /// <summary>How much of the window's foot the status takes; 0 when nothing is shown.</summary>
    public static float HeightFor(WrapCache wraps, ScreenStatus status, float width)
    {
        if (status.Kind == StatusKind.None || status.Message.Length == 0) return 0;
        var lineHeight = wraps.Measure.LineHeight(FontSize);
        return Height + (Lines(wraps, status.Message, width).Count - 1) * lineHeight;
    }

    public float HeightFor(ScreenStatus status, float width) => HeightFor(wraps, status, width);

    public void Draw(ScreenStatus status, UiRect column, int windowHeight)
    {
        var h = HeightFor(status, column.W);
        if (h == 0) return;
        var r = new UiRect(column.X, windowHeight - h, column.W, h);
        Raylib.DrawRectangleRec(UiPainter.Rect(r), status.Kind switch
        {
            StatusKind.Failure => FailureFill,
            StatusKind.Notice => NoticeFill,
            _ => ConfirmationFill,
        });
        var lines = wraps.GetWrapped(typeof(StatusBar), status.Message, column.W - 2 * SideInset, FontSize, true);
        var lineHeight = wraps.Measure.LineHeight(FontSize);
        var y = r.Y + (r.H - lines.Count * lineHeight) / 2;
        foreach (var line in lines)
        {
            var w = fonts.Width(line, FontSize, true);
            fonts.Draw(line, new Vector2(r.X + (r.W - w) / 2, y + (lineHeight - FontSize) / 2), FontSize, true, Color.White);
            y += lineHeight;
        }
    }
}
