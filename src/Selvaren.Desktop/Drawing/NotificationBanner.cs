/*
 * Paints one notification's title and wrapped text in a rounded box at the top of the window,
 * measured afresh on each call; a null entry paints nothing.
 */
using System.Numerics;
using Raylib_cs;
using Selvaren.Platform;

namespace Selvaren.Desktop.Drawing;

/// <summary>The in-app banner of a notification that the desktop could not show, across the top of the window.</summary>
internal sealed class NotificationBanner(FontBook fonts, WrapCache wraps)
{
    private const int TitleSize = 22, TextSize = 18, Pad = 14;

    public void Draw(InAppBanner.Entry? entry, int screenWidth)
    {
        if (entry is null) return;
        var width = Math.Min(720, screenWidth - 2 * Pad);
        var lines = wraps.GetWrapped(this, entry.Text, width - 2 * Pad, TextSize, false);
        // The gaps of 6 under the title and 4 after each line are repeated in the drawing steps
        // below, so change them together: two lines give 28 + 22 + 6 + 44 = 100.
        var height = Pad * 2 + TitleSize + 6 + lines.Count * (TextSize + 4);
        var box = new Rectangle((screenWidth - width) / 2f, Pad, width, height);
        Raylib.DrawRectangleRounded(box, 0.15f, 8, new Color(33, 37, 48, 235));
        Raylib.DrawRectangleRoundedLinesEx(box, 0.15f, 8, 2, Palette.Focus);
        var at = new Vector2(box.X + Pad, box.Y + Pad);
        fonts.Draw(entry.Title, at, TitleSize, true, Color.White);
        at.Y += TitleSize + 6;
        foreach (var line in lines)
        {
            fonts.Draw(line, at, TextSize, false, new Color(230, 233, 240, 255));
            at.Y += TextSize + 4;
        }
    }
}
