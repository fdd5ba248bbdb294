using System.Runtime.CompilerServices;
using Selvaren.Desktop.Drawing;
using Selvaren.Desktop.Input;
using Selvaren.Engine;

namespace Selvaren.Desktop.Window;

/// <summary>
/// Tells whether a 2D screen would look the same as the frame already on show, so the window can skip
/// drawing it. Drawing is what costs under a software renderer; a still screen should cost next to nothing.
/// A redraw still happens at least once a second, whatever the stamp says.
/// </summary>
internal sealed class IdleFrames
{
    public const double LongestSkip = 1.0;
    private int? shown;
    private double sinceDrawn;

    public static int Stamp(ScreenView screen, Scene scene, UiState ui, ScreenStatus status, int width, int height, System.Numerics.Vector2 pointer)
    {
        var h = new HashCode();
        h.Add(screen.Stamp(scene, width, height));
        h.Add(Id(ui.Hovered));
        h.Add(Id(ui.Pressed));
        h.Add(Id(ui.Focused));
        h.Add(Id(ui.Open));
        h.Add(Id(ui.Dragging));
        if (ui.FocusedField is not null)
        {
            h.Add(ui.Edit.Text);
            h.Add(ui.Edit.Caret);
            h.Add(FieldPainter.CaretShown(ui.CaretAge));
        }
        // An open list highlights the option under the pointer.
        if (ui.Open is not null) h.Add(pointer);
        h.Add(status.Busy);
        h.Add(status.Kind);
        h.Add(status.Message);
        return h.ToHashCode();
    }

    /// <summary>True when the frame must be drawn; call once per frame with the frame's stamp.</summary>
    public bool MustDraw(int stamp, double dt)
    {
        sinceDrawn += dt;
        if (shown == stamp && sinceDrawn < LongestSkip) return false;
        shown = stamp;
        sinceDrawn = 0;
        return true;
    }

    /// <summary>Something drew over the window (a 3D frame, a screenshot): the next 2D frame is drawn.</summary>
    public void Forget() => shown = null;

    private static int Id(object? o) => o is null ? 0 : RuntimeHelpers.GetHashCode(o);
}
