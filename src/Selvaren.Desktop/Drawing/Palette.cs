using Raylib_cs;
using Selvaren.Engine;

namespace Selvaren.Desktop.Drawing;

/// <summary>The shell's own colours, and the conversions from scene colours.</summary>
public static class Palette
{
    public static readonly Color Letterbox = new(38, 42, 52, 255);
    public static readonly Color Text = new(30, 30, 40, 255);
    public static readonly Color Placeholder = new(140, 144, 155, 255);
    public static readonly Color FieldFill = new(255, 255, 255, 255);
    public static readonly Color FieldBorder = new(190, 195, 205, 255);
    public static readonly Color Focus = new(44, 110, 190, 255);
    public static readonly Color Track = new(210, 214, 222, 255);
    public static readonly Color PanelFill = new(255, 255, 255, 255);
    public static readonly Color PanelBorder = new(222, 225, 232, 255);
    public static readonly Color DefaultGround = new(93, 138, 74, 255);
    /// <summary>A video screen before its film's first picture.</summary>
    public static readonly Color DarkScreen = new(8, 8, 10, 255);

    public static Color ToColor(this Rgba c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Mixes towards white (positive) or black (negative) by the share given.</summary>
    public static Color Shade(Color c, float by)
    {
        var target = by >= 0 ? 255f : 0f;
        var t = MathF.Abs(by);
        return new Color((byte)(c.R + (target - c.R) * t), (byte)(c.G + (target - c.G) * t), (byte)(c.B + (target - c.B) * t), c.A);
    }

    public static Color Fade(Color c, byte alpha) => new(c.R, c.G, c.B, alpha);
}
