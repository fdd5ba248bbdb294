using Raylib_cs;

namespace Selvaren.Desktop.Drawing;

/// <summary>The fade through black after a jump of the view, and the vignette while a vehicle carries it.</summary>
public static class ComfortOverlay
{
    public static void Draw(int x, int y, int width, int height, float darkness, bool vignette)
    {
        if (vignette)
        {
            var edge = new Color(0, 0, 0, 200);
            var clear = new Color(0, 0, 0, 0);
            var bandX = width / 5;
            var bandY = height / 5;
            Raylib.DrawRectangleGradientH(x, y, bandX, height, edge, clear);
            Raylib.DrawRectangleGradientH(x + width - bandX, y, bandX, height, clear, edge);
            Raylib.DrawRectangleGradientV(x, y, width, bandY, edge, clear);
            Raylib.DrawRectangleGradientV(x, y + height - bandY, width, bandY, clear, edge);
        }
        if (darkness > 0) Raylib.DrawRectangle(x, y, width, height, new Color(0, 0, 0, (int)(255 * Math.Clamp(darkness, 0, 1))));
    }
}
