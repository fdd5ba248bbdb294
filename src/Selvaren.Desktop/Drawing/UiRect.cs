using System.Numerics;

namespace Selvaren.Desktop.Drawing;

/// <summary>A screen rectangle in pixels, y growing downwards.</summary>
public readonly record struct UiRect(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + W && p.Y >= Y && p.Y < Y + H;
    public UiRect Offset(float dx, float dy) => new(X + dx, Y + dy, W, H);
    public UiRect Union(UiRect o)
    {
        var x = MathF.Min(X, o.X);
        var y = MathF.Min(Y, o.Y);
        return new(x, y, MathF.Max(Right, o.Right) - x, MathF.Max(Bottom, o.Bottom) - y);
    }
    public UiRect Inset(float by) => new(X + by, Y + by, MathF.Max(0, W - 2 * by), MathF.Max(0, H - 2 * by));
}

/// <summary>Measures text in the font the window draws with; tests give a fixed-width stand-in.</summary>
public interface ITextMeasure
{
    float Width(string text, int size, bool bold);
    /// <summary>Height of one line of text at this size, spacing included.</summary>
    float LineHeight(int size) => MathF.Ceiling(size * 1.25f);
    /// <summary>The line shaped as it is drawn, for caret places; null where only widths are known.</summary>
    Text.ShapedText? Shaped(string text, bool bold) => null;
}
