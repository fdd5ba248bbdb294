using Selvaren.Engine;

namespace Selvaren.Desktop.Drawing;

/// <summary>Where the open list of a drop-down sits: below its box, or above when the window has no room.</summary>
public static class DropdownGeometry
{
    public const float OptionHeight = 40;

    public static UiRect Option(UiRect box, int index, int count, float viewBottom)
    {
        var below = box.Bottom + count * OptionHeight <= viewBottom || box.Y < count * OptionHeight;
        var top = below ? box.Bottom : box.Y - count * OptionHeight;
        return new UiRect(box.X, top + index * OptionHeight, box.W, OptionHeight);
    }

    /// <summary>The option under the point, or -1.</summary>
    public static int OptionAt(UiRect box, Dropdown d, System.Numerics.Vector2 p, float viewBottom)
    {
        for (var i = 0; i < d.options.Count; i++)
            if (Option(box, i, d.options.Count, viewBottom).Contains(p)) return i;
        return -1;
    }
}
