using System.Numerics;
using Raylib_cs;
using Selvaren.Engine;

namespace Selvaren.Desktop.Drawing;

/// <summary>
/// The status line at the foot of the window: a failed request or a confirmation, always in view
/// whatever the scroll, in 2D screens and 3D scenes alike.
/// </summary>
public sealed class StatusBar(FontBook fonts)
{
    public const int FontSize = 18;
    public const float Height = 40;
    private static readonly Color FailureFill = new(176, 38, 38, 235);
    private static readonly Color ConfirmationFill = new(34, 122, 68, 235);

    /// <summary>The strip the line takes, across <paramref name="column"/> at the bottom of the window.</summary>
    public static UiRect Area(UiRect column, int windowHeight) => new(column.X, windowHeight - Height, column.W, Height);

    public void Draw(ScreenStatus status, UiRect column, int windowHeight)
    {
        if (status.Kind == StatusKind.None || status.Message.Length == 0) return;
        var r = Area(column, windowHeight);
        Raylib.DrawRectangleRec(UiPainter.Rect(r), status.Kind == StatusKind.Failure ? FailureFill : ConfirmationFill);
        var size = FontSize;
        var w = fonts.Width(status.Message, size, true);
        while (w > r.W - 16 && size > 11) w = fonts.Width(status.Message, --size, true);
        fonts.Draw(status.Message, new Vector2(r.X + (r.W - w) / 2, r.Y + (r.H - size) / 2), size, true, Color.White);
    }
}
